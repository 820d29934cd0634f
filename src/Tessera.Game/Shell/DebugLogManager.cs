using Tessera.Engine.Core;

namespace Tessera.Game.Shell;

/// <summary>Writes to the engine's console at three levels (popups and alerts use it).</summary>
public sealed class DebugLogManager
{
    static DebugLogManager() => DLog.EnsureSink();

    public void Log(string message) => EngineLog.Log(message);
    public void LogWarning(string message) => EngineLog.Warning(message);
    public void LogError(string message) => EngineLog.Error(message);
}
