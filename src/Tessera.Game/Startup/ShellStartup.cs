using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.Scenes;
using Tessera.Engine.UI;
using Tessera.Game.Foundation;
using Tessera.Game.Shell;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Startup;

/// <summary>What the desktop game hands the shell at start.</summary>
public sealed class ShellStartupOptions
{
    /// <summary>The folder holding config/, localisation/ and sounds/.</summary>
    public string assetsRoot = "assets";
    /// <summary>Builds the main scene (menu and painting screen) under the scene's root.</summary>
    public Action<Scene> buildMainScene = _ => { };
    /// <summary>Minimum time the splash stays up, in seconds.</summary>
    public float loadingTime = 2f;
    /// <summary>False: no audio device is opened (tests, --mute).</summary>
    public bool sound = true;
    /// <summary>The region lookup's base address ("/json" is added); null: the configuration's; empty (the default,
    /// for tests and tools): no lookup, the stored region stands.</summary>
    public string? regionLookupUrl = "";
    /// <summary>Closes the window (every quit runs the quit hooks first).</summary>
    public Action? exit;
}

/// <summary>
/// Sets up the shell's services (configuration, languages, sound, vibration) and starts the first
/// scene: the splash with its loading bar, the notice and age gate panels, and the persistent
/// managers (locator, transition, popups, cheat detection). Scene 1 is the main scene.
/// </summary>
public static class ShellStartup
{
    public const string SplashScene = "Splash";
    public const string MainScene = "Main";

    public static void Start(ShellStartupOptions options)
    {
        BackKey.Reset();
        DLog.EnsureSink();
        EM.Data = GameConfigData.Load(Path.Combine(options.assetsRoot, "config", "game.json"));
        Services.RegionChecker.ResetStatics();

        LoadLanguages(options.assetsRoot);

        IAudioBackend backend = options.sound ? MonoGameAudioBackend.Create(Path.Combine(options.assetsRoot, "sounds")) : new SilentAudioBackend();
        AudioManager.ClearInstance();
        EM.Audio = new AudioManager(backend, EM.Prefs, AudioLibraryConfig.Load(Path.Combine(options.assetsRoot, "config", "audio.json")));
        EM.Haptics = new HapticsManager(new GamePadHaptics(), EM.Prefs);
        if (options.exit != null) Application.exit = options.exit;
        ConnectServices();

        SceneManager.Register(SplashScene, scene => BuildSplash(scene, options));
        SceneManager.Register(MainScene, options.buildMainScene);
        SceneManager.LoadScene(SplashScene);
    }

    /// <summary>Reads the language tables under the assets folder and shows the player's language (the saved choice, else the system's).</summary>
    public static Localization LoadLanguages(string assetsRoot)
    {
        var localization = Localization.Load(Path.Combine(assetsRoot, "localisation"), EM.Prefs);
        localization.MakeCurrent();
        return localization;
    }

    /// <summary>Plugs sound and vibration into the hooks of the level flow and the board.</summary>
    private static void ConnectServices()
    {
        LevelServices.PlayMusicFade = (name, seconds) => EM.Audio?.PlayMusicFade(name, seconds);
        LevelServices.PlaySound2D = name => EM.Audio?.PlaySound2D(name);
        Painting.PaintServices.Shake = strength => EM.Haptics?.Shake(strength);
    }

    private static void BuildSplash(Scene scene, ShellStartupOptions options)
    {
        BuildManagers(scene.root.transform);

        var canvas = UIKit.Canvas("SplashCanvas", scene.root.transform, 0);
        UIKit.Panel("Background", canvas.transform, UIKit.Paper);
        UIKit.Plain("Title", canvas.transform, "Tessera", 140, UIKit.Ink).Place(0.5f, 0.62f, 1000, 180);
        var loading = UIKit.Label("Loading", canvas.transform, "Splash_Loading", 44, UIKit.Ink);
        loading.Place(0.5f, 0.36f, 800, 60);
        var track = UIKit.Panel("BarTrack", canvas.transform, new Color(0.85f, 0.83f, 0.8f), stretch: false);
        track.Place(0.5f, 0.3f, 700, 28);
        var fill = UIKit.Panel("BarFill", track.transform, UIKit.Accent);
        fill.type = ImageType.Filled;
        fill.fillAmount = 0;

        var lookup = canvas.AddComponent<Services.RegionChecker>();
        lookup.baseAddress = options.regionLookupUrl ?? EM.Data.regionLookupUrl;
        lookup.timeoutSeconds = EM.Data.regionLookupTimeoutSeconds;
        var controller = canvas.AddComponent<SplashScreenController>();
        controller.loadingTime = options.loadingTime;
        controller.mainSceneName = MainScene;
        controller.loadingBar = canvas.AddComponent<LoadingBar>();
        var barView = canvas.AddComponent<LoadingBarImage>();
        barView.bar = controller.loadingBar;
        barView.fill = fill;
        controller.ESRB = BuildNotice(canvas.transform);
        controller.popup_AgeGate = BuildAgeGate(canvas.transform);
        barView.parts = new[] { loading.gameObject, track.gameObject };
        barView.hiddenWhile = new[] { controller.ESRB, controller.popup_AgeGate };
    }

