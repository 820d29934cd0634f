namespace Tessera.TestSupport;

/// <summary>A random source that answers the given values in turn, over and over.</summary>
public sealed class FixedRandom(params long[] values) : Random
{
    private int next;

    public override int Next(int minValue, int maxValue) => (int)Take(minValue, maxValue);

    public override int Next(int maxValue) => (int)Take(0, maxValue);

    public override long NextInt64(long minValue, long maxValue) => Take(minValue, maxValue);

    // A value outside the asked range is a fault of the test, not a draw.
    private long Take(long minValue, long maxValue)
    {
        long value = values[next++ % values.Length];
        if (value < minValue || value >= maxValue)
            throw new ArgumentOutOfRangeException(nameof(values), $"{value} is outside [{minValue}, {maxValue})");
        return value;
    }
}
