/*
 * Two popup classes edit the same stored settings, and neither keeps a copy of a setting beyond
 * what its controls show. Start fills the volume sliders and hides the rows this device does not
 * need, while OnEnable refreshes the switches, the language display and the version line. Filling
 * goes through the "without notify" setters, so showing a value does not store it again. In the
 * other direction, the Change and Toggle methods pass a control's value to DeviceSettings, which
 * writes the preference and then applies the volume or announces the switch. Control fields may be
 * null, and a missing control is skipped.
 */
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game.Shell;

/// <summary>
/// The full settings screen: language, music and sound volumes, the notification, vibration,
/// particle and camera-assistance switches, the version line, the support address, the privacy
/// options where the region asks for them, and a reward-code section behind a hidden tap area.
/// Every change goes straight to the plain preferences.
/// </summary>
public sealed class Settings_Popup : Popup
{
    public Text? gameVersion;
    public DropDown? languageDropDown;
    public Slider? musicVolume, sfxVolume;
    public Switch? notificationSwitch, vibrationSwitch, particlesSwitch, cameraAssistSwitch, patternsSwitch, contrastSwitch;
    public GameObject? vibrationField, notificationPaddder;
    public Text? emailTxt;
    public GameObject? privacyOptions;
    public GameObject? codeSection;
    /// <summary>
    /// Counts taps on the hidden area. OnEnable hides the section but leaves this count, so once it
    /// has reached three, a single tap after reopening the same instance shows the section again.
    /// </summary>
    public int codeTry;

    protected override void Start()
    {
        // Volume returns a value within 0..1, so a stored 1.4 shows as 1; because nothing is
        // notified, the preference keeps 1.4 until the slider is moved.
        musicVolume?.SetValueWithoutNotify(DeviceSettings.Volume(DeviceSettings.MusicVolume));
        sfxVolume?.SetValueWithoutNotify(DeviceSettings.Volume(DeviceSettings.EffectsVolume));
        if (emailTxt != null) emailTxt.text = SupportAddress();
        privacyOptions?.SetActive(EM.IsEurope || EM.IsKorea || EM.IsUSA);
        // Comparing with true makes a missing haptics manager count as no vibration support, which
        // hides the row and its padding together.
        bool vibrates = EM.Haptics?.SupportVibrations() == true;
        vibrationField?.SetActive(vibrates);
        notificationPaddder?.SetActive(vibrates);
    }

    protected override void OnEnable()
    {
        // The drop-down's value is used directly as the language number here and in
        // OnLanguageChange, so its options must stay in the order of the languages.
        if (languageDropDown != null && Localization.Instance != null) languageDropDown.SetValueWithoutNotify(Localization.Instance.SelectedLanguage);
        if (gameVersion != null) gameVersion.text = DeviceSettings.VersionLine();
        SetNotificationSwitch();
        SetVibrationSwitch();
        SetParticlesSwitch();
        SetCameraAssistSwitch();
        // These two pass byDefault: false, so a key that was never stored shows as off; the four
        // switches above show as on in that case.
        patternsSwitch?.SetWithoutNotify(DeviceSettings.IsOn(DeviceSettings.ColorPatterns, byDefault: false));
        contrastSwitch?.SetWithoutNotify(DeviceSettings.IsOn(DeviceSettings.HighContrastNumbers, byDefault: false));
        codeSection?.SetActive(false);
        // Called last, so the base's own opening work finds the controls already filled.
        base.OnEnable();
    }

    public static string SupportAddress() => EM.Data.SupportAddress();

    /// <summary>
    /// One slider drives two channels: at 0.8 music plays at 0.8 and the ambient track at 0.4.
    /// </summary>
    public void ChangeMusicValue()
    {
        if (musicVolume != null) DeviceSettings.SetMusicVolume(musicVolume.value);
    }

    public void ChangeSFXValue()
    {
        if (sfxVolume != null) DeviceSettings.SetEffectsVolume(sfxVolume.value);
    }

    /// <summary>
    /// The value is stored as given, and only 1 reads back as on; calling this without an argument
    /// therefore turns the setting off.
    /// </summary>
    public void ToggleNotificationSwitch(int value = 0) => DeviceSettings.SetSwitch(DeviceSettings.Notifications, value);
    public void ToggleVibrationtionSwitch(int value) => DeviceSettings.SetSwitch(DeviceSettings.Vibrations, value);
    public void ToggleParticlesSwitch(int value) => DeviceSettings.SetSwitch(DeviceSettings.Particles, value);
    public void ToggleCameraAssistSwitch(int value = 0) => DeviceSettings.SetSwitch(DeviceSettings.CameraAssist, value);