    /// <summary>The long-lived objects; the locator takes them out of the splash scene.</summary>
    private static void BuildManagers(Transform parent)
    {
        var managers = new GameObject("Managers", parent);
        managers.AddComponent<EMLocator>();
        managers.AddComponent<CheatDetectionManager>();
        managers.AddComponent<BackKeyHandler>();

        // The largest card (the full settings) fits any window; tall windows keep their usual scale.
        var popups = UIKit.PopupCanvas("Popups", managers.transform, 500);
        popups.AddComponent<PBNPopupManager>();
        if (PopupManager.DefaultLoader is TemplateRegistry registry)
        {
            ShellPopups.RegisterTemplates(registry);
            SettingsTemplates.RegisterTemplates(registry);
            Services.PrivacyPopups.RegisterTemplates(registry);
            Services.NotificationPermissionPopup.RegisterTemplates(registry);
        }

        var overlay = UIKit.Canvas("Transition", managers.transform, 1000);
        var transition = managers.AddComponent<TransitionManager>();
        var cover = UIKit.Panel("Cover", overlay.transform, UIKit.Paper);
        var hints = new List<GameObject>();
        var frames = new List<GameObject>();
        for (int i = 1; i <= 3; i++)
        {
            var frame = UIKit.Panel("Frame" + i, cover.transform, UIKit.Card, stretch: false);
            frame.Place(0.5f, 0.5f, 900, 260);
            frame.gameObject.SetActive(false);
            var hint = UIKit.Label("Hint" + i, cover.transform, "Hint_" + i, 46, UIKit.Ink);
            hint.Place(0.5f, 0.5f, 860, 220);
            hint.gameObject.SetActive(false);
            frames.Add(frame.gameObject);
            hints.Add(hint.gameObject);
        }
        transition.hints = hints.ToArray();
        transition.frames = frames.ToArray();
        var view = overlay.AddComponent<TransitionView>();
        view.transition = transition;
        view.cover = cover;
        EM.Transition = transition;
    }

    private static GameObject BuildNotice(Transform parent)
    {
        var panel = UIKit.Panel("ESRB", parent, new Color(0, 0, 0, 0.55f));
        var card = UIKit.Panel("Card", panel.transform, UIKit.Card, stretch: false);
        card.Place(0.5f, 0.5f, 900, 900);
        UIKit.Label("Title", card.transform, "Notice_Title", 64, UIKit.Ink).Place(0.5f, 0.86f, 800, 90);
        UIKit.Label("Body", card.transform, "Notice_Body", 38, UIKit.Ink).Place(0.5f, 0.58f, 800, 360);
        UIKit.Button("Policy", card.transform, "Notice_PrivacyPolicy", () => EM.Data.GoToPrivacyPolicy(), new Color(0.55f, 0.57f, 0.62f)).Place(0.5f, 0.3f, 560, 90);
        var go = panel.gameObject;
        DialogKeys.Of(go);
        UIKit.Button("Confirm", card.transform, "Notice_Confirm", () =>
        {
            EM.SetGDPR();
            go.SetActive(false);
        }).Place(0.5f, 0.13f, 560, 110);
        go.SetActive(false);
        return go;
    }

    /// <summary>The age question: a keypad of digits and delete, the typed age, and OK once an age is typed.</summary>
    private static GameObject BuildAgeGate(Transform parent)
    {
        var panel = UIKit.Panel("AgeGate", parent, new Color(0, 0, 0, 0.55f));
        var card = UIKit.FittedCard(panel.transform, 900, 1400);
        var t = card.transform;
        UIKit.Label("Title", t, "AgeGate_Title", 64, UIKit.Ink).Span(0.05f, 0.88f, 0.95f, 0.97f);
        UIKit.Label("Body", t, "AgeGate_Body", 38, UIKit.Ink).Span(0.05f, 0.8f, 0.95f, 0.87f);
        var keypad = panel.gameObject.AddComponent<Services.AgeVerificationSetter>();
        keypad.panel = panel.gameObject;
        var shown = UIKit.Plain("Age", t, Services.AgeVerificationSetter.Empty, 110, UIKit.Ink);
        shown.Span(0.25f, 0.68f, 0.75f, 0.79f);
        keypad.input_age_text = shown;
        var keys = DialogKeys.Of(panel.gameObject);
        // 1 2 3 / 4 5 6 / 7 8 9 / delete 0
        for (int key = 0; key <= 10; key++)
        {
            int value = key == 10 ? -1 : key;
            int slot = key == 0 ? 10 : key == 10 ? 9 : key - 1;
            float x = 0.2f + 0.3f * (slot % 3), y = 0.59f - 0.12f * (slot / 3);
            var button = UIKit.Button(key == 10 ? "Delete" : "Key" + key, t, "", () => keypad.CalculatorSetAge(value), UIKit.Muted);
            button.Span(x - 0.13f, y - 0.05f, x + 0.13f, y + 0.05f);
            if (value < 0) keys.Bind(button, KeyCode.Backspace, KeyCode.Delete);
            else keys.Bind(button, KeyCode.Alpha0 + value, KeyCode.Keypad0 + value);
            UIKit.Plain("Digit", button.transform, key == 10 ? "⌫" : key.ToString(System.Globalization.CultureInfo.InvariantCulture), 64, UIKit.Paper)
                .gameObject.GetComponent<RectTransform>()!.Stretch();
        }
        var ok = UIKit.Button("Confirm", t, "AgeGate_Confirm", keypad.SetAgeAndClose);
        ok.Span(0.2f, 0.03f, 0.8f, 0.11f);
        keypad.buttonOK = ok.gameObject;
        keys.primary = ok;
        ok.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>Draws the transition's cover at its opacity; hidden (and not catching touches) when uncovered.</summary>
    private sealed class TransitionView : MonoBehaviour
    {
        public TransitionManager? transition;
        public Image? cover;

        protected override void LateUpdate()
        {
            if (transition == null || cover == null) return;
            bool shown = transition.HasTransition() || transition.cover > 0;
            if (cover.gameObject.activeSelf != shown) cover.gameObject.SetActive(shown);
            var c = UIKit.Paper;
            cover.color = new Color(c.r, c.g, c.b, transition.cover);
        }
    }
}
