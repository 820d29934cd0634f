using Tessera.Game.Palette;

namespace Tessera.PaletteCli;

/// <summary>Pictures for benchmarks: blocky pixel art on a transparent ground, and photo-like gradients.</summary>
internal static class TestPictures
{
    /// <summary>An outlined blob of blocky cells in 20 colours on a transparent ground.</summary>
    public static RgbaImage PixelArt(int size, int seed)
    {
        var random = new Random(seed);
        var palette = new Rgba32[20];
        for (int i = 0; i < palette.Length; i++)
            palette[i] = new Rgba32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
        var outline = new Rgba32(24, 20, 28, 255);
        int cell = Math.Max(1, size / 16);
        int cellsPerSide = size / cell + 1;
        var cells = new int[cellsPerSide * cellsPerSide];
        for (int i = 0; i < cells.Length; i++) cells[i] = random.Next(palette.Length);

        var image = new RgbaImage(size, size, "art");
        double centre = (size - 1) / 2.0, radius = size * 0.42;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                double dx = (x - centre) / radius, dy = (y - centre) / (radius * 0.8);
                double r = Math.Sqrt(dx * dx + dy * dy);
                if (r > 1) continue;
                image.SetPixel(x, y, r > 1 - 1.5 / radius ? outline : palette[cells[(y / cell) * cellsPerSide + x / cell]]);
            }
        return image;
    }

    /// <summary>Opaque soft gradients with a few blurred discs and a little grain, like a photo.</summary>
    public static RgbaImage Gradient(int size, int seed)
    {
        var random = new Random(seed);
        var discs = Enumerable.Range(0, 5).Select(_ => (
            X: random.NextDouble() * size, Y: random.NextDouble() * size, R: size * (0.1 + 0.25 * random.NextDouble()),
            C: (random.NextDouble(), random.NextDouble(), random.NextDouble()))).ToArray();
        var image = new RgbaImage(size, size, "gradient");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                double u = x / (double)size, v = y / (double)size;
                double r = 0.2 + 0.6 * u, g = 0.3 + 0.5 * v * v, b = 0.8 - 0.5 * u * v;
                foreach (var d in discs)
                {
                    double dist = Math.Sqrt((x - d.X) * (x - d.X) + (y - d.Y) * (y - d.Y)) / d.R;
                    double w = Math.Exp(-dist * dist * 2);
                    r += (d.C.Item1 - r) * w;
                    g += (d.C.Item2 - g) * w;
                    b += (d.C.Item3 - b) * w;
                }
                double grain = (random.NextDouble() - 0.5) * 0.03;
                image.SetPixel(x, y, new Rgba32(Byte(r + grain), Byte(g + grain), Byte(b + grain), 255));
            }
        return image;
    }

    private static byte Byte(double v) => (byte)Math.Clamp(Math.Round(v * 255), 0, 255);
}
