namespace Tessera.PictureGen;

/// <summary>
/// Keeps the colours of one picture tellable apart on a palette button: every pair is at least
/// <see cref="MinDeltaE"/> apart (CIE76), and there are at most <see cref="RegularMaxColors"/> of them
/// (<see cref="MaxColors"/> in detailed pictures).
/// </summary>
public static class PaletteRules
{
    public const double MinDeltaE = 15.0;
    public const int MinColors = 4;
    public const int RegularMaxColors = 32;
    public const int MaxColors = 40;

    /// <summary>
    /// Rewrites <paramref name="pixels"/> (0xRRGGBB, -1 empty) so the rules hold. Colours are taken
    /// most-used first; a colour too close to one already taken is moved along L* until it is far
    /// enough from all of them, or merged into its nearest neighbour when no move works.
    /// </summary>
    public static void Enforce(int[] pixels, int maxColours = RegularMaxColors)
    {
        var counts = new SortedDictionary<int, int>();
        foreach (int p in pixels)
            if (p >= 0) counts[p] = counts.TryGetValue(p, out int n) ? n + 1 : 1;

        var order = counts.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key).Select(kv => kv.Key).ToList();
        var accepted = new List<int>();
        var remap = new Dictionary<int, int>();
        foreach (int colour in order)
        {
            int chosen = Place(colour, accepted);
            remap[colour] = chosen;
            if (!accepted.Contains(chosen)) accepted.Add(chosen);
        }

        while (accepted.Count > maxColours)
        {
            // Merge the least used colour into its nearest remaining one.
            int victim = accepted[^1];
            accepted.RemoveAt(accepted.Count - 1);
            int target = Nearest(victim, accepted);
            foreach (var key in remap.Keys.ToList())
                if (remap[key] == victim) remap[key] = target;
        }

        for (int i = 0; i < pixels.Length; i++)
            if (pixels[i] >= 0) pixels[i] = remap[pixels[i]];
    }

    private static int Place(int colour, List<int> accepted)
    {
        if (FarFromAll(colour, accepted)) return colour;
        var (l, a, b) = ColorMath.ToLab(colour);
        for (int step = 2; step <= 40; step += 2)
        {
            foreach (int sign in new[] { 1, -1 })
            {
                double nl = l + sign * step;
                if (nl < 0 || nl > 100) continue;
                int moved = ColorMath.FromLab(nl, a, b);
                if (FarFromAll(moved, accepted)) return moved;
            }
        }
        return Nearest(colour, accepted);
    }

    private static bool FarFromAll(int colour, List<int> accepted)
    {
        foreach (int other in accepted)
            if (ColorMath.DeltaE(colour, other) < MinDeltaE) return false;
        return true;
    }

    private static int Nearest(int colour, List<int> among)
    {
        int best = among[0];
        double bestD = double.MaxValue;
        foreach (int c in among)
        {
            double d = ColorMath.DeltaE(colour, c);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    /// <summary>The smallest pairwise distance among the distinct colours, or +inf for fewer than two.</summary>
    public static double MinPairDistance(IReadOnlyList<int> colours)
    {
        double min = double.PositiveInfinity;
        for (int i = 0; i < colours.Count; i++)
            for (int j = i + 1; j < colours.Count; j++)
                min = Math.Min(min, ColorMath.DeltaE(colours[i], colours[j]));
        return min;
    }
}
