/*
 * Produces repeatable pseudo-random numbers from a 64-bit state that NextULong advances; the other
 * draws are built on it, so the same seed gives the same results only if the calls come in the
 * same order.
 */
namespace Tessera.PictureGen;

/// <summary>Small seeded generator (SplitMix64) so every run draws the same pictures.</summary>
public sealed class Rng
{
    private ulong state;

    public Rng(ulong seed) => state = seed;

    public static Rng From(params object[] parts)
    {
        // FNV-1a over the invariant text of the parts: stable across runs and machines.
        ulong h = 14695981039346656037UL;
        foreach (var p in parts)
        {
            var s = Convert.ToString(p, System.Globalization.CultureInfo.InvariantCulture) ?? "";
            foreach (char ch in s) { h ^= ch; h *= 1099511628211UL; }
            // Closes each part with a separator, so that ("ab", "c") and ("a", "bc") hash
            // differently.
            h ^= 0x1F; h *= 1099511628211UL;
        }
        return new Rng(h);
    }

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, n).</summary>
    public int Next(int n) => n <= 1 ? 0 : (int)(NextULong() % (ulong)n);

    /// <summary>
    /// Both ends can be returned; when they are equal, Next returns 0 without advancing the state.
    /// </summary>
    public int Range(int lo, int hiInclusive) => lo + Next(hiInclusive - lo + 1);

    /// <summary>
    /// Keeps the top 53 bits, as many as a double holds exactly, giving values from 0 up to but
    /// excluding 1.
    /// </summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double Range(double lo, double hi) => lo + (hi - lo) * NextDouble();

    public bool Chance(double p) => NextDouble() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
