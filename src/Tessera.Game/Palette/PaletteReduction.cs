using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Game.Palette;

/// <summary>The outcome of reducing one picture.</summary>
public sealed record ReductionResult(
    RgbaImage Image,
    Vector3[] InitialCentres,
    Vector3[] FinalCentres,
    float TotalDistance,
    IReadOnlyList<Rgba32> Colors);

/// <summary>Reduces a picture to a number of colours by k-means over its opaque pixel colours.</summary>
public static class PaletteReduction
{
    public const int MaxIterations = 100;
    public const float Tolerance = 0.0001f;

    /// <summary>
    /// Clusters the colours of the pixels with alpha above 0 into at most <paramref name="k"/> centres
    /// and paints each such pixel with its nearest centre, fully opaque; every other pixel becomes
    /// (0, 0, 0, 0). Progress goes to the engine log. Returns null (and logs why) when k is below 1.
    /// </summary>
    public static ReductionResult? Reduce(RgbaImage source, int k, Random random) => Reduce(source, k, random, log: true);

    /// <summary>
    /// Reduces once per seed from <paramref name="seed"/> to <paramref name="seed"/> + <paramref name="tries"/> − 1
    /// and keeps the result with the smallest squared error (the earlier seed on a tie). Only the
    /// kept result's steps are logged, unless <paramref name="log"/> is false. <paramref name="maxParallelism"/>
    /// limits the threads (0: all cores) and never changes the result.
    /// </summary>
    public static ReductionResult? ReduceBestOf(RgbaImage source, int k, int seed, int tries, bool log = true, int maxParallelism = 0)
    {
        if (tries <= 1 || k < 1) return Reduce(source, k, new Random(seed), log, maxParallelism);
        var results = new ReductionResult[tries];
        var errors = new long[tries];
        Parallel.For(0, tries, Parallels.Options(maxParallelism), i =>
        {
            results[i] = Reduce(source, k, new Random(seed + i), log: false, maxParallelism)!;
            errors[i] = PaletteQuality.Measure(source, results[i].Image).SquaredError;
        });
        ReductionResult? best = null;
        long bestError = long.MaxValue;
        for (int i = 0; i < tries; i++)
        {
            if (errors[i] >= bestError) continue;
            best = results[i];
            bestError = errors[i];
        }
        if (best is not null && log) LogSteps(best);
        return best;
    }

    /// <summary>
    /// As <see cref="Reduce(RgbaImage, int, Random)"/>; with <paramref name="log"/> false only a refusal is logged.
    /// <paramref name="maxParallelism"/> limits the threads used (0: all cores); the result is the same for any limit.
    /// </summary>
    public static ReductionResult? Reduce(RgbaImage source, int k, Random random, bool log, int maxParallelism = 0)
    {
        if (k < 1)
        {
            EngineLog.Error($"The number of colours must be at least 1, not {k}.");
            return null;
        }

        var solver = KMeansSolver.FromImage(source, maxParallelism);
        var initial = solver.Initialize(k, random);
        var (final, assignment) = solver.Optimize(initial, MaxIterations, Tolerance);
        float total = solver.TotalDistance(final, assignment);
        var (image, colors) = Paint(source, solver, final);
        var reduced = new ReductionResult(image, initial, final, total, colors);
        if (log) LogSteps(reduced);
        return reduced;
    }

    private static void LogSteps(ReductionResult result)
    {
        EngineLog.Log("Initial Points: " + string.Join(", ", result.InitialCentres.Select(FormatPoint)));
        EngineLog.Log("Final Points: " + string.Join(", ", result.FinalCentres.Select(FormatPoint)));
        EngineLog.Log("Total Minimum Distance: " + result.TotalDistance.ToString(CultureInfo.InvariantCulture));
        EngineLog.Log("Final Colors: " + string.Join(", ", result.Colors));
    }

    /// <summary>Rows of the picture per work item when painting.</summary>
    private const int BandRows = 16;

    /// <summary>
    /// The output picture: each opaque pixel takes its nearest centre's colour. The colours are
    /// listed in the order their first pixel comes in (rows from the bottom), each once.
    /// </summary>
    private static (RgbaImage Image, List<Rgba32> Colors) Paint(RgbaImage source, KMeansSolver solver, Vector3[] centres)
    {
        var output = new RgbaImage(source.Width, source.Height, source.Name);
        var colors = new List<Rgba32>();
        if (centres.Length == 0) return (output, colors);

        int[] nearest = solver.Nearest(centres);
        int k = centres.Length;
        var palette = new Rgba32[k];
        for (int j = 0; j < k; j++)
            palette[j] = new Rgba32(KMeansSolver.ToByte(centres[j].X), KMeansSolver.ToByte(centres[j].Y), KMeansSolver.ToByte(centres[j].Z), 255);

        int[] rowStarts = solver.RowStarts ?? throw new ArgumentException("The solver was not made from a picture.", nameof(solver));
        int bands = (source.Height + BandRows - 1) / BandRows;
        // Per band and centre, the first point painted with it; a band is searched in point order.
        var firstUse = new int[bands * k];
        Array.Fill(firstUse, int.MaxValue);
        byte[] src = source.Pixels, dst = output.Pixels;
        solver.For(bands, (long)source.Width * source.Height, band =>
        {
            ReadOnlySpan<int> points = solver.PointToDistinct;
            for (int y = band * BandRows, last = Math.Min(source.Height, y + BandRows); y < last; y++)
            {
                int n = rowStarts[y];
                for (int p = source.Offset(0, y), end = p + 4 * source.Width; p < end; p += 4)
                {
                    if (src[p + 3] == 0) continue;
                    int j = nearest[points[n]];
                    Rgba32 c = palette[j];
                    dst[p] = c.R;
                    dst[p + 1] = c.G;
                    dst[p + 2] = c.B;
                    dst[p + 3] = 255;
                    if (firstUse[band * k + j] == int.MaxValue) firstUse[band * k + j] = n;
                    n++;
                }
            }
        });

        var first = new int[k];
        Array.Fill(first, int.MaxValue);
        for (int band = 0; band < bands; band++)
            for (int j = 0; j < k; j++)
                first[j] = Math.Min(first[j], firstUse[band * k + j]);
        // Two centres can round to the same 8-bit colour; it is listed once.
        foreach (int j in Enumerable.Range(0, k).Where(j => first[j] != int.MaxValue).OrderBy(j => first[j]))
            if (!colors.Contains(palette[j])) colors.Add(palette[j]);
        return (output, colors);
    }

    private static string FormatPoint(Vector3 p) =>
        string.Create(CultureInfo.InvariantCulture, $"({p.X:0.000}, {p.Y:0.000}, {p.Z:0.000})");

    /// <summary>Number of distinct colours among the pixels with alpha above 0, compared on red, green and blue.</summary>
    public static int CountColors(RgbaImage image)
    {
        var set = new HashSet<int>();
        byte[] px = image.Pixels;
        for (int o = 0; o < px.Length; o += 4)
            if (px[o + 3] != 0) set.Add((px[o] << 16) | (px[o + 1] << 8) | px[o + 2]);
        return set.Count;
    }
}
