using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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
            long sum = Units(Range(c), table, e);
            if (sum < 0) return;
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

    /// <summary>
    /// The values of <paramref name="range"/> rounded each to a whole number of 2^(e − 23) and
    /// summed, or −1 when one of them is negative, not finite, at least 2^e (the sum would leave
    /// the binade) or exactly half-way between two whole numbers. <paramref name="vectorised"/> false
    /// keeps to scalar code (the same result).
    /// </summary>
    internal static long Units(ReadOnlySpan<int> range, float[] table, int e, bool vectorised = true)
    {
        long sum = 0;
        int i = 0;
        if (vectorised && Avx2.IsSupported && range.Length >= 8)
        {
            sum = UnitsAvx2(range, table, e, out i);
            if (sum < 0) return -1;
        }
        for (; i < range.Length; i++)
        {
            // value = mantissa · 2^(exponent − 23); in units of 2^(e − 23) that is mantissa · 2^(exponent − e).
            int bits = BitConverter.SingleToInt32Bits(table[range[i]]);
            int biased = (bits >> 23) & 0xFF;
            if (bits < 0 || biased == 0xFF) return -1;
            int mantissa = biased == 0 ? bits & 0x7FFFFF : (bits & 0x7FFFFF) | 0x800000;
            int shift = Math.Min(e + 127 - Math.Max(biased, 1), 25);
            if (shift <= 0) return -1;
            int rest = mantissa & ((1 << shift) - 1), half = 1 << (shift - 1);
            if (rest == half) return -1;
            sum += (mantissa >> shift) + (rest > half ? 1 : 0);
        }
        return sum;
    }

    /// <summary><see cref="Units"/> eight values at a time; <paramref name="done"/> is where the scalar rest starts.</summary>
    private static unsafe long UnitsAvx2(ReadOnlySpan<int> range, float[] table, int e, out int done)
    {
        var one = Vector256.Create(1);
        var failed = Vector256<int>.Zero;
        var low = Vector256<long>.Zero;
        var high = Vector256<long>.Zero;
        int i = 0;
        fixed (int* index = range)
        fixed (float* values = table)
        {
            for (; i + 8 <= range.Length; i += 8)
            {
                var bits = Avx2.GatherVector256((int*)values, Avx.LoadVector256(index + i), 4);
                var biased = Avx2.And(Avx2.ShiftRightLogical(bits, 23), Vector256.Create(0xFF));
                failed = Avx2.Or(failed, Avx2.Or(Avx2.CompareGreaterThan(Vector256<int>.Zero, bits), Avx2.CompareEqual(biased, Vector256.Create(0xFF))));
                var mantissa = Avx2.Or(Avx2.And(bits, Vector256.Create(0x7FFFFF)),
                    Avx2.AndNot(Avx2.CompareEqual(biased, Vector256<int>.Zero), Vector256.Create(0x800000)));
                var shift = Avx2.Min(Avx2.Subtract(Vector256.Create(e + 127), Avx2.Max(biased, one)), Vector256.Create(25));
                failed = Avx2.Or(failed, Avx2.CompareGreaterThan(one, shift));
                var rest = Avx2.And(mantissa, Avx2.Subtract(Avx2.ShiftLeftLogicalVariable(one, shift.AsUInt32()), one));
                var half = Avx2.ShiftLeftLogicalVariable(one, Avx2.Subtract(shift, one).AsUInt32());
                failed = Avx2.Or(failed, Avx2.CompareEqual(rest, half));
                // A comparison's true is −1: subtracting it rounds up.
                var units = Avx2.Subtract(Avx2.ShiftRightLogicalVariable(mantissa, shift.AsUInt32()), Avx2.CompareGreaterThan(rest, half));
                low = Avx2.Add(low, Avx2.ConvertToVector256Int64(units.GetLower()));
                high = Avx2.Add(high, Avx2.ConvertToVector256Int64(units.GetUpper()));
            }
        }
        done = i;
        if (!Avx.TestZ(failed, failed)) return -1;
        var total = Avx2.Add(low, high);
        return total.GetElement(0) + total.GetElement(1) + total.GetElement(2) + total.GetElement(3);
    }

    private ReadOnlySpan<int> Range(int chunk)
    {
        int start = chunk * chunkSize;
        return order.AsSpan(start, Math.Min(chunkSize, order.Length - start));
    }

    /// <summary>e with 2^e ≤ value &lt; 2^(e+1), for a normal positive value.</summary>
    private static int Exponent(float value) => ((BitConverter.SingleToInt32Bits(value) >> 23) & 0xFF) - 127;
}