    public void OnLanguageChange()
    {
        if (languageDropDown != null && Localization.Instance != null) Localization.Instance.SelectedLanguage = languageDropDown.value;
    }

    /// <summary>The hidden tap area: from the third tap on, the reward-code section shows.</summary>
    public void ShowCodes()
    {
        codeTry++;
        // Taps one and two end here. The third shows the section, and each later tap passes as
        // well and plays the sound again.
        if (codeTry < 3) return;
        codeSection?.SetActive(true);
        EM.Audio?.PlaySound2D("Win");
    }

    public void SetNotificationSwitch() => notificationSwitch?.SetWithoutNotify(DeviceSettings.IsOn(DeviceSettings.Notifications));
    public void SetVibrationSwitch() => vibrationSwitch?.SetWithoutNotify(DeviceSettings.IsOn(DeviceSettings.Vibrations));
    public void SetParticlesSwitch() => particlesSwitch?.SetWithoutNotify(DeviceSettings.IsOn(DeviceSettings.Particles));
    public void SetCameraAssistSwitch() => cameraAssistSwitch?.SetWithoutNotify(DeviceSettings.IsOn(DeviceSettings.CameraAssist));

    /// <summary>Binds a switch's on and off events to a store of 1 and 0.</summary>
    public static void Bind(Switch control, Action<int> toggle)
    {
        // The handlers are lambdas that nobody keeps, so they cannot be removed afterwards. Bind a
        // control once; a second call would store and announce each change twice.
        control.switchOn += () => toggle(1);
        control.switchOff += () => toggle(0);
    }
}

/// <summary>
/// The small settings window: the language flag, both volumes with their read-outs, and the
/// notification and vibration switches.
/// </summary>
public sealed class SettingsWindow : Popup
{
    public Text? gameVersion;
    /// <summary>The selected language's flag: its code, drawn as a badge.</summary>
    public Text? flag;
    /// <summary>
    /// Indexed by the language number, so the order must match the languages.
    /// </summary>
    public string[] flags = Array.Empty<string>();
    public Slider? musicVolume, sfxVolume;
    public Switch? notificationSwitch, vibrationSwitch;
    public GameObject? vibrationField;
    public Text? musicValueTxt, sfxValueTxt;

    protected override void Start()
    {
        musicVolume?.SetValueWithoutNotify(DeviceSettings.Volume(DeviceSettings.MusicVolume));
        sfxVolume?.SetValueWithoutNotify(DeviceSettings.Volume(DeviceSettings.EffectsVolume));
        // Needed because the silent setters above do not lead to ChangeMusicValue or
        // ChangeSFXValue; it must follow them, as it reads the sliders.
        ShowReadOuts();
        vibrationField?.SetActive(EM.Haptics?.SupportVibrations() == true);
    }

    protected override void OnEnable()
    {
        if (gameVersion != null) gameVersion.text = DeviceSettings.ShortVersionLine();
        SetFlag();
        notificationSwitch?.SetWithoutNotify(DeviceSettings.IsOn(DeviceSettings.Notifications));
        vibrationSwitch?.SetWithoutNotify(DeviceSettings.IsOn(DeviceSettings.Vibrations));
        base.OnEnable();
    }

    public void ChangeMusicValue()
    {
        if (musicVolume != null) DeviceSettings.SetMusicVolume(musicVolume.value);
        ShowReadOuts();
    }

    public void ChangeSFXValue()
    {
        if (sfxVolume != null) DeviceSettings.SetEffectsVolume(sfxVolume.value);
        ShowReadOuts();
    }

    public void ToggleNotificationSwitch(int value = 0) => DeviceSettings.SetSwitch(DeviceSettings.Notifications, value);
    public void ToggleVibrationtionSwitch(int value) => DeviceSettings.SetSwitch(DeviceSettings.Vibrations, value);

    /// <summary>The selected language's flag; the first when the number is past the end.</summary>
    public void SetFlag()
    {
        // The empty check also protects the fallback below, which reads entry 0.
        if (flag == null || flags.Length == 0) return;
        int s = Localization.Instance?.SelectedLanguage ?? 0;
        // With three flags, language 5 or -1 gives entry 0, while language 2 gives the last one.
        flag.text = flags[s >= 0 && s < flags.Length ? s : 0];
    }

    /// <summary>
    /// Reads the sliders rather than the preferences, so call it after a slider has its new value.
    /// Each text needs its own slider and is left alone without it.
    /// </summary>
    private void ShowReadOuts()
    {
        if (musicValueTxt != null && musicVolume != null) musicValueTxt.text = DeviceSettings.ReadOut(musicVolume.value);
        if (sfxValueTxt != null && sfxVolume != null) sfxValueTxt.text = DeviceSettings.ReadOut(sfxVolume.value);
    }
}
