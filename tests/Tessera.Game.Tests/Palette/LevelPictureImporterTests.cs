/*
 * Checks how a picture file becomes a board of limited size and few colours, and how unusable
 * files are turned away. Most tests write bytes into a temporary folder, hand the path to Prepare
 * or Read, and look at the returned pair, where a null picture comes with a message saying why.
 * Others call Decode or ScaleToFit directly to check one step, comparing the result with
 * AreaAverage or with a whole decode. The second class checks that pixels survive the trip through
 * a texture and through PNG bytes.
 */
using StbImageWriteSharp;
using Tessera.Engine.Graphics;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Palette;

namespace Tessera.Game.Tests.Palette;

public sealed class LevelPictureImporterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases can reuse a name such
    /// as photo.jpg without meeting each other's files.
    /// </summary>
    private readonly TempFolder temp = new("tessera-import-");
    private string folder => temp.Path;

    public void Dispose() => temp.Dispose();

    private string Write(string name, byte[] data)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>
    /// JPEG is lossy and stores no alpha, so tests that go through here expect opaque pixels and
    /// compare colours by count or within a tolerance, not with the source image.
    /// </summary>
    private static byte[] Jpeg(RgbaImage image)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(image.Pixels, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, stream, 90);
        return stream.ToArray();
    }

    /// <summary>
    /// Counts distinct colours among pixels of alpha exactly 255; pixels of lower alpha add
    /// nothing, so a wholly clear picture gives 0.
    /// </summary>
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
        // The longer side goes from 600 to 256, and the shorter follows in proportion: 400 × 256 /
        // 600 = 170.67, rounded to 171.
        Assert.Equal((256, 171), (pixels.Width, pixels.Height));
        Assert.InRange(OpaqueColors(pixels), 2, LevelPictureImporter.MaxColors);
        // Pixels hold four bytes each with alpha last, so pixel i has its alpha at i * 4 + 3.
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
        // A JPEG leaves no transparent pixel, so the board must have one cell for each pixel.
        Assert.Equal(pixels.PixelCount, plan.Cells.Count);
        Assert.True(Math.Max(plan.Width, plan.Height) <= LevelPictureImporter.MaxSide);
    }

    [Fact]
    public void PixelArtThatFitsIsPlayedExactlyAsItIs()
    {
        var art = Pictures.PixelArt(64, 12, 3);
        var (pixels, message) = LevelPictureImporter.Prepare(Write("art.png", art.EncodePng()));

        // A null message beside a picture means that nothing was changed; PNG is lossless, so the
        // bytes can be compared exactly.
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
        // The message must name the number of colours before the reduction, which can be counted
        // on the source because PNG keeps them all.
        Assert.Contains("reduced from " + PaletteReduction.CountColors(noisy), message);
    }

    [Fact]
    public void ScalingKeepsTransparencyClearCut()
    {
        // 256×256, opaque only in the left half: the scaled picture is opaque exactly in its left half.
        var half = Pictures.Filled(256, 256, (x, y) => x < 128 ? new Rgba32((byte)(x % 2 * 200), 50, 90, 255) : new Rgba32(255, 255, 255, 0));

        // Each new pixel covers 2×2 source pixels. On the left their reds are 0 and 200, which
        // average to 100; on the right the transparent white must come out as Clear and not
        // lighten the edge at x = 64.
        var scaled = LevelPictureImporter.ScaleToFit(half, 128);

        Assert.Equal((128, 128), (scaled.Width, scaled.Height));
        for (int x = 0; x < 128; x++)
            Assert.Equal(x < 64 ? new Rgba32(100, 50, 90, 255) : Rgba32.Clear, scaled.GetPixel(x, 7));
    }

    /// <summary>The area average taken pixel by pixel over every source pixel each new one covers, as plainly as it is defined.</summary>
    private static Rgba32 AreaAverage(RgbaImage source, int width, int height, int x, int y)
    {
        // Source pixels per new pixel on each axis, usually not whole: 301 pixels scaled to 48
        // give 6.27.
        double sx = (double)source.Width / width, sy = (double)source.Height / height;
        double r = 0, g = 0, b = 0, a = 0, area = 0;
        // Starts at the source pixel that holds the near edge and stops before the far edge. With
        // a step of 6.27, new pixel 1 spans 6.27 to 12.54 and so visits source pixels 6 to 12.
        for (int py = (int)(y * sy); py < Math.Min(source.Height, (y + 1) * sy); py++)
            for (int px = (int)(x * sx); px < Math.Min(source.Width, (x + 1) * sx); px++)
            {
                // The weight is the overlap in x times the overlap in y. In that example source
                // pixel 6 counts 7 − 6.27 = 0.73 in x, and pixels 7 to 11 count 1.
                double w = (Math.Min((x + 1) * sx, px + 1) - Math.Max(x * sx, px)) * (Math.Min((y + 1) * sy, py + 1) - Math.Max(y * sy, py));
                var c = source.GetPixel(px, py);
                // Colours are weighted by alpha as well as area, so the hidden colour of a
                // transparent pixel has no influence.
                r += c.R * c.A * w;
                g += c.G * c.A * w;
                b += c.B * c.A * w;
                a += c.A * w;
                // Adds up what the alpha sum would be if all the covered pixels were opaque, for
                // the half test below.
                area += 255 * w;
            }
        // Under half coverage gives Clear, exactly half stays opaque, and no partial alpha comes
        // out. The check on a also keeps the divisions away from zero.
        return a * 2 < area || a <= 0 ? Rgba32.Clear : new Rgba32((byte)Math.Round(r / a), (byte)Math.Round(g / a), (byte)Math.Round(b / a), 255);
    }

    [Theory]
    [InlineData(4000, 3000, 256)]   // a camera photo at the largest board
    [InlineData(301, 97, 48)]       // uneven ratios: new pixels straddle source pixels
    [InlineData(97, 301, 96)]
    [InlineData(130, 129, 128)]     // barely larger
    public void ScalingAveragesExactlyTheAreaEachNewPixelCovers(int width, int height, int maxSide)
    {
        // The seed comes from the size, so a failing case repeats with the same picture.
        var random = new Random(width + height);
        var source = Pictures.Filled(width, height, (x, y) =>
            new Rgba32((byte)random.Next(256), (byte)(x * 255 / width), (byte)(y * 255 / height), (byte)(random.Next(4) == 0 ? 0 : random.Next(128, 256))));

        var scaled = LevelPictureImporter.ScaleToFit(source, maxSide);

        Assert.Equal(maxSide, Math.Max(scaled.Width, scaled.Height));
        // The plain average visits about 15.6 × 15.6 source pixels for each new one in the camera
        // case, so only the first row, one between and the last are checked there.
        var rows = width > 1000 ? new[] { 0, 77, scaled.Height - 1 } : Enumerable.Range(0, scaled.Height).ToArray();
        foreach (int y in rows)
            for (int x = 0; x < scaled.Width; x++)
            {
                Rgba32 expected = AreaAverage(source, scaled.Width, scaled.Height, x, y), actual = scaled.GetPixel(x, y);
                // the sums are taken in another order: a colour may round the other way at an exact half
                Assert.True(expected.A == actual.A && Math.Abs(expected.R - actual.R) <= 1 && Math.Abs(expected.G - actual.G) <= 1 && Math.Abs(expected.B - actual.B) <= 1,
                    $"({x}, {y}): {actual}, expected {expected}");
            }
    }

    /// <summary>
    /// Each row holds a file name, its bytes and words the refusal must contain; null bytes mean
    /// that the file is never written.
    /// </summary>
    public static TheoryData<string, byte[]?, string> Unusable => new()
    {
        { "broken.png", [1, 2, 3, 4], "is not a PNG or JPEG picture" },
        { "empty.png", [], "is empty or not a file" },
        { "missing.png", null, "was not found" },
        // A header segment that claims more bytes than the file has: the decoder used to skip past the end and spin.
        { "cut.jpg", Convert.FromHexString("ffd8ffe000104a46494600010100"), "is a damaged picture" },
        { "cut.png", PictureBytes.Png(40, 40)[..60], "is a damaged picture" },
        { "nodata.jpg", Convert.FromHexString("ffd8ffc0000b08001000100101 1100ffd9".Replace(" ", "")), "is a damaged picture" },
        // Whole chunks, but pixel data that fails its checksum.
        { "baddata.png", Damaged(Pictures.Gradient(40, 40, 1).EncodePng()), "is a damaged picture" },
        // Valid files whose decoded size passes the limit.
        { "bomb20k.png", PictureBytes.Png(20000, 20000), "is too large" },
        { "bomb30k.png", PictureBytes.Png(30000, 30000), "is too large" },
        { "wide.png", PictureBytes.Png(int.MaxValue, 1), "is too large" },
        { "huge.jpg", Convert.FromHexString("ffd8ffc0000b08fff0fff00101 1100ffda0008010100003f00 00ffd9".Replace(" ", "")), "is too large" },
    };

    private static byte[] Damaged(byte[] png)
    {
        // Skips the four letters of the chunk type to reach the first byte of the compressed data.
        int data = png.AsSpan().IndexOf("IDAT"u8) + 4;
        // XOR with a nonzero value is certain to change the byte, while the chunk keeps its length
        // and stored checksum.
        png[data + 20] ^= 0x5A;
        return png;
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public async Task AFileThatIsNoUsablePictureIsRefusedWithAMessageInBoundedTime(string name, byte[]? data, string says)
    {
        string path = data is null ? Path.Combine(folder, name) : Write(name, data);
        // Must be listening before Prepare runs, since it collects only what is logged from now
        // on.
        using var log = new LogCapture();

        // A decoder that never returns would otherwise hold up the whole test run; here it becomes
        // a failure that names the file.
        var (pixels, message) = await PictureBytes.Bounded(() => LevelPictureImporter.Prepare(path), name);

        Assert.Null(pixels);
        Assert.Contains(name, message);
        Assert.Contains(says, message);
        Assert.Contains(log.Messages, m => m.Contains(name));
    }

    [Fact]
    public async Task APipeGivenAsAPictureIsRefusedWithoutBeingOpened()
    {
        // Windows has no mkfifo, so the test ends there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        string path = Path.Combine(folder, "pipe.png");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) await mkfifo.WaitForExitAsync();
        // A pipe passes File.Exists, so the importer cannot rely on that check to refuse it.
        Assert.True(File.Exists(path));

        // Opening a pipe for reading blocks until somebody writes to it, and nobody does here, so
        // a Read that opened it would run into the time bound.
        var (picture, error) = await PictureBytes.Bounded(() => LevelPictureImporter.Read(path), "reading the pipe");
        Assert.Null(picture);
        Assert.Contains("pipe.png is empty or not a file", error);
    }

    [Fact]
    public void DecodingThatRunsOutOfTimeStopsAndSaysSo()
    {
        string path = Write("big.png", Pictures.Noise(600, 3).EncodePng());
        // Shows that the file itself is good, so the refusal below can come only from the token.
        Assert.NotNull(LevelPictureImporter.Read(path).Picture);

        // A token that is already cancelled acts like a limit that has run out, with no waiting.
        var cancelled = new CancellationToken(canceled: true);
        var (picture, error) = LevelPictureImporter.Read(path, cancelled);
        Assert.Null(picture);
        Assert.Equal("big.png took too long to read and was given up.", error);
        Assert.Null(LevelPictureImporter.Prepare(Write("big.jpg", Jpeg(Pictures.Noise(600, 4))), cancelled).Pixels);
    }

    /// <summary>
    /// The last number is the longer side after decoding, which may not fall below 256. So 3000 / 8
    /// = 375 and 2048 / 8 = 256 are allowed; 600 stops at a half, 300, as a quarter is 150; and 500
    /// stays whole because a half is 250.
    /// </summary>
    [Theory]
    [InlineData("photo.jpg", 3000, 2000, 375)]   // an eighth
    [InlineData("photo.jpg", 2048, 1536, 256)]   // an eighth, just the board's side
    [InlineData("photo.jpg", 600, 400, 300)]     // a half
    [InlineData("photo.jpg", 500, 300, 500)]     // a half would be under the board's side
    [InlineData("photo.png", 600, 400, 600)]     // PNG is always decoded whole
    public void ABigJpegIsDecodedScaledDownToNoLessThanTheBoardAndGivesTheSameBoard(string name, int width, int height, int decodedSide)
    {
        var photo = Pictures.Gradient(width, height, 3);
        byte[] data = name.EndsWith(".png", StringComparison.Ordinal) ? photo.EncodePng() : Jpeg(photo);

        var (picture, error) = LevelPictureImporter.Decode(data, name);
        var (pixels, message) = LevelPictureImporter.Prepare(picture!, name);

        Assert.Null(error);
        Assert.Equal(decodedSide, Math.Max(picture!.Width, picture.Height));
        // FileSize keeps the size of the picture in the file even when fewer pixels were decoded,
        // and the message checked below names that size.
        Assert.Equal((width, height), picture.FileSize);
        // The yardstick: every pixel decoded first and only then scaled to the board.
        var whole = LevelPictureImporter.ScaleToFit(RgbaImage.Decode(data), LevelPictureImporter.MaxSide);
        var scaled = LevelPictureImporter.ScaleToFit(picture, LevelPictureImporter.MaxSide);
        Assert.Equal((whole.Width, whole.Height), (pixels!.Width, pixels.Height));
        Assert.Contains($"scaled from {width}×{height} to {whole.Width}×{whole.Height}", message);
        // Averages the difference over all bytes of the two scaled pictures, before any reduction
        // of colours, so the choice of palette plays no part.
        double difference = whole.Pixels.Zip(scaled.Pixels, (a, b) => Math.Abs(a - b)).Average();
        Assert.True(difference < 2, $"the board from the scaled decode differs by {difference:F2} a channel on average");
    }

    [Fact]
    public void AJpegCutShortShowsWhatItHasAndFillsTheRestOpaque()
    {
        var photo = Pictures.Gradient(64, 64, 4);
        byte[] whole = Jpeg(photo);
        // Two thirds of the bytes reach well into the pixel data, unlike the cut.jpg among the
        // unusable files, which ends inside a header segment.
        var (picture, error) = LevelPictureImporter.Decode(whole[..(whole.Length * 2 / 3)], "cut.jpg");

        Assert.Null(error);
        Assert.Equal((64, 64), (picture!.Width, picture.Height));
        Assert.All(Enumerable.Range(0, picture.PixelCount), i => Assert.Equal(255, picture.Pixels[i * 4 + 3]));
        var full = RgbaImage.Decode(whole);
        // The first 64 × 4 × 8 bytes are the top eight rows, one row of JPEG blocks, which lie
        // before the cut and must match the full decode exactly.
        Assert.Equal(full.Pixels[..(64 * 4 * 8)], picture.Pixels[..(64 * 4 * 8)]);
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
        // Reads row 0 from both sides; a texture filled upside down would return the noise of
        // another row.
        var (r, g, b, a) = texture.GetPixel32(2, 0);
        Assert.Equal(image.GetPixel(2, 0), new Rgba32(r, g, b, a));
    }
}
