using StbImageWriteSharp;
using Tessera.Engine.Graphics;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Palette;

namespace Tessera.Game.Tests.Palette;

public sealed class LevelPictureImporterTests : IDisposable
{
    private readonly TempFolder temp = new("tessera-import-");
    private string folder => temp.Path;

    public void Dispose() => temp.Dispose();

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
        string path = Write("photo.jpg", Jpeg(Pictures.Gradient(600, 400, 5)));

        var (pixels, message) = LevelPictureImporter.Prepare(path);

        Assert.NotNull(pixels);
        Assert.Equal((256, 171), (pixels.Width, pixels.Height));
        Assert.InRange(OpaqueColors(pixels), 2, LevelPictureImporter.MaxColors);
        Assert.All(Enumerable.Range(0, pixels.PixelCount), i => Assert.Equal(255, pixels.Pixels[i * 4 + 3]));
        Assert.Contains("600×400 to 256×171", message);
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

    public static TheoryData<string, byte[]?, string> Unusable => new()
    {
        { "broken.png", [1, 2, 3, 4], "is not a PNG or JPEG picture" },
        { "empty.png", [], "is empty or not a file" },
        { "missing.png", null, "was not found" },
        // A header segment that claims more bytes than the file has: the decoder used to skip past the end and spin.
        { "cut.jpg", Convert.FromHexString("ffd8ffe000104a46494600010100"), "is a damaged picture" },
        { "cut.png", PictureBytes.Png(40, 40)[..60], "is a damaged picture" },
        { "nodata.jpg", Convert.FromHexString("ffd8ffc0000b08001000100101 1100ffd9".Replace(" ", "")), "is a damaged picture" },
        // Valid files whose decoded size passes the limit.
        { "bomb20k.png", PictureBytes.Png(20000, 20000), "is too large" },
        { "bomb30k.png", PictureBytes.Png(30000, 30000), "is too large" },
        { "wide.png", PictureBytes.Png(int.MaxValue, 1), "is too large" },
        { "huge.jpg", Convert.FromHexString("ffd8ffc0000b08fff0fff00101 1100ffda0008010100003f00 00ffd9".Replace(" ", "")), "is too large" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public async Task AFileThatIsNoUsablePictureIsRefusedWithAMessageInBoundedTime(string name, byte[]? data, string says)
    {
        string path = data is null ? Path.Combine(folder, name) : Write(name, data);
        using var log = new LogCapture();

        var (pixels, message) = await PictureBytes.Bounded(() => LevelPictureImporter.Prepare(path), name);

        Assert.Null(pixels);
        Assert.Contains(name, message);
        Assert.Contains(says, message);
        Assert.Contains(log.Messages, m => m.Contains(name));
    }

    [Fact]
    public async Task APipeGivenAsAPictureIsRefusedWithoutBeingOpened()
    {
        if (OperatingSystem.IsWindows()) return;
        string path = Path.Combine(folder, "pipe.png");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) await mkfifo.WaitForExitAsync();
        Assert.True(File.Exists(path));

        var (picture, error) = await PictureBytes.Bounded(() => LevelPictureImporter.Read(path), "reading the pipe");
        Assert.Null(picture);
        Assert.Contains("pipe.png is empty or not a file", error);
    }

    [Fact]
    public void DecodingThatRunsOutOfTimeStopsAndSaysSo()
    {
        string path = Write("big.png", Pictures.Noise(600, 3).EncodePng());
        Assert.NotNull(LevelPictureImporter.Read(path).Picture);

        var cancelled = new CancellationToken(canceled: true);
        var (picture, error) = LevelPictureImporter.Read(path, cancelled);
        Assert.Null(picture);
        Assert.Equal("big.png took too long to read and was given up.", error);
        Assert.Null(LevelPictureImporter.Prepare(Write("big.jpg", Jpeg(Pictures.Noise(600, 4))), cancelled).Pixels);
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
