namespace Tessera.Game.Palette;

/// <summary>
/// The running single precision sums of <c>table[order[i]]</c> for i = 0, 1, 2, ..., exactly as
/// the plain loop <c>sum += value</c> gives them, worked out in parallel chunks of a fixed size.
/// <para>
/// While a running sum stays inside one binade [2^e, 2^(e+1)), every sum it can take is a multiple
/// of u = 2^(e−23), so each addition adds its value rounded to a multiple of u, and those whole
/// numbers of u add up in any order. A chunk is summed plainly instead when the sum leaves its
/// binade, when a value falls exactly half-way between two multiples of u (ties go to the even
/// sum, which depends on the sum so far), or when the sum is below the normal range.
/// </para>
/// Values must not be negative (distances); NaN and infinities make their chunks plain loops.
/// </summary>
internal sealed class OrderedFloatSum
{
    public const int DefaultChunkSize = 8192;

    private const int EstimateStride = 8;

    private readonly int[] order;
    private readonly float[] table;
    private readonly int chunkSize;
    private readonly float[] starts;

    /// <summary>Sums the values now; <paramref name="table"/> is not read afterwards except by <see cref="FirstReaching"/>.</summary>
    public OrderedFloatSum(int[] order, float[] table, ParallelOptions parallel, int chunkSize = DefaultChunkSize)
    {
        this.order = order;
        this.table = table;
        this.chunkSize = chunkSize;
        int chunks = (order.Length + chunkSize - 1) / chunkSize;
        starts = new float[chunks + 1];

        // First an estimate of each chunk's start in double, to guess the binade it runs in; then,
        // per chunk, its values as whole numbers of that binade's unit.
        var estimate = new double[chunks];
        var units = new long[chunks];
        var exponent = new int[chunks];
        Parallels.For(chunks, (long)order.Length, parallel, c =>
        {
            // Every EstimateStride-th value stands for its neighbours: a wrong guess only costs a plain loop.
            ReadOnlySpan<int> range = Range(c);
            double sampled = 0;
            for (int i = 0; i < range.Length; i += EstimateStride) sampled += table[range[i]];
            estimate[c] = sampled * range.Length / ((range.Length + EstimateStride - 1) / EstimateStride);
        });
        double before = 0;
        for (int c = 0; c < chunks; c++)
        {
            double next = before + estimate[c];
            estimate[c] = before;
            before = next;
        }
        Parallels.For(chunks, (long)order.Length, parallel, c =>
        {
            exponent[c] = int.MinValue;
            float guess = (float)estimate[c];
            if (!float.IsNormal(guess)) return;
            int e = Exponent(guess);
            long sum = 0;
            foreach (int d in Range(c))
            {
                // value = mantissa · 2^(exponent − 23); in units of 2^(e − 23) that is mantissa · 2^(exponent − e).
                int bits = BitConverter.SingleToInt32Bits(table[d]);
                int biased = (bits >> 23) & 0xFF;
                if (bits < 0 || biased == 0xFF) return;
                int mantissa = biased == 0 ? bits & 0x7FFFFF : (bits & 0x7FFFFF) | 0x800000;
                int shift = e - Math.Max(biased, 1) + 127;
                if (shift <= 0)
                {
                    if (shift < -1) return;
                    sum += (long)mantissa << -shift;
                    continue;
                }
                if (shift > 25) continue;
                int rest = mantissa & ((1 << shift) - 1), half = 1 << (shift - 1);
                if (rest == half) return;
                sum += (mantissa >> shift) + (rest > half ? 1 : 0);
            }
            units[c] = sum;
            exponent[c] = e;
        });

        float running = 0f;
        for (int c = 0; c < chunks; c++)
        {
            starts[c] = running;
            int e = exponent[c];
            if (e != int.MinValue && float.IsNormal(running) && Exponent(running) == e)
            {
                double end = running + units[c] * Math.ScaleB(1.0, e - 23);
                if (end < Math.ScaleB(1.0, e + 1))
                {
                    running = (float)end;
                    continue;
                }
            }
            foreach (int d in Range(c)) running += table[d];
        }
        starts[chunks] = running;
    }

    /// <summary>The last running sum: the sum of all values in order.</summary>
    public float Total => starts[^1];

    /// <summary>The first position whose running sum (its own value included) is at least <paramref name="r"/>, or −1.</summary>
    public int FirstReaching(float r)
    {
        // Running sums never decrease, so the chunk is found by halving over the chunk ends.
        int lo = 1, hi = starts.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (r <= starts[mid]) hi = mid;
            else lo = mid + 1;
        }
        if (lo == starts.Length) return -1;
        int c = lo - 1;
        float running = starts[c];
        int end = Math.Min(order.Length, (c + 1) * chunkSize);
        for (int i = c * chunkSize; i < end; i++)
        {
            running += table[order[i]];
            if (r <= running) return i;
        }
        return -1;
    }

    private ReadOnlySpan<int> Range(int chunk)
    {
        int start = chunk * chunkSize;
        return order.AsSpan(start, Math.Min(chunkSize, order.Length - start));
    }

    /// <summary>e with 2^e ≤ value &lt; 2^(e+1), for a normal positive value.</summary>
    private static int Exponent(float value) => ((BitConverter.SingleToInt32Bits(value) >> 23) & 0xFF) - 127;
}

/// <summary>Work split into a fixed number of items, run in parallel only when it is worth it.</summary>
internal static class Parallels
{
    /// <summary>Below this many elementary steps a pass runs on the calling thread.</summary>
    public const long Threshold = 1 << 16;

    public static ParallelOptions Options(int maxParallelism) =>
        new() { MaxDegreeOfParallelism = maxParallelism > 0 ? maxParallelism : -1 };

    /// <summary>Whether <paramref name="items"/> items of <paramref name="work"/> steps in all are worth spreading over threads.</summary>
    public static bool Worth(int items, long work, ParallelOptions options) =>
        items > 1 && work >= Threshold && options.MaxDegreeOfParallelism != 1 && Environment.ProcessorCount > 1;

    public static void For(int items, long work, ParallelOptions options, Action<int> body)
    {
        if (Worth(items, work, options))
            Parallel.For(0, items, options, body);
        else
            for (int i = 0; i < items; i++) body(i);
    }
}
