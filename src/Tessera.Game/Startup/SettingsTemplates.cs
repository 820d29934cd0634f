/*
 * Builds the widget trees of the two settings screens in code, as templates that the popup system
 * looks up by address. Each builder receives a bare GameObject, has Frame add the root, the fitted
 * card and the animator, adds the popup component and lets Finish connect it. It then lays out its
 * rows through Rows, measured in design units down from the card's top. The controls go into the
 * popup's fields and their events are forwarded to the popup's methods or straight to
 * DeviceSettings, so the popup component has to exist before its controls are bound.
 */
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Cloud;
using Tessera.Game.Services;
using Tessera.Game.Shell;

namespace Tessera.Game.Startup;

/// <summary>
/// The templates of the two settings screens (<see cref="SettingsScreens.Full"/> and
/// <see cref="SettingsScreens.Small"/>): rows of the shell's settings, and the cloud save, privacy
/// and reward-code sections of the subsystems above it.
/// </summary>
public static class SettingsTemplates
{
    private const string Full = SettingsScreens.Full;

    /// <summary>
    /// The address and the template's name come from the same constant, so CallForPopup(Full) and
    /// the registration cannot drift apart.
    /// </summary>
    public static void RegisterTemplates(TemplateRegistry registry)
    {
        registry.Register(ShellPopups.Address(Full), new Template(Full, BuildFull));
        registry.Register(ShellPopups.Address(SettingsScreens.Small), new Template(SettingsScreens.Small, BuildSmall));
    }

    // Rows are placed by their top and bottom in design units from the card's top.
    private sealed class Rows
    {
        /// <summary>
        /// Must be the design height of the card the rows go on: it turns units into anchor
        /// fractions, so a different value would shift and stretch every row.
        /// </summary>
        private readonly float height;
        public Rows(float height) => this.height = height;
        /// <summary>
        /// Anchors count upwards from the parent's bottom, so the distances are flipped and the
        /// bottom edge goes first. On the small card (1060 high) a title from 30 to 130 spans y
        /// 0.877 to 0.972. The x values are already fractions of the width.
        /// </summary>
        public RectTransform Put(Component c, float x0, float top, float x1, float bottom) =>
            c.Span(x0, 1f - bottom / height, x1, 1f - top / height);
    }

    /// <summary>
    /// The lowest row of the full card ends at 1860, so a smaller height would push it past the
    /// card's edge. UIKit.PopupCanvas uses the same FullSize as its minimum size, so a change here
    /// reaches the dialogs' canvas too.
    /// </summary>
    private static readonly float FullWidth = SettingsScreens.FullSize.X, FullHeight = SettingsScreens.FullSize.Y;

