/*
 * Splits and packs 0xRRGGBB colours, blends them and measures how far apart two look. Mix works
 * directly on the gamma-encoded bytes, while ToLab goes from bytes through linear light and XYZ to
 * L*a*b*, and FromLab runs the same steps backwards. Both directions share the white point and use
 * paired curves and matrices, so a constant changed in one needs its inverse changed too.
 */
namespace Tessera.PictureGen;

/// <summary>Colour helpers on 0xRRGGBB ints: mixing, and CIE L*a*b* for perceptual distance.</summary>
public static class ColorMath
{
    /// <summary>
    /// The mask also hides a negative value: -1, the canvas's empty pixel, reads as white, so
    /// callers must skip it first.
    /// </summary>
    public static int R(int c) => (c >> 16) & 0xFF;
    public static int G(int c) => (c >> 8) & 0xFF;
    public static int B(int c) => c & 0xFF;

    /// <summary>
    /// Clamping stops an overshooting channel from spilling into its neighbour's bits.
    /// </summary>
    public static int Rgb(int r, int g, int b) =>
        (Math.Clamp(r, 0, 255) << 16) | (Math.Clamp(g, 0, 255) << 8) | Math.Clamp(b, 0, 255);

    /// <summary>
    /// Weight t runs from 0 (a) to 1 (b): channels 200 and 0 at 0.25 give 150.
    /// </summary>
    public static int Mix(int a, int b, double t) => Rgb(
        (int)Math.Round(R(a) + (R(b) - R(a)) * t),
        (int)Math.Round(G(a) + (G(b) - G(a)) * t),
        (int)Math.Round(B(a) + (B(b) - B(a)) * t));

    public static int Darken(int c, double t) => Mix(c, 0x000000, t);
    public static int Lighten(int c, double t) => Mix(c, 0xFFFFFF, t);

    private static double ToLinear(int v)
    {
        double s = v / 255.0;
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }

    private static int FromLinear(double l)
    {
        double s = l <= 0.0031308 ? l * 12.92 : 1.055 * Math.Pow(l, 1 / 2.4) - 0.055;
        // L*a*b* values outside the RGB gamut arrive below 0 or above 1 and are cut to the nearest
        // end.
        return (int)Math.Round(Math.Clamp(s, 0, 1) * 255);
    }

    private const double Xn = 0.95047, Yn = 1.0, Zn = 1.08883;

    /// <summary>
    /// Both branches meet at t = 216/24389, where each gives 6/29; FInv cubes its input to switch
    /// at the same point.
    /// </summary>
    private static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
    private static double FInv(double t) => t * t * t > 216.0 / 24389 ? t * t * t : (116 * t - 16) / (24389.0 / 27);

    public static (double L, double A, double B) ToLab(int c)
    {
        double r = ToLinear(R(c)), g = ToLinear(G(c)), b = ToLinear(B(c));
        double x = 0.4124564 * r + 0.3575761 * g + 0.1804375 * b;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        double z = 0.0193339 * r + 0.1191920 * g + 0.9503041 * b;
        double fx = F(x / Xn), fy = F(y / Yn), fz = F(z / Zn);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    public static int FromLab(double l, double a, double bb)
    {
        double fy = (l + 16) / 116, fx = fy + a / 500, fz = fy - bb / 200;
        double x = FInv(fx) * Xn, y = FInv(fy) * Yn, z = FInv(fz) * Zn;
        double r = 3.2404542 * x - 1.5371385 * y - 0.4985314 * z;
        double g = -0.9692660 * x + 1.8760108 * y + 0.0415560 * z;
        double b = 0.0556434 * x - 0.2040259 * y + 1.0572252 * z;
        return Rgb(FromLinear(r), FromLinear(g), FromLinear(b));
    }

    /// <summary>CIE76 colour difference: Euclidean distance in L*a*b*.</summary>
    public static double DeltaE(int c1, int c2)
    {
        var (l1, a1, b1) = ToLab(c1);
        var (l2, a2, b2) = ToLab(c2);
        double dl = l1 - l2, da = a1 - a2, db = b1 - b2;
        return Math.Sqrt(dl * dl + da * da + db * db);
    }
}
