namespace Tessera.Engine.Graphics;

/// <summary>No usable TTF font was found.</summary>
public sealed class FontNotFoundException : Exception
{
    public FontNotFoundException(string message) : base(message) { }
}

/// <summary>
/// Finds the TTF font for text: an explicit path, else the TESSERA_FONT environment variable,
/// else the usual system locations (DejaVu Sans first).
/// </summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "TESSERA_FONT";

    public static readonly IReadOnlyList<string> SystemCandidates = new[]
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    /// <summary>The font path to use; throws <see cref="FontNotFoundException"/> naming the setting when none exists.</summary>
    public static string Find(string? explicitPath = null, IEnumerable<string>? candidates = null)
    {
        foreach (var (path, from) in new[] { (explicitPath, "the configured font path"), (Environment.GetEnvironmentVariable(EnvironmentVariable), EnvironmentVariable) })
        {
            if (string.IsNullOrWhiteSpace(path)) continue;
            if (File.Exists(path)) return path;
            Core.EngineLog.Warning($"Font not found at {path} (from {from}); trying system fonts");
        }
        foreach (var c in candidates ?? SystemCandidates)
            if (File.Exists(c)) return c;
        throw new FontNotFoundException(
            $"No TTF font found. Set {EnvironmentVariable} to the path of a .ttf file (for example DejaVuSans.ttf), " +
            "or install DejaVu Sans (Debian: fonts-dejavu-core).");
    }
}
