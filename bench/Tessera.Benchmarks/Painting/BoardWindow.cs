using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;

namespace Tessera.Benchmarks.Painting;

/// <summary>
/// The real window's frame rate with a board of a given size: <c>board-window SIZE SECONDS</c> opens
/// the gameplay screen in a window with the rig's picture at the widest zoom and prints the
/// window's frame timing once a second; <c>window-fps</c> runs one per size at the same time, each on
/// its own virtual screen, and compares them.
/// </summary>
public static partial class BoardWindow
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void Run(string[] args)
    {
        int size = int.Parse(args[1], Inv);
        float seconds = float.Parse(args[2], Inv);
        MonoGameHost? window = null;
        window = new MonoGameHost(new MonoGameHostOptions { width = 540, height = 960, title = $"board {size}" }, host =>
        {
            SaveManager.InitInMemory();
            var screen = PaintingScreen.Build();
            LevelTextureCache.SetTexture("bench", BoardRig.Picture(size));
            GameManager.levelData = "";
            screen.gameManager.LoadGame("bench", "bench");
            host.world.frameTiming.WindowEnded += t => Console.WriteLine("frame-stats: " + t.Describe());
            new GameObject("quit").AddComponent<QuitAfter>().Set(seconds, () => window!.Exit());
        });
        using (window) window.Run();
    }

    private sealed class QuitAfter : MonoBehaviour
    {
        private float left;
        private Action? quit;

        public void Set(float seconds, Action then)
        {
            left = seconds;
            quit = then;
        }

        protected override void Update()
        {
            left -= Tessera.Engine.Core.Time.unscaledDeltaTime;
            if (left > 0 || quit == null) return;
            quit();
            quit = null;
        }
    }

    [GeneratedRegex(@"frame-stats: ([0-9.]+) fps, ([0-9.]+) ms main thread per frame \(([0-9.]+) ms")]
    private static partial Regex StatsLine();

    /// <summary>Both sizes at once, each on its own virtual screen; the first windows (the build) are left out.</summary>
    public static void SideBySide(string[] args)
    {
        int seconds = 20, skip = 4;
        var sizes = new[] { 32, 256 };
        var servers = new List<Process>();
        var games = new List<(int size, Process process, List<(double fps, double ms, double updateDraw)> stats)>();
        try
        {
            int display = 200;
            foreach (int size in sizes)
            {
                var (server, name) = StartServer(ref display);
                servers.Add(server);
                var stats = new List<(double, double, double)>();
                var p = StartChild(name, size, seconds, stats);
                games.Add((size, p, stats));
            }
            foreach (var g in games)
                if (!g.process.WaitForExit(TimeSpan.FromSeconds(seconds + 60))) g.process.Kill();
        }
        finally
        {
            foreach (var s in servers) Stop(s);
        }

        Console.WriteLine($"Real window (Xvfb, Mesa software OpenGL, 540 × 960), widest zoom, both at once for {seconds} s; medians of the one-second windows after the first {skip}:");
        Console.WriteLine();
        Console.WriteLine("| picture | frames per second | main thread per frame | of it update and draw |");
        Console.WriteLine("|---|---:|---:|---:|");
        var medians = new Dictionary<int, (double fps, double ms, double updateDraw)>();
        foreach (var (size, _, stats) in games)
        {
            var kept = stats.Skip(skip).ToList();
            medians[size] = (Median(kept.Select(s => s.fps)), Median(kept.Select(s => s.ms)), Median(kept.Select(s => s.updateDraw)));
            Console.WriteLine(string.Create(Inv, $"| {size}² | {medians[size].fps:F1} | {medians[size].ms:F2} ms | {medians[size].updateDraw:F2} ms |"));
        }
        if (medians.Count == 2)
            Console.WriteLine(string.Create(Inv, $"\n256² / 32²: {medians[256].fps / medians[32].fps:F2} of the frame rate, {medians[256].ms / medians[32].ms:F2} of the main-thread time, {medians[256].updateDraw / medians[32].updateDraw:F2} of update and draw."));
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

    internal static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(v => v).ToList();
        return s.Count == 0 ? double.NaN : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    internal static (Process server, string display) StartServer(ref int display)
    {
        for (; display < 260; display++)
        {
            if (File.Exists($"/tmp/.X{display}-lock")) continue;
            var p = Process.Start(new ProcessStartInfo("Xvfb")
            {
                ArgumentList = { $":{display}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            }) ?? throw new InvalidOperationException("Xvfb did not start (apt-get install xvfb)");
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            for (int i = 0; i < 50 && !p.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{display}")) return (p, $":{display++}");
                Thread.Sleep(100);
            }
            Stop(p);
        }
        throw new InvalidOperationException("no free display for Xvfb");
    }

    private static Process StartChild(string display, int size, int seconds, List<(double fps, double ms, double updateDraw)> stats)
    {
        string dll = typeof(BoardWindow).Assembly.Location;
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet") info.ArgumentList.Add(dll);
        foreach (var a in new[] { "board-window", size.ToString(Inv), seconds.ToString(Inv) }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null || StatsLine().Match(e.Data) is not { Success: true } m) return;
            lock (stats) stats.Add((double.Parse(m.Groups[1].Value, Inv), double.Parse(m.Groups[2].Value, Inv), double.Parse(m.Groups[3].Value, Inv)));
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
