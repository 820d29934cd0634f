/*
 * Tests the Likeness measure from both sides: committed pictures must lie at least NearDuplicate
 * apart, while rescaled, recoloured or mirrored copies must fall below it. A change to the measure
 * or its limit therefore has to satisfy both tests. The helpers build new pictures from rows of
 * pixels, with -1 for empty and 0xRRGGBB otherwise, and leave their input unchanged.
 */
using StbImageSharp;

namespace Tessera.PictureGen.Tests;

public class LikenessTests
{
    private static Picture Load(string reference)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(Repo.Assets(reference)), ColorComponents.RedGreenBlueAlpha);
        var pixels = new int[image.Width * image.Height];
        // Transparency decides first: an empty pixel becomes -1 whatever colour its bytes hold.
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = image.Data[4 * i + 3] == 0 ? -1
                : image.Data[4 * i] << 16 | image.Data[4 * i + 1] << 8 | image.Data[4 * i + 2];
        return new Picture(image.Width, image.Height, pixels);
    }

    private static Picture Mirror(Picture p)
    {
        var pixels = new int[p.Pixels.Length];
        // Reads each row backwards: at width 4, column 0 takes column 3.
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++) pixels[y * p.Width + x] = p.Pixels[y * p.Width + p.Width - 1 - x];
        return new Picture(p.Width, p.Height, pixels);
    }

    [Fact]
    public void NoTwoCommittedPicturesLookAlike()
    {
        var references = Generator.Plan().AllPictures().Select(p => p.TextureReference).ToList();
        // Thumbnails are computed in parallel, but AsOrdered keeps them in plan order.
        var thumbs = references.AsParallel().AsOrdered().Select(r => (r, Likeness.Of(Load(r)))).ToList();
        var closest = Likeness.Closest(thumbs, 5);
        var alike = closest.Where(c => c.distance < Likeness.NearDuplicate).ToList();
        Assert.True(alike.Count == 0, "near-duplicates: " + string.Join(", ", alike.Select(c => $"{c.a} ~ {c.b} ({c.distance:F3})")));
    }

    private static Picture Scaled(Picture p, int f)
    {
        int w = p.Width * f, h = p.Height * f;
        var pixels = new int[w * h];
        // Integer division repeats each pixel as an f by f block: with f = 2, columns 0 and 1 both
        // read source column 0.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) pixels[y * w + x] = p.Pixels[y / f * p.Width + x / f];
        return new Picture(w, h, pixels);
    }

    // Every colour turned to the grey of its lightness: the same drawing in another palette.
    private static Picture Recoloured(Picture p) => new(p.Width, p.Height, p.Pixels.Select(c =>
        c < 0 ? c : ColorMath.FromLab(ColorMath.ToLab(c).L, 0, 0)).ToArray());

    /// <summary>
    /// The test picks its changes by searching these words, so a label that matches none would
    /// compare a drawing with itself and pass.
    /// </summary>
    public static TheoryData<string> Copies => new() { "twice as large", "three times as large", "recoloured", "mirrored", "twice as large, recoloured and mirrored" };

    [Theory]
    [MemberData(nameof(Copies))]
    public void ACopyRescaledRecolouredOrMirroredCountsAsAlike(string change)
    {
        var misses = new List<string>();
        foreach (var cat in Generator.Plan().Categories)
            foreach (var level in cat.Levels.Where((_, i) => i % 5 == 0))
            {
                var original = level.Picture.Render();
                var copy = original;
                // The conditions are independent, so the last label scales, recolours and mirrors
                // in turn.
                if (change.StartsWith("twice")) copy = Scaled(copy, 2);
                if (change.StartsWith("three")) copy = Scaled(copy, 3);
                if (change.Contains("recoloured")) copy = Recoloured(copy);
                if (change.Contains("mirrored")) copy = Mirror(copy);
                double d = Likeness.Distance(Likeness.Of(original), Likeness.Of(copy));
                if (d >= Likeness.NearDuplicate) misses.Add($"{level.Picture.TextureReference} {d:F3}");
            }
        Assert.True(misses.Count == 0, string.Join(", ", misses));
    }
}
