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
    /// kept result's steps are logged, unless <paramref name="log"/> is false.
    /// </summary>
    public static ReductionResult? ReduceBestOf(RgbaImage source, int k, int seed, int tries, bool log = true)
    {
        if (tries <= 1 || k < 1) return Reduce(source, k, new Random(seed), log);
        var results = new ReductionResult[tries];
        var errors = new long[tries];
        Parallel.For(0, tries, i =>
        {
            results[i] = Reduce(source, k, new Random(seed + i), log: false)!;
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

    /// <summary>As <see cref="Reduce(RgbaImage, int, Random)"/>; with <paramref name="log"/> false only a refusal is logged.</summary>
    public static ReductionResult? Reduce(RgbaImage source, int k, Random random, bool log)
    {
        if (k < 1)
        {
            EngineLog.Error($"The number of colours must be at least 1, not {k}.");
            return null;
        }

        var solver = KMeansSolver.FromImage(source);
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

    /// <summary>The output picture: each opaque pixel takes its nearest centre's colour.</summary>
    private static (RgbaImage Image, List<Rgba32> Colors) Paint(RgbaImage source, KMeansSolver solver, Vector3[] centres)
    {
        var output = new RgbaImage(source.Width, source.Height, source.Name);
        var colors = new List<Rgba32>();
        if (centres.Length == 0) return (output, colors);

        int[] nearest = solver.Nearest(centres);
        var palette = new Rgba32[centres.Length];
        for (int j = 0; j < centres.Length; j++)
            palette[j] = new Rgba32(KMeansSolver.ToByte(centres[j].X), KMeansSolver.ToByte(centres[j].Y), KMeansSolver.ToByte(centres[j].Z), 255);

        var used = new bool[centres.Length];
        ReadOnlySpan<int> order = solver.PointToDistinct;
        byte[] src = source.Pixels, dst = output.Pixels;
        int n = 0;
        for (int y = 0; y < source.Height; y++)
        {
            int o = source.Offset(0, y);
            for (int x = 0; x < source.Width; x++, o += 4)
            {
                if (src[o + 3] == 0) continue;
                int j = nearest[order[n++]];
                Rgba32 c = palette[j];
                dst[o] = c.R;
                dst[o + 1] = c.G;
                dst[o + 2] = c.B;
                dst[o + 3] = 255;
                if (used[j]) continue;
                // Two centres can round to the same 8-bit colour; it is listed once.
                used[j] = true;
                if (!colors.Contains(c)) colors.Add(c);
            }
        }
        return (output, colors);
    }

    public static string FormatPoint(Vector3 p) =>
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
