using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.Hosting;
using Tessera.Engine.Scenes;
using Tessera.Game.Economy;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Palette;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Time;

namespace Tessera.Desktop;

/// <summary>Builds the first scene of the window and starts the level asked for.</summary>
public sealed class DesktopApp
{
    private readonly DesktopOptions options;
    private readonly string dataDir;

    public DesktopApp(DesktopOptions options, string dataDir)
    {
        this.options = options;
        this.dataDir = dataDir;
    }

    public MonoGameHost? Window { get; set; }

    public void Build(EngineHost host)
    {
        if (options.PaletteViewer)
        {
            var pictures = options.PalettePictures.Count > 0
                ? options.PalettePictures
                : new[] { Path.Combine(Assets.root, "levels") };
            PaletteToolScene.Build(pictures);
            return;
        }

        // Long-lived services, outside every scene.
        var services = new GameObject("DesktopServices");
        services.AddComponent<PreferencesPump>();
        CastleTime.Settings = NtpSettings.Read(EM.Prefs);
        var time = services.AddComponent<TimeManagerDriver>();
        time.manager = new TimeManager(new SaveManagerTimeStore());
        TimeDebugOverlay.Create(time.manager);
        EM.Notice = NoticeBanner.Create(services.transform);
        EconomyStartup.Install(Assets.root, dataDir);

        ShellStartup.Start(new ShellStartupOptions
        {
            assetsRoot = Assets.root,
            exit = () => Window?.Exit(),
            buildMainScene = BuildMainScene,
        });
    }

    /// <summary>The main scene: the painting screen and what starts the level.</summary>
    private void BuildMainScene(Scene scene)
    {
        var screen = PaintingScreen.Build(scene.root.transform);
        var menu = MenuScreen.Build(scene.root.transform, screen, Assets.root);
        menu.gameManager.startLevelsAtStartup = options.LevelFile == null;
        EconomyScreens.Build(scene.root.transform, AchievementTiers.Load(Path.Combine(Assets.root, "config", AchievementTiers.FileName)),
            menu.levelsTopBar, screen.canvas.transform.Find("TopBar"));
        var driver = screen.root.AddComponent<AppDriver>();
        driver.app = this;
        driver.screen = screen;
        driver.menu = menu;
    }

    /// <summary>The level key of a picture opened from a file: never ten characters, like daily keys.</summary>
    public static string FileLevelKey(string path)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(path)));
        return "file_" + Convert.ToHexString(hash, 0, 4).ToLowerInvariant();
    }

    private sealed class AppDriver : MonoBehaviour
    {
        public DesktopApp app = null!;
        public PaintingScreen screen = null!;
        public MenuScreen menu = null!;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            var o = app.options;
            if (o.LevelFile != null)
            {
                var import = Task.Run(() => LevelPictureImporter.Prepare(o.LevelFile));
                yield return new WaitUntil(() => import.IsCompleted);
                var (pixels, message) = import.Result;
                if (message != null) EM.Notice.Show(message);
                if (pixels == null) yield break;
                string key = FileLevelKey(o.LevelFile);
                string reference = "file:" + key;
                var texture = Texture2D.FromRgbaTopDown(pixels.Width, pixels.Height, pixels.Pixels);
                texture.name = Path.GetFileName(o.LevelFile);
                if (!LevelTextureCache.DictExists(reference)) LevelTextureCache.SetTexture(reference, texture);
                menu.gameManager.StartPictureGame(key, reference);
            }
            else if (menu.gameManager.GetCategories().All(c => c.levels.Count == 0))
            {
                EM.Notice.Show("No level pictures were found.");
                yield break;
            }

            if (o.ScreenshotFile != null && app.Window != null)
            {
                yield return new WaitUntil(() => ((!screen.paintManager.IsBuilding && screen.paintManager.plan != null) || menu.levelsPage.activeSelf)
                                                 && !EM.Transition.HasTransition());
                yield return new WaitForSecondsRealtime(o.ScreenshotAfterSeconds);
                app.Window.RequestScreenshot(o.ScreenshotFile, ok =>
                {
                    DLog.Log(ok ? $"Screenshot saved as {o.ScreenshotFile}" : "Screenshot failed");
                    if (o.QuitAfterScreenshot) app.Window.Exit();
                });
            }
        }
    }
}

/// <summary>Commits preference writes once they are due, and at once on pause and quit.</summary>
public sealed class PreferencesPump : MonoBehaviour
{
    protected override void Update() => SaveManager.SaveIfDue();
    protected override void OnApplicationPause(bool pause)
    {
        if (pause) SaveManager.SavePrefs();
    }
    protected override void OnApplicationQuit() => SaveManager.SavePrefs();
}
