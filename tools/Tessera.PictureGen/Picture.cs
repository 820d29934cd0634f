/*
 * Turns a drawn canvas into a cropped, palette-limited pixel grid and encodes it as PNG.
 * FromCanvas does the shaping and hands its array to the constructor; ToPng then goes through
 * ToRgba and EncodePng. Nothing here throws on a broken size or colour rule: Problems reports it,
 * and should get the same maxColours as FromCanvas.
 */
using StbImageWriteSharp;

namespace Tessera.PictureGen;

/// <summary>A finished picture: RGBA-ready pixels (0xRRGGBB, -1 empty) after cropping and palette rules.</summary>
public sealed class Picture
{
    public const int MinSide = 16;
    public const int MaxSide = 256;

    public int Width { get; }
    public int Height { get; }
    public int[] Pixels { get; }

    public Picture(int width, int height, int[] pixels)
    {
        Width = width;
        Height = height;
        // Kept by reference, not copied, so later writes to the array change the picture. Pixels
        // run row by row, at y * Width + x.
        Pixels = pixels;
    }

    /// <summary>Crops a drawn canvas to its motif, pads it to the minimum side and applies the palette rules.</summary>
    public static Picture FromCanvas(Canvas canvas, int maxColours = PaletteRules.RegularMaxColors)
    {
        var (raw, w, h) = canvas.Raw();
        // The bounds start inside out, so the first painted pixel sets all four, and maxX stays -1
        // if none is painted.
        int minX = w, minY = h, maxX = -1, maxY = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (raw[y * w + x] != Canvas.Empty)
                {
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
        if (maxX < 0) throw new InvalidOperationException("the motif drew nothing");

        int cw = maxX - minX + 1, ch = maxY - minY + 1;
        // Only the minimum is enforced here; a side above MaxSide passes through for Problems to
        // report.
        int ow = Math.Max(cw, MinSide), oh = Math.Max(ch, MinSide);
        // An odd spare pixel goes right or below: 11 wide in 16 gives offX 2, leaving 3 on the
        // right.
        int offX = (ow - cw) / 2, offY = (oh - ch) / 2;
        var pixels = new int[ow * oh];
        Array.Fill(pixels, Canvas.Empty);
        for (int y = 0; y < ch; y++)
            for (int x = 0; x < cw; x++)
                pixels[(y + offY) * ow + x + offX] = raw[(y + minY) * w + x + minX];

        // Recolours the array in place, and may merge colours, so the count can end below
        // MinColors.
        PaletteRules.Enforce(pixels, maxColours);
        return new Picture(ow, oh, pixels);
    }

    /// <summary>What breaks the level picture rules (empty when none).</summary>
    public IReadOnlyList<string> Problems(int maxColours = PaletteRules.RegularMaxColors)
    {
        var problems = new List<string>();
        if (Width < MinSide || Height < MinSide || Width > MaxSide || Height > MaxSide)
            problems.Add($"size {Width}x{Height} outside {MinSide}..{MaxSide}");
        var colours = Colours();
        if (colours.Count < PaletteRules.MinColors || colours.Count > maxColours)
            problems.Add($"{colours.Count} colours outside {PaletteRules.MinColors}..{maxColours}");
        // Infinity for fewer than two colours, so only the count rule reports those.
        double min = PaletteRules.MinPairDistance(colours);
        if (min < PaletteRules.MinDeltaE) problems.Add($"two colours only {min:F1} apart");
        return problems;
    }

    public IReadOnlyList<int> Colours() => Pixels.Where(p => p >= 0).Distinct().OrderBy(p => p).ToList();

    public byte[] ToRgba()
    {
        var data = new byte[Width * Height * 4];
        for (int i = 0; i < Pixels.Length; i++)
        {
            int p = Pixels[i];
            // Skipped pixels keep the new array's zeros, which makes them fully transparent.
            if (p < 0) continue;
            data[4 * i] = (byte)ColorMath.R(p);
            data[4 * i + 1] = (byte)ColorMath.G(p);
            data[4 * i + 2] = (byte)ColorMath.B(p);
            data[4 * i + 3] = 255;
        }
        return data;
    }

    public byte[] ToPng() => EncodePng(ToRgba(), Width, Height);

    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
