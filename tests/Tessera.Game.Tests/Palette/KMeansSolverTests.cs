/*
 * Tests the reduction of a picture to k colours: KMeansSolver's steps, the same operations on
 * plain point lists, and the PaletteReduction calls built on them. The main test runs
 * LiteralKMeans, a point-by-point reference, beside the solver and asks for equality without
 * tolerance. Centres are drawn with a random generator, moved in rounds and then used to recolour
 * the opaque pixels, so one seed must give one result on any number of threads. Further tests
 * cover ties, empty input, transparency and logging, and the last class covers the choice between
 * seeds and the error measure.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Game.Palette;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Palette;

public class KMeansSolverTests
{
    /// <summary>
    /// Each row is a picture name, a number of centres and a seed. xUnit can serialise strings and
    /// ints, so the rows can be listed and run one by one; Picture turns the name into an image.
    /// </summary>
    public static TheoryData<string, int, int> Cases() => new()
    {
        { "art", 2, 1 },
        { "art", 5, 7 },
        { "art", 12, 42 },
        { "art-few", 12, 3 },      // more centres than colours: duplicates and empty clusters
        { "gradient", 8, 1 },
        { "gradient", 32, 9 },
        { "noise", 12, 5 },        // semi-transparent and transparent pixels mixed
        { "large-gradient", 24, 2 }, // enough colours for the parallel, vectorised passes
        { "photo", 16, 1 },          // enough points for many chunks of the running sums
        { "photo", 5, 8 },
        { "large-art", 12, 2 },      // few colours of heavy weight over many points
        { "single", 4, 11 },
    };

    /// <summary>
    /// "single" is one colour over 15 points, so its 4 centres are three more than it has colours.
    /// An unknown name throws, so a mistyped row fails and is not passed over.
    /// </summary>
    private static RgbaImage Picture(string name) => name switch
    {
        "art" => Pictures.PixelArt(32, 9, 4),
        "art-few" => Pictures.PixelArt(16, 3, 8),
        "gradient" => Pictures.Gradient(40, 24, 6),
        "noise" => Pictures.Noise(20, 2),
        "large-gradient" => Pictures.Gradient(128, 96, 3),
        "photo" => Pictures.Gradient(256, 192, 5),
        "large-art" => Pictures.PixelArt(256, 14, 6),
        "single" => Pictures.Filled(5, 3, (_, _) => new Rgba32(10, 200, 30, 255)),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Three runs must agree: the reference, the solver called step by step, and
    /// PaletteReduction.Reduce with its own round limit and tolerance. Each gets a new generator
    /// from the same seed, because a shared one would go on with later draws.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ReductionMatchesThePointByPointReferenceExactly(string name, int k, int seed)
    {
        var image = Picture(name);
        var expected = LiteralKMeans.Reduce(image, k, seed);

        var solver = KMeansSolver.FromImage(image);
        var initial = solver.Initialize(k, new Random(seed));
        var (final, assignment) = solver.Optimize(initial, 100, 0.0001f);
        var result = PaletteReduction.Reduce(image, k, new Random(seed))!;

        // Compared after Optimize has run, so this also fails if Optimize writes into the list it
        // was given. Float sums depend on the order of the additions, so even a harmless-looking
        // reordering in the solver can break these exact checks.
        Assert.Equal(expected.Initial, initial);
        Assert.Equal(expected.Final, final);
        // The reference has one entry per point, so the solver's assignment is expanded to that
        // form before the two are compared.
        Assert.Equal(expected.Assignments, solver.ExpandAssignment(assignment));
        Assert.Equal(expected.Total, solver.TotalDistance(final, assignment));
        Assert.Equal(expected.Pixels, result.Image.Pixels);
        Assert.Equal(expected.Final, result.FinalCentres);
        Assert.Equal(ColorsInPointOrder(new RgbaImage(image.Width, image.Height, expected.Pixels)), result.Colors);
    }

    /// <summary>
    /// Lists the opaque colours by first appearance, going through each row from y = 0 upwards. The
    /// order matters, because result.Colors is compared as a sequence.
    /// </summary>
    private static List<Rgba32> ColorsInPointOrder(RgbaImage reduced)
    {
        var colors = new List<Rgba32>();
        for (int y = 0; y < reduced.Height; y++)
            for (int x = 0; x < reduced.Width; x++)
                if (reduced.GetPixel(x, y) is { A: > 0 } c && !colors.Contains(c)) colors.Add(c);
        return colors;
    }

    [Theory]
    [InlineData("photo", 16, 3)]
    [InlineData("large-art", 9, 4)]
    [InlineData("noise", 6, 2)]
    public void ResultIsTheSameForAnyNumberOfThreads(string name, int k, int seed)
    {
        var image = Picture(name);
        // The single-threaded run is the yardstick. The totals are compared exactly too, so work
        // split among threads must be added up in an order that does not depend on their number.
        var plain = PaletteReduction.Reduce(image, k, new Random(seed), log: false, maxParallelism: 1)!;
        foreach (int threads in new[] { 2, 5, 0 })
        {
            var result = PaletteReduction.Reduce(image, k, new Random(seed), log: false, maxParallelism: threads)!;
            Assert.Equal(plain.InitialCentres, result.InitialCentres);
            Assert.Equal(plain.FinalCentres, result.FinalCentres);
            Assert.Equal(plain.TotalDistance, result.TotalDistance);
            Assert.Equal(plain.Colors, result.Colors);
            Assert.Equal(plain.Image.Pixels, result.Image.Pixels);
        }
    }

    [Theory]
    [InlineData(0, 0.0001f)]
    [InlineData(1, 0.0001f)]
    [InlineData(3, 0f)]        // stops on the round limit, not on the tolerance
    [InlineData(100, 0.05f)]   // stops early on a coarse tolerance
    public void RoundLimitAndToleranceMatchTheReference(int maxIterations, float tolerance)
    {
        var points = LiteralKMeans.Points(Pictures.Gradient(30, 30, 12));
        var start = LiteralKMeans.InitializePoints(points, 6, new Random(4));
        var expected = LiteralKMeans.OptimizePoints(points, start, maxIterations, tolerance, out var expectedAssignments);

        var centres = KMeansOperations.OptimizePoints(points, start, maxIterations, tolerance, out var assignments);

        Assert.Equal(expected, centres);
        Assert.Equal(expectedAssignments, assignments);
        // With no rounds the centres come back as they started, yet the assignments above must
        // still match the reference.
        if (maxIterations <= 0) Assert.Equal(start, centres);
    }

    [Fact]
    public void SameSeedRepeatsAndAnotherSeedDiffers()
    {
        var image = Pictures.Gradient(48, 48, 1);
        var a = PaletteReduction.Reduce(image, 12, new Random(5))!;
        var b = PaletteReduction.Reduce(image, 12, new Random(5))!;
        var c = PaletteReduction.Reduce(image, 12, new Random(6))!;

        Assert.Equal(a.Image.Pixels, b.Image.Pixels);
        // The first centre is the mean of the points whatever the seed, so the difference has to
        // come from the centres drawn after it.
        Assert.NotEqual(a.InitialCentres, c.InitialCentres);
    }

    [Fact]
    public void SeedingStartsWithTheMeanAndNeverRepeatsAColourWhileDistancesRemain()
    {
        var points = new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1) };
        var centres = KMeansOperations.InitializePoints(points, 4, new Random(3));

        // The mean of the four points, (1/4, 1/4, 1/4), is itself none of them; the other three
        // centres are drawn from the points.
        Assert.Equal(new Vector3(0.25f, 0.25f, 0.25f), centres[0]);
        Assert.Equal(4, centres.Count);
        // A point already drawn is at distance zero from a centre, so it is not drawn again while
        // other points are still some distance away.
        Assert.Equal(3, centres.Skip(1).Distinct().Count());
        Assert.All(centres.Skip(1), c => Assert.Contains(c, points));
    }

    [Fact]
    public void AllEqualPointsDrawTheFirstPointEveryRound()
    {
        var points = Enumerable.Repeat(new Vector3(0.2f, 0.4f, 0.6f), 5).ToList();
        var centres = KMeansOperations.InitializePoints(points, 3, new Random(1));
        // The mean equals the points here, so each distance is zero and there is nothing to weight
        // the draw by; the first point is taken each time.
        Assert.Equal(Enumerable.Repeat(points[0], 3), centres);
    }

    [Fact]
    public void ClosestPointKeepsTheEarlierOnATieAndFallsBackOnAnEmptyList()
    {
        var list = new List<Vector3> { new(0.5f, 0, 0), new(0, 0.5f, 0), new(0, 0, 0.1f) };
        // The squared distances are 0.125, 0.125 and 0.135, so the first two tie and the earlier
        // one wins.
        Assert.Equal(list[0], KMeansOperations.FindClosestPoint(new Vector3(0.25f, 0.25f, 0), list));
        Assert.Equal(list[2], KMeansOperations.FindClosestPoint(Vector3.Zero, list));

        using var log = new LogCapture();
        Assert.Equal(Vector3.Zero, KMeansOperations.FindClosestPoint(Vector3.One, []));
        Assert.Equal(Vector3.Zero, KMeansOperations.FindClosestPoint(Vector3.One, null));
        // One message for the empty list and one for null; both calls return zero and do not
        // throw.
        Assert.Equal(2, log.Messages.Count(m => m == "The list of points is null or empty."));
    }

    [Fact]
    public void APictureWithNoOpaquePixelGivesATransparentResultAndNoCentre()
    {
        // Alpha is 0 but the colour bytes are not, so the result must clear the colours as well
        // for all its bytes to be 0.
        var image = Pictures.Filled(6, 4, (x, _) => new Rgba32(200, (byte)x, 9, 0));
        using var log = new LogCapture();

        var result = PaletteReduction.Reduce(image, 5, new Random(1))!;

        Assert.Empty(result.InitialCentres);
        Assert.Empty(result.FinalCentres);
        Assert.All(result.Image.Pixels, b => Assert.Equal(0, b));
        Assert.DoesNotContain(log.Messages, m => m.Contains("NaN"));
    }

    [Fact]
    public void SemiTransparentPixelsAreClusteredByColourAndComeOutOpaque()
    {
        // The upper and lower rows of the list differ in colour, and the alphas at y = 0 run 40,
        // 80, 120, 160. With two centres for two colours each centre lands on its colour, so only
        // alpha can change: to 255, or to clear where it was 0.
        var image = Pictures.Filled(4, 2, (x, y) =>
            y == 0 ? new Rgba32(250, 10, 10, (byte)(40 * (x + 1))) : new Rgba32(10, 10, 250, x == 0 ? (byte)0 : (byte)255));

        var result = PaletteReduction.Reduce(image, 2, new Random(2))!.Image;

        for (int x = 0; x < 4; x++)
        {
            Assert.Equal(new Rgba32(250, 10, 10, 255), result.GetPixel(x, 0));
            Assert.Equal(x == 0 ? Rgba32.Clear : new Rgba32(10, 10, 250, 255), result.GetPixel(x, 1));
        }
    }

    [Fact]
    public void ACountBelowOneReducesNothing()
    {
        using var log = new LogCapture();
        // A count of 0 gives null and an error in the log, so callers have to check the result
        // before using it.
        Assert.Null(PaletteReduction.Reduce(Pictures.PixelArt(16, 4, 1), 0, new Random(1)));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("at least 1"));
    }

    [Fact]
    public void ReductionLogsItsStepsInOrder()
    {
        using var log = new LogCapture();
        var result = PaletteReduction.Reduce(Pictures.PixelArt(16, 6, 3), 3, new Random(1))!;

        var lines = log.Messages.ToList();
        string[] prefixes = ["Initial Points: ", "Final Points: ", "Total Minimum Distance: ", "Final Colors: "];
        var found = prefixes.Select(p => lines.FindIndex(l => l.StartsWith(p, StringComparison.Ordinal))).ToList();
        // Checked before the order, because missing lines give -1 and a list of those could still
        // be sorted.
        Assert.DoesNotContain(-1, found);
        Assert.Equal(found.OrderBy(i => i), found);
        Assert.Equal(3, result.Colors.Count);
        Assert.Equal(string.Join(", ", result.Colors), lines[found[3]]["Final Colors: ".Length..]);
    }
}

public class BestOfSeedsTests
{
    [Fact]
    public void BestOfSeveralSeedsIsTheLowestErrorSingleSeedResult()
    {
        var image = Pictures.PixelArt(40, 16, 9);
        // Seeds 3 to 7, the same ones that ReduceBestOf is given below as first seed 3 and count
        // 5.
        var singles = Enumerable.Range(3, 5).Select(s => PaletteReduction.Reduce(image, 6, new Random(s))!.Image).ToList();
        var errors = singles.Select(i => PaletteQuality.Measure(image, i).SquaredError).ToList();

        var best = PaletteReduction.ReduceBestOf(image, 6, 3, 5)!.Image;

        // IndexOf finds the first minimum, so on a tie the earliest seed is the one expected.
        Assert.Equal(singles[errors.IndexOf(errors.Min())].Pixels, best.Pixels);
        Assert.True(errors.Distinct().Count() > 1, "the seeds should not all agree, or the choice is untested");
    }

    [Fact]
    public void QualityCountsOnlyTheOriginalsOpaquePixels()
    {
        var original = Pictures.Filled(2, 2, (x, y) => new Rgba32(100, 100, 100, (byte)(x == 1 && y == 1 ? 0 : 255)));
        // The pixel at (1, 1) is transparent in the original; if it were counted, its black
        // replacement would add 30000 to the error.
        var reduced = Pictures.Filled(2, 2, (x, y) => x == 0 && y == 0 ? new Rgba32(103, 96, 100, 255) : new Rgba32(0, 0, 0, 255));

        var q = PaletteQuality.Measure(original, reduced);

        Assert.Equal(3, q.Pixels);
        // Pixel (0, 0) is off by 3, 4 and 0, giving 9 + 16 = 25. The two black pixels are off by
        // 100 in three channels, giving 60000, so the sum is 60025.
        Assert.Equal(9 + 16 + 2 * 3 * 100 * 100, q.SquaredError);
        Assert.Equal(2, q.Colors);
        // The 9 is three pixels times three channels, which turns the sum into a mean per channel
        // value; the result is about 9.89 dB.
        Assert.Equal(10 * Math.Log10(255.0 * 255 * 9 / q.SquaredError), q.Psnr, 9);
    }
}
