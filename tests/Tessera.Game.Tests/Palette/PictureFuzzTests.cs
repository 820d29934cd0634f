/*
 * Damages copies of seven good pictures and reads each one as the game would. The test first
 * confirms that a seed decodes undamaged, writes its mutated copies to a temporary folder, and
 * after all seeds are done reads the files one at a time. Each read must end with either a picture
 * or a message; which of the two is only counted and reported, since a damaged file may still
 * decode.
 */
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Jpeg;
using SixLabors.ImageSharp.Formats.Png;
using StbImageWriteSharp;
using Tessera.Game.Palette;
using Xunit.Abstractions;
using Pixel = SixLabors.ImageSharp.PixelFormats.Rgba32;

namespace Tessera.Game.Tests.Palette;

/// <summary>
/// Mutated PNG and JPEG files (seeded, so every run tries the same ones), each read the way the
/// game reads a picture file, under the importer's time limit: none may hang or throw.
/// </summary>
public sealed class PictureFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Mutated copies per seed file: seven seeds make 420 files.
    /// </summary>
    private const int PerSeed = 60;
    private readonly TempFolder temp = new("tessera-fuzz-");
    private string folder => temp.Path;

    public void Dispose() => temp.Dispose();

    /// <summary>Well-formed files of the kinds players hand the game.</summary>
    private static IEnumerable<(string name, byte[] data)> Seeds()
    {
        var art = Pictures.PixelArt(48, 6, seed: 26);
        yield return ("art.png", art.EncodePng());
        using (var jpg = new MemoryStream())
        {
            new ImageWriter().WriteJpg(art.Pixels, art.Width, art.Height, ColorComponents.RedGreenBlueAlpha, jpg, 80);
            yield return ("art.jpg", jpg.ToArray());
        }
        // The iterator keeps this image alive between the yields below and disposes it when the
        // enumeration ends.
        using var image = Image.LoadPixelData<Pixel>(Pictures.Gradient(40, 30, seed: 26).Pixels, 40, 30);
        yield return ("palette.png", Encode(image, new PngEncoder { ColorType = PngColorType.Palette, BitDepth = PngBitDepth.Bit4 }));
        yield return ("interlaced.png", Encode(image, new PngEncoder { InterlaceMethod = PngInterlaceMode.Adam7, ColorType = PngColorType.RgbWithAlpha }));
        yield return ("grey16.png", Encode(image, new PngEncoder { ColorType = PngColorType.Grayscale, BitDepth = PngBitDepth.Bit16 }));
        yield return ("subsampled.jpg", Encode(image, new JpegEncoder { Quality = 60, ColorType = JpegColorType.YCbCrRatio420 }));
        yield return ("grey.jpg", Encode(image, new JpegEncoder { Quality = 90, ColorType = JpegColorType.Luminance }));
    }

    private static byte[] Encode(Image image, SixLabors.ImageSharp.Formats.IImageEncoder encoder)
    {
        using var stream = new MemoryStream();
        image.Save(stream, encoder);
        return stream.ToArray();
    }

    /// <summary>One to three damages: flipped bits, bytes set to edge values, lengths made huge, cuts, repeats and holes.</summary>
    private static byte[] Mutate(byte[] seed, Random random)
    {
        // Works on a copy, because the same seed bytes are mutated again for the next file.
        var data = new List<byte>(seed);
        // The upper bound of Next is excluded, so this gives 1 to 3 damages. It stops early at two
        // bytes or fewer, which also keeps the index below valid after a cut at position 0.
        for (int m = random.Next(1, 4); m > 0 && data.Count > 2; m--)
        {
            int at = random.Next(data.Count);
            switch (random.Next(7))
            {
                case 0: data[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: data[at] = new byte[] { 0x00, 0xFF, 0x7F, 0x80 }[random.Next(4)]; break;
                case 2: data[at] = (byte)random.Next(256); break;
                // PNG chunk lengths are four big-endian bytes, so when this lands on one the chunk
                // claims 4294967295 bytes.
                case 3:
                    for (int i = at; i < Math.Min(data.Count, at + 4); i++) data[i] = 0xFF;
                    break;
                case 4: data.RemoveRange(at, data.Count - at); break;
                // Repeats up to 63 bytes in place, clipped at the end: at position 95 of 100, no
                // more than 5.
                case 5: data.InsertRange(at, data.GetRange(at, Math.Min(random.Next(1, 64), data.Count - at))); break;
                default: data.RemoveRange(at, Math.Min(random.Next(1, 64), data.Count - at)); break;
            }
        }
        return data.ToArray();
    }

    [Fact]
    public async Task NoMutatedPictureHangsOrCrashesTheImporter()
    {
        // One generator serves all files in turn, so a change to the seeds, their order or PerSeed
        // alters the mutations that follow.
        var random = new Random(26);
        var files = new List<string>();
        foreach (var (name, data) in Seeds())
        {
            Assert.NotNull(LevelPictureImporter.Decode(data, name).Picture);
            for (int i = 0; i < PerSeed; i++)
            {
                // The number keeps the copies of one seed apart, and the name stays last so that
                // the extension is kept.
                string path = Path.Combine(folder, $"{i:D3}-{name}");
                File.WriteAllBytes(path, Mutate(data, random));
                files.Add(path);
            }
        }

        int decoded = 0, refused = 0, tooLong = 0;
        foreach (var path in files)
        {
            // Created anew for each file, because its countdown starts at once.
            using var limit = new CancellationTokenSource(LevelPictureImporter.TimeLimit);
            // Two limits apply: the token asks the importer to give up, and Bounded fails the test
            // if it does not return.
            var (picture, error) = await PictureBytes.Bounded(() => LevelPictureImporter.Read(path, limit.Token), Path.GetFileName(path));
            if (picture != null) decoded++;
            else if (error!.Contains("took too long", StringComparison.Ordinal)) tooLong++;
            else refused++;
            // The exclusive or holds only when exactly one of the two is set.
            Assert.True(picture != null ^ error != null, $"{Path.GetFileName(path)} gave both or neither a picture and a message");
        }
        output.WriteLine($"{files.Count} mutated pictures: {decoded} decoded, {refused} refused with a message, {tooLong} given up at the time limit, none hung or threw");
    }
}
