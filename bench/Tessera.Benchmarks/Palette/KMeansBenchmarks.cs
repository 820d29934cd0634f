/*
 * Times two ways of reducing a picture to K colours on the same generated input. Setup builds the
 * picture that the Picture parameter names and runs both reductions once, so a parameter set on
 * which they differ throws before anything is timed. The two benchmarks then repeat those same
 * calls and return the pixels.
 */
using BenchmarkDotNet.Attributes;
using Tessera.Game.Palette;
using Tessera.Game.Tests.Palette;
using Tessera.PaletteCli;

namespace Tessera.Benchmarks.Palette;

/// <summary>The grouped, vectorised solver against the plain per-point loops it reproduces exactly.</summary>
[SimpleJob(warmupCount: 2, iterationCount: 5)]
[MemoryDiagnoser]
public class KMeansBenchmarks
{
    private RgbaImage picture = null!;

    [Params("art128", "gradient128", "gradient256", "photo1024")]
    public string Picture { get; set; } = "";

    [Params(12)]
    public int K { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Tessera.Engine.Core.EngineLog.Sink = (_, _) => { };
        // The last three characters of the name become the size argument: gradient256 gives 256.
        // photo1024 needs its own case, as its last three would parse as 24.
        picture = Picture switch
        {
            "photo1024" => TestPictures.Photo(1024, 768, 1),
            _ when Picture.StartsWith("art", StringComparison.Ordinal) => TestPictures.PixelArt(int.Parse(Picture[^3..]), 1),
            _ => TestPictures.Gradient(int.Parse(Picture[^3..]), 1),
        };
        // Never measure two different things: both sides must give the same picture.
        var fast = PaletteReduction.ReduceBestOf(picture, K, 1, 1)!.Image.Pixels;
        if (!fast.AsSpan().SequenceEqual(LiteralKMeans.Reduce(picture, K, 1).Pixels))
            throw new InvalidOperationException("The solver and the per-point loops disagree.");
    }

    [Benchmark(Baseline = true)]
    public byte[] PerPointLoops() => LiteralKMeans.Reduce(picture, K, 1).Pixels;

    [Benchmark]
    public byte[] Solver() => PaletteReduction.ReduceBestOf(picture, K, 1, 1)!.Image.Pixels;
}