    private static void BuildFull(GameObject go)
    {
        var card = Frame(go, FullWidth, FullHeight, out var animator);
        var popup = go.AddComponent<Settings_Popup>();
        Finish(popup, animator);
        var rows = new Rows(FullHeight);
        var t = card.transform;

        rows.Put(UIKit.Label("Title", t, "Settings_Title", UIKit.TitleSize, UIKit.Ink), 0.05f, 30, 0.95f, 130);

        rows.Put(Left(UIKit.Label("LanguageLabel", t, "Settings_Language", UIKit.BodySize, UIKit.Ink)), 0.05f, 160, 0.42f, 260);
        // Without a Localization instance the list is empty, and the drop-down then shows an empty
        // caption and keeps the value 0.
        var names = Localization.Instance?.index.LocalizedLanguageNames() ?? new List<string>();
        popup.languageDropDown = UIKit.DropDown("Language", t, names);
        rows.Put(popup.languageDropDown, 0.45f, 160, 0.95f, 260);
        // Assigning the drop-down's value from code raises this too, even for the same option;
        // SetValueWithoutNotify does not.
        popup.languageDropDown.onValueChanged += _ => popup.OnLanguageChange();

        popup.musicVolume = VolumeRow(t, rows, "Music", "Settings_Music", 290);
        // Subscribed after UIKit.Slider has set its starting value of 1, so that building the
        // screen does not report a volume change.
        popup.musicVolume.onValueChanged += _ => popup.ChangeMusicValue();
        popup.sfxVolume = VolumeRow(t, rows, "Sound", "Settings_Sound", 400);
        popup.sfxVolume.onValueChanged += _ => popup.ChangeSFXValue();

        popup.notificationSwitch = SwitchRow(t, rows, "Notifications", "Settings_Notifications", 530, out _);
        Settings_Popup.Bind(popup.notificationSwitch, v => popup.ToggleNotificationSwitch(v));
        popup.particlesSwitch = SwitchRow(t, rows, "Particles", "Settings_Particles", 640, out _);
        Settings_Popup.Bind(popup.particlesSwitch, popup.ToggleParticlesSwitch);
        popup.cameraAssistSwitch = SwitchRow(t, rows, "CameraAssist", "Settings_CameraAssist", 750, out _);
        Settings_Popup.Bind(popup.cameraAssistSwitch, v => popup.ToggleCameraAssistSwitch(v));
        popup.patternsSwitch = SwitchRow(t, rows, "Patterns", "Settings_Patterns", 860, out _);
        Settings_Popup.Bind(popup.patternsSwitch, v => DeviceSettings.SetSwitch(DeviceSettings.ColorPatterns, v));
        popup.contrastSwitch = SwitchRow(t, rows, "HighContrast", "Settings_HighContrast", 970, out _);
        Settings_Popup.Bind(popup.contrastSwitch, v => DeviceSettings.SetSwitch(DeviceSettings.HighContrastNumbers, v));
        // last, so that where nothing vibrates its row leaves no hole between the others
        popup.notificationPaddder = new GameObject("NotificationPadder", t);
        // Fills the gap between the contrast row, which ends at 970 + 90 = 1060, and the vibration
        // row at 1080.
        rows.Put(popup.notificationPaddder.AddComponent<RectTransform>(), 0.05f, 1060, 0.95f, 1080);
        // The popup keeps the row's parent object, which holds label and switch together, so the
        // whole row can be hidden at once.
        popup.vibrationSwitch = SwitchRow(t, rows, "Vibrations", "Settings_Vibrations", 1080, out popup.vibrationField);
        Settings_Popup.Bind(popup.vibrationSwitch, popup.ToggleVibrationtionSwitch);

        var cloud = UIKit.Button("CloudSave", t, "Settings_CloudSave", () => PopupManager.Instance?.CallForPopup(SyncPopups.Profile), UIKit.Muted);
        rows.Put(cloud, 0.05f, 1200, 0.48f, 1300);
        // The folder is read through a function rather than once here, so the button can follow a
        // cloud folder that is set or cleared after the screen is built.
        cloud.gameObject.AddComponent<ShownWhile>().Set(cloud.gameObject, () => CloudSync.Folder != null);
        rows.Put(UIKit.Button("Rate", t, "Settings_Rate", () => InAppReviewManager.Instance.RateAndReview(), UIKit.Muted), 0.52f, 1200, 0.95f, 1300);

        var help = UIKit.Button("Support", t, "", () => EM.Data.SendHelp());
        rows.Put(help, 0.05f, 1320, 0.95f, 1420);
        // The button is built with an empty key; its label is handed to the popup as the text to
        // fill.
        popup.emailTxt = help.GetComponentInChildren<Text>(true);

        popup.privacyOptions = new GameObject("PrivacyOptions", t);
        rows.Put(popup.privacyOptions.AddComponent<RectTransform>(), 0.05f, 1440, 0.95f, 1540);
        PrivacyPopups.BuildOptions(popup.privacyOptions);

        popup.codeSection = new GameObject("CodeSection", t);
        rows.Put(popup.codeSection.AddComponent<RectTransform>(), 0.05f, 1560, 0.95f, 1700);
        Economy.RewardCodePopup.BuildForm(popup.codeSection.transform, 0.66f, UIKit.BodySize - 4);

        popup.gameVersion = UIKit.Plain("Version", t, "", 34, UIKit.Muted);
        rows.Put(popup.gameVersion, 0.2f, 1705, 0.8f, 1760);
        // the hidden tap area over the version line
        var codes = UIKit.Panel("CodesTap", popup.gameVersion.transform, new Color(0, 0, 0, 0));
        // Added directly to the panel rather than through UIKit.Button, which would bring a label
        // and a coloured background. The panel stretches over the version text by default, so it
        // follows that row.
        var tap = codes.gameObject.AddComponent<BasicButton>();
        tap.canMakeSound = false;
        tap.onClick += popup.ShowCodes;

        rows.Put(UIKit.Button("Close", t, "Button_Close", popup.Close), 0.3f, 1770, 0.7f, 1860);
    }

    private const float SmallWidth = 900, SmallHeight = 1060;

