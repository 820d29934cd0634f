/*
 * Drives buttons, toggles, switches, tabs, scene changes, the language window and tamper detection
 * on a headless host, with fakes that record sounds and vibrations. xUnit builds a new instance
 * for each test, so the constructor resets static state and then installs the services in EM
 * before a control exists, and Dispose resets it again. A test typically taps a control and then
 * reads the fakes: Played() for sounds, the vibrations list for buzzes. CheatDetectionTests shares
 * none of those fields; it puts SaveManager over a memory store, damages rows behind its back and
 * shuts it down afterwards.
 */
using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Scenes;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Shell;

public class ControlsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FakeAudioBackend audio = new();
    private readonly MemoryPreferenceStore prefs = new();
    private readonly List<string> vibrations = new();

    /// <summary>
    /// ResetAll runs first so that it cannot wipe the services assigned after it. All three share
    /// the one prefs store, which lets a test change a setting there and see the managers obey it.
    /// </summary>
    public ControlsTests()
    {
        StaticState.ResetAll();
        EM.Prefs = prefs;
        // The addresses are bare file names; the manager adds the folder, so "Tap" is later seen
        // as "Audio/SFX/Tap.wav".
        EM.Audio = new AudioManager(audio, prefs, new AudioLibraryConfig
        {
            sfx = new[] { "Tap", "Switch", "Bell" }.Select(n => new AudioLibraryConfig.Effect { name = n, address = new[] { n + ".wav" } }).ToArray(),
        });
        EM.Haptics = new HapticsManager(new RecordingHaptics(vibrations), prefs);
    }

    public void Dispose()
    {
        host.Dispose();
        StaticState.ResetAll();
    }

    /// <summary>
    /// A sound reaches OneShots only once its clip has loaded, so pending loads are completed
    /// before the list is read. The list is the fake's own and keeps growing through a test: counts
    /// are totals since the test began, and calling this twice adds nothing.
    /// </summary>
    private List<(string clip, float loudness)> Played()
    {
        audio.CompleteLoads();
        return audio.OneShots;
    }

    [Fact]
    public void ATapSoundsVibratesThenRunsTheActions()
    {
        var button = new GameObject("b").AddComponent<BasicButton>();
        var order = new List<string>();
        // The handler notes the counts at the moment it runs, so "1 sound, 1 vibration" proves
        // that both were requested before the click action. It counts load requests because the
        // clip has not finished loading by then.
        button.onClick += () => order.Add($"click after {audio.LoadRequests.Count} sound, {vibrations.Count} vibration");
        button.Tap();
        Assert.Equal(new[] { "click after 1 sound, 1 vibration" }, order);
        Assert.Equal("Audio/SFX/Tap.wav", Played().Single().clip);
        Assert.Equal(0.49f, Played().Single().loudness, 3);

        // With both settings off, the second tap still plays a one-shot, at loudness 0, while the
        // vibration is dropped altogether and the count stays at 1.
        prefs.SetInt("VibrationsOn", 0);
        EM.Audio!.SetVolume(0, AudioManager.AudioChannel.fx);
        button.Tap();
        Assert.Equal(0f, Played()[^1].loudness);
        Assert.Single(vibrations);
    }

    [Fact]
    public void The_painting_screen_and_its_palette_buttons_click_and_buzz_like_every_other_button()
    {
        var screen = Tessera.Game.Painting.PaintingScreen.Build();
        var swatch = Tessera.Game.Painting.PaintingScreen.ColorButtonTemplate().Instantiate(screen.root.transform).GetComponent<Tessera.Game.Painting.ColorButton>()!;
        swatch.activeGO.SetActive(true);
        // The swatch is already parented under the screen, so this search covers its buttons too.
        // A plain engine Button anywhere in the tree, even an inactive one, fails the test.
        Assert.Empty(screen.root.GetComponentsInChildren<Tessera.Engine.UI.Button>(includeInactive: true));

        screen.backButton.Tap();
        swatch.buttonFind.Tap();
        Assert.Equal(new[] { "Audio/SFX/Tap.wav", "Audio/SFX/Tap.wav" }, Played().Select(p => p.clip));
        Assert.Equal(2, vibrations.Count);

        // The swatch buzzes; its sound is the colour change's own.
        swatch.button.Tap();
        Assert.Equal(3, vibrations.Count);
        Assert.Equal(2, Played().Count);
    }

    [Fact]
    public void A_menu_tab_clicks_and_buzzes_like_a_button_and_turns_on()
    {
        var strip = new GameObject("strip");
        strip.AddComponent<Tessera.Engine.UI.RectTransform>();
        var group = strip.AddComponent<Tessera.Engine.UI.ToggleGroup>();
        var changes = new List<string>();
        var first = Tessera.Game.Levels.MenuScreen.Tab(strip.transform, group, "Menu_Daily", 0, 2, on => changes.Add("daily " + on));
        var second = Tessera.Game.Levels.MenuScreen.Tab(strip.transform, group, "Menu_Levels", 1, 2, on => changes.Add("levels " + on));
        // Turning the first tab on reports a change of its own, so the list is cleared to leave
        // only what the tap causes.
        first.isOn = true;
        changes.Clear();

        second.GetComponent<BasicButton>()!.Tap();
        Assert.True(second.isOn);
        Assert.False(first.isOn);
        // The order matters: the group turns the old tab off, and reports it, before the new tab
        // reports that it is on.
        Assert.Equal(new[] { "daily False", "levels True" }, changes);
        Assert.Equal("Audio/SFX/Tap.wav", Played().Single().clip);
        Assert.Single(vibrations);
    }

    [Fact]
    public void SoundChangersApplyWhenShown()
    {
        var go = new GameObject("b");
        // The object stays inactive while it is put together, so newSFX is set before the changer
        // is enabled; activation is what applies it to the button.
        go.SetActive(false);
        var button = go.AddComponent<BasicButton>();
        go.AddComponent<ChangeDefaultSound>().newSFX = "Bell";
        go.SetActive(true);
        button.Tap();
        Assert.Equal("Audio/SFX/Bell.wav", Played().Single().clip);

        var quiet = new GameObject("q");
        quiet.SetActive(false);
        var silent = quiet.AddComponent<BasicButton>();
        quiet.AddComponent<RemoveSoundFromBasicButton>();
        quiet.SetActive(true);
        silent.Tap();
        // The one sound is still the Bell from before, so the silent button's tap added nothing.
        Assert.Single(Played());
    }

    [Fact]
    public void AToggleShowsItsGraphicWhileOnAndCannotBeTappedAgain()
    {
        var go = new GameObject("tab");
        var graphic = new GameObject("tick", go.transform);
        // No reference to the tick is assigned: the toggle finds the child itself, so the child
        // has to exist before the component is added. It starts off and hides the tick at once.
        var toggle = go.AddComponent<BasicToggle>();
        Assert.False(graphic.activeSelf);
        toggle.Tap();
        Assert.True(toggle.isOn);
        Assert.True(graphic.activeSelf);
        Assert.False(toggle.interactable);
        // A toggle that is on is not interactable, so this tap is ignored and the sound count
        // stays at 1. Turning it off from code makes it tappable again.
        toggle.Tap();
        Assert.Single(Played());
        toggle.SetIsOn(false);
        Assert.True(toggle.interactable);
    }

    [Fact]
    public void ASwitchFlipsPlaysAndRaisesItsEventButNotOnItsFirstDisplay()
    {
        var sw = new GameObject("s").AddComponent<Switch>();
        var events = new List<string>();
        sw.switchOn += () => events.Add("on");
        sw.switchOff += () => events.Add("off");
        // Setting the state this way shows it through the "On Init" animation state and raises no
        // event and no sound, as needed when a screen first displays a stored setting.
        sw.SetWithoutNotify(true);
        Assert.True(sw.animator!.IsInState("On Init"));
        Assert.Empty(events);
        Assert.Empty(Played());

        sw.OnPointerDown();
        Assert.False(sw.IsOn);
        Assert.True(sw.animator.IsInState("Off"));
        // The pointer has already given "off". The first assignment gives "on", and the second
        // changes nothing, so two events and two sounds are expected in total, not three.
        sw.IsOn = true;
        sw.IsOn = true;
        Assert.Equal(new[] { "off", "on" }, events);
        Assert.Equal(2, Played().Count);
    }

    [Fact]
    public void ASceneChangeCoversSwapsAndUncoversAndAnUnknownSceneIsRefused()
    {
        var transition = new GameObject("t").AddComponent<TransitionManager>();
        EM.Transition = transition;
        SceneManager.ClearRegistrations();
        SceneManager.Register("Menu", s => { });
        SceneManager.Register("Crane_W012", s => new GameObject("claw", s.root.transform));
        SceneManager.LoadScene("Menu");
        // The scene name is built from the world number padded to three digits: 12 gives
        // "Crane_W012", the name registered above.
        BasicButton.CurrentWorld = () => 12;
        var button = new GameObject("b").AddComponent<BasicButton>();

        // An unregistered name must be turned down before the cover starts, or the screen would be
        // covered with no scene to uncover.
        button.GoToScene("Nowhere");
        Assert.False(transition.HasTransition());

        button.GoToCrane();
        Assert.True(transition.HasTransition());
        Assert.True(host.RunUntil(() => !transition.HasTransition(), 300));
        Assert.Equal(new[] { "Crane_W012" }, SceneManager.loadedScenes.Select(s => s.name));
        Assert.Equal("Crane_W012", SceneManager.GetActiveScene()!.name);
        // The delegate is static and outlives this test instance, so it is set to return 1 again.
        BasicButton.CurrentWorld = () => 1;
    }

    [Fact]
    public void TheLanguageWindowTicksTheSelectedLanguageOrTheFirst()
    {
        var folder = RepoFiles.Assets("localisation");
        var service = Localization.Load(folder, prefs, "en");
        // Localization.Text is static and reads the current service, so the loaded one has to be
        // made current before the window uses it.
        service.MakeCurrent();
        var go = new GameObject("lang");
        go.SetActive(false);
        var window = go.AddComponent<LocalizationWindow>();
        window.checks = Enumerable.Range(0, 2).Select(i => new GameObject("check" + i, go.transform)).ToArray();
        go.SetActive(true);
        Assert.True(window.checks[0].activeSelf);
        window.ChangeLanguage(1);
        Assert.Equal(new[] { false, true }, window.checks.Select(c => c.activeSelf));
        Assert.Equal("Idioma", Localization.Text("Language_Title"));

        // Language 1 is still selected but there is only one check now, so the index is out of
        // range and SetFlag falls back to check 0.
        window.checks = Enumerable.Range(0, 1).Select(i => new GameObject("only", go.transform)).ToArray();
        window.SetFlag();
        Assert.True(window.checks[0].activeSelf);
    }

    [Fact]
    public void QuittingFromAControlRunsTheQuitHooksAndClosesTheWindow()
    {
        var probe = new GameObject("p").AddComponent<QuitProbe>();
        bool closed = false;
        // The exit hook is static: it is replaced here to record the call instead of ending the
        // process, and cleared in the finally block even when an assertion fails.
        Tessera.Game.Shell.Application.exit = () => closed = true;
        try
        {
            new GameObject("b").AddComponent<BasicButton>().QuitGame();
            Assert.True(probe.quit);
            Assert.True(closed);
        }
        finally
        {
            Tessera.Game.Shell.Application.exit = null;
        }
    }

    private sealed class QuitProbe : MonoBehaviour
    {
        public bool quit;
        protected override void OnApplicationQuit() => quit = true;
    }
}

