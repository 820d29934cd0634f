using Tessera.Engine.Core;
using Tessera.Game.Cloud;
using Tessera.Game.Economy;
using Tessera.Game.Levels;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Game.Startup;

/// <summary>What the host hands the game when its window is up.</summary>
public sealed class GameLaunchOptions
{
    /// <summary>The folder holding config/, levels/, localisation/ and sounds/.</summary>
    public string assetsRoot = "assets";
    /// <summary>A picture file to play at once instead of the menu's start-up.</summary>
    public string? levelFile;
    /// <summary>Closes the window.</summary>
    public Action? exit;
    /// <summary>Notices for the player on the first screen.</summary>
    public IReadOnlyList<string> notices = Array.Empty<string>();
    /// <summary>The data folder, holding the profile, analytics, crash reports and the remote configuration; null: no cloud save, no analytics service.</summary>
    public string? dataFolder;
    /// <summary>A cloud folder to use from now on instead of the profile's.</summary>
    public string? cloudFolder;
    /// <summary>The region lookup's base address; null: the configuration's; empty: no lookup.</summary>
    public string? regionLookupUrl;
    /// <summary>Sound through the audio device; off: silent (headless runs).</summary>
    public bool sound = true;
    /// <summary>Called with the main scene once it is built.</summary>
    public Action<MainScene>? mainSceneBuilt;
}

/// <summary>
/// Starts the whole game inside the host's first-scene callback: the long-lived services (preference
/// commits, trusted time and its overlay, the notice banner), then the shell's start-up, whose main
/// scene is <see cref="MainScene"/>, and the cloud save, which the splash signs in to.
/// </summary>
public static class GameLaunch
{
    public static void Start(GameLaunchOptions options)
    {
        var services = new GameObject("GameServices");
        var pump = services.AddComponent<PreferencesPump>();
        CastleTime.Settings = NtpSettings.Read(SaveManager.Secure, EM.Prefs);
        var time = services.AddComponent<TimeManagerDriver>();
        time.manager = new TimeManager(new SaveManagerTimeStore());
        TimeDebugOverlay.Create(time.manager);
        EM.Notice = NoticeBanner.Create(services.transform);
        foreach (var notice in options.notices) pump.StartCoroutine(NoticeOnceShown(notice));
        SaveManager.StoreProblem -= StoreNotice;
        SaveManager.StoreProblem += StoreNotice;
        var ads = new Services.Ads.SimulatedAds(Services.Ads.AdNetworkConfig.Load(options.assetsRoot), new Services.Ads.AdLog(options.dataFolder));
        EM.Ads = ads;
        LevelServices.LoadInterstitial = ads.LoadInterstitialVideo;
        var adOverlay = Services.Ads.AdOverlay.Create(services.transform, ads);
        Levels.OwnPictures.dataFolder = options.dataFolder;
        Levels.PictureShare.dataFolder = options.dataFolder;
        if (options.dataFolder != null) Services.NotificationsLifecycle.Install(services, options.assetsRoot, options.dataFolder);
        if (options.dataFolder != null) EconomyStartup.Install(options.assetsRoot, options.dataFolder);
        else EconomyStartup.ConnectHooks();

        ShellStartup.Start(new ShellStartupOptions
        {
            assetsRoot = options.assetsRoot,
            sound = options.sound,
            exit = options.exit,
            regionLookupUrl = options.regionLookupUrl,
            buildMainScene = scene =>
            {
                var main = MainScene.Build(scene.root.transform, options.assetsRoot, options.levelFile);
                EconomyScreens.Build(scene.root.transform, AchievementTiers.Load(Path.Combine(options.assetsRoot, "config", AchievementTiers.FileName)),
                    main.menu.levelsTopBar, main.screen.canvas.transform.Find("TopBar"));
                MiniGames.MiniGamesMenu.Build(main.menu, options.assetsRoot);
                CloudSaveManager.RecordApplied += EconomyStartup.RecordApplied;
                CloudSaveManager.RecordApplied += main.menu.gameManager.ResetWithCloud;
                CloudSaveManager.RecordApplied += main.screen.tutorial.CleanTutorial;
                CloudSaveManager.ProgressMerged += GameManager.ReloadPlayedList;
                foreach (var (key, args) in SaveManager.TakeNotices()) pump.StartCoroutine(NoticeOnceShown(Localization.Text(key, args)));
                options.mainSceneBuilt?.Invoke(main);
            },
        });
        if (options.dataFolder != null)
        {
            var cloud = CloudSync.Start(services, options.dataFolder, options.cloudFolder);
            LevelServices.CloudUpload = () => cloud.SetAndUpload();
        }
    }

    /// <summary>Tells the player what went wrong with saving (each kind once until saving works again).</summary>
    internal static void StoreNotice(StoreProblem problem) => EM.Notice.Show(problem.Kind switch
    {
        StoreProblemKind.DiskFull => Localization.Text("Notice_DiskFull"),
        StoreProblemKind.Replaced => Localization.Text("Notice_PrefsReplaced", problem.KeptAs ?? ""),
        _ => Localization.Text("Notice_SaveFailed"),
    });

    /// <summary>A notice for the first screen, once the splash is gone and no transition covers it.</summary>
    private static System.Collections.IEnumerator NoticeOnceShown(string message)
    {
        do yield return null;
        while (Tessera.Engine.Scenes.SceneManager.GetSceneByName(ShellStartup.SplashScene) != null || EM.Transition.HasTransition());
        EM.Notice.Show(message);
    }
}
