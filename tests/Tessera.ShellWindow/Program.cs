/*
 * Runs the game's shell in a real window, starts the first level and saves pictures of the splash,
 * the transition and the board before quitting. The top-level code opens the log and saves,
 * creates the host and runs it until exit. Watcher polls each frame for the splash and transition
 * moments, while Driver, added when the main scene is built, loads the level and takes the last
 * picture. Both reach the window through the static Shot.
 */
using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Scenes;
using Tessera.Game.Economy;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;

// Usage: Tessera.ShellWindow <assets folder> <data folder> <screenshot folder> [--age N]
string assets = Path.GetFullPath(args[0]);
string dataDir = DataFolder.Ensure(args[1]);
string shots = Directory.CreateDirectory(args[2]).FullName;
// The age is read only when both the flag and its value are present; otherwise it stays 0, and
// SetAge is not called.
int age = args.Length > 4 && args[3] == "--age" ? int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : 0;

DLog.OpenInDataFolder(dataDir);
SaveManager.Open(dataDir);
if (age > 0) EM.SetAge(age);
try
{
    using var host = new MonoGameHost(new MonoGameHostOptions { width = 540, height = 960, title = "Tessera", assetsRoot = assets },
        _ =>
        {
            EconomyStartup.Install(assets, dataDir);
            ShellStartup.Start(new ShellStartupOptions
            {
                assetsRoot = assets,
                loadingTime = 2.5f,
                buildMainScene = scene => BuildMain(scene),
            });
            new GameObject("Watcher").AddComponent<Watcher>();
        });
    // Set before Run, because Save dereferences the window and the quit after the last picture
    // goes through exit.
    Shot.window = host;
    Shot.folder = shots;
    Tessera.Game.Shell.Application.exit = host.Exit;
    host.Run();
}
finally
{
    // Saves shut down before the log closes, so anything logged while they do still reaches the
    // file.
    SaveManager.Shutdown();
    DLog.CloseFile();
}
return 0;

static void BuildMain(Scene scene)
{
    var screen = PaintingScreen.Build(scene.root.transform);
    var driver = screen.root.AddComponent<Driver>();
    driver.screen = screen;
}

internal static class Shot
{
    public static MonoGameHost? window;
    public static string folder = "";
}

/// <summary>Starts the first level once the main scene is up, like a new player, and records the screens.</summary>
internal sealed class Driver : MonoBehaviour
{
    public PaintingScreen screen = null!;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var catalogue = LevelCatalogue.LoadFromFolder(Tessera.Engine.Assets.Assets.root);
        // Skips categories without levels; First throws if none has any.
        var first = catalogue.categories.First(c => c.levels.Count > 0);
        var level = first.levels[0];
        string key = LevelKeys.CategoryKey(first.categoryID, level.levelID);
        GameManager.nextLevel = key;
        // Saved progress is stored under the level key plus "_progress".
        GameManager.levelData = SaveManager.GetString(key + "_progress");
        screen.gameManager.LoadGame(key, level.textureReference);
        // The board is covered while the transition runs, so the picture waits for its end and one
        // more second of real time.
        yield return new WaitUntil(() => !EM.Transition.HasTransition());
        yield return new WaitForSecondsRealtime(1f);
        Save("board.png", quit: true);
    }

    /// <summary>
    /// Quitting happens in the callback, once the picture has been saved or has failed, so a failed
    /// picture still ends the run.
    /// </summary>
    public static void Save(string name, bool quit = false) =>
        Shot.window!.RequestScreenshot(Path.Combine(Shot.folder, name), ok =>
        {
            DLog.Log((ok ? "saved " : "failed ") + name);
            if (quit) Tessera.Game.Shell.Application.Quit();
        });
}

/// <summary>Takes the splash and transition screenshots at their moments.</summary>
internal sealed class Watcher : MonoBehaviour
{
    /// <summary>
    /// Each flag is set before its picture is requested, so later frames do not request it again.
    /// </summary>
    private bool splash, covered;

    protected override void Update()
    {
        var bar = FindBar();
        // A missing bar does not match the pattern. The range picks a visibly part-filled bar: 0.5
        // matches, while 0.3 and 0.9 do not.
        if (!splash && bar is { fillAmount: > 0.3f and < 0.9f })
        {
            splash = true;
            Driver.Save("splash.png");
        }
        if (!covered && EM.Transition is TransitionManager { isTransitionning: true, cover: >= 1f })
        {
            covered = true;
            Driver.Save("transition.png");
        }
    }

    /// <summary>
    /// Gives null while the splash scene is not loaded, which Update treats as nothing to capture.
    /// </summary>
    private static LoadingBar? FindBar() =>
        SceneManager.GetSceneByName(ShellStartup.SplashScene)?.root.GetComponentInChildren<LoadingBar>();
}

