/*
 * Turns the command line into an immutable record that Program.Main checks first and DesktopApp
 * then reads. Parse walks the arguments from left to right, starting from a record of defaults;
 * each accepted flag replaces that record with a copy holding the new value, so a repeated flag
 * keeps its last value. The first bad flag or value ends the walk with null and a message, which
 * Main prints above Usage. Paths are stored as given, without a check that they exist.
 */
using System.Globalization;
using Tessera.Game.Shell;

namespace Tessera.Desktop;

/// <summary>The executable's command-line flags.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// Null when the flag is absent. The palette viewer ignores it, because DesktopApp.Build
    /// returns before the game is launched.
    /// </summary>
    public string? LevelFile { get; init; }
    public string? DataDir { get; init; }
    /// <summary>The cloud folder of the saved game (kept in the profile for later runs).</summary>
    public string? CloudDir { get; init; }
    public int Width { get; init; } = GameDefaults.WindowWidth;
    public int Height { get; init; } = GameDefaults.WindowHeight;
    /// <summary>
    /// Null means DesktopApp creates no screenshot object, so the delay and the quit setting have
    /// no effect on their own.
    /// </summary>
    public string? ScreenshotFile { get; init; }
    /// <summary>
    /// Real-time seconds, counted from when the first screen has settled or the start waits for an
    /// answer, not from the launch.
    /// </summary>
    public float ScreenshotAfterSeconds { get; init; } = 3f;
    /// <summary>
    /// Acted on in the screenshot's callback whether or not saving worked, so a failed shot ends
    /// the run too.
    /// </summary>
    public bool QuitAfterScreenshot { get; init; }
    public bool PaletteViewer { get; init; }
    /// <summary>Pictures or folders the palette viewer steps through.</summary>
    public IReadOnlyList<string> PalettePictures { get; init; } = Array.Empty<string>();
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    /// <summary>Prints the frame rate and main-thread time per frame once a second.</summary>
    public bool FrameStats { get; init; }
    /// <summary>Answers the age question in advance (unattended runs).</summary>
    public int? Age { get; init; }

    /// <summary>The help text: one line per flag (the package's man page is made from it).</summary>
    public const string Usage = """
        Usage: tessera [OPTION]...
        A colour-by-number pixel-art painting game.

          --level FILE                  play a PNG or JPEG picture as a board
          --data-dir DIR                keep the saved game and the log in DIR
          --cloud-dir DIR               mirror the saved game to the synced folder DIR
          --size WxH                    open the window WIDTH by HEIGHT pixels (at least 64x64)
          --screenshot FILE             save a PNG of the window after a few seconds
          --screenshot-after SECONDS    when the screenshot is taken (default 3)
          --quit-after-screenshot       quit once the screenshot is saved
          --palette-viewer [PATH]...    step through the palettes of pictures or folders
          --age YEARS                   answer the age question in advance (unattended runs)
          --frame-stats                 print the frame rate, main-thread time and CPU, and memory once a second
          -h, --help                    show this help and exit
          --version                     show the version and exit
        """;

    /// <summary>"Tessera VERSION", the build's informational version without the source hash.</summary>
    public static string VersionLine()
    {
        // An assembly without the attribute counts as version "0". The split below keeps what
        // stands before the first '+': "1.4.0+ab12" gives "Tessera 1.4.0", and a version without
        // '+' stays whole.
        string v = typeof(DesktopOptions).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "0";
        return "Tessera " + v.Split('+')[0];
    }

    /// <summary>Parses the flags; returns null with an error message for anything it does not know.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own i onto the value, so the loop does not read it again as a flag.
            // At the end of the list it returns null and leaves i alone. The value is not
            // inspected: "--level --version" sets LevelFile to "--version".
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--level":
                    o = o with { LevelFile = Next() ?? Missing(a, ref error) };
                    break;
                case "--data-dir":
                    o = o with { DataDir = Next() ?? Missing(a, ref error) };
                    break;
                case "--cloud-dir":
                    o = o with { CloudDir = Next() ?? Missing(a, ref error) };
                    break;
                case "--size":
                    string? size = Next();
                    var parts = size?.Split('x', 'X');
                    // A missing value leaves parts null, which fails the length pattern and ends
                    // in the same error as a malformed one. NumberStyles.None allows no sign or
                    // space, so "800x-600" is refused, as is a number too large for int; "800X600"
                    // passes.
                    if (parts is not { Length: 2 }
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < 64 || h < 64)
                    {
                        error = $"--size wants WIDTHxHEIGHT (at least 64x64), got '{size}'";
                        return null;
                    }
                    o = o with { Width = w, Height = h };
                    break;
                case "--screenshot":
                    o = o with { ScreenshotFile = Next() ?? Missing(a, ref error) };
                    break;
                case "--screenshot-after":
                    string? s = Next();
                    // The invariant culture reads "1.5" alike under every system language. A
                    // missing value is null, which TryParse refuses; 0 is accepted.
                    if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float secs) || secs < 0)
                    {
                        error = $"--screenshot-after wants seconds, got '{s}'";
                        return null;
                    }
                    o = o with { ScreenshotAfterSeconds = secs };
                    break;
                case "--quit-after-screenshot":
                    o = o with { QuitAfterScreenshot = true };
                    break;
                case "--palette-viewer":
                    // Takes arguments up to the next one that starts with "--": "--palette-viewer
                    // a.png b --size 800x600" collects a.png and b, and the loop goes on at
                    // --size. With no path the list stays empty and DesktopApp uses the levels
                    // folder of the assets root.
                    var pictures = new List<string>();
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) pictures.Add(args[++i]);
                    o = o with { PaletteViewer = true, PalettePictures = pictures };
                    break;
                case "--age":
                    string? age = Next();
                    if (!int.TryParse(age, NumberStyles.None, CultureInfo.InvariantCulture, out int years) || years < 1 || years > 120)
                    {
                        error = $"--age wants a number of years, got '{age}'";
                        return null;
                    }
                    o = o with { Age = years };
                    break;
                case "--frame-stats":
                    o = o with { FrameStats = true };
                    break;
                case "-h":
                case "--help":
                    // Parsing goes on after this flag, so an unknown argument later on still gives
                    // an error instead of the help.
                    o = o with { ShowHelp = true };
                    break;
                case "--version":
                    o = o with { ShowVersion = true };
                    break;
                default:
                    error = $"unknown argument '{a}'";
                    return null;
            }
            // Missing only records its error and the case then breaks out normally, so this check
            // is what stops the walk for a flag without its value.
            if (error != null) return null;
        }
        return o;
    }

    /// <summary>
    /// Returns null in place of the value so that it can stand to the right of ?? in the cases
    /// above.
    /// </summary>
    private static string? Missing(string flag, ref string? error)
    {
        error = $"{flag} needs a value";
        return null;
    }
}
