namespace Tessera.Game.Tests;

/// <summary>Locates files of the repository (the committed assets) from the test's output folder.</summary>
internal static class RepoFiles
{
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tessera.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public static string InRepo(params string[] parts) => Path.Combine(new[] { Root }.Concat(parts).ToArray());

    public static string Assets(params string[] parts) => Path.Combine(new[] { Root, "assets" }.Concat(parts).ToArray());
}

/// <summary>A temporary folder removed when disposed.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tessera-test-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string Write(string name, string text)
    {
        string file = System.IO.Path.Combine(Path, name);
        File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

/// <summary>Collects log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public List<(Tessera.Engine.Core.LogLevel level, string message)> Lines { get; } = new();

    public LogCapture() => DLog.Listener += OnLine;

    private void OnLine(Tessera.Engine.Core.LogLevel level, string message) => Lines.Add((level, message));

    public IEnumerable<string> At(Tessera.Engine.Core.LogLevel level) => Lines.Where(l => l.level == level).Select(l => l.message);

    public void Dispose() => DLog.Listener -= OnLine;
}
