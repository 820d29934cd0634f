namespace Tessera.PictureGen.Motifs;

/// <summary>Shared helpers for motif drawing.</summary>
internal static class Kit
{
    public const int Ink = 0x2A1E22;      // outline for most motifs
    public const int White = 0xFBFAF5;
    public const int Black = 0x1A1A20;
    public const int Pink = 0xF29AAE;

    /// <summary>Draws something and its mirror image about the vertical centre line.</summary>
    public static void Both(Action<Func<double, double>> draw)
    {
        draw(x => x);
        draw(x => 100 - x);
    }

    public static int Dk(int c, double t = 0.3) => ColorMath.Darken(c, t);
    public static int Lt(int c, double t = 0.35) => ColorMath.Lighten(c, t);

    /// <summary>Picks one palette (an array of colours) for a motif.</summary>
    public static int[] Pal(this Rng r, params int[][] options) => r.Pick(options);

    /// <summary>Small jitter in units for pose variety.</summary>
    public static double J(this Rng r, double amount) => r.Range(-amount, amount);
}

internal static class KitExt
{
    /// <summary>A flower pot narrowing to its foot, with a darker rim.</summary>
    public static void Pot(this Canvas c, int colour, double x0, double x1, double top, double bottom, double rimShade)
    {
        double inset = (x1 - x0) * 0.14;
        c.Poly(colour, x0, top, x1, top, x1 - inset, bottom, x0 + inset, bottom);
        c.Rect(x0 - 2, top - 2, x1 + 2, top + 6, Kit.Dk(colour, rimShade));
    }

    /// <summary>n petals (ellipses) around a centre, their long axis pointing outwards.</summary>
    public static void Petals(this Canvas c, double cx, double cy, int n, double dist, double rx, double ry, int colour, double rotDeg = 0)
    {
        for (int i = 0; i < n; i++)
        {
            double a = rotDeg + i * 360.0 / n, rad = a * Math.PI / 180;
            c.Ellipse(cx + dist * Math.Cos(rad), cy + dist * Math.Sin(rad), rx, ry, colour, a);
        }
    }
}