    private static void BuildSmall(GameObject go)
    {
        var card = Frame(go, SmallWidth, SmallHeight, out var animator);
        var window = go.AddComponent<SettingsWindow>();
        Finish(window, animator);
        var rows = new Rows(SmallHeight);
        var t = card.transform;

        rows.Put(UIKit.Label("Title", t, "Settings_Title", UIKit.TitleSize, UIKit.Ink), 0.2f, 30, 0.8f, 130);
        var flag = UIKit.Button("Flag", t, "", () => PopupManager.Instance?.CallForPopup(ShellPopups.Language), UIKit.Muted);
        rows.Put(flag, 0.8f, 40, 0.95f, 120);
        window.flag = flag.GetComponentInChildren<Text>(true);
        // Upper-cased independently of the system's culture: under Turkish rules "it" would
        // otherwise become "İT". The order is that of LanguageCodes.
        window.flags = (Localization.Instance?.index.LanguageCodes() ?? new List<string>()).Select(c => c.ToUpperInvariant()).ToArray();

        window.musicVolume = VolumeRow(t, rows, "Music", "Settings_Music", 160, readOut: true);
        // Works only because the row was built with readOut: true.
        window.musicValueTxt = ReadOutText(window.musicVolume);
        window.musicVolume.onValueChanged += _ => window.ChangeMusicValue();
        window.sfxVolume = VolumeRow(t, rows, "Sound", "Settings_Sound", 280, readOut: true);
        window.sfxValueTxt = ReadOutText(window.sfxVolume);
        window.sfxVolume.onValueChanged += _ => window.ChangeSFXValue();

        window.notificationSwitch = SwitchRow(t, rows, "Notifications", "Settings_Notifications", 410, out _);
        Settings_Popup.Bind(window.notificationSwitch, v => window.ToggleNotificationSwitch(v));
        window.vibrationSwitch = SwitchRow(t, rows, "Vibrations", "Settings_Vibrations", 520, out window.vibrationField);
        Settings_Popup.Bind(window.vibrationSwitch, window.ToggleVibrationtionSwitch);

        rows.Put(UIKit.Button("More", t, "Settings_More", () =>
        {
            window.Close();
            PopupManager.Instance?.CallForPopup(Full);
        }, UIKit.Muted), 0.2f, 650, 0.8f, 750);

        window.gameVersion = UIKit.Plain("Version", t, "", 34, UIKit.Muted);
        rows.Put(window.gameVersion, 0.2f, 790, 0.8f, 850);
        rows.Put(UIKit.Button("Close", t, "Button_Close", window.Close), 0.3f, 920, 0.7f, 1010);
    }

    /// <summary>
    /// The root fills its parent while the card stays centred and shrinks to fit. The animator sits
    /// on the root, next to the popup component.
    /// </summary>
    private static Image Frame(GameObject go, float width, float height, out Animator animator)
    {
        go.AddComponent<RectTransform>().Stretch();
        var card = UIKit.FittedCard(go.transform, width, height);
        var fit = card.gameObject.GetComponent<FitToCanvas>()!;
        animator = go.AddComponent<Animator>();
        // Animates FitToCanvas.scale, not the rect's size, because Fit rewrites the size in every
        // LateUpdate and would undo it. The card grows from 0.85 to 1, passing slightly above 1 on
        // the way because of OutBack; the texts keep their size, since Fit scales fonts by the
        // canvas factor alone.
        animator.AddState(new AnimatorState("Open", 0.25f, k => fit.scale = 0.85f + 0.15f * Tween.Evaluate(Ease.OutBack, k)));
        animator.AddState(new AnimatorState("Close", 0.25f, k => fit.scale = 1f - 0.15f * k));
        return card;
    }

    private static void Finish(Popup popup, Animator animator)
    {
        popup.animator = animator;
        popup.isLoadable = true;
    }

    private static Text Left(Text text)
    {
        text.alignment = TextAnchor.MiddleLeft;
        return text;
    }

    /// <summary>
    /// The label takes 100 units and the track the middle 30, so a row at 290 has its track from
    /// 325 to 355. With readOut the track ends at 0.8 instead of 0.92 to leave room for the value
    /// text.
    /// </summary>
    private static Slider VolumeRow(Transform t, Rows rows, string name, string key, float top, bool readOut = false)
    {
        rows.Put(Left(UIKit.Label(name + "Label", t, key, UIKit.BodySize, UIKit.Ink)), 0.05f, top, 0.33f, top + 100);
        var slider = UIKit.Slider(name + "Volume", t);
        rows.Put(slider, 0.37f, top + 35, readOut ? 0.8f : 0.92f, top + 65);
        if (readOut)
        {
            var value = UIKit.Plain(name + "Value", t, "", UIKit.BodySize, UIKit.Ink);
            value.alignment = TextAnchor.MiddleRight;
            rows.Put(value, 0.82f, top, 0.95f, top + 100);
            slider.gameObject.AddComponent<ReadOutLink>().text = value;
        }
        return slider;
    }

    /// <summary>
    /// Throws for a slider whose row was built without readOut, as no link is attached there.
    /// </summary>
    private static Text ReadOutText(Slider slider) => slider.gameObject.GetComponent<ReadOutLink>()!.text!;

    /// <summary>
    /// Carries the value text on the slider's own object, so VolumeRow can return just the slider.
    /// </summary>
    private sealed class ReadOutLink : MonoBehaviour
    {
        public Text? text;
    }

    /// <summary>
    /// Label and switch are children of the field, so their spans are fractions of the row, not of
    /// the card. On the small card the switch comes to 162 by 72 units, near the two-to-one shape
    /// that keeps its knob round.
    /// </summary>
    private static Switch SwitchRow(Transform t, Rows rows, string name, string key, float top, out GameObject field)
    {
        field = new GameObject(name + "Field", t);
        rows.Put(field.AddComponent<RectTransform>(), 0.05f, top, 0.95f, top + 90);
        Left(UIKit.Label(name + "Label", field.transform, key, UIKit.BodySize, UIKit.Ink)).Span(0f, 0f, 0.7f, 1f);
        var control = UIKit.Switch(name + "Switch", field.transform);
        control.Span(0.8f, 0.1f, 1f, 0.9f);
        return control;
    }
}
