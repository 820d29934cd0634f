/*
 * Checks a sum of table values, taken in a given order and worked out in chunks on several
 * threads, against the plain loop from left to right. Float addition rounds at each step, so the
 * tests ask for identical bits rather than closeness. They also compare FirstReaching, which finds
 * the first position whose running sum reaches a draw, and the vectorised count of units with the
 * scalar one.
 */
using Tessera.Game.Palette;

namespace Tessera.Game.Tests.Palette;

public class OrderedFloatSumTests
{
    public static TheoryData<string, int, int> Cases() => new()
    {
        { "distances", 64, 1 },
        { "distances", 1000, 8 },
        { "half-units", 256, 4 },     // values on half of the sum's unit: ties to even
        { "absorbed", 128, 8 },       // tiny values lost against a large sum, long runs of zeros
        { "large-first", 32, 3 },     // one value far above the rest starts the sum in a high binade
        { "subnormal", 50, 2 },
    };

    /// <summary>
    /// For "absorbed", floats near 5e4 are 2^-8 = 0.0039 apart, so once the sum is that large,
    /// adding less than 0.001 leaves it unchanged and many positions share one running sum.
    /// </summary>
    private static float[] Values(string kind, Random random, int count) => kind switch
    {
        "distances" => [.. Enumerable.Range(0, count).Select(_ => (float)random.NextDouble() * 0.4f)],
        "half-units" => [.. Enumerable.Range(0, count).Select(_ => random.Next(2048) * 0.0625f)],
        "absorbed" => [.. Enumerable.Range(0, count).Select(i =>
            i % 97 == 0 ? 5e4f : random.Next(3) == 0 ? 0f : (float)random.NextDouble() * 1e-3f)],
        "large-first" => [.. Enumerable.Range(0, count).Select(i => i == 0 ? 3e7f : (float)random.NextDouble() * 3f)],
        "subnormal" => [.. Enumerable.Range(0, count).Select(_ => random.Next(4) * float.Epsilon * 1000)],
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SumsAndSearchesExactlyAsThePlainLoop(string kind, int chunkSize, int threads)
    {
        var random = new Random(chunkSize + threads);
        float[] table = Values(kind, random, 3000);
        int[] order = [.. Enumerable.Range(0, 40_000).Select(_ => random.Next(table.Length))];
        var running = new float[order.Length];
        float plain = 0f;
        // running[i] is the float sum after i + 1 values, rounded at each step.
        for (int i = 0; i < order.Length; i++) running[i] = plain += table[order[i]];

        var sum = new OrderedFloatSum(order, table, new ParallelOptions { MaxDegreeOfParallelism = threads }, chunkSize);

        Assert.Equal(BitConverter.SingleToInt32Bits(plain), BitConverter.SingleToInt32Bits(sum.Total));
        // Draws as the seeding makes them, plus the ends and every chunk boundary's own value.
        var targets = Enumerable.Range(0, 200).Select(_ => (float)(random.NextDouble() * plain))
            .Concat([0f, plain, running[chunkSize - 1], running[chunkSize], running[^1]]);
        // FindIndex gives the first of several equal running sums, or −1 when none reaches r, and
        // the search must agree in both.
        foreach (float r in targets)
            Assert.Equal(Array.FindIndex(running, s => r <= s), sum.FirstReaching(r));
    }

    [Fact]
    public void ANaNValueSpoilsTheTotalAndADrawFromItFindsNothing()
    {
        float[] table = [0.5f, float.NaN, 0.25f];
        // Position 700 alone points at the NaN, far from the start and the end.
        int[] order = [.. Enumerable.Range(0, 1000).Select(i => i == 700 ? 1 : i % 3 == 1 ? 0 : 2)];

        var sum = new OrderedFloatSum(order, table, new ParallelOptions(), 64);

        Assert.True(float.IsNaN(sum.Total));
        // Comparisons with NaN are false, so no running sum counts as reaching it.
        Assert.Equal(-1, sum.FirstReaching(sum.Total));
    }

    [Fact]
    public void ADrawBeyondTheTotalFindsNothing()
    {
        var sum = new OrderedFloatSum([0, 1, 0, 1], [0.1f, 0.2f], new ParallelOptions(), 2);
        // BitIncrement gives the very next float above the total, the smallest draw that must
        // miss.
        Assert.Equal(-1, sum.FirstReaching(MathF.BitIncrement(sum.Total)));
        Assert.Equal(0, sum.FirstReaching(0f));
    }

    [Fact]
    public void VectorisedUnitsEqualTheScalarOnes()
    {
        var random = new Random(7);
        // Exact halves of a unit at e = 17 and values at or above 2^e at e = −3 are refused; zeros and subnormals count nothing.
        float[] table = [.. Enumerable.Range(0, 512).Select(i => (i % 5) switch
        {
            0 => (float)random.NextDouble() * 0.5f,
            1 => random.Next(64) * 0.0078125f,
            2 => 0f,
            3 => float.Epsilon * random.Next(9),
            _ => (float)random.NextDouble() * 3e-3f,
        })];
        var results = new List<long>();
        // At e = 17 a unit is 2^(17 − 23) = 0.015625, so odd multiples of 0.0078125 in the table
        // are exact halves; at e = −3 the bound is 0.125, which many of the values pass.
        foreach (int e in new[] { -3, 2, 5, 9, 16, 17 })
            foreach (int length in new[] { 7, 8, 61, 512 })
            {
                int[] order = [.. Enumerable.Range(0, length).Select(_ => random.Next(table.Length))];
                long scalar = OrderedFloatSum.Units(order, table, e, vectorised: false);
                Assert.Equal(scalar, OrderedFloatSum.Units(order, table, e));
                results.Add(scalar);
            }
        // Makes sure that both outcomes came up, a refusal and a real count, so the equality above
        // was not tested on refusals alone.
        Assert.Contains(-1, results);
        Assert.Contains(results, r => r > 0);
    }
}
