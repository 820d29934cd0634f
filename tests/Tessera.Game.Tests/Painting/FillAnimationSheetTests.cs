/*
 * Checks that the generated fill animation grows from the centre of a square until it covers it,
 * by reading alpha values from the raw sheet bytes.
 */
using Tessera.Game.Painting;

namespace Tessera.Game.Tests.Painting;

public class FillAnimationSheetTests
{
    [Fact]
    public void FramesGrowFromTheCentreUntilTheLastCoversTheSquare()
    {
        const int size = 16;
        byte[] sheet = FillAnimationSheet.Generate(size);
        Assert.Equal(FillAnimationSheet.Frames * size * size * 4, sheet.Length);
        // Frames lie side by side in one strip, so a pixel row is Frames * size wide; four bytes
        // make a pixel, with alpha last.
        int Alpha(int frame, int x, int y) => sheet[(y * FillAnimationSheet.Frames * size + frame * size + x) * 4 + 3];
        int Coverage(int frame)
        {
            int sum = 0;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++) sum += Alpha(frame, x, y);
            return sum;
        }

        var coverage = Enumerable.Range(0, FillAnimationSheet.Frames).Select(Coverage).ToArray();
        // Sorted order allows equal neighbours; the distinct count below rules them out, so
        // coverage strictly grows.
        Assert.Equal(coverage.OrderBy(c => c), coverage);
        Assert.True(coverage.Distinct().Count() == FillAnimationSheet.Frames, "every frame differs");
        Assert.Equal(255, Alpha(0, size / 2, size / 2));
        Assert.Equal(0, Alpha(0, 0, 0));
        Assert.Equal(255 * size * size, coverage[^1]);
        Assert.Equal((3 * size, 0, size, size), FillAnimationSheet.FrameRect(3, size));
    }
}
