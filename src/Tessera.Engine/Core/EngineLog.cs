namespace Tessera.Engine.Core;

public enum LogLevel { Log, Warning, Error }

/// <summary>
/// The engine's diagnostic sink. The game points <see cref="Sink"/> at its own logger;
/// until then lines go to standard error.
/// </summary>
public static class EngineLog
{
    public static Action<LogLevel, string> Sink { get; set; } = (level, message) => Console.Error.WriteLine(message);

    public static void Log(string message) => Sink(LogLevel.Log, message);
    public static void Warning(string message) => Sink(LogLevel.Warning, message);
    public static void Error(string message) => Sink(LogLevel.Error, message);
}
