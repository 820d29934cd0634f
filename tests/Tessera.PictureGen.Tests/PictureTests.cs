/*
 * Follows drawings from Canvas through Picture.FromCanvas to PNG bytes, checking cropping,
 * centring and transparency. Canvas positions run on a scale of 0 to 100 whatever the canvas size,
 * while the resulting Pixels are indexed row by row as y * Width + x.
 */
namespace Tessera.PictureGen.Tests;

public class PictureTests
{
    [Fact]
    public void ASmallMotifIsCroppedToFillItsPicture()
    {
        var canvas = new Canvas(64);
        canvas.Rect(60, 60, 90, 95, 0xE53935);   // pixels 38..57 by 38..60 in the lower right corner
        canvas.Outline(0x000000);
        var picture = Picture.FromCanvas(canvas);

        // The rectangle covers 20 by 23 pixels, and the outline adds one on each side.
        Assert.Equal(20 + 2, picture.Width);
        Assert.Equal(23 + 2, picture.Height);
        Assert.Equal(0x000000, picture.Pixels[0 * picture.Width + 5]);   // outline on the top edge
        Assert.Equal(0xE53935, picture.Pixels[5 * picture.Width + 5]);
        Assert.Equal(-1, picture.Pixels[0]);                              // corner left empty by the 4-way outline
    }

    [Fact]
    public void ATinyMotifIsCentredInTheSmallestPicture()
    {
        var canvas = new Canvas(32);
        canvas.Dot(50, 50, 0x1E88E5, 4);
        var picture = Picture.FromCanvas(canvas);

        Assert.Equal((16, 16), (picture.Width, picture.Height));
        // The last argument of Dot is a size in pixels: 4 by 4 makes 16.
        Assert.Equal(16, picture.Pixels.Count(p => p == 0x1E88E5));
        // Centring leaves (16 - 4) / 2 = 6 empty pixels before the dot, so it spans 6 to 9 on both
        // axes.
        Assert.Equal(0x1E88E5, picture.Pixels[6 * 16 + 6]);
        Assert.Equal(0x1E88E5, picture.Pixels[9 * 16 + 9]);
    }

    [Fact]
    public void PngHoldsOnlyOpaqueCellsAndEmptyPixels()
    {
        var canvas = new Canvas(24);
        canvas.Circle(50, 50, 40, 0xFDD835);
        canvas.Circle(50, 50, 20, 0x43A047);
        canvas.Outline(0x2A1E22);
        var picture = Picture.FromCanvas(canvas);
        var image = StbImageSharp.ImageResult.FromMemory(picture.ToPng(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((picture.Width, picture.Height), (image.Width, image.Height));
        for (int i = 0; i < picture.Pixels.Length; i++)
        {
            int p = picture.Pixels[i];
            // Empty pixels are fully transparent and coloured ones fully opaque, with nothing
            // between.
            Assert.Equal(p < 0 ? 0 : 255, image.Data[4 * i + 3]);
            if (p >= 0) Assert.Equal(p, image.Data[4 * i] << 16 | image.Data[4 * i + 1] << 8 | image.Data[4 * i + 2]);
        }
    }
}
