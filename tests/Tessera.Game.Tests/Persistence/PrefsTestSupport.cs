using Tessera.Engine.Core;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Persistence;

/// <summary>A temporary folder removed with its contents at the end of a test.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("tessera-prefs-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Collects the log lines written while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public LogCapture() => DLog.Listener += OnLine;

    private void OnLine(LogLevel level, string text) => Lines.Add((level, text));

    public bool Any(string part) => Lines.Any(l => l.Text.Contains(part, StringComparison.Ordinal));

    public void Dispose() => DLog.Listener -= OnLine;
}

/// <summary>Leaves SaveManager closed after a test.</summary>
public abstract class SaveManagerTestBase : IDisposable
{
    public virtual void Dispose()
    {
        SaveManager.Shutdown();
        GC.SuppressFinalize(this);
    }
}
