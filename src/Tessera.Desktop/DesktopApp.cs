/*
 * Decides what the window shows: Build sets up either the palette tool or the game from the parsed
 * options. The game launch gets callbacks that read `Window` only when they run, so the property
 * may be set after this object is created. If a screenshot was asked for, the callback for the
 * finished main scene adds a component that waits, saves the picture and may then close the
 * window.
 */
using System.Collections;
using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Game.Levels;
using Tessera.Game.Palette;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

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
        // Subscribed before the branch, so the statistics work for the palette tool as well.
        if (options.FrameStats)
            host.world.frameTiming.WindowEnded += t => Console.WriteLine("frame-stats: " + t.Describe());
        if (options.PaletteViewer)
        {
            // With no pictures named, the viewer steps through the game's own levels folder.
            var pictures = options.PalettePictures.Count > 0
                ? options.PalettePictures
                : new[] { Path.Combine(Assets.root, "levels") };
            PaletteToolScene.Build(pictures);
            return;
        }

        Application.clipboard = SdlClipboard.TrySetText;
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
                if (options.ScreenshotFile == null) return;
                var shot = main.gameObject.AddComponent<ScreenshotWhenSettled>();
                // Both fields must be set before `Start` runs, because its coroutine reads them.
                shot.app = this;
                shot.main = main;
            },
        });
    }

    /// <summary>Saves the window once the first screen has settled (--screenshot).</summary>
    private sealed class ScreenshotWhenSettled : MonoBehaviour
    {
        public DesktopApp app = null!;
        public MainScene main = null!;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            var o = app.options;
            // Without a window there is nothing to capture, so the coroutine ends quietly.
            if (o.ScreenshotFile == null || app.Window == null) yield break;
            yield return new WaitUntil(() => main.IsSettled);
            // The delay starts only once the scene has settled, and counts real seconds whatever
            // the game's time scale.
            yield return new WaitForSecondsRealtime(o.ScreenshotAfterSeconds);
            app.Window.RequestScreenshot(o.ScreenshotFile, ok =>
            {
                DLog.Log(ok ? $"Screenshot saved as {o.ScreenshotFile}" : "Screenshot failed");
                // Exits from the callback, because leaving right after the request could close the
                // window before the picture is taken. A failed screenshot also exits, so an
                // unattended run does not hang.
                if (o.QuitAfterScreenshot) app.Window.Exit();
            });
        }
    }
}
