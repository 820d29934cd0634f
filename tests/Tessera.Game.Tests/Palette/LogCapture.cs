using Tessera.Engine.Core;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Palette;

/// <summary>Collects what the game logs while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public LogCapture()
    {
        DLog.Listener += OnLine; // also routes the engine log through DLog
    }

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    private void OnLine(LogLevel level, string message) => Lines.Add((level, message));

    public void Dispose() => DLog.Listener -= OnLine;
}
