using System.Collections;
using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Game.Levels;
using Tessera.Game.Palette;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;

namespace Tessera.Desktop;

/// <summary>Starts the game (or the palette tool) in the window and takes the screenshot asked for.</summary>
public sealed class DesktopApp
{
    private readonly DesktopOptions options;

    public DesktopApp(DesktopOptions options) => this.options = options;

    public MonoGameHost? Window { get; set; }

    /// <summary>The data folder in use (profile and cloud settings live there).</summary>
    public string? DataFolder { get; init; }

    /// <summary>Notices shown as soon as the window is up.</summary>
    public List<string> StartNotices { get; } = new();

    public void Build(EngineHost host)
    {
        if (options.FrameStats)
            host.world.frameTiming.WindowEnded += t =>
            {
                Console.WriteLine("frame-stats: " + t.Describe());
                Console.WriteLine("memory-stats: " + MemoryStats());
            };
        if (options.PaletteViewer)
        {
            var pictures = options.PalettePictures.Count > 0
                ? options.PalettePictures
                : new[] { Path.Combine(Assets.root, "levels") };
            PaletteToolScene.Build(pictures);
            return;
        }

        Application.clipboard = SdlClipboard.TrySetText;
        ScreenshotWhenSettled? shot = null;
        if (options.ScreenshotFile != null)
        {
            var holder = new GameObject("Screenshot");
            Tessera.Engine.Scenes.SceneManager.DontDestroyOnLoad(holder);
            shot = holder.AddComponent<ScreenshotWhenSettled>();
            shot.app = this;
        }
        GameLaunch.Start(new GameLaunchOptions
        {
            assetsRoot = Assets.root,
            levelFile = options.LevelFile,
            dataFolder = DataFolder,
            cloudFolder = options.CloudDir,
            notices = StartNotices,
            regionLookupUrl = Environment.GetEnvironmentVariable("TESSERA_REGION_URL"),
            exit = () => Window?.Exit(),
            mainSceneBuilt = main =>
            {
                if (shot != null) shot.main = main;
            },
        });
    }

    /// <summary>
    /// The managed heap (as the last collection left it, plus what was allocated since), what the last
    /// collection left (the live heap after a full one), the memory the collector holds from the
    /// system, and the resident memory.
    /// </summary>
    private static string MemoryStats()
    {
        var gc = GC.GetGCMemoryInfo();
        const double MB = 1048576;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{GC.GetTotalMemory(false) / MB:F1} MB managed, {(gc.HeapSizeBytes - gc.FragmentedBytes) / MB:F1} MB after the last collection, {gc.TotalCommittedBytes / MB:F1} MB committed by the collector, {Environment.WorkingSet / MB:F1} MB resident");
    }

    /// <summary>
    /// Saves the window once the first screen has settled (--screenshot), or once the start waits for
    /// the player's answer before it (the age question on a new data folder, the privacy notice): that
    /// question is what the shot shows, and a line says so.
    /// </summary>
    private sealed class ScreenshotWhenSettled : MonoBehaviour
    {
        public DesktopApp app = null!;
        public MainScene? main;

        protected override void Start() => StartCoroutine(Run());

        /// <summary>The splash is still up and a question on it (or over it) waits for the player.</summary>
        private static bool WaitsForAnswer =>
            Tessera.Engine.Scenes.SceneManager.GetSceneByName(ShellStartup.SplashScene) != null && DialogKeys.AnyShown;

        private IEnumerator Run()
        {
            var o = app.options;
            if (o.ScreenshotFile == null) yield break;
            yield return new WaitUntil(() => app.Window != null && (main?.IsSettled == true || WaitsForAnswer));
            yield return new WaitForSecondsRealtime(o.ScreenshotAfterSeconds);
            if (WaitsForAnswer)
                Console.WriteLine(EM.KnowsAge
                    ? "The start waits for an answer before the first screen; the screenshot shows that question."
                    : "The start waits for the age question (a new data folder); the screenshot shows it. Pass --age YEARS to answer it in advance.");
            app.Window!.RequestScreenshot(o.ScreenshotFile, ok =>
            {
                DLog.Log(ok ? $"Screenshot saved as {o.ScreenshotFile}" : "Screenshot failed");
                if (o.QuitAfterScreenshot) app.Window.Exit();
            });
        }
    }
}
