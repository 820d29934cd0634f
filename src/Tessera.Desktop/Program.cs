/*
 * Runs the program from its flags to its exit code. Help and version are answered before the data
 * folder is touched; then the folder is created and locked, the display checked, the log and saved
 * game opened, and the window run with DesktopApp building its content. A start that fails at one
 * of the handled checks prints the reason to the error stream and returns a non-zero code before
 * the later steps begin.
 */
using Tessera.Engine.Hosting;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Desktop;

public static class Program
{
    /// <summary>
    /// Exit codes besides 0: bad flags or an unusable data folder, the folder in use, no display, the
    /// installation key cannot be written (a full disk).
    /// </summary>
    public const int ExitBadStart = 2, ExitAlreadyRunning = 3, ExitNoDisplay = 4, ExitNoKey = 5;

    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitBadStart;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(DesktopOptions.VersionLine());
            return 0;
        }

        // Nothing is written before the data folder is known to be this game's alone.
        string dataDir = DataFolder.Resolve(options.DataDir);
        try
        {
            DataFolder.Ensure(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tessera cannot create its data folder {dataDir}: {DataFolder.CreateProblem(dataDir, e)}.");
            return ExitBadStart;
        }
        // Held until Main returns, so the folder is given up only after the saved game is shut
        // down and the log closed.
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out bool inUse);
        if (inUse)
        {
            Console.Error.WriteLine($"Tessera is already running with the data folder {dataDir}.");
            return ExitAlreadyRunning;
        }
        // Checked before the log is opened, so a start without a display leaves no log file
        // behind.
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return ExitNoDisplay;
        }

        DLog.OpenFile(Path.Combine(dataDir, DLog.FileName));
        try
        {
            SaveManager.Open(dataDir);
        }
        catch (InstallationKeyException e)
        {
            Console.Error.WriteLine($"Tessera cannot start: {e.Message}. Free some space (or choose another folder with --data-dir) and start it again.");
            // This return lies outside the try whose finally closes the log, so the log is closed
            // here.
            DLog.CloseFile();
            return ExitNoKey;
        }
        // Without --age the value is null, the pattern fails and the age stays as it is.
        if (options.Age is int age) EM.SetAge(age);
        try
        {
            var app = new DesktopApp(options) { DataFolder = dataDir };
            // Declared inside the try, so the window is disposed before the finally shuts down the
            // saved game.
            using var window = new MonoGameHost(new MonoGameHostOptions
            {
                width = options.Width,
                height = options.Height,
                title = GameDefaults.Title,
                assetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
                screenshotDir = Environment.GetEnvironmentVariable("TESSERA_SCREENSHOT_DIR"),
            }, host => app.Build(host));
            // Must precede Run: while Window is null the game's exit callback does nothing and the
            // screenshot coroutine keeps waiting.
            app.Window = window;
            window.Run();
        }
        finally
        {
            SaveManager.Shutdown();
            DLog.CloseFile();
        }
        return 0;
    }
}
