namespace Tessera.PictureGen;

/// <summary>
/// The game's icon at any size: a cream tile holding a 5 × 5 mosaic whose heart is painted in reds
/// while the cells around it stay pale, unpainted, and one cell of the heart still shows its number dot.
/// Drawn with 4 × 4 samples a pixel, so every size is sharp and none is a scaled copy of another.
/// </summary>
public static class Icon
{
    /// <summary>The hicolor sizes the package installs.</summary>
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    private const string Heart = """
        .X.X.
        XXXXX
        XXXoX
        .XXX.
        ..X..
        """;

    private static readonly (byte r, byte g, byte b)[] Reds = [(214, 48, 64), (236, 84, 96), (190, 30, 58), (244, 120, 120)];
    private static readonly (byte r, byte g, byte b) Cream = (247, 242, 232), Rim = (120, 96, 72), Pale = (208, 206, 214), Dot = (96, 90, 84);

    public static byte[] Render(int size)
    {
        var rows = Heart.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var rgba = new byte[size * size * 4];
        const int ss = 4;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        // Sample in units of the icon: 0..1 across.
                        double x = (px + (sx + 0.5) / ss) / size, y = (py + (sy + 0.5) / ss) / size;
                        if (Sample(rows, x, y) is not { } c) continue;
                        r += c.r; g += c.g; b += c.b; a += 1;
                    }
                int o = (py * size + px) * 4;
                if (a == 0) continue;
                rgba[o] = (byte)Math.Round(r / a);
                rgba[o + 1] = (byte)Math.Round(g / a);
                rgba[o + 2] = (byte)Math.Round(b / a);
                rgba[o + 3] = (byte)Math.Round(255 * a / (ss * ss));
            }
        return rgba;
    }

    private static (byte r, byte g, byte b)? Sample(string[] rows, double x, double y)
    {
        const double corner = 0.2, rim = 0.035, margin = 0.13, gap = 0.035;
        double d = RoundedBox(x, y, 0.02, corner);
        if (d > 0) return null;
        if (d > -rim) return Rim;
        int n = rows.Length;
        double cell = (1 - 2 * margin - (n - 1) * gap) / n;
        double gx = (x - margin) / (cell + gap), gy = (y - margin) / (cell + gap);
        int cx = (int)Math.Floor(gx), cy = (int)Math.Floor(gy);
        if (cx < 0 || cy < 0 || cx >= n || cy >= n || gx - cx > cell / (cell + gap) || gy - cy > cell / (cell + gap)) return Cream;
        char k = rows[cy][cx];
        if (k == 'X') return Reds[(cx * 3 + cy * 5) % Reds.Length];
        if (k == 'o')
        {
            // The unpainted cell of the heart: pale, with a dot for its number.
            double ux = (gx - cx) * (cell + gap) / cell - 0.5, uy = (gy - cy) * (cell + gap) / cell - 0.5;
            return ux * ux + uy * uy < 0.05 ? Dot : Pale;
        }
        return Pale;
    }

    /// <summary>Signed distance-like test for a rounded square inset by <paramref name="inset"/>: negative inside.</summary>
    private static double RoundedBox(double x, double y, double inset, double radius)
    {
        double qx = Math.Abs(x - 0.5) - (0.5 - inset - radius), qy = Math.Abs(y - 0.5) - (0.5 - inset - radius);
        double outside = Math.Sqrt(Math.Pow(Math.Max(qx, 0), 2) + Math.Pow(Math.Max(qy, 0), 2));
        return outside + Math.Min(Math.Max(qx, qy), 0) - radius;
    }

    /// <summary>Writes tessera-SIZE.png for every hicolor size into <paramref name="folder"/>.</summary>
    public static void WriteAll(string folder, TextWriter log)
    {
        Directory.CreateDirectory(folder);
        foreach (int size in Sizes)
        {
            string path = Path.Combine(folder, $"tessera-{size}.png");
            File.WriteAllBytes(path, Picture.EncodePng(Render(size), size, size));
            log.WriteLine(path);
        }
    }
}
