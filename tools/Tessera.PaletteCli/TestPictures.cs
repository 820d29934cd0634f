/*
 * Draws three kinds of synthetic picture pixel by pixel from formulas and one seeded Random, so
 * the same size and seed give the same picture. Colours are computed as fractions from 0 to 1 and
 * turned into bytes by Byte at the end. Photo takes its clouds, ridges and textures from
 * ValueNoise, which is filled from the same Random. Since each draw moves that generator on,
 * adding, removing or reordering draws changes the pictures that existing seeds produce.
 */
using Tessera.Game.Palette;

namespace Tessera.PaletteCli;

/// <summary>Pictures for benchmarks: blocky pixel art on a transparent ground, photo-like gradients and a landscape photo.</summary>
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
        // About 16 cells to a side, and at least one pixel per cell for tiny pictures. The extra
        // cell holds the remainder: at size 100 a cell is 6 pixels, so x = 99 falls in cell 16 and
        // 17 are needed.
        int cell = Math.Max(1, size / 16);
        int cellsPerSide = size / cell + 1;
        var cells = new int[cellsPerSide * cellsPerSide];
        for (int i = 0; i < cells.Length; i++) cells[i] = random.Next(palette.Length);

        var image = new RgbaImage(size, size, "art");
        double centre = (size - 1) / 2.0, radius = size * 0.42;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Dividing by the radii makes r equal 1 on the edge of the blob, an ellipse 0.8
                // times as high as it is wide. Pixels beyond it are skipped and keep the new
                // image's background.
                double dx = (x - centre) / radius, dy = (y - centre) / (radius * 0.8);
                double r = Math.Sqrt(dx * dx + dy * dy);
                if (r > 1) continue;
                // The outline is 1.5 pixels wide at the sides; dividing by the radius converts
                // that to the scaled distance r.
                image.SetPixel(x, y, r > 1 - 1.5 / radius ? outline : palette[cells[(y / cell) * cellsPerSide + x / cell]]);
            }
        return image;
    }

    /// <summary>Opaque soft gradients with a few blurred discs and a little grain, like a photo.</summary>
    public static RgbaImage Gradient(int size, int seed)
    {
        var random = new Random(seed);
        // The array is needed: without ToArray the lazy query would draw new random discs for
        // every pixel.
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
                    // The weight is 1 at the disc's centre and about 0.14 at distance R, so discs
                    // have no hard edge. They blend in turn, so later ones lie over earlier ones.
                    double w = Math.Exp(-dist * dist * 2);
                    r += (d.C.Item1 - r) * w;
                    g += (d.C.Item2 - g) * w;
                    b += (d.C.Item3 - b) * w;
                }
                // One value for all three channels, at most about 4 levels out of 255 either way,
                // so the grain changes brightness rather than hue.
                double grain = (random.NextDouble() - 0.5) * 0.03;
                image.SetPixel(x, y, new Rgba32(Byte(r + grain), Byte(g + grain), Byte(b + grain), 255));
            }
        return image;
    }

    /// <summary>
    /// An opaque landscape like a photo: a hazy sky with a sun, layered hills with fractal ridges,
    /// a textured meadow, soft light and sensor noise. Several hundred thousand colours at 1024 × 768.
    /// </summary>
    public static RgbaImage Photo(int width, int height, int seed)
    {
        var random = new Random(seed);
        var noise = new ValueNoise(random);
        double sunX = 0.25 + 0.5 * random.NextDouble(), sunY = 0.12 + 0.15 * random.NextDouble();
        // The hills run from back to front: their bases go down the picture from 0.42 to 0.78 of
        // its height, and their ridges get flatter.
        var hills = Enumerable.Range(0, 4).Select(i => (
            Base: 0.42 + 0.12 * i, Amp: 0.10 - 0.015 * i, Phase: random.NextDouble() * 100,
            Colour: (R: 0.25 + 0.1 * i - 0.05 * random.NextDouble(), G: 0.35 + 0.08 * i, B: 0.45 - 0.09 * i))).ToArray();
        var image = new RgbaImage(width, height, "photo");
        // Noise coordinates are scaled by the longer side in both directions, so shapes are not
        // stretched when the picture is not square.
        double scale = 1.0 / Math.Max(width, height);
        for (int row = 0; row < height; row++)
        {
            double v = row / (double)height;
            for (int x = 0; x < width; x++)
            {
                double u = x / (double)width;
                // Sky: blue above, warm haze at the horizon, clouds and the sun's glow.
                double r = 0.35 + 0.5 * v, g = 0.55 + 0.3 * v, b = 0.95 - 0.2 * v;
                // Noise below 0.45 gives clear sky. The largest possible value is 0.55 * 1.8 =
                // 0.99, so the blend never overshoots the cloud colour.
                double cloud = Math.Max(0, noise.Fractal(x * scale * 6, row * scale * 14, 5) - 0.45) * 1.8;
                r += (0.97 - r) * cloud;
                g += (0.96 - g) * cloud;
                b += (0.95 - b) * cloud;
                double sun = Math.Sqrt((u - sunX) * (u - sunX) + (v - sunY) * (v - sunY) * 0.6);
                double glow = Math.Exp(-sun * sun * 60);
                r += (1.0 - r) * glow;
                g += (0.92 - g) * glow;
                b += (0.7 - b) * glow * 0.8;
                foreach (var h in hills)
                {
                    // The second coordinate is fixed for each hill, so the ridge height depends on
                    // x alone and forms a single line. It stays within Base plus or minus Amp,
                    // 0.32 to 0.52 for the first hill.
                    double ridge = h.Base + h.Amp * (noise.Fractal(x * scale * 4 + h.Phase, h.Phase, 6) - 0.5) * 2;
                    // v grows downwards, so a smaller v is above the ridge and keeps what is
                    // behind it. Otherwise the colour is overwritten, which lets nearer hills hide
                    // farther ones.
                    if (v < ridge) continue;
                    double depth = Math.Min(1, (v - ridge) * 6);
                    double texture = noise.Fractal(x * scale * 40 + h.Phase, row * scale * 40, 4);
                    double shade = 0.75 + 0.35 * texture - 0.15 * depth;
                    r = h.Colour.R * shade;
                    g = h.Colour.G * shade;
                    b = h.Colour.B * shade;
                }
                // Comes after the hills because the meadow covers them. The noise moves its upper
                // edge between 0.8 and 0.81 of the height, so the edge is not a straight line.
                if (v > 0.8 + 0.01 * noise.Fractal(x * scale * 60, 7, 2))
                {
                    double grass = noise.Fractal(x * scale * 120, row * scale * 30, 3);
                    double t = (v - 0.8) / 0.2;
                    r = 0.22 + 0.25 * grass + 0.1 * t;
                    g = 0.38 + 0.3 * grass - 0.05 * t;
                    b = 0.08 + 0.1 * grass;
                }
                // Darkens towards the corners: 1 in the middle and 1 - 0.35 * 0.5 = 0.825 at a
                // corner.
                double vignette = 1 - 0.35 * ((u - 0.5) * (u - 0.5) + (v - 0.5) * (v - 0.5));
                // Rows are computed from the top down but stored with y flipped, so the sky ends
                // up at the highest y. Each channel draws its own grain, which gives coloured
                // noise.
                image.SetPixel(x, height - 1 - row, new Rgba32(
                    Byte(r * vignette + Grain(random)), Byte(g * vignette + Grain(random)), Byte(b * vignette + Grain(random)), 255));
            }
        }
        return image;
    }

    private static double Grain(Random random) => (random.NextDouble() - 0.5) * 0.03;

    /// <summary>Smoothly interpolated lattice noise in [0, 1], summed over octaves.</summary>
    private sealed class ValueNoise
    {
        private readonly double[] lattice = new double[256];
        private readonly int[] permutation = new int[512];

        public ValueNoise(Random random)
        {
            for (int i = 0; i < 256; i++)
            {
                lattice[i] = random.NextDouble();
                permutation[i] = i;
            }
            // A Fisher-Yates shuffle: each entry swaps with one at or below it, so every number
            // from 0 to 255 still occurs exactly once.
            for (int i = 255; i > 0; i--)
            {
                int j = random.Next(i + 1);
                (permutation[i], permutation[j]) = (permutation[j], permutation[i]);
            }
            for (int i = 0; i < 256; i++) permutation[256 + i] = permutation[i];
        }

        /// <summary>
        /// Each octave has about twice the detail and half the weight of the one before. Dividing
        /// by the total weight keeps the result in [0, 1] for any number of octaves, which must be
        /// at least 1. The factor 2.03 instead of 2 keeps the grids of the octaves from lining up.
        /// </summary>
        public double Fractal(double x, double y, int octaves)
        {
            double sum = 0, amplitude = 0.5, total = 0;
            for (int o = 0; o < octaves; o++, x *= 2.03, y *= 2.03, amplitude *= 0.5)
            {
                sum += amplitude * At(x, y);
                total += amplitude;
            }
            return sum / total;
        }

        private double At(double x, double y)
        {
            int xi = (int)Math.Floor(x), yi = (int)Math.Floor(y);
            double fx = x - xi, fy = y - yi;
            // Eases the fraction so that its slope is 0 at both ends; plain linear blending would
            // show creases along the lattice lines.
            fx = fx * fx * (3 - 2 * fx);
            fy = fy * fy * (3 - 2 * fy);
            double a = Lattice(xi, yi), b = Lattice(xi + 1, yi), c = Lattice(xi, yi + 1), d = Lattice(xi + 1, yi + 1);
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }

        /// <summary>
        /// Hashes the grid point to one of 256 values. The masks wrap the coordinates, so the
        /// pattern repeats every 256 cells and negative ones are valid too: -1 &amp; 255 is 255.
        /// </summary>
        private double Lattice(int x, int y) => lattice[permutation[(permutation[x & 255] + y) & 255]];
    }

    /// <summary>
    /// Grain and blending can leave the range, so values are clamped before the cast, which could
    /// otherwise wrap: 1.02 rounds to 260 and becomes 255.
    /// </summary>
    private static byte Byte(double v) => (byte)Math.Clamp(Math.Round(v * 255), 0, 255);
}
