/*
 * Drives the splash scene in a headless host and checks what must happen before the main scene
 * appears: loading time, region notice, age gate, consent, analytics, sign-in and adverts. The
 * constructor installs fake services in EM and registers builders for the two scenes; a test then
 * sets age, region or save data, calls Start, and steps frames or calls RunToEnd. Results are read
 * from the shared call log, from the splash objects and from MenuProbe.page. That field and the EM
 * and SaveManager state are static, so each test resets them on the way in and out.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Scenes;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Shell;

/// <summary>The start-up sequence from the splash to the main scene, headless with fake services.</summary>
public class StartupTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FakeAudioBackend audioBackend = new();
    private readonly MemoryPreferenceStore prefs = new();
    private readonly RecordingServices services = new();
    private SplashScreenController splash = null!;
    private GameObject managers = null!;

    /// <summary>The main scene's stand-in: shows the levels page to a returning player, the first level to a new one.</summary>
    private sealed class MenuProbe : MonoBehaviour
    {
        /// <summary>
        /// Empty means the main scene has not started yet, which is what RunToEnd and the "still
        /// waiting" assertions test for. Being static, it has to be cleared in the constructor.
        /// </summary>
        public static string page = "";
        protected override void Start() => page = SaveManager.VarExists("AllLevelsPlayed") ? "levels" : "first level";
    }

    /// <summary>
    /// One object plays four services and writes to a single list, so a test can check the order of
    /// calls across services and not only within one.
    /// </summary>
    private sealed class RecordingServices : IAnalytics, IConsent, ICloudSignIn, IAds
    {
        public readonly List<string> calls = new();
        public bool signInSucceeds;
        public void Initialize() => calls.Add("analytics");
        public void SendEvent(string name) => calls.Add("event " + name);
        public void InstalationSource() => calls.Add("install source");
        public ConsentStatus Status => ConsentStatus.Undetermined;
        public string PurposeConsents => "";
        public void OpenPrivacyOptions() => calls.Add("privacy options");
        public void CleanAnalytic(string name) => calls.Add("event " + name);
        public void PowerUpUse(string type, string levelName) => calls.Add("power-up " + type);
        public void DailyReward(int value) { }
        public void SetDebugMode(bool debug) => calls.Add("consent debug " + debug);
        public System.Collections.IEnumerator ShowConsentPopupCO()
        {
            calls.Add("consent");
            yield return null;
        }
        public void SignIn(Action<bool> done)
        {
            calls.Add("sign in");
            // The callback runs inside SignIn, so "sync added" can follow "sign in" directly in
            // the log when signInSucceeds is true.
            done(signInSucceeds);
        }
        bool IAds.initialized => false;
        /// <summary>
        /// Implemented explicitly because IAnalytics also has a parameterless Initialize; with
        /// separate bodies the log can tell "ads" from "analytics".
        /// </summary>
        void IAds.Initialize() => calls.Add("ads");
        public bool IsRewardedVideoAvailable() => false;
        public void ShowRewardedVideo(Action<bool> result, string placement) => result(false);
        public void ShowInterstitialVideo(Action<bool> shown, string placement) => shown(false);
        public void ShowBannerAd() { }
        public void HideBannerAd() { }
    }

    public StartupTests()
    {
        // Clears whatever an earlier test left behind, and must come before the EM assignments
        // below, which it would otherwise undo.
        StaticState.ResetAll();
        EM.Prefs = prefs;
        EM.Analytics = services;
        EM.Consent = services;
        EM.CloudSignIn = services;
        EM.Ads = services;
        EM.OnCloudSignedIn = () => services.calls.Add("sync added");
        MenuProbe.page = "";

        SceneManager.ClearRegistrations();
        // The builder runs when the scene is loaded, not here, so splash and managers stay null
        // until Start is called.
        SceneManager.Register("Splash", scene =>
        {
            managers = new GameObject("Managers", scene.root.transform);
            managers.AddComponent<EMLocator>();
            var transition = managers.AddComponent<TransitionManager>();
            EM.Transition = transition;
            EM.Audio = new AudioManager(audioBackend, prefs, new AudioLibraryConfig
            {
                music = new[]
                {
                    new AudioLibraryConfig.Track { name = "Menu", address = "Menu.wav" },
                    new AudioLibraryConfig.Track { name = "Gameplay", address = "Gameplay.wav" },
                },
            });

            var ui = new GameObject("SplashUI", scene.root.transform);
            var esrb = new GameObject("ESRB", ui.transform);
            // Notice and age gate begin inactive, so a test that finds one active knows the splash
            // controller opened it.
            esrb.SetActive(false);
            var ageGate = new GameObject("AgeGate", ui.transform);
            ageGate.SetActive(false);
            splash = ui.AddComponent<SplashScreenController>();
            splash.loadingTime = 2f;
            splash.loadingBar = ui.AddComponent<LoadingBar>();
            splash.ESRB = esrb;
            splash.popup_AgeGate = ageGate;
        });
        SceneManager.Register("Main", scene => new GameObject("Menu", scene.root.transform).AddComponent<MenuProbe>());
    }

    /// <summary>
    /// The save manager shuts down and the host goes while the fakes are still installed; the
    /// statics are reset last so nothing done during tear-down survives into the next test.
    /// </summary>
    public void Dispose()
    {
        SaveManager.Shutdown();
        host.Dispose();
        StaticState.ResetAll();
    }

    /// <summary>
    /// Relies on LoadScene running the registered builder before it returns, since splash is used
    /// on the next line. The loading time is replaced before any frame is stepped.
    /// </summary>
    private void Start(float loadingTime = 2f)
    {
        SceneManager.LoadScene("Splash");
        splash.loadingTime = loadingTime;
    }

    /// <summary>
    /// Waits for both the main scene's probe and the unloading of the splash, since the two scenes
    /// overlap for a while. The result is false if 2000 frames are not enough.
    /// </summary>
    private bool RunToEnd() => host.RunUntil(() => MenuProbe.page != "" && SceneManager.GetSceneByName("Splash") == null, maxFrames: 2000);

    [Fact]
    public void AReturningPlayerReachesTheLevelsPageAndOnlyTheSplashIsUnloaded()
    {
        // The probe only asks whether this key exists, so its presence is what makes the player a
        // returning one.
        SaveManager.SetString("AllLevelsPlayed", "1_1,");
        EM.SetAge(30);
        Start();
        Assert.True(RunToEnd());
        host.Step(2);

        Assert.Equal("levels", MenuProbe.page);
        Assert.Equal(new[] { "Main" }, SceneManager.loadedScenes.Select(s => s.name));
        // The managers object was created under the Splash root, yet it must outlive that scene.
        // The conversion to bool is false for a destroyed object, which a plain null check would
        // miss.
        Assert.True(managers);
        Assert.NotNull(EM.Instance);
        Assert.Equal("Menu", EM.Audio!.musicPlaying);
        Assert.DoesNotContain("install source", services.calls);
        // The whole list is compared, so the order is fixed: consent first, then analytics,
        // sign-in and adverts. "sync added" is missing because signInSucceeds is false by default.
        Assert.Equal(new[] { "consent debug False", "consent", "analytics", "sign in", "ads" }, services.calls);
        Assert.True(EM.Transition.isTransitionning);
    }

    [Fact]
    public void ANewPlayerGoesStraightIntoTheFirstLevelWithTheGameplayMusic()
    {
        EM.SetAge(30);
        services.signInSucceeds = true;
        Start();
        Assert.True(RunToEnd());
        Assert.Equal("first level", MenuProbe.page);
        Assert.Equal("Gameplay", EM.Audio!.musicPlaying);
        // Exactly one entry must match: a new player's installation source is sent once, while the
        // returning player above sends none.
        Assert.Single(services.calls, "install source");
        Assert.Contains("sync added", services.calls);
    }

    [Fact]
    public void EuropeShowsTheNoticeUntilItIsConfirmedThenTheAgeGate()
    {
        EM.RegionSource = () => "Europe";
        Start();
        // Three seconds exceed the two-second loading time, so from here on only the unconfirmed
        // notice can be holding the splash back.
        host.StepSeconds(3f);
        Assert.True(splash.ESRB!.activeSelf);
        Assert.False(splash.popup_AgeGate!.activeSelf);
        Assert.Equal("", MenuProbe.page);

        // The test plays the user: it stores the confirmation and closes the notice itself, then
        // gives the splash a few frames to react by opening the age gate.
        EM.SetGDPR();
        splash.ESRB.SetActive(false);
        host.Step(3);
        Assert.True(splash.popup_AgeGate.activeSelf);
        host.StepSeconds(1f);
        Assert.Equal("", MenuProbe.page);

        EM.SetAge(12);
        splash.popup_AgeGate.SetActive(false);
        Assert.True(RunToEnd());
        // A minor: no consent form and no analytics, but sign-in and adverts still start.
        Assert.DoesNotContain("consent", services.calls);
        // Whole entries are compared, here and for "consent" above, so an entry such as "consent
        // debug False" does not count as the consent form.
        Assert.DoesNotContain("analytics", services.calls);
        Assert.Contains("sign in", services.calls);
        Assert.Contains("ads", services.calls);
    }

    [Theory]
    [InlineData("Rest of the World", true, false)]
    [InlineData("Europe", true, true)]
    public void TheNoticeIsSkippedOnceConfirmedOrOutsideEurope(string region, bool confirmed, bool europe)
    {
        EM.RegionSource = () => region;
        // Only the Europe row stores a confirmation; the other row must skip the notice through
        // its region alone.
        if (confirmed && europe) EM.SetGDPR();
        EM.SetAge(30);
        Start();
        Assert.True(RunToEnd());
        // The splash scene is unloaded by now, so the notice may be null or destroyed; both are
        // ruled out before activeSelf is read.
        Assert.False(splash.ESRB is { } esrb && esrb && esrb.activeSelf);
    }

    [Fact]
    public void AnUnknownRegionIsWaitedForAtMostThreeLooks()
    {
        EM.RegionSource = () => EM.NoRegion;
        EM.SetAge(30);
        Start(loadingTime: 0.1f);
        // Half a second is well past the 0.1 s loading time, so an empty page shows that the
        // splash is waiting for the region and not for the bar.
        host.StepSeconds(0.5f);
        Assert.Equal("", MenuProbe.page);
        Assert.True(RunToEnd());
        Assert.False(splash.ESRB!.activeSelf);
    }

    [Fact]
    public void TheSplashWaitsForItsMinimumTimeAndTheBarFillsWithTime()
    {
        EM.SetAge(30);
        Start(loadingTime: 4f);
        host.StepSeconds(2f);
        Assert.False(EM.Transition.HasTransition());
        // Two of four seconds have passed, so the bar should stand near 2 / 4 = 0.5; the margin
        // allows for frame steps.
        Assert.InRange(splash.loadingBar!.fillAmount, 0.45f, 0.55f);
        host.StepSeconds(1.5f);
        Assert.False(EM.Transition.HasTransition());
        // At 3.5 s of 4 the bar must still be short of full and no transition may have begun.
        Assert.True(splash.loadingBar.fillAmount < 1f);

        // This brings the total to 4.3 s, just past the minimum of 4, so the bar is full and the
        // transition starts.
        host.StepSeconds(0.8f);
        Assert.True(EM.Transition.HasTransition());
        Assert.Equal(1f, splash.loadingBar.fillAmount);
        Assert.True(RunToEnd());
        Assert.True(host.world.time >= 4f);
    }

    [Fact]
    public void ASecondLocatorDestroysItsOwnObject()
    {
        EM.SetAge(30);
        Start();
        Assert.True(RunToEnd());
        var first = EM.Instance;
        var second = new GameObject("Managers again");
        second.AddComponent<EMLocator>();
        // Destruction takes effect during a step, so the check waits one frame. The whole second
        // object must go, not just its locator component, and EM.Instance must keep the first.
        host.Step();
        Assert.False(second);
        Assert.Same(first, EM.Instance);
    }
}
