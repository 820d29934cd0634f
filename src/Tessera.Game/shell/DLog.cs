using Tessera.Engine.Core;

namespace Tessera.Game.Shell;

/// <summary>
/// The game's debug log: three levels, no prefix or time stamp. Lines go to standard error and,
/// once <see cref="OpenFile"/> was called, to a log file. Tests attach a <see cref="Listener"/>.
/// </summary>
public static class DLog
{
    private static StreamWriter? file;

    /// <summary>Receives every line; tests use it to assert on what was logged.</summary>
    public static event Action<LogLevel, string>? Listener;

    static DLog() => EngineLog.Sink = Write;

    public static void Log(string message) => Write(LogLevel.Log, message);
    public static void LogWarning(string message) => Write(LogLevel.Warning, message);
    public static void LogError(string message) => Write(LogLevel.Error, message);

    public static void OpenFile(string path)
    {
        file?.Dispose();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public static void CloseFile()
    {
        file?.Dispose();
        file = null;
    }

    private static void Write(LogLevel level, string message)
    {
        Console.Error.WriteLine(message);
        file?.WriteLine(message);
        Listener?.Invoke(level, message);
    }
}
