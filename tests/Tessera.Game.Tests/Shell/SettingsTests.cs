/*
 * Runs the full settings popup and the small settings window in a started shell. The constructor
 * starts the shell, swaps in recording audio and haptics, waits for the splash to go and lifts the
 * cover, so each test begins with a free screen. Open and Close wrap the popup manager with the
 * waits it needs, while Child and PressSlider reach controls by object name and by screen
 * position. The tests compare what a control shows with the stored preference and with the code
 * that acts on it. FittedCardTests needs only a host and checks how a tall card scales into a wide
 * window.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Scenes;
using Tessera.Engine.UI;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Services;
using Tessera.Game.Shell;
using Tessera.Game.Startup;

namespace Tessera.Game.Tests.Shell;

/// <summary>The settings screens in a headless shell, with the shipped assets; sound and vibration are recorded.</summary>
public class SettingsTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    private readonly FakeAudioBackend audio = new();
    private readonly List<string> vibrations = new();

    public SettingsTests()
    {
        SaveManager.InitInMemory();
        // With the age known, the splash does not stop to ask for it.
        EM.SetAge(30);
        SceneManager.ClearRegistrations();
        ShellStartup.Start(new ShellStartupOptions { assetsRoot = RepoFiles.Assets(), sound = false, loadingTime = 0.2f });
        // The start has made its own audio manager; it is dropped before the one with the
        // recording backend takes its place.
        AudioManager.ClearInstance();
        EM.Audio = new AudioManager(audio, EM.Prefs, AudioLibraryConfig.Load(Path.Combine(RepoFiles.Assets(), "config", "audio.json")));
        EM.Haptics = new HapticsManager(new RecordingHaptics(vibrations), EM.Prefs);
        Assert.True(host.RunUntil(() => SceneManager.GetSceneByName(ShellStartup.SplashScene) == null, 600));
        // The cover stays up after the splash has gone, so it is lifted here and given half a
        // second to finish.
        EM.Transition.TransitionExit();
        host.StepSeconds(0.5f);
    }

    public void Dispose() => ShellWorld.TearDown(host);

    /// <summary>
    /// The popup loads over some steps, so this waits for up to 30 of them until it is open, then
    /// 0.4 s more for it to come in. It returns the clone under the manager, found by the popup's
    /// name plus the clone suffix.
    /// </summary>
    private GameObject Open(string name)
    {
        PopupManager.Instance!.CallForPopup(name);
        Assert.True(host.RunUntil(() => PopupManager.Instance!.IsPopupOpen(name), 30));
        host.StepSeconds(0.4f);
        return PopupManager.Instance!.transform.Find(name + PopupManager.CloneSuffix)!.gameObject;
    }

    private void Close(string name)
    {
        PopupManager.Instance!.ClosePopup(name);
        // Longer than a close takes, so the popup is hidden before a test opens it again.
        host.StepSeconds(0.7f);
    }

    /// <summary>
    /// Inactive objects are searched too, so hidden controls are found. The first match wins, and a
    /// missing name throws.
    /// </summary>
    private static T Child<T>(GameObject root, string name) where T : Component =>
        root.GetComponentsInChildren<T>(true).First(c => c.gameObject.name == name);

    /// <summary>Presses a slider at a fraction of its track, as a finger would.</summary>
    private void PressSlider(Slider slider, float fraction)
    {
        var canvas = slider.gameObject.GetComponentInParent<Canvas>()!;
        // The rectangle is in canvas units and is turned into a screen point for the input. With a
        // track from x = 100 and a width of 300, a fraction of 0.4 presses at 220, halfway up.
        var r = slider.gameObject.GetComponent<RectTransform>()!.GetCanvasRect();
        var at = canvas.CanvasToScreen(new Vector2(r.x + r.width * fraction, r.y + r.height / 2));
        host.Input.Press(at);
        // The press and the release each need a step of their own, so that the slider sees both.
        host.Step();
        host.Input.Release();
        host.Step();
    }

    [Fact]
    public void AFirstStartShowsFullVolumesAndEverySwitchOn()
    {
        var popup = Open(SettingsScreens.Full).GetComponent<Settings_Popup>()!;
        Assert.Equal(1f, popup.musicVolume!.value);
        Assert.Equal(1f, popup.sfxVolume!.value);
        Assert.All(new[] { popup.notificationSwitch, popup.vibrationSwitch, popup.particlesSwitch, popup.cameraAssistSwitch },
            s => Assert.True(s!.IsOn));
        Assert.True(popup.vibrationField!.activeSelf);
        Assert.Equal("support@tessera.example.org", popup.emailTxt!.text);
        Assert.Matches(@"^v \d+\.\d+\.\d+\(0\) ~\d$", popup.gameVersion!.text);
    }

    [Fact]
    public void TheMusicSliderSetsMusicAndHalfAsMuchAmbientAndIsStored()
    {
        var popup = Open(SettingsScreens.Full).GetComponent<Settings_Popup>()!;
        PressSlider(popup.musicVolume!, 0.4f);
        // the first start's music fade ends at the new volume
        host.StepSeconds(1.2f);
        Assert.Equal(0.4f, popup.musicVolume!.value, 2);
        Assert.Equal(0.4f, EM.Prefs.GetFloat("volumeBGM", 1), 2);
        // master 0.7 by default
        Assert.Equal(0.7f * 0.4f, audio.Sources["Music source"].volume, 2);
        // Ambient takes half the music slider: 0.4 gives 0.2, and times the master 0.7 that is
        // 0.14, against 0.28 for music.
        Assert.Equal(0.7f * 0.2f, audio.Sources["Ambient source"].volume, 2);
        // The effects slider is still at 1, so only the master volume counts.
        Assert.Equal(0.7f, audio.Sources["2D fx source"].volume, 2);

        PressSlider(popup.sfxVolume!, 0f);
        Assert.Equal(0f, EM.Prefs.GetFloat("volumeSFX", 1));
        Assert.Equal(0f, audio.Sources["2D fx source"].volume);
    }

    [Fact]
    public void ASliderFollowsADragUntilTheFingerLifts()
    {
        var window = Open(SettingsScreens.Small).GetComponent<SettingsWindow>()!;
        var slider = window.musicVolume!;
        var canvas = slider.gameObject.GetComponentInParent<Canvas>()!;
        var r = slider.gameObject.GetComponent<RectTransform>()!.GetCanvasRect();
        // The fraction is not limited, so values below 0 or above 1 give points beyond the track's
        // ends.
        Vector2 At(float f) => canvas.CanvasToScreen(new Vector2(r.x + r.width * f, r.y + r.height / 2));
        host.Input.Press(At(0.9f));
        host.Step();
        // The finger moves without a new press, so the slider has to follow the drag it already
        // holds; 0.5 reads out as "5".
        host.Input.Move(At(0.5f));
        host.Step();
        Assert.Equal("5", window.musicValueTxt!.text);
        // past the track's end the value stays at the end
        host.Input.Move(At(-0.5f) + new Vector2(0, 200));
        host.Step();
        Assert.Equal("0", window.musicValueTxt.text);
        host.Input.Release();
        host.Step();
        // This press lands 400 pixels off the slider after the drag has ended. If the slider still
        // followed the finger, 0.75 would be stored instead of 0.
        host.Input.Press(At(0.75f) + new Vector2(0, 400));
        host.Step();
        host.Input.Release();
        host.Step();
        Assert.Equal(0f, EM.Prefs.GetFloat("volumeBGM", 1));
    }

    /// <summary>
    /// Pairs each switch's object name with a check of the setting's effect. Three entries ask the
    /// code that uses the setting, so a switch that stored its value under a key nobody reads would
    /// fail; notifications are read from the preference, where a missing value counts as on. The
    /// test instance is passed in because the vibration check needs its recorded list.
    /// </summary>
    public static TheoryData<string, Func<SettingsTests, bool>> Consumers => new()
    {
        { "ParticlesSwitch", _ => NumberObj.AnimationsOn() && PaintTapShows() },
        { "CameraAssistSwitch", _ => BoardInput.CameraAssistOn() },
        { "VibrationsSwitch", t => t.Vibrates() },
        { "NotificationsSwitch", _ => EM.Prefs.GetInt("NotificationsOn", 1) == 1 },
    };

    private static bool PaintTapShows()
    {
        // A new effects object starts its count at zero, so 1 means that this very tap was played.
        var effects = new TapAndTrailParticle();
        effects.SetParticle(Vector3.Zero, true, true);
        return effects.paintTapsPlayed == 1;
    }

    private bool Vibrates()
    {
        // Emptied first, so that vibrations from earlier presses do not count.
        vibrations.Clear();
        EM.Haptics!.Shake(HapticsManager.strength.touch);
        return vibrations.Count > 0;
    }

    [Theory]
    [MemberData(nameof(Consumers))]
    public void EachSwitchIsHonouredByWhoeverReadsItAndShownAgainAsStored(string name, Func<SettingsTests, bool> consumerOn)
    {
        var root = Open(SettingsScreens.Full);
        var control = Child<Switch>(root, name);
        Assert.True(consumerOn(this));
        // Calls the handler directly, without a screen position; the switch flips on the press,
        // not on the release.
        control.OnPointerDown();
        Assert.False(control.IsOn);
        Assert.False(consumerOn(this));
        Close(SettingsScreens.Full);

        // Reopening shows whether the screen reads the stored value or falls back to on. The
        // second press then checks the way back.
        root = Open(SettingsScreens.Full);
        Assert.False(Child<Switch>(root, name).IsOn);
        Child<Switch>(root, name).OnPointerDown();
        Assert.True(consumerOn(this));
    }

    [Fact]
    public void TheCodeSectionShowsFromTheThirdHiddenTapOnAndTheCountSurvivesReopening()
    {
        var root = Open(SettingsScreens.Full);
        var popup = root.GetComponent<Settings_Popup>()!;
        var tap = Child<BasicButton>(root, "CodesTap");
        tap.Tap();
        tap.Tap();
        Assert.False(popup.codeSection!.activeSelf);
        tap.Tap();
        // The sound of the third tap is recorded only once its clip has loaded.
        audio.CompleteLoads();
        Assert.True(popup.codeSection.activeSelf);
        Assert.Contains(audio.OneShots, s => s.clip.Contains("win", StringComparison.OrdinalIgnoreCase));
        Close(SettingsScreens.Full);

        root = Open(SettingsScreens.Full);
        // The section starts hidden again, but the three taps are remembered, so the next one is
        // the fourth and shows it at once. The popup variable still serves because reopening
        // reuses the same instance.
        Assert.False(popup.codeSection.activeSelf);
        Child<BasicButton>(root, "CodesTap").Tap();
        Assert.True(popup.codeSection.activeSelf);
    }

    [Theory]
    [InlineData("Europe", true)]
    [InlineData("Korea", true)]
    [InlineData("USA", true)]
    [InlineData("Rest of the World", false)]
    [InlineData(EM.NoRegion, false)]
    public void PrivacyOptionsShowWhereTheRegionAsksForThem(string region, bool shown)
    {
        // Set before the screen opens, so that its choice sees this region. With no region known
        // the options stay hidden.
        RegionChecker.region = region;
        var popup = Open(SettingsScreens.Full).GetComponent<Settings_Popup>()!;
        Assert.Equal(shown, popup.privacyOptions!.activeSelf);
    }

    [Fact]
    public void TheLanguageDropDownSwitchesTheLanguageAndShowsItNextTime()
    {
        var root = Open(SettingsScreens.Full);
        var drop = Child<DropDown>(root, "Language");
        Assert.StartsWith("English", drop.caption!.text);
        Assert.Equal(8, drop.options.Count);
        // Each language at once, the open screen retranslated.
        var titles = new[] { "Settings", "Ajustes", "Paramètres", "Einstellungen", "Impostazioni", "Configurações", "設定", "设置" };
        // Option 0 is left out because English is already chosen, and 1 comes last so that Spanish
        // remains for the check after the loop.
        foreach (int option in new[] { 2, 3, 4, 5, 6, 7, 1 })
        {
            Child<BasicButton>(root, "Language").Tap();
            Assert.True(drop.expanded);
            Child<BasicButton>(root, "Option" + option).Tap();
            Assert.False(drop.expanded);
            Assert.Equal(Localization.Instance!.index.LanguageCodes()[option], Localization.Instance.LanguageCode);
            Assert.Equal(titles[option], Child<Text>(root, "Title").text);
            Assert.StartsWith(drop.options[option], drop.caption.text);
        }
        Assert.Equal("es", Localization.Instance!.LanguageCode);
        Close(SettingsScreens.Full);

        // Changes the language while the screen is closed, so the caption must be refreshed on
        // opening and not only by its own options.
        Localization.Instance.SelectedLanguage = 0;
        root = Open(SettingsScreens.Full);
        Assert.StartsWith("English", Child<DropDown>(root, "Language").caption!.text);
    }

    [Fact]
    public void TheSmallWindowReadsOutVolumesInvariantlyAndNamesTheLanguage()
    {
        var saved = CultureInfo.CurrentCulture;
        // German would write "7,5", so "7.5" shows that the culture is not used.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            EM.Prefs.SetFloat("volumeSFX", 0.75f);
            var window = Open(SettingsScreens.Small).GetComponent<SettingsWindow>()!;
            Assert.Equal("7.5", window.sfxValueTxt!.text);
            // No music volume was stored, so the default of 1 is read out as 10.
            Assert.Equal("10", window.musicValueTxt!.text);
            Assert.Equal("EN", window.flag!.text);
            Assert.Matches(@"^v \d+\.\d+\.\d+~\d$", window.gameVersion!.text);
        }
        finally
        {
            // Restored even if an assert throws, since later tests on this thread would inherit
            // the culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// 0.333 gives 3.33 and is cut to "3.3", while whole results such as 10 and 0 show no decimal
    /// at all.
    /// </summary>
    [Theory]
    [InlineData(0.75f, "7.5")]
    [InlineData(1f, "10")]
    [InlineData(0f, "0")]
    [InlineData(0.333f, "3.3")]
    public void ReadOutsAreTenTimesTheValueWithOneDecimal(float value, string shown)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try { Assert.Equal(shown, DeviceSettings.ReadOut(value)); }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}

public class FittedCardTests : IDisposable
{
    private readonly HeadlessHost host = new(1280, 720);

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_card_taller_than_a_landscape_window_shrinks_with_its_texts_and_keeps_its_shape()
    {
        var canvas = UIKit.Canvas("Canvas", null, 0);
        // The card asks for a height of 1660 in a window 720 pixels high, so it has to shrink.
        var card = UIKit.FittedCard(canvas.transform, 960, 1660);
        var title = UIKit.Plain("Title", card.transform, "Settings", 60, UIKit.Ink);
        title.Span(0f, 0.9f, 1f, 1f);
        host.Step(2);
        var size = canvas.GetComponent<Canvas>()!.size;
        var r = card.gameObject.GetComponent<RectTransform>()!.GetCanvasRect();
        // At least 59 canvas units of the height must stay free around the card.
        Assert.True(r.height <= size.Y - 59, $"card {r.height} high in a canvas {size.Y} high");
        Assert.Equal(960f / 1660f, r.width / r.height, 3);
        // Texts shrink by the same factor as the card: at a height of 830, half of 1660, the size
        // of 60 would become 30.
        Assert.Equal(60f * r.height / 1660f, title.fontSize, 2);
    }
}
