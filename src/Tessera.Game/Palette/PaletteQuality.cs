namespace Tessera.Game.Palette;

/// <summary>How far a reduced picture is from its original, over the original's pixels with alpha above 0.</summary>
public readonly record struct PaletteQuality(long SquaredError, double Psnr, int Colors, int Pixels)
{
    /// <summary>
    /// Sum of squared 8-bit red, green and blue differences, the peak signal-to-noise ratio in dB
    /// (infinite when equal), and the number of distinct colours the reduced picture has there.
    /// </summary>
    public static PaletteQuality Measure(RgbaImage original, RgbaImage reduced)
    {
        if (original.Width != reduced.Width || original.Height != reduced.Height)
            throw new ArgumentException("The pictures differ in size.");
        long error = 0;
        int pixels = 0;
        var colors = new HashSet<int>();
        byte[] a = original.Pixels, b = reduced.Pixels;
        for (int o = 0; o < a.Length; o += 4)
        {
            if (a[o + 3] == 0) continue;
            pixels++;
            for (int c = 0; c < 3; c++)
            {
                int d = a[o + c] - b[o + c];
                error += d * d;
            }
            colors.Add((b[o] << 16) | (b[o + 1] << 8) | b[o + 2]);
        }
        double psnr = error == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255.0 * 3 * pixels / error);
        return new PaletteQuality(error, psnr, colors.Count, pixels);
    }
}
