using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tessera.Game.Levels;
using Tessera.Game.Persistence;

namespace Tessera.Benchmarks.Painting;

/// <summary>
/// Resident and managed memory of the real game in a real window: <c>memory</c> starts, at the same
/// time and each on its own virtual screen, the game playing a 32² picture, the game playing a 256²
/// one (both through <c>--level</c>) and the game at its menu (a returning player), lets them
/// settle, samples each process's VmRSS and what the game prints with <c>--frame-stats</c> (frame
/// rate, main-thread CPU, the memory its collector holds), then has each collect its whole heap
/// (<c>dotnet-gcdump</c> makes the game collect before it counts) and takes the heap the game
/// reports after that collection as its live managed heap, and compares them over several rounds. Needs the solution built (<c>dotnet build Tessera.sln -c Release</c>), Xvfb and
/// dotnet-gcdump (<c>dotnet tool install --tool-path DIR dotnet-gcdump</c>; without it the live
/// heap is left out).
/// Options: <c>--rounds N</c> (3), <c>--seconds S</c> (25, of which the last 8 are sampled),
/// <c>--env NAME=VALUE</c> (repeatable: a runtime setting for every game, to compare choices),
/// <c>--game PATH</c> (the game's Tessera.dll, or the program of a published game such as
/// <c>package.sh</c> builds), <c>--gcdump PATH</c> (the tool, else on PATH),
/// <c>--screenshots DIR</c> (each game saves what it shows after 10 s there, to see what was measured).
/// </summary>
public static partial class WindowMemory
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private const int Sampled = 8;

    private sealed record Sample(double rssMb, double liveMb, double committedMb, double fps, double cpuMs);

    private sealed class Game
    {
        public required string what;
        public required Process process;
        public readonly List<(double committedMb, double fps, double cpuMs)> stats = new();
        public readonly List<double> rss = new();
        public double liveMb = double.NaN;
        /// <summary>The heap after the last collection, as the game last printed it, and when.</summary>
        public (double mb, DateTime at) afterCollection = (double.NaN, DateTime.MinValue);
    }

    public static void Run(string[] args)
    {
        int rounds = BoardHarness.Option(args, "--rounds", 3), seconds = BoardHarness.Option(args, "--seconds", 25);
        var env = new List<(string, string)>();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--env" && args[i + 1].Split('=', 2) is [var k, var v]) env.Add((k, v));
        string game = StringOption(args, "--game") ?? FindGame();
        string? gcdump = StringOption(args, "--gcdump") ?? OnPath("dotnet-gcdump");
        string? shots = StringOption(args, "--screenshots");
        if (gcdump == null) Console.Error.WriteLine("dotnet-gcdump not found: the live managed heap is left out");
        string work = Directory.CreateTempSubdirectory("tessera-memory-").FullName;
        try
        {
            var pictures = new Dictionary<int, string>();
            foreach (int size in new[] { 32, 256 })
            {
                pictures[size] = Path.Combine(work, $"stripes-{size}.png");
                File.WriteAllBytes(pictures[size], BoardRig.Picture(size).EncodeToPNG());
            }
            var results = new Dictionary<string, List<Sample>>();
            for (int round = 0; round < rounds; round++)
            {
                foreach (var (what, sample) in OneRound(game, gcdump, work, round, pictures, seconds, env, shots))
                    (results.TryGetValue(what, out var l) ? l : results[what] = new()).Add(sample);
                Console.Error.WriteLine($"round {round + 1} of {rounds} done");
            }
            Print(results, rounds, seconds, env);
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    private static List<(string what, Sample sample)> OneRound(string game, string? gcdump, string work, int round,
        Dictionary<int, string> pictures, int seconds, List<(string, string)> env, string? shots)
    {
        var servers = new List<Process>();
        var games = new List<Game>();
        try
        {
            foreach (var (what, level) in new[] { ("32²", pictures[32]), ("256²", pictures[256]), ("menu", (string?)null) })
            {
                var (server, name) = BoardWindow.StartServer();
                servers.Add(server);
                string data = Path.Combine(work, $"data-{round}-{games.Count}");
                if (level == null) Returning(data);
                string? shot = shots == null ? null : Path.Combine(Path.GetFullPath(shots), $"memory-{what.TrimEnd('²')}-{round}.png");
                games.Add(Start(game, name, data, level, env, what, shot));
            }
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                Thread.Sleep(1000);
                if (clock.Elapsed.TotalSeconds < seconds - Sampled) continue;
                foreach (var g in games)
                    if (!g.process.HasExited && ResidentMb(g.process.Id) is double mb) g.rss.Add(mb);
            }
            if (gcdump != null)
            {
                var collected = new Dictionary<Game, DateTime>();
                foreach (var g in games)
                {
                    if (g.process.HasExited) continue;
                    Collect(gcdump, g.process.Id);
                    collected[g] = DateTime.UtcNow;
                }
                // each game prints its figures once a second: the next line after its collection
                Thread.Sleep(2500);
                foreach (var (g, at) in collected)
                    if (g.afterCollection.at > at) g.liveMb = g.afterCollection.mb;
            }
        }
        finally
        {
            foreach (var g in games)
                if (!g.process.HasExited) g.process.Kill();
            foreach (var s in servers) BoardWindow.Stop(s);
        }
        var samples = new List<(string, Sample)>();
        foreach (var g in games)
        {
            List<(double committedMb, double fps, double cpuMs)> last;
            lock (g.stats) last = g.stats.TakeLast(Sampled).ToList();
            if (g.rss.Count == 0 || last.Count == 0)
                throw new InvalidOperationException($"the game ({g.what}) gave no figures: did it start? ({game})");
            samples.Add((g.what, new Sample(BoardWindow.Median(g.rss), g.liveMb, BoardWindow.Median(last.Select(s => s.committedMb)),
                BoardWindow.Median(last.Select(s => s.fps)), BoardWindow.Median(last.Select(s => s.cpuMs)))));
        }
        return samples;
    }

    private static void Print(Dictionary<string, List<Sample>> results, int rounds, int seconds, List<(string k, string v)> env)
    {
        string settings = env.Count == 0 ? "no runtime settings added" : string.Join(" ", env.Select(e => $"{e.k}={e.v}"));
        Console.WriteLine($"The game in a real window (Xvfb, 540 × 960), three at once per round ({settings}); per round the median of the last {Sampled} one-second samples of {seconds} s; medians of {rounds} rounds, with the lowest and highest round:");
        Console.WriteLine();
        Console.WriteLine("| game | VmRSS | live managed heap | held by the collector | frames per second | main-thread CPU per frame |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        foreach (var (what, samples) in results)
            Console.WriteLine($"| {what} | {Spread(samples, s => s.rssMb, "F1")} MB | {Spread(samples, s => s.liveMb, "F1")} MB | {Spread(samples, s => s.committedMb, "F1")} MB | {Spread(samples, s => s.fps, "F1")} | {Spread(samples, s => s.cpuMs, "F2")} ms |");
        if (!results.TryGetValue("32²", out var small) || !results.TryGetValue("256²", out var large)) return;
        // Side by side: each round's difference, then their median.
        var rss = large.Zip(small, (l, s) => l.rssMb - s.rssMb).ToList();
        var perCell = large.Zip(small, (l, s) => (l.liveMb - s.liveMb) * 1048576 / (256 * 256 - 32 * 32)).ToList();
        Console.WriteLine();
        Console.WriteLine(string.Create(Inv, $"256² − 32², per round: VmRSS {Spread(rss, "F1")} MB (goal ≤ 25 MB); live managed heap per extra cell {Spread(perCell, "F0")} bytes (goal ≤ 256)."));
        if (results.TryGetValue("menu", out var menu))
            Console.WriteLine(string.Create(Inv, $"At the menu: VmRSS {Spread(menu, s => s.rssMb, "F1")} MB (goal < 150 MB)."));
    }

    private static string Spread(List<Sample> samples, Func<Sample, double> pick, string format) => Spread(samples.Select(pick).ToList(), format);

    private static string Spread(List<double> values, string format) =>
        values.Count == 1 ? values[0].ToString(format, Inv)
            : $"{BoardWindow.Median(values).ToString(format, Inv)} ({values.Min().ToString(format, Inv)}–{values.Max().ToString(format, Inv)})";

    /// <summary>A data folder of a player who has played before: the game opens at its menu.</summary>
    private static void Returning(string data)
    {
        SaveManager.Open(data);
        try { SaveManager.SetString(PlayedList.Key, ""); }
        finally { SaveManager.Shutdown(); }
    }

    private static Game Start(string game, string display, string data, string? level, List<(string k, string v)> env, string what, string? shot)
    {
        bool dll = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(dll ? "dotnet" : game) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (dll) info.ArgumentList.Add(game);
        foreach (var a in new[] { "--data-dir", data, "--age", "30", "--frame-stats" }) info.ArgumentList.Add(a);
        foreach (var (flag, value) in new[] { ("--level", level), ("--screenshot", shot), ("--screenshot-after", shot == null ? null : "10") })
        {
            if (value == null) continue;
            info.ArgumentList.Add(flag);
            info.ArgumentList.Add(value);
        }
        info.Environment["DISPLAY"] = display;
        foreach (var (k, v) in env) info.Environment[k] = v;
        var g = new Game { what = what, process = Process.Start(info)! };
        double fps = double.NaN, cpu = double.NaN;
        g.process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (FrameLine().Match(e.Data) is { Success: true } f)
            {
                fps = double.Parse(f.Groups[1].Value, Inv);
                cpu = f.Groups[2].Success ? double.Parse(f.Groups[2].Value, Inv) : double.NaN;
            }
            else if (CommittedLine().Match(e.Data) is { Success: true } m)
            {
                lock (g.stats) g.stats.Add((double.Parse(m.Groups[1].Value, Inv), fps, cpu));
                if (AfterCollectionLine().Match(e.Data) is { Success: true } a) g.afterCollection = (double.Parse(a.Groups[1].Value, Inv), DateTime.UtcNow);
            }
        };
        g.process.ErrorDataReceived += (_, _) => { };
        g.process.BeginOutputReadLine();
        g.process.BeginErrorReadLine();
        return g;
    }

    [GeneratedRegex(@"frame-stats: ([0-9.]+) fps,.*?(?:, ([0-9.]+) ms CPU)?$")]
    private static partial Regex FrameLine();

    [GeneratedRegex(@"memory-stats: .*?([0-9.]+) MB committed by the collector")]
    private static partial Regex CommittedLine();

    [GeneratedRegex(@"memory-stats: .*?([0-9.]+) MB after the last collection")]
    private static partial Regex AfterCollectionLine();

    /// <summary>Makes a running game collect its whole heap: dotnet-gcdump does so before it counts the heap.</summary>
    private static void Collect(string gcdump, int pid)
    {
        var info = new ProcessStartInfo(gcdump) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "report", "-p", pid.ToString(Inv) }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) p.Kill();
    }

    private static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    private static double? ResidentMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line.AsSpan(6).Trim().ToString().Split(' ')[0], Inv) / 1024;
        }
        catch (IOException) { }
        return null;
    }

    /// <summary>The game's build next to this repository's bench build.</summary>
    private static string FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Tessera.sln"))) continue;
            string dll = Path.Combine(dir.FullName, "src", "Tessera.Desktop", "bin", "Release", "net10.0", "Tessera.dll");
            if (File.Exists(dll)) return dll;
            throw new InvalidOperationException($"build the game first: dotnet build Tessera.sln -c Release (no {dll})");
        }
        throw new InvalidOperationException("the game was not found: pass --game PATH/Tessera.dll");
    }

    private static string? StringOption(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
