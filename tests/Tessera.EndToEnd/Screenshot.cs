using StbImageSharp;

namespace Tessera.EndToEnd;

/// <summary>A screenshot the game saved, with pixel queries (x right, y down, like the screen).</summary>
public sealed class Screenshot
{
    private readonly ImageResult image;

    public Screenshot(string path)
    {
        using var stream = File.OpenRead(path);
        image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }

    public int Width => image.Width;
    public int Height => image.Height;

    public (byte r, byte g, byte b) At(int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>Pixels inside the rectangle within <paramref name="tolerance"/> of a colour in every channel.</summary>
    public int Count((byte r, byte g, byte b) color, int x0, int y0, int x1, int y1, int tolerance = 3)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var p = At(x, y);
                if (Math.Abs(p.r - color.r) <= tolerance && Math.Abs(p.g - color.g) <= tolerance && Math.Abs(p.b - color.b) <= tolerance) n++;
            }
        return n;
    }

    /// <summary>Bounding box of the pixels of a colour inside a rectangle, or null when there are none.</summary>
    public (int x0, int y0, int x1, int y1)? Box((byte r, byte g, byte b) c, int x0, int y0, int x1, int y1, int tolerance = 3)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var p = At(x, y);
                if (Math.Abs(p.r - c.r) > tolerance || Math.Abs(p.g - c.g) > tolerance || Math.Abs(p.b - c.b) > tolerance) continue;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        return maxX < 0 ? null : (minX, minY, maxX, maxY);
    }

    /// <summary>True when both screenshots hold the same pixels inside the rectangle.</summary>
    public bool SameAs(Screenshot other, int x0, int y0, int x1, int y1)
    {
        if (other.Width != Width || other.Height != Height) return false;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (At(x, y) != other.At(x, y)) return false;
        return true;
    }
}
