using Tessera.Engine.Core;

namespace Tessera.Game.Foundation;

/// <summary>
/// The game's debug log: three levels, no prefix or time stamp. Lines go to standard error and,
/// once <see cref="OpenFile"/> was called, to a log file. Tests attach a <see cref="Listener"/>.
/// </summary>
public static class DLog
{
    private static StreamWriter? file;
    // Background work (picture imports, network answers) logs too.
    private static readonly object gate = new();

    /// <summary>Receives every line; tests use it to assert on what was logged.</summary>
    public static event Action<LogLevel, string>? Listener;

    static DLog() => EngineLog.Sink = Write;

    /// <summary>Makes sure engine log lines come here too.</summary>
    public static void EnsureSink() => EngineLog.Sink = Write;

    public static void Log(string message) => Write(LogLevel.Log, message);
    public static void LogWarning(string message) => Write(LogLevel.Warning, message);
    public static void LogError(string message) => Write(LogLevel.Error, message);

    public const string FileName = "tessera.log";

    /// <summary>Starts writing to the log file in the data folder (appending).</summary>
    public static void OpenInDataFolder(string dataFolder) => OpenFile(Path.Combine(dataFolder, FileName));

    /// <summary>The file being written, when one is open.</summary>
    public static string? FilePath { get; private set; }

    public static void OpenFile(string path)
    {
        lock (gate) OpenFileLocked(path);
    }

    private static void OpenFileLocked(string path)
    {
        file?.Dispose();
        try { Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            FilePath = null;
            Console.Error.WriteLine("Log file " + path + " could not be opened: " + e.Message);
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }

    // Logging never fails the caller: a full disk or a closed standard error loses lines, nothing more.
    private static void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            try { Console.Error.WriteLine(message); }
            catch (IOException) { }
            try
            {
                file?.WriteLine(message);
                fileFailing = false;
            }
            catch (IOException e)
            {
                if (!fileFailing)
                {
                    fileFailing = true;
                    try { Console.Error.WriteLine($"Log file {FilePath} cannot be written ({e.Message}); lines are lost until it can"); }
                    catch (IOException) { }
                }
            }
            Listener?.Invoke(level, message);
        }
    }

    private static bool fileFailing;
}
