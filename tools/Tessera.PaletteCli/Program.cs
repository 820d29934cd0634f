/*
 * Turns command-line arguments into one of four jobs: reducing a picture's colours, comparing two
 * pictures, counting opaque pixels or generating a test picture. Main calls Run, which parses the
 * arguments into Options and picks the job by the first positional one. Jobs return 0 for success
 * and 1 when a picture cannot be used; a UsageException thrown anywhere below Main becomes exit
 * code 2 with the usage text. Results go to standard output and errors to standard error, so
 * scripts can read the figures alone.
 */
using System.Diagnostics;
using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Game.Palette;

namespace Tessera.PaletteCli;

/// <summary>
/// Reduces a picture to a number of colours from the command line, and a few helpers for scripts:
/// measuring a reduction against its original, counting opaque pixels and making test pictures.
/// </summary>
public static class Program
{
    private const string Usage = """
        usage:
          tessera-palette INPUT COLORS OUTPUT.png [--seed N] [--tries N] [--threads N] [--stats] [--repeat N] [--verbose]
              reduce INPUT (PNG or JPEG) to at most COLORS colours by k-means; --seed repeats a result
              (default 1); --tries keeps the best of N seeds from --seed on; --threads limits the
              threads used (default: all cores; the result is the same); --stats prints time_ms, cores
              (processor time over wall time while reducing), sse, psnr and colors; --repeat N times N
              runs after a first one and prints their median as time_ms; --verbose prints the centres
          tessera-palette compare ORIGINAL REDUCED      sse, psnr and colors over ORIGINAL's opaque pixels
          tessera-palette count FILE...                 opaque pixels of each picture
          tessera-palette generate art|gradient|photo SIZE OUTPUT.png [--seed N]
              SIZE is N (square) or WIDTHxHEIGHT
        """;

    public static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    private static int Run(string[] args)
    {
        var options = new Options(args);
        if (options.Positional.Count == 0 || options.Has("--help")) throw new UsageException("tessera-palette: nothing to do.");
        // A first word that is not a command is taken as the INPUT of a reduction. A picture file
        // named just count must therefore be given with a path, such as ./count.
        return options.Positional[0] switch
        {
            "compare" => Compare(options),
            "count" => Count(options),
            "generate" => Generate(options),
            _ => Reduce(options),
        };
    }