/// <summary>
/// Separates two kinds of bad save row: one altered in place, and one that is intact but was
/// written under another installation's key.
/// </summary>
public class CheatDetectionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        SaveManager.Shutdown();
        host.Dispose();
    }

    /// <summary>
    /// Tests pick a row by elimination, as the only one or the one that is not "coins", and not by
    /// its setting's name.
    /// </summary>
    private static string[] Rows(MemoryPreferenceStore store) => store.Keys.Where(k => k.StartsWith(SecurePreferences.RowPrefix)).ToArray();

    [Fact]
    public void AlteredAndForeignReportsRaiseTheirOwnEventsIncludingEarlierOnes()
    {
        var store = new MemoryPreferenceStore();
        var key = System.Security.Cryptography.RandomNumberGenerator.GetBytes(InstallationKey.Length);
        new SecurePreferences(store, key).SetInt("coins", 5);
        string coins = Rows(store).Single();
        // One extra character is enough to make the row fail its check. SaveManager then starts on
        // the damaged store with the right key, before a detector exists.
        store.SetString(coins, store.GetString(coins) + "x");
        SaveManager.Init(new SecurePreferences(store, key), store);

        var go = new GameObject("cheats");
        // Handlers are attached while the object is inactive, because activation delivers reports
        // made earlier; attaching them afterwards would miss the coins report.
        go.SetActive(false);
        var detector = go.AddComponent<CheatDetectionManager>();
        int cheating = 0, foreign = 0;
        detector.onCheatingDetected += () => cheating++;
        detector.onForeignSavesDetected += () => foreign++;
        go.SetActive(true);
        Assert.Equal((1, 0), (cheating, foreign));

        var otherStore = new MemoryPreferenceStore();
        new SecurePreferences(otherStore, System.Security.Cryptography.RandomNumberGenerator.GetBytes(InstallationKey.Length)).SetInt("gems", 9);
        SaveManager.Secure.SetInt("gems", 1);
        string gems = Rows(store).Single(r => r != coins);
        // The pasted value is a genuine "gems" row, only under a different random key, so it
        // counts as foreign and not as altered. Reading it gives the default 0, neither the local
        // 1 nor the foreign 9.
        store.SetString(gems, otherStore.GetString(Rows(otherStore).Single()));
        Assert.Equal(0, SaveManager.Secure.GetInt("gems", 0));
        Assert.Equal((1, 1), (cheating, foreign));

        // Once inactive, the detector no longer passes reports on: reading the damaged coins row
        // leaves both counts as they were.
        go.SetActive(false);
        SaveManager.Secure.GetInt("coins", 0);
        Assert.Equal((1, 1), (cheating, foreign));
    }
}
