using System.Globalization;
using Tessera.Game.Foundation;

namespace Tessera.Game.Timing;

/// <summary>Random draws by weight.</summary>
public static partial class Extensions
{
    /// <summary>The integer random range used by the weighted draws: a value from min up to max, excluded.</summary>
    public static Func<int, int, int> RandomRange { get => RandomRangeSlot.Of.RandomRange; set => RandomRangeSlot.Of.RandomRange = value; }
    /// <summary>One index drawn with chances in proportion to <paramref name="weights"/>; −1 (and an
    /// error logged) when no weight is positive.</summary>
    public static int GetRandomWeightedIndex(IReadOnlyList<int> weights)
    {
        long total = 0;
        foreach (int w in weights) total += w;
        if (total <= 0)
        {
            DLog.LogError("Weighted draw over weights that add up to " + total.ToString(CultureInfo.InvariantCulture) + "; nothing drawn");
            return -1;
        }
        if (total > int.MaxValue)
        {
            DLog.LogError("Weighted draw over weights that add up to more than " + int.MaxValue.ToString(CultureInfo.InvariantCulture) + "; nothing drawn");
            return -1;
        }
        int r = RandomRange(0, (int)total);
        long sum = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            sum += weights[i];
            if (r < sum) return i;
        }
        return -1;
    }

    /// <summary><paramref name="amountOfValues"/> indices drawn independently by weight, in drawing
    /// order; empty (and an error logged) when no weight is positive.</summary>
    public static List<int> GetRandomWeightedIndex(IReadOnlyList<int> weights, int amountOfValues)
    {
        var result = new List<int>(Math.Max(0, amountOfValues));
        while (result.Count < amountOfValues)
        {
            int i = GetRandomWeightedIndex(weights);
            if (i < 0) return new List<int>();
            result.Add(i);
        }
        return result;
    }

    /// <summary>
    /// An index drawn by weight with a fresh random generator, r from 0 to the total inclusive;
    /// when r equals the total no index qualifies and 0 is returned, so index 0 has one extra chance.
    /// </summary>
    public static int GetRandomIndex(int[] values) => GetRandomIndex(values, new Random());

    internal static int GetRandomIndex(int[] values, Random random)
    {
        long total = 0;
        foreach (int v in values) total += v;
        if (total < 0) total = 0;
        long r = random.NextInt64(0, total + 1);
        long sum = 0;
        for (int i = 0; i < values.Length; i++)
        {
            sum += values[i];
            if (sum > r) return i;
        }
        return 0;
    }
}

/// <summary>The state of <see cref="Extensions"/> in the current game context.</summary>
internal sealed class RandomRangeSlot
{
    public static RandomRangeSlot Of => GameContext.Current.Slot<RandomRangeSlot>();

    public Func<int, int, int> RandomRange = (min, max) => Random.Shared.Next(min, max);

    public static void Reset() => GameContext.Current.Reset<RandomRangeSlot>();
}
