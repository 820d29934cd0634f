using Tessera.Engine.Core;
using Tessera.Game.Foundation;
using Tessera.Game.Shell;

namespace Tessera.TestSupport;

/// <summary>
/// Collects the lines the game and the engine log while it lives: those logged in the game world it
/// was made in and those logged from the code it runs in (and the tasks and threads that code starts),
/// so tests running side by side do not see each other's lines.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly List<LogCapture> live = new();
    private static readonly AsyncLocal<LogCapture[]?> flow = new();

    private readonly GameContext world = GameContext.Current;
    private readonly List<(LogLevel Level, string Message)> lines = new();

    static LogCapture()
    {
        DLog.EnsureSink(); // the engine's lines come through the game's log
        DLog.Listener += Dispatch;
    }

    public LogCapture()
    {
        lock (live) live.Add(this);
        flow.Value = [.. flow.Value ?? [], this];
    }

    /// <summary>The lines so far (a copy: background work may still log).</summary>
    public (LogLevel Level, string Message)[] Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public string[] Messages => Array.ConvertAll(Lines, l => l.Message);

    public IEnumerable<string> At(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    /// <summary>Whether a line holds <paramref name="part"/>.</summary>
    public bool Any(string part) => Lines.Any(l => l.Message.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        lock (live) live.Remove(this);
    }

    private static void Dispatch(LogLevel level, string message)
    {
        var here = GameContext.Current;
        var mine = flow.Value;
        lock (live)
        {
            foreach (var capture in live)
            {
                if (capture.world != here && (mine is null || Array.IndexOf(mine, capture) < 0)) continue;
                lock (capture.lines) capture.lines.Add((level, message));
            }
        }
    }
}
