namespace Tessera.Game.Painting;

/// <summary>
/// The paint-fill animation drawn in code: <see cref="Frames"/> square frames side by side, white on
/// transparent (the cell tints it with its colour), a disc growing from the centre until frame 8 covers
/// the whole square.
/// </summary>
public static class FillAnimationSheet
{
    public const int Frames = 9;

    /// <summary>RGBA bytes, rows from the top, of a sheet <c>Frames * size</c> wide and <c>size</c> high.</summary>
    public static byte[] Generate(int size = 32)
    {
        int width = Frames * size;
        var rgba = new byte[width * size * 4];
        float centre = (size - 1) * 0.5f;
        // Distance from the centre to the farthest pixel centre, plus one pixel of soft edge.
        float corner = MathF.Sqrt(2f) * centre + 1f;
        for (int f = 0; f < Frames; f++)
        {
            // Radius eases out so the fill starts fast and settles; the last frame reaches the corners.
            float t = (f + 1) / (float)Frames;
            float radius = corner * (1f - (1f - t) * (1f - t));
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                    float cover = Math.Clamp(radius - d, 0f, 1f);
                    int i = (y * width + f * size + x) * 4;
                    rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                    rgba[i + 3] = (byte)MathF.Round(cover * 255f);
                }
        }
        return rgba;
    }

    /// <summary>Pixel rectangle (x, y, width, height) of one frame in the sheet.</summary>
    public static (int x, int y, int width, int height) FrameRect(int frame, int size = 32) =>
        (Math.Clamp(frame, 0, Frames - 1) * size, 0, size, size);
}
