using Tessera.Engine.Core;
using Tessera.Engine.Graphics;

namespace Tessera.Game.Shell;

/// <summary>The shapes the board and the UI kit draw, made in code once per run.</summary>
public static class BoardSprites
{
    private static Sprite? cell, round, ring, outline;

    /// <summary>A white square with softly rounded corners, one world unit wide.</summary>
    public static Sprite Cell => LazyInitializer.EnsureInitialized(ref cell, () => Make(32, (x, y, s) => RoundedSquare(x, y, s, 5f), 32));

    /// <summary>A white disc (palette swatches).</summary>
    public static Sprite Round => LazyInitializer.EnsureInitialized(ref round, () => Make(64, (x, y, s) => Disc(x, y, s, s / 2f - 1f), 64));

    /// <summary>A white ring (the selected colour's highlight).</summary>
    public static Sprite Ring => LazyInitializer.EnsureInitialized(ref ring, () => Make(64, (x, y, s) =>
        Math.Min(Disc(x, y, s, s / 2f - 1f), 1f - Disc(x, y, s, s / 2f - 7f)), 64));

    /// <summary>A thin ring on the edge of <see cref="Round"/> (the outline that keeps light swatches visible).</summary>
    public static Sprite Outline => LazyInitializer.EnsureInitialized(ref outline, () => Make(64, (x, y, s) =>
        Math.Min(Disc(x, y, s, s / 2f - 1f), 1f - Disc(x, y, s, s / 2f - 3.5f)), 64));

    private static Sprite Make(int size, Func<int, int, int, float> alpha, float pixelsPerUnit)
    {
        var t = new Texture2D(size, size) { filterMode = FilterMode.Bilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(alpha(x, y, size), 0f, 1f)));
        t.Apply();
        return Sprite.Create(t, pixelsPerUnit: pixelsPerUnit);
    }

    private static float Disc(int x, int y, int size, float radius)
    {
        float cx = x + 0.5f - size / 2f, cy = y + 0.5f - size / 2f;
        return radius + 0.5f - MathF.Sqrt(cx * cx + cy * cy);
    }

    private static float RoundedSquare(int x, int y, int size, float radius)
    {
        float half = size / 2f - 1f;
        float dx = Math.Max(Math.Abs(x + 0.5f - size / 2f) - (half - radius), 0);
        float dy = Math.Max(Math.Abs(y + 0.5f - size / 2f) - (half - radius), 0);
        return radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy);
    }
}