    private static int Reduce(Options options)
    {
        if (options.Positional.Count != 3) throw new UsageException("tessera-palette: expected INPUT COLORS OUTPUT.");
        string input = options.Positional[0], colorsText = options.Positional[1], output = options.Positional[2];
        // Returns 2 directly instead of throwing, so the user sees this one message without the
        // whole usage text.
        if (!int.TryParse(colorsText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int colors) || colors < 1)
        {
            Console.Error.WriteLine($"tessera-palette: the number of colours must be a whole number of at least 1, not \"{colorsText}\"; nothing was reduced.");
            return 2;
        }
        int seed = options.Int("--seed", 1);
        bool verbose = options.Has("--verbose");
        // Ordinary log messages are dropped unless --verbose is given, while other levels are
        // shown regardless. They go to standard error to keep the --stats line on standard output
        // clean.
        EngineLog.Sink = (level, message) =>
        {
            if (verbose || level != LogLevel.Log) Console.Error.WriteLine(message);
        };

        var image = Load(input);
        if (image is null) return 1;

        int tries = options.Int("--tries", 1), repeat = options.Int("--repeat", 0), threads = options.Int("--threads", 0);
        var process = Process.GetCurrentProcess();
        // Taken just before the clock starts, so that loading and decoding the picture do not
        // count towards the cores figure.
        TimeSpan processor = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        var result = PaletteReduction.ReduceBestOf(image, colors, seed, tries, maxParallelism: threads);
        double milliseconds = clock.Elapsed.TotalMilliseconds, wall = milliseconds;
        if (result is null) return 1;
        // The run above then serves as a warm-up: its picture is the one saved, but its time is
        // replaced by those of the repeats. The processor time is read again so that it covers the
        // repeats only.
        if (repeat > 0)
        {
            var times = new List<double>();
            // Process caches its figures, so without Refresh the old processor time would be
            // returned.
            process.Refresh();
            processor = process.TotalProcessorTime;
            for (int i = 0; i < repeat; i++)
            {
                clock.Restart();
                PaletteReduction.ReduceBestOf(image, colors, seed, tries, maxParallelism: threads);
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            // The processor time covers all repeats together, so it has to be divided by their
            // total time, not by the median.
            wall = times.Sum();
            times.Sort();
            // For an even number of runs this is the upper of the two middle times: with 4 runs,
            // index 2, the third fastest.
            milliseconds = times[times.Count / 2];
        }
        process.Refresh();
        // For example, 800 ms of processor time in 200 ms of wall time gives 4.0 cores. The lower
        // bound avoids a division by zero.
        double cores = (process.TotalProcessorTime - processor).TotalMilliseconds / Math.Max(wall, 1e-3);

        try
        {
            result.Image.SavePng(output);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"tessera-palette: could not write {output}: {e.Message}");
            return 1;
        }
        if (options.Has("--stats"))
        {
            // Measured after the timings were taken, so the cost of the quality figures is not in
            // time_ms.
            var q = PaletteQuality.Measure(image, result.Image);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"time_ms={milliseconds:0.###} cores={cores:0.0} sse={q.SquaredError} psnr={q.Psnr:0.###} colors={q.Colors} pixels={q.Pixels} distinct_input={PaletteReduction.CountColors(image)}"));
        }
        return 0;
    }

    private static int Compare(Options options)
    {
        if (options.Positional.Count != 3) throw new UsageException("tessera-palette: compare needs ORIGINAL REDUCED.");
        // Both pictures are loaded before either is checked, so two unreadable files give two
        // messages in one run.
        var original = Load(options.Positional[1]);
        var reduced = Load(options.Positional[2]);
        if (original is null || reduced is null) return 1;
        if (original.Width != reduced.Width || original.Height != reduced.Height)
        {
            Console.Error.WriteLine("tessera-palette: the pictures differ in size.");
            return 1;
        }
        var q = PaletteQuality.Measure(original, reduced);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sse={q.SquaredError} psnr={q.Psnr:0.###} colors={q.Colors} pixels={q.Pixels}"));
        return 0;
    }

    /// <summary>
    /// An unreadable file sets the exit code to 1 but does not stop the count, so the remaining
    /// files still get their name::number line.
    /// </summary>
    private static int Count(Options options)
    {
        int rc = 0;
        foreach (string file in options.Positional.Skip(1))
        {
            var image = Load(file);
            if (image is null)
            {
                rc = 1;
                continue;
            }
            Console.WriteLine(image.Name + "::" + KMeansSolver.CountOpaque(image));
        }
        return rc;
    }

    private static int Generate(Options options)
    {
        if (options.Positional.Count != 4) throw new UsageException("tessera-palette: generate needs KIND SIZE OUTPUT.");
        // 640x480 splits into two sides and 512 into one. In the second case sides[^1] is the same
        // element as sides[0], which makes the picture square.
        string[] sides = options.Positional[2].Split('x');
        // NumberStyles.None accepts digits only, so signs and spaces are refused, and so is the
        // empty side in 640x.
        if (sides.Length > 2 || !sides.All(s => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 8192))
            throw new UsageException("tessera-palette: SIZE must be N or WIDTHxHEIGHT, each a whole number from 1 to 8192.");
        int width = int.Parse(sides[0], CultureInfo.InvariantCulture), height = int.Parse(sides[^1], CultureInfo.InvariantCulture);
        int seed = options.Int("--seed", 1);
        string kind = options.Positional[1];
        if (kind != "photo" && width != height) throw new UsageException($"tessera-palette: {kind} pictures are square.");
        RgbaImage image = kind switch
        {
            "art" => TestPictures.PixelArt(width, seed),
            "gradient" => TestPictures.Gradient(width, seed),
            "photo" => TestPictures.Photo(width, height, seed),
            _ => throw new UsageException($"tessera-palette: unknown picture kind \"{kind}\"."),
        };
        image.SavePng(options.Positional[3]);
        return 0;
    }

    /// <summary>
    /// Reports any failure, from a missing file to undecodable data, and returns null. Callers must
    /// check for null and need not print a message of their own.
    /// </summary>
    private static RgbaImage? Load(string path)
    {
        try
        {
            return RgbaImage.Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"tessera-palette: could not read {path}: {e.Message}");
            return null;
        }
    }

    private sealed class UsageException(string message) : Exception(message);

    /// <summary>
    /// Splits the arguments into named options and positional ones, which may be mixed in any
    /// order: in.png 16 out.png --seed 7 gives three positional arguments and a seed.
    /// </summary>
    private sealed class Options
    {
        private readonly Dictionary<string, string?> named = [];

        public Options(string[] args)
        {
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                // These four take the next argument as their value, whatever it looks like; it is
                // checked only when Int reads it. If an option is repeated, the last value wins.
                if (a is "--seed" or "--tries" or "--repeat" or "--threads")
                {
                    if (i + 1 >= args.Length) throw new UsageException($"tessera-palette: {a} needs a number.");
                    named[a] = args[++i];
                }
                else if (a.StartsWith("--", StringComparison.Ordinal)) named[a] = null;
                else Positional.Add(a);
            }
        }

        public List<string> Positional { get; } = [];

        public bool Has(string name) => named.ContainsKey(name);

        /// <summary>
        /// The fallback applies only when the option is absent. A value that is not a whole number
        /// throws, which ends in exit code 2.
        /// </summary>
        public int Int(string name, int fallback)
        {
            if (!named.TryGetValue(name, out string? text) || text is null) return fallback;
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
                throw new UsageException($"tessera-palette: {name} needs a whole number, not \"{text}\".");
            return value;
        }
    }
}
