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

    /// <summary>The runs of a colour along row y longer than <paramref name="minLength"/> pixels, left to right (first and last x).</summary>
    public List<(int from, int to)> Runs((byte r, byte g, byte b) color, int y, int minLength, int tolerance = 3)
    {
        var runs = new List<(int, int)>();
        int start = -1;
        for (int x = 0; x <= Width; x++)
        {
            bool on = x < Width && Count(color, x, y, x + 1, y + 1, tolerance) == 1;
            if (on && start < 0) start = x;
            if (!on && start >= 0)
            {
                if (x - start > minLength) runs.Add((start, x - 1));
                start = -1;
            }
        }
        return runs;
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
