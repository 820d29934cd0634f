using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Input;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;

namespace Tessera.Benchmarks.Painting;

/// <summary>
/// The real window with a board of a given size:
/// <c>board-window SIZE SECONDS [--closest] [--stroke] [--screenshot FILE]</c> opens the gameplay
/// screen as the game sets it up (the language tables, the board's own input: wheel, + and −, drag)
/// with the rig's picture at the widest zoom (or the closest), and prints the window's frame timing
/// once a second. With <c>--stroke</c> it paints scripted strokes through the engine's input, the
/// board's one pointer path, and prints per-frame wall and CPU times of the stroke frames.
/// <c>window-fps</c> and <c>window-stroke</c> run 32² and 256² at once, each on its own virtual
/// screen, at both zooms in turn, and compare them.
/// </summary>
public static partial class BoardWindow
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void Run(string[] args)
    {
        int size = int.Parse(args[1], Inv);
        float seconds = float.Parse(args[2], Inv);
        bool closest = args.Contains("--closest"), stroke = args.Contains("--stroke");
        int shotAt = Array.IndexOf(args, "--screenshot");
        string? shot = shotAt >= 0 && shotAt + 1 < args.Length ? Path.GetFullPath(args[shotAt + 1]) : null;
        MonoGameHost? window = null;
        window = new MonoGameHost(new MonoGameHostOptions { width = 540, height = 960, title = $"board {size}" }, host =>
        {
            SaveManager.InitInMemory();
            // a returning player: colour 1 selected, no first-play hints over the board
            SaveManager.SetString(PlayedList.Key, "");
            ShellStartup.LoadLanguages(RepoAssets.Folder());
            var screen = PaintingScreen.Build();
            screen.gameManager.SetupInput(screen.boardPointer);
            LevelTextureCache.SetTexture("bench", BoardRig.Picture(size));
            GameManager.levelData = "";
            GameManager.nextLevel = "bench";   // so the end of a stroke stores the progress as in play
            screen.gameManager.LoadGame("bench", "bench");
            host.world.frameTiming.WindowEnded += t => Console.WriteLine("frame-stats: " + t.Describe());
            var driver = new GameObject("bench").AddComponent<WindowDriver>();
            driver.Set(host, screen, size, seconds, closest, stroke, shot, () => window!.RequestScreenshot, () => window!.Exit());
        });
        using (window) window.Run();
    }

    /// <summary>Waits for the board, sets the zoom, takes the screenshot asked for, paints the strokes and closes the window.</summary>
    private sealed class WindowDriver : MonoBehaviour
    {
        /// <summary>Frames a stroke takes from one side of the view to the other, and frames between strokes.</summary>
        public const int StrokeFrames = 30, PauseFrames = 10;
        /// <summary>A frame's budget at 60 frames per second, in milliseconds.</summary>
        public const double Budget = 1000.0 / 60;

        private EngineHost host = null!;
        private PaintingScreen screen = null!;
        private int size;
        private float seconds;
        private bool closest, stroke;
        private string? shot;
        private Func<Action<string, Action<bool>?>> screenshot = null!;
        private Action quit = null!;

        public void Set(EngineHost engine, PaintingScreen painting, int boardSize, float runSeconds, bool atClosest, bool strokes,
            string? shotFile, Func<Action<string, Action<bool>?>> requestScreenshot, Action exit)
        {
            (host, screen, size, seconds, closest, stroke, shot, screenshot, quit) =
                (engine, painting, boardSize, runSeconds, atClosest, strokes, shotFile, requestScreenshot, exit);
        }

        protected override void Start() => StartCoroutine(Drive());

        private IEnumerator Drive()
        {
            float end = Tessera.Engine.Core.Time.realtimeSinceStartup + seconds;
            var pm = screen.paintManager;
            while (pm.IsBuilding || pm.plan == null) yield return null;
            var cam = screen.camController;
            if (closest)
            {
                cam.SetZoom(screen.gameManager.minZoom);
                cam.SetPosition(size / 2f, size / 2f);
            }
            for (int i = 0; i < 30; i++) yield return null;
            if (stroke) yield return Strokes(end);
            else yield return Shot();
            while (Tessera.Engine.Core.Time.realtimeSinceStartup < end) yield return null;
            quit();
        }

        /// <summary>Saves the screen as it is drawn next, when a screenshot was asked for.</summary>
        private IEnumerator Shot()
        {
            if (shot == null) yield break;
            bool done = false;
            screenshot()(shot, ok => { done = true; Console.WriteLine(ok ? "screenshot: " + shot : "screenshot failed"); });
            while (!done) yield return null;
        }

        /// <summary>
        /// Strokes along the picture's stripes (one colour each) across the middle of the view, from
        /// left to right in <see cref="StrokeFrames"/> frames, through a scripted engine input;
        /// afterwards checks that every crossed cell of the stroke's colour was painted. The
        /// screenshot asked for is taken the frame after the first stroke ends, while its cells fill.
        /// </summary>
        private IEnumerator Strokes(float end)
        {
            var input = new ScriptedInput();
            host.input.source = input;
            var cam = screen.camController;
            var pm = screen.paintManager;
            var timing = host.world.frameTiming;
            var frames = new List<(double wall, double cpu, long at)>();
            bool recording = false;
            timing.FrameEnded += (wall, cpu) =>
            {
                if (recording) frames.Add((wall, cpu, Stopwatch.GetTimestamp()));
            };
            int strokes = 0, crossed = 0, missed = 0, painted = 0;
            for (int k = 0; Tessera.Engine.Core.Time.realtimeSinceStartup < end; k++)
            {
                if (Stroke(k, cam) is not var (from, to, colour)) break;
                if (pm.colorCount.TryGetValue(colour, out var count) && count.RemainingPercentage() == 0) continue;
                PaintManager.SetColor(colour);
                yield return null;
                int before = pm.gridDictionary.Values.Count(c => c.isCompleted);
                recording = true;
                input.Press(cam.GetWorldToScreenPosition(from));
                yield return null;
                for (int f = 1; f <= StrokeFrames; f++)
                {
                    input.Move(cam.GetWorldToScreenPosition(Vector2.Lerp(from, to, f / (float)StrokeFrames)));
                    yield return null;
                }
                input.Release();
                yield return null;
                recording = false;
                if (strokes == 0) yield return Shot();
                for (int f = 0; f < PauseFrames; f++) yield return null;
                strokes++;
                painted += pm.gridDictionary.Values.Count(c => c.isCompleted) - before;
                foreach (var cell in Crossed(from, to))
                {
                    if (!pm.gridDictionary.TryGetValue(cell, out var obj) || obj.number != colour) continue;
                    crossed++;
                    if (!obj.isCompleted) missed++;
                }
            }
            var wall = frames.Select(f => f.wall).ToList();
            var cpu = frames.Select(f => f.cpu).Where(double.IsFinite).ToList();
            // consecutive stroke frames only: the pauses between strokes are not frames of a stroke
            var periods = new List<double>();
            for (int i = 1; i < frames.Count; i++)
            {
                double p = Stopwatch.GetElapsedTime(frames[i - 1].at, frames[i].at).TotalMilliseconds;
                if (p < 200) periods.Add(p);
            }
            Console.WriteLine(string.Create(Inv,
                $"stroke: {strokes} strokes, {frames.Count} frames, {1000 / Percentile(periods, 0.5):F1} fps, {wall.Count(w => w > Budget)} over wall, {cpu.Count(c => c > Budget)} over cpu, wall median {Percentile(wall, 0.5):F2} p99 {Percentile(wall, 0.99):F2} max {Percentile(wall, 1):F2}, cpu median {Percentile(cpu, 0.5):F2} p99 {Percentile(cpu, 0.99):F2} max {Percentile(cpu, 1):F2}, painted {painted}, crossed {crossed}, missed {missed}"));
        }

        /// <summary>
        /// Stroke <paramref name="k"/>: along the stripe direction (3 cells right, 1 down) across the
        /// middle 76 % of the view's width and 40 % of its height, each stroke a few rows lower; clear of
        /// the edges where the camera follows a painting finger.
        /// </summary>
        private (Vector2 from, Vector2 to, int colour)? Stroke(int k, PaintCameraController cam)
        {
            var topLeft = cam.GetVectorToWorldPosition(new Vector2(Screen.width * 0.12f, Screen.height * 0.3f));
            var bottomRight = cam.GetVectorToWorldPosition(new Vector2(Screen.width * 0.88f, Screen.height * 0.7f));
            float left = MathF.Max(0, topLeft.X), right = MathF.Min(size - 1, bottomRight.X);
            float top = MathF.Min(size - 1, topLeft.Y), bottom = MathF.Max(0, bottomRight.Y);
            float drop = (right - left) / 3f;
            float room = top - bottom - drop;
            if (right - left < 2 || room < 1) return null;
            float startY = top - k * 2.37f % room;
            var from = new Vector2(MathF.Round(left), MathF.Round(startY));
            var to = new Vector2(MathF.Round(right), MathF.Round(startY - drop));
            return screen.paintManager.gridDictionary.TryGetValue(((int)from.X, (int)from.Y), out var cell) ? (from, to, cell.number) : null;
        }

        /// <summary>The cells a straight segment between two cell centres passes through.</summary>
        private static HashSet<(int x, int y)> Crossed(Vector2 from, Vector2 to)
        {
            var cells = new HashSet<(int, int)>();
            int steps = (int)(Vector2.Distance(from, to) * 20) + 1;
            for (int i = 0; i <= steps; i++)
            {
                var p = Vector2.Lerp(from, to, i / (float)steps);
                cells.Add(((int)MathF.Round(p.X), (int)MathF.Round(p.Y)));
            }
            return cells;
        }
    }

    /// <summary>The nearest-rank percentile (q = 1: the largest); NaN for no values.</summary>
    private static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return double.NaN;
        var s = values.OrderBy(v => v).ToList();
        return s[Math.Clamp((int)Math.Ceiling(q * s.Count) - 1, 0, s.Count - 1)];
    }

    internal static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(v => v).ToList();
        return s.Count == 0 ? double.NaN : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    [GeneratedRegex(@"frame-stats: ([0-9.]+) fps, ([0-9.]+) ms main thread per frame \(([0-9.]+) ms update and draw\), ([0-9.]+) ms CPU")]
    private static partial Regex StatsLine();

    [GeneratedRegex(@"^stroke: .*")]
    private static partial Regex StrokeLine();

    [GeneratedRegex(@"^(screenshot|stroke): .*|Exception|rror")]
    private static partial Regex Notable();

    /// <summary>
    /// <c>window-fps [--seconds N] [--rounds N]</c>: 32² and 256² at once, each on its own virtual
    /// screen, at the widest zoom and then at the closest, round after round; per window the medians
    /// of its one-second figures after the first few (the build), and per round the ratios.
    /// </summary>
    public static void SideBySide(string[] args)
    {
        int seconds = Option(args, "--seconds", 20), rounds = Option(args, "--rounds", 1), skip = 4;
        Console.WriteLine($"Real window (Xvfb, Mesa software OpenGL, 540 × 960), 32² and 256² at once for {seconds} s per zoom, {rounds} round(s); medians of the one-second windows after the first {skip} (lowest–highest in brackets):");
        Console.WriteLine();
        Console.WriteLine("| round | zoom | picture | frames per second | main thread per frame (wall) | of it update and draw | main-thread CPU per frame |");
        Console.WriteLine("|---|---|---|---:|---:|---:|---:|");
        var ratios = new Dictionary<string, List<double>>();
        for (int round = 1; round <= rounds; round++)
            foreach (bool closest in new[] { false, true })
            {
                string zoom = closest ? "closest" : "widest";
                var medians = new Dictionary<int, double[]>();
                foreach (var (size, lines) in RunPair(seconds, closest ? new[] { "--closest" } : Array.Empty<string>()))
                {
                    var kept = lines.Select(l => StatsLine().Match(l)).Where(m => m.Success)
                        .Select(m => Enumerable.Range(1, 4).Select(g => double.Parse(m.Groups[g].Value, Inv)).ToArray()).Skip(skip).ToList();
                    string Cell(int i, string unit) => kept.Count == 0 ? "-" : string.Create(Inv,
                        $"{Median(kept.Select(k => k[i])):F2}{unit} ({kept.Min(k => k[i]):F1}–{kept.Max(k => k[i]):F1})");
                    medians[size] = Enumerable.Range(0, 4).Select(i => Median(kept.Select(k => k[i]))).ToArray();
                    Console.WriteLine($"| {round} | {zoom} | {size}² | {Cell(0, "")} | {Cell(1, " ms")} | {Cell(2, " ms")} | {Cell(3, " ms")} |");
                }
                if (medians.TryGetValue(32, out var a) && medians.TryGetValue(256, out var b))
                {
                    Ratio(ratios, $"{zoom} zoom, frame rate", b[0] / a[0]);
                    Ratio(ratios, $"{zoom} zoom, main-thread wall time", b[1] / a[1]);
                    Ratio(ratios, $"{zoom} zoom, main-thread CPU time", b[3] / a[3]);
                }
            }
        PrintRatios(ratios);
    }

    /// <summary>
    /// <c>window-stroke [--seconds N] [--rounds N]</c>: 32² and 256² at once, each painting scripted
    /// strokes, at the widest zoom and then at the closest, round after round; per stroke frame the
    /// main thread's wall and CPU time, and per round the ratios.
    /// </summary>
    public static void Strokes(string[] args)
    {
        int seconds = Option(args, "--seconds", 20), rounds = Option(args, "--rounds", 1);
        Console.WriteLine($"Real window (Xvfb, Mesa software OpenGL, 540 × 960) painting strokes of {WindowDriver.StrokeFrames} frames across the view, 32² and 256² at once for {seconds} s per zoom, {rounds} round(s); per stroke frame, ms:");
        Console.WriteLine();
        Console.WriteLine("| round | zoom | picture | strokes | frames | fps | frames over 16.7 ms wall / CPU | wall median | wall p99 | wall max | CPU median | CPU p99 | CPU max | cells crossed | missed |");
        Console.WriteLine("|---|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        var ratios = new Dictionary<string, List<double>>();
        for (int round = 1; round <= rounds; round++)
            foreach (bool closest in new[] { false, true })
            {
                string zoom = closest ? "closest" : "widest";
                var figures = new Dictionary<int, Dictionary<string, double>>();
                foreach (var (size, lines) in RunPair(seconds, closest ? new[] { "--closest", "--stroke" } : new[] { "--stroke" }))
                {
                    var line = lines.LastOrDefault(l => StrokeLine().IsMatch(l));
                    if (line == null)
                    {
                        Console.WriteLine($"| {round} | {zoom} | {size}² | no stroke figures |");
                        continue;
                    }
                    var f = figures[size] = StrokeFigures(line);
                    Console.WriteLine(string.Create(Inv,
                        $"| {round} | {zoom} | {size}² | {f["strokes"]} | {f["frames"]} | {f["fps"]:F1} | {f["over wall"]} / {f["over cpu"]} | {f["wall median"]:F2} | {f["wall p99"]:F2} | {f["wall max"]:F2} | {f["cpu median"]:F2} | {f["cpu p99"]:F2} | {f["cpu max"]:F2} | {f["crossed"]} | {f["missed"]} |"));
                }
                if (figures.TryGetValue(32, out var a) && figures.TryGetValue(256, out var b))
                {
                    Ratio(ratios, $"{zoom} zoom, frame rate", b["fps"] / a["fps"]);
                    Ratio(ratios, $"{zoom} zoom, median main-thread CPU", b["cpu median"] / a["cpu median"]);
                    Ratio(ratios, $"{zoom} zoom, median main-thread wall time", b["wall median"] / a["wall median"]);
                }
            }
        PrintRatios(ratios);
    }

    private static void Ratio(Dictionary<string, List<double>> ratios, string name, double value) =>
        (ratios.TryGetValue(name, out var l) ? l : ratios[name] = new()).Add(value);

    private static void PrintRatios(Dictionary<string, List<double>> ratios)
    {
        Console.WriteLine();
        Console.WriteLine("256² / 32², per round (median):");
        foreach (var (name, values) in ratios)
            Console.WriteLine(string.Create(Inv, $"- {name}: {string.Join(", ", values.Select(v => v.ToString("F2", Inv)))} ({Median(values):F2})"));
    }

    /// <summary>The figures of a "stroke:" line by name ("wall median", "cpu p99", "frames", "missed" …).</summary>
    private static Dictionary<string, double> StrokeFigures(string line)
    {
        var f = new Dictionary<string, double>();
        foreach (Match m in Regex.Matches(line, @"(?<v>[0-9.]+|NaN) (?<n>strokes|frames|fps|over wall|over cpu)|(?<n>wall|cpu) median (?<v>[0-9.]+|NaN) p99 (?<p>[0-9.]+|NaN) max (?<x>[0-9.]+|NaN)|(?<n>painted|crossed|missed) (?<v>[0-9]+)"))
        {
            string n = m.Groups["n"].Value;
            if (m.Groups["p"].Success)
            {
                f[n + " median"] = double.Parse(m.Groups["v"].Value, Inv);
                f[n + " p99"] = double.Parse(m.Groups["p"].Value, Inv);
                f[n + " max"] = double.Parse(m.Groups["x"].Value, Inv);
            }
            else f[n] = double.Parse(m.Groups["v"].Value, Inv);
        }
        return f;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, Inv, out int v) ? v : fallback;
    }

    /// <summary>Runs <c>board-window</c> for 32² and 256² at once, each on its own virtual screen; their output lines, notable ones echoed.</summary>
    private static List<(int size, List<string> lines)> RunPair(int seconds, string[] extra)
    {
        var servers = new List<Process>();
        var games = new List<(int size, Process process, List<string> lines)>();
        try
        {
            foreach (int size in new[] { 32, 256 })
            {
                var (server, display) = StartServer();
                servers.Add(server);
                var lines = new List<string>();
                games.Add((size, StartChild(display, size, seconds, extra, lines), lines));
            }
            foreach (var g in games)
                if (!g.process.WaitForExit(TimeSpan.FromSeconds(seconds + 90))) g.process.Kill();
        }
        finally
        {
            foreach (var s in servers) Stop(s);
        }
        foreach (var (size, _, lines) in games)
            lock (lines)
                foreach (var l in lines.Where(l => Notable().IsMatch(l) && !l.StartsWith("frame-stats", StringComparison.Ordinal)))
                    Console.Error.WriteLine($"[{size}²] {l}");
        return games.Select(g => (g.size, g.lines)).ToList();
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>SIGTERM lets the server remove its lock and socket; SIGKILL only if it does not go.</summary>
    internal static void Stop(Process server)
    {
        if (server.HasExited) return;
        kill(server.Id, 15);
        if (!server.WaitForExit(5000)) server.Kill();
    }

    /// <summary>A virtual screen on a display number the server picks itself (it writes the number to its output).</summary>
    internal static (Process server, string display) StartServer()
    {
        var p = Process.Start(new ProcessStartInfo("Xvfb")
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        }) ?? throw new InvalidOperationException("Xvfb did not start (apt-get install xvfb)");
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, NumberStyles.None, Inv, out int display))
        {
            Stop(p);
            throw new InvalidOperationException("Xvfb gave no display number");
        }
        return (p, ":" + display.ToString(Inv));
    }

    private static Process StartChild(string display, int size, int seconds, string[] extra, List<string> lines)
    {
        string dll = typeof(BoardWindow).Assembly.Location;
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet") info.ArgumentList.Add(dll);
        foreach (var a in new[] { "board-window", size.ToString(Inv), seconds.ToString(Inv) }.Concat(extra)) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        var p = Process.Start(info)!;
        void Add(string? l)
        {
            if (l != null) lock (lines) lines.Add(l);
        }
        p.OutputDataReceived += (_, e) => Add(e.Data);
        p.ErrorDataReceived += (_, e) => Add(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
