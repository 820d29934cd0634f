/*
 * Cuts the fill animation's sprites from a generated sheet on the first request, then serves later
 * requests from the same static array.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;

namespace Tessera.Game.Painting;

public partial class NumberObj
{
    private static Sprite[]? fillFrames;

    /// <summary>The nine fill-animation frames, cut from one sheet made once.</summary>
    public static Sprite FillFrame(int frame)
    {
        // Threads racing here may each cut a sheet, but all of them get the one array stored
        // first.
        var frames = LazyInitializer.EnsureInitialized(ref fillFrames, CutFrames);
        return frames[Math.Clamp(frame, 0, frames.Length - 1)];
    }

    private static Sprite[] CutFrames()
    {
        const int size = 32;
        var sheet = Texture2D.FromRgbaTopDown(FillAnimationSheet.Frames * size, size, FillAnimationSheet.Generate(size));
        sheet.name = "fill-animation";
        sheet.filterMode = FilterMode.Bilinear;
        var frames = new Sprite[FillAnimationSheet.Frames];
        for (int f = 0; f < frames.Length; f++)
        {
            // Needs the same size the sheet was generated with; frame 2 starts at x = 2 * 32 = 64.
            var (x, y, w, h) = FillAnimationSheet.FrameRect(f, size);
            frames[f] = Sprite.Create(sheet, new Rect(x, y, w, h), new System.Numerics.Vector2(0.5f, 0.5f), size);
        }
        return frames;
    }
}
