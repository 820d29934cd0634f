/*
 * Times and weighs board builds and frames for several board sizes and prints the results to the
 * console as Markdown tables and sentences. The three public entry points are independent of each
 * other and share no mutable state; each creates its own rigs and disposes them. Time samples are
 * gathered per size inside the round loop, so slow drift of the machine touches the sizes alike,
 * and are reduced to medians only when printed. Build timing and memory readings first force the
 * garbage collector to a quiet state, whereas frame timing runs without that step.
 */
using System.Diagnostics;
using System.Globalization;
using Tessera.Engine.Core;

namespace Tessera.Benchmarks.Painting;

/// <summary>
/// Side-by-side figures over the board rig, outside BenchmarkDotNet so that every size is measured
/// in the same run, interleaved round by round, and compared as ratios of medians.
/// </summary>
public static class BoardHarness
{
    /// <summary>
    /// Used for parsing options and formatting measured figures, so the decimal separator is a
    /// point whatever the machine's locale.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Takes the argument right after the name. The fallback is returned when the name is absent,
    /// stands last, or is followed by anything but plain digits: NumberStyles.None rejects signs
    /// and spaces, so "-5" gives the fallback while "0" is accepted.
    /// </summary>
    internal static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, Inv, out int v) ? v : fallback;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        // An odd count takes the middle element, an even one the mean of the two middle ones: for
        // 1, 2, 4, 9 that is (2 + 4) / 2 = 3. No values give NaN rather than an exception.
        return n == 0 ? double.NaN : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>
    /// The first collection queues unreachable finalizable objects, the wait lets their finalizers
    /// run, and the second collection can then reclaim their memory.
    /// </summary>
    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>
    /// Frame cost per size and view: each round rebuilds every size in turn in one rig and times
    /// <c>--frames</c> frames per view after a warm-up; a round's figure is the median frame, the
    /// result the median of the rounds.
    /// </summary>
    public static void Frames(string[] args)
    {
        int rounds = Option(args, "--rounds", 7), frames = Option(args, "--frames", 400);
        var views = Enum.GetValues<BoardView>();
        // Holds one value per round under each size and view, namely that round's median frame in
        // microseconds.
        var samples = new Dictionary<(int, BoardView), List<double>>();
        using var rig = new BoardRig(BoardRig.Sizes[0]);
        var sw = new Stopwatch();
        var perFrame = new List<double>(frames);
        for (int round = 0; round < rounds; round++)
            foreach (int size in BoardRig.Sizes)
            {
                rig.Use(size);
                rig.Build();
                foreach (var view in views)
                {
                    rig.Look(view);
                    // These untimed frames follow every change of view, so the cost of first
                    // showing it stays out of the samples.
                    for (int i = 0; i < 50; i++) rig.Frame();
                    perFrame.Clear();
                    for (int i = 0; i < frames; i++)
                    {
                        sw.Restart();
                        rig.Frame();
                        // The elapsed time is read before the list is touched, so storing a sample
                        // is not part of the frame measured.
                        perFrame.Add(sw.Elapsed.TotalMicroseconds);
                    }
                    (samples.TryGetValue((size, view), out var l) ? l : samples[(size, view)] = new()).Add(Median(perFrame));
                }
            }

        Console.WriteLine($"Frame CPU (world frame + draw list), median of {rounds} interleaved rounds of {frames} frames, µs:");
        Console.WriteLine();
        Console.WriteLine("| view | " + string.Join(" | ", BoardRig.Sizes.Select(s => $"{s}²")) + " | 180²/32² | 256²/32² |");
        Console.WriteLine("|---|" + string.Concat(Enumerable.Repeat("---:|", BoardRig.Sizes.Length + 2)));
        foreach (var view in views)
        {
            // The ratio columns index this dictionary by 32, 180 and 256, so those sizes must stay
            // in BoardRig.Sizes or the lookup throws.
            var m = BoardRig.Sizes.ToDictionary(s => s, s => Median(samples[(s, view)]));
            Console.WriteLine(string.Create(Inv, $"| {view} | {string.Join(" | ", BoardRig.Sizes.Select(s => m[s].ToString("F1", Inv)))} | {m[180] / m[32]:F2} | {m[256] / m[32]:F2} |"));
        }
    }

    /// <summary>
    /// Build cost: per round and size, a fresh rig (empty pool) and then a rebuild in it (reused
    /// pool), each timed with the garbage collector's pause time and collections during the build.
    /// </summary>
    public static void Builds(string[] args)
    {
        int rounds = Option(args, "--rounds", 7);
        var fresh = new Dictionary<int, List<(double ms, double gcMs, int gcs)>>();
        var reused = new Dictionary<int, List<(double ms, double gcMs, int gcs)>>();
        for (int round = 0; round < rounds; round++)
            foreach (int size in BoardRig.Sizes)
            {
                using var rig = new BoardRig(size);
                // The order of these two calls defines the two figures: the first is the rig's
                // first build here, the second repeats it in the same rig.
                Add(fresh, size, Timed(rig));
                Add(reused, size, Timed(rig));
            }

        // A small board after a large one, in one rig: the pool trims.
        var afterLarge = new List<(double ms, double gcMs, int gcs)>();
        var nextAfterLarge = new List<(double ms, double gcMs, int gcs)>();
        var smallAlone = new List<(double ms, double gcMs, int gcs)>();
        for (int round = 0; round < rounds; round++)
        {
            using (var rig = new BoardRig(256))
            {
                rig.Build();
                rig.Use(32);
                // The first timed build follows the 256² board directly; the second follows a 32²
                // one, so it shows whether the effect of the large board lasts.
                afterLarge.Add(Timed(rig));
                nextAfterLarge.Add(Timed(rig));
            }
            using (var rig = new BoardRig(32))
            {
                // This untimed build makes the next one a rebuild, comparable with the second 32²
                // build after the large board.
                rig.Build();
                smallAlone.Add(Timed(rig));
            }
        }

        Console.WriteLine($"Board build, median of {rounds} interleaved rounds (GC: pause time and collections during the build):");
        Console.WriteLine();
        Console.WriteLine("| picture | fresh pool | µs per cell | GC pause | GCs | reused pool | µs per cell | GC pause |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (int size in BoardRig.Sizes)
        {
            var f = fresh[size];
            var r = reused[size];
            // Milliseconds times 1000 over this count gives microseconds per cell: 2.048 ms for
            // 32² (1024 cells) is 2.00.
            double cells = size * size;
            Console.WriteLine(string.Create(Inv,
                $"| {size}² | {Median(f.Select(x => x.ms).ToList()):F2} ms | {Median(f.Select(x => x.ms).ToList()) * 1000 / cells:F2} | {Median(f.Select(x => x.gcMs).ToList()):F2} ms | {Median(f.Select(x => (double)x.gcs).ToList()):F0} | {Median(r.Select(x => x.ms).ToList()):F2} ms | {Median(r.Select(x => x.ms).ToList()) * 1000 / cells:F2} | {Median(r.Select(x => x.gcMs).ToList()):F2} ms |"));
        }
        // The result is in milliseconds per cell, but the unit cancels in the ratios. A ratio of 1
        // means build time grows in proportion to the number of cells.
        double PerCell(Dictionary<int, List<(double ms, double gcMs, int gcs)>> d, int s) => Median(d[s].Select(x => x.ms).ToList()) / (s * s);
        Console.WriteLine();
        Console.WriteLine(string.Create(Inv, $"Fresh build per cell, 180² / 32²: {PerCell(fresh, 180) / PerCell(fresh, 32):F2}; 256² / 32²: {PerCell(fresh, 256) / PerCell(fresh, 32):F2}."));
        double alone = Median(smallAlone.Select(x => x.ms).ToList());
        Console.WriteLine(string.Create(Inv, $"32² built after a 256² board: {Median(afterLarge.Select(x => x.ms).ToList()):F2} ms (the pool trims), the next 32² build {Median(nextAfterLarge.Select(x => x.ms).ToList()):F2} ms; a 32² build after a 32² board: {alone:F2} ms (ratio of the next build {Median(nextAfterLarge.Select(x => x.ms).ToList()) / alone:F2})."));

        static void Add(Dictionary<int, List<(double, double, int)>> d, int size, (double, double, int) v) =>
            (d.TryGetValue(size, out var l) ? l : d[size] = new()).Add(v);
    }

    /// <summary>
    /// Settling first keeps garbage left by earlier work from being collected on this build's
    /// account. The collector's counters run for the whole process, so the build's share is the
    /// difference between two readings.
    /// </summary>
    private static (double ms, double gcMs, int gcs) Timed(BoardRig rig)
    {
        Settle();
        var pause = GC.GetTotalPauseDuration();
        // Collections of older generations also collect generation 0, so this count covers them
        // too.
        int gcs = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        rig.Build();
        // Read before the collector's counters, so querying them adds nothing to the build time.
        double ms = sw.Elapsed.TotalMilliseconds;
        return (ms, (GC.GetTotalPauseDuration() - pause).TotalMilliseconds, GC.CollectionCount(0) - gcs);
    }

    /// <summary>Managed memory held per cell after a build, and what a 32² board holds after a 256² one.</summary>
    public static void Memory()
    {
        Console.WriteLine("Managed memory held after a build (includes the board's maps, progress, palette and textures):");
        Console.WriteLine();
        Console.WriteLine("| picture | cells | bytes per cell |");
        Console.WriteLine("|---|---:|---:|");
        foreach (int size in BoardRig.Sizes)
        {
            using var rig = new BoardRig(size);
            Settle();
            // The baseline is taken with the rig already constructed, so the difference leaves out
            // what the constructor allocated.
            long withScreen = GC.GetTotalMemory(true);
            rig.Build();
            Settle();
            long after = GC.GetTotalMemory(true);
            int cells = rig.screen.paintManager.gridDictionary.Count;
            Console.WriteLine(string.Create(Inv, $"| {size}² | {cells:N0} | {(after - withScreen) / (double)cells:F0} |"));
        }
        using (var rig = new BoardRig(32))
        {
            Settle();
            // Baseline of the same rig before any build, so whatever the 256² board leaves behind
            // counts towards the final figure.
            long empty = GC.GetTotalMemory(true);
            rig.Use(256);
            rig.Build();
            rig.Use(32);
            rig.Build();
            rig.host.Step();
            Settle();
            long after = GC.GetTotalMemory(true);
            Console.WriteLine();
            // Dividing by 1048576 turns bytes into MiB: 3145728 bytes print as 3.00.
            Console.WriteLine(string.Create(Inv, $"A 32² board built after a 256² one holds {(after - empty) / 1048576.0:F2} MiB ({rig.screen.paintManager.pool.TotalPoolItems():N0} pooled cells)."));
        }
    }
}
