/*
 * Builds small pictures in memory for the palette tests, each from a size and, except in Filled, a
 * seed. PixelArt, Gradient and Noise prepare a seeded Random and pass a colour function to Filled,
 * which creates the image and asks that function once per pixel.
 */
using Tessera.Game.Palette;

namespace Tessera.Game.Tests.Palette;

/// <summary>Small generated pictures for the palette tests.</summary>
internal static class Pictures
{
    /// <summary>
    /// Calls colorAt row by row from the top left. Gradient and Noise draw random numbers inside
    /// colorAt, so changing this order would change the picture a given seed produces.
    /// </summary>
    public static RgbaImage Filled(int width, int height, Func<int, int, Rgba32> colorAt, string name = "picture")
    {
        var image = new RgbaImage(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                image.SetPixel(x, y, colorAt(x, y));
        return image;
    }

    /// <summary>Blocks of a few palette colours on a transparent border, like pixel art.</summary>
    public static RgbaImage PixelArt(int size, int colors, int seed)
    {
        var random = new Random(seed);
        var palette = Enumerable.Range(0, colors)
            .Select(_ => new Rgba32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255)).ToArray();
        // Each cell covers 4 by 4 pixels, and the extra row and column hold the remainder: size 30
        // gives 8 cells a side, and pixel 29 falls in cell 7.
        var cells = new int[(size / 4 + 1) * (size / 4 + 1)];
        for (int i = 0; i < cells.Length; i++) cells[i] = random.Next(colors);
        int border = size / 8;
        return Filled(size, size, (x, y) =>
            x < border || y < border || x >= size - border || y >= size - border
                ? Rgba32.Clear
                : palette[cells[(y / 4) * (size / 4 + 1) + x / 4]], "art");
    }

    /// <summary>A smooth two-way gradient with a little noise: thousands of distinct colours.</summary>
    public static RgbaImage Gradient(int width, int height, int seed)
    {
        var random = new Random(seed);
        // Math.Max avoids division by zero in a one-pixel picture. The noise of -6 to 6 can leave
        // the byte range, so each sum is clamped before the cast.
        return Filled(width, height, (x, y) => new Rgba32(
            (byte)Math.Clamp(x * 255 / Math.Max(1, width - 1) + random.Next(-6, 7), 0, 255),
            (byte)Math.Clamp(y * 255 / Math.Max(1, height - 1) + random.Next(-6, 7), 0, 255),
            (byte)Math.Clamp((x + y) * 127 / Math.Max(1, width + height - 2) + random.Next(-6, 7), 0, 255),
            255), "gradient");
    }

    /// <summary>Colour and alpha drawn at random, transparent pixels included.</summary>
    public static RgbaImage Noise(int size, int seed)
    {
        var random = new Random(seed);
        return Filled(size, size, (_, _) => new Rgba32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256),
            (byte)(random.Next(4) == 0 ? 0 : random.Next(1, 256))), "noise");
    }
}
