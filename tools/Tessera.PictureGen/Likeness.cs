namespace Tessera.PictureGen;

/// <summary>
/// How alike two pictures look to a person, whatever their sizes and palettes. Each picture is
/// reduced to a small grid of cells holding how much of the cell is painted and how light it is,
/// the lightness taken relative to the picture's own mean and spread, so that a recoloured or
/// rescaled copy lands on nearly the same grid. A mirrored copy counts as the same picture.
/// </summary>
public static class Likeness
{
    public const int Grid = 24;

    /// <summary>Pictures closer than this are near-duplicates.</summary>
    public const double NearDuplicate = 0.05;

    public sealed class Thumb
    {
        internal readonly double[] Cover = new double[Grid * Grid];
        internal readonly double[] Tone = new double[Grid * Grid];
    }

    public static Thumb Of(Picture p)
    {
        // Box filter: every pixel adds to the grid cells it overlaps, by the overlapped area.
        var t = new Thumb();
        var light = new double[Grid * Grid];
        double cw = (double)Grid / p.Width, ch = (double)Grid / p.Height;
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                int c = p.Pixels[y * p.Width + x];
                if (c < 0) continue;
                double l = ColorMath.ToLab(c).L;
                double x0 = x * cw, x1 = (x + 1) * cw, y0 = y * ch, y1 = (y + 1) * ch;
                for (int gy = (int)y0; gy < Grid && gy < y1; gy++)
                    for (int gx = (int)x0; gx < Grid && gx < x1; gx++)
                    {
                        double w = (Math.Min(x1, gx + 1) - Math.Max(x0, gx)) * (Math.Min(y1, gy + 1) - Math.Max(y0, gy));
                        if (w <= 0) continue;
                        t.Cover[gy * Grid + gx] += w;
                        light[gy * Grid + gx] += w * l;
                    }
            }
        double sumW = 0, sumL = 0;
        for (int i = 0; i < light.Length; i++)
        {
            if (t.Cover[i] > 0) light[i] /= t.Cover[i];
            t.Cover[i] = Math.Min(t.Cover[i], 1);
            sumW += t.Cover[i];
            sumL += t.Cover[i] * light[i];
        }
        double mean = sumW > 0 ? sumL / sumW : 0, var = 0;
        for (int i = 0; i < light.Length; i++) var += t.Cover[i] * (light[i] - mean) * (light[i] - mean);
        double spread = Math.Max(Math.Sqrt(sumW > 0 ? var / sumW : 0), 5);
        for (int i = 0; i < light.Length; i++) t.Tone[i] = (light[i] - mean) / spread;
        return t;
    }

    /// <summary>0 for the same picture; painted-area difference plus a quarter of the mean lightness difference.</summary>
    public static double Distance(Thumb a, Thumb b) => Math.Min(Distance(a, b, false), Distance(a, b, true));

    private static double Distance(Thumb a, Thumb b, bool mirrored)
    {
        double shape = 0, tone = 0, shared = 0;
        for (int y = 0; y < Grid; y++)
            for (int x = 0; x < Grid; x++)
            {
                int i = y * Grid + x, j = y * Grid + (mirrored ? Grid - 1 - x : x);
                shape += Math.Abs(a.Cover[i] - b.Cover[j]);
                double w = Math.Min(a.Cover[i], b.Cover[j]);
                shared += w;
                tone += w * Math.Min(Math.Abs(a.Tone[i] - b.Tone[j]), 3);
            }
        return shape / (Grid * Grid) + 0.25 * (shared > 0 ? tone / shared : 0);
    }

    /// <summary>The <paramref name="count"/> closest pairs among named pictures, closest first.</summary>
    public static List<(double distance, string a, string b)> Closest(IReadOnlyList<(string name, Thumb thumb)> pictures, int count)
    {
        var best = new List<(double, string, string)>();
        var sync = new object();
        Parallel.For(0, pictures.Count, i =>
        {
            var local = new List<(double, string, string)>();
            for (int j = i + 1; j < pictures.Count; j++)
                local.Add((Distance(pictures[i].thumb, pictures[j].thumb), pictures[i].name, pictures[j].name));
            local.Sort();
            lock (sync) best.AddRange(local.Take(count));
        });
        best.Sort();
        return best.Take(count).ToList();
    }
}
