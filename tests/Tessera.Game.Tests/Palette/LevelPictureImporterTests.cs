using StbImageWriteSharp;
using Tessera.Engine.Graphics;
using Tessera.Game.Painting;
using Tessera.Game.Palette;

namespace Tessera.Game.Tests.Palette;

public sealed class LevelPictureImporterTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessera-import-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    private string Write(string name, byte[] data)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, data);
        return path;
    }

    private static byte[] Jpeg(RgbaImage image)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(image.Pixels, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, stream, 90);
        return stream.ToArray();
    }

    private static int OpaqueColors(RgbaImage image)
    {
        var set = new HashSet<Rgba32>();
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (image.GetPixel(x, y).A == 255) set.Add(image.GetPixel(x, y));
        return set.Count;
    }

    [Fact]
    public void APhotoBecomesASmallBoardWithAtMostTheColourLimit()
    {
        string path = Write("photo.jpg", Jpeg(Pictures.Gradient(300, 200, 5)));

        var (pixels, message) = LevelPictureImporter.Prepare(path);

        Assert.NotNull(pixels);
        Assert.Equal((128, 85), (pixels.Width, pixels.Height));
        Assert.InRange(OpaqueColors(pixels), 2, LevelPictureImporter.MaxColors);
        Assert.All(Enumerable.Range(0, pixels.PixelCount), i => Assert.Equal(255, pixels.Pixels[i * 4 + 3]));
        Assert.Contains("300×200 to 128×85", message);
        Assert.Contains($"to {OpaqueColors(pixels)} colours", message);
    }

    [Theory]
    [InlineData(300, 200)]   // scaled and reduced
    [InlineData(90, 120)]    // reduced only
    public void APreparedPictureBuildsABoardWithinTheColourLimit(int width, int height)
    {
        string path = Write("photo.jpg", Jpeg(Pictures.Gradient(width, height, 8)));
        var (pixels, _) = LevelPictureImporter.Prepare(path);

        var plan = BoardPlan.Scan(Texture2D.FromRgbaTopDown(pixels!.Width, pixels.Height, pixels.Pixels));

        Assert.InRange(plan.ColorCount, 2, LevelPictureImporter.MaxColors);
        Assert.Equal(pixels.PixelCount, plan.Cells.Count);
        Assert.True(Math.Max(plan.Width, plan.Height) <= LevelPictureImporter.MaxSide);
    }

    [Fact]
    public void PixelArtThatFitsIsPlayedExactlyAsItIs()
    {
        var art = Pictures.PixelArt(64, 12, 3);
        var (pixels, message) = LevelPictureImporter.Prepare(Write("art.png", art.EncodePng()));

        Assert.Null(message);
        Assert.Equal(art.Pixels, pixels!.Pixels);
    }

    [Fact]
    public void TooManyColoursAreReducedWithoutScaling()
    {
        var noisy = Pictures.Gradient(60, 50, 2);
        var (pixels, message) = LevelPictureImporter.Prepare(Write("many.png", noisy.EncodePng()));

        Assert.Equal((60, 50), (pixels!.Width, pixels.Height));
        Assert.InRange(OpaqueColors(pixels), 2, LevelPictureImporter.MaxColors);
        Assert.DoesNotContain("scaled", message);
        Assert.Contains("reduced from " + PaletteReduction.CountColors(noisy), message);
    }

    [Fact]
    public void ScalingKeepsTransparencyClearCut()
    {
        // 256×256, opaque only in the left half: the scaled picture is opaque exactly in its left half.
        var half = Pictures.Filled(256, 256, (x, y) => x < 128 ? new Rgba32((byte)(x % 2 * 200), 50, 90, 255) : new Rgba32(255, 255, 255, 0));

        var scaled = LevelPictureImporter.ScaleToFit(half, 128);

        Assert.Equal((128, 128), (scaled.Width, scaled.Height));
        for (int x = 0; x < 128; x++)
            Assert.Equal(x < 64 ? new Rgba32(100, 50, 90, 255) : Rgba32.Clear, scaled.GetPixel(x, 7));
    }

    [Theory]
    [InlineData("broken.png", new byte[] { 1, 2, 3, 4 }, "is not a PNG or JPEG picture")]
    [InlineData("empty.png", new byte[0], "is not a PNG or JPEG picture")]
    [InlineData("missing.png", null, "was not found")]
    public void AFileThatIsNoPictureIsRefusedWithAMessage(string name, byte[]? data, string says)
    {
        string path = data is null ? Path.Combine(folder, name) : Write(name, data);
        using var log = new LogCapture();

        var (pixels, message) = LevelPictureImporter.Prepare(path);

        Assert.Null(pixels);
        Assert.Contains(name, message);
        Assert.Contains(says, message);
        Assert.Contains(log.Messages, m => m.Contains(name));
    }

    [Fact]
    public void APictureWithNothingOpaqueIsRefused()
    {
        var clear = new RgbaImage(20, 20);
        var (pixels, message) = LevelPictureImporter.Prepare(Write("clear.png", clear.EncodePng()));
        Assert.Null(pixels);
        Assert.Contains("no opaque pixel", message);
    }
}

public class RgbaImageTests
{
    [Fact]
    public void TexturesAndPngsKeepEveryPixelAndTheBottomLeftOrigin()
    {
        var image = Pictures.Noise(7, 3);
        image.Name = "noise";

        var texture = image.ToTexture();
        var back = RgbaImage.FromTexture(texture);
        var decoded = RgbaImage.Decode(image.EncodePng());

        Assert.Equal(image.Pixels, back.Pixels);
        Assert.Equal(image.Pixels, decoded.Pixels);
        Assert.Equal("noise", back.Name);
        var (r, g, b, a) = texture.GetPixel32(2, 0);
        Assert.Equal(image.GetPixel(2, 0), new Rgba32(r, g, b, a));
    }
}
