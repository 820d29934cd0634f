using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Tessera.Engine.Graphics;

namespace Tessera.Engine.Tests;

/// <summary>
/// Glyphs drawn from the atlas at a scale near 1 (a canvas scale of 0.97 in a small window): with the
/// sampler the renderer picks for that scale, no pixel column of a word vanishes or doubles.
/// </summary>
public class TextSamplingTests
{
    private const int Size = 14;

    /// <summary>The ink of each pixel column of the word (coverage summed down the column), glyphs placed as the atlas draws them.</summary>
    private static float[] Columns(string word)
    {
        using var font = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(File.ReadAllBytes(FontLocator.Find()));
        var glyphs = new List<(byte[] bits, int w, int h, int x)>();
        int pen = 1;
        foreach (char c in word)
        {
            int id = font.GetGlyphId(c) ?? 0;
            font.GetGlyphMetrics(id, Size, out int advance, out int x0, out int y0, out int x1, out int y1);
            int w = x1 - x0, h = y1 - y0;
            var bits = new byte[Math.Max(1, w * h)];
            if (w > 0 && h > 0) font.RasterizeGlyphBitmap(id, Size, bits, 0, w, h, w);
            glyphs.Add((bits, w, h, pen + x0));
            pen += advance;
        }
        var ink = new float[pen + 2];
        foreach (var (bits, w, h, gx) in glyphs)
            for (int i = 0; i < w * h; i++)
                if (gx + i % w >= 0) ink[gx + i % w] += bits[i] / 255f;
        return ink;
    }

    /// <summary>
    /// The columns' ink as drawn at <paramref name="scale"/>, shifted by <paramref name="offset"/> of a
    /// pixel, sampled as the GPU does (texel centres at half pixels). Sampling is linear down a column,
    /// so the column sums sample the same way the pixels do.
    /// </summary>
    private static float[] Drawn(float[] ink, float scale, float offset, bool linear)
    {
        var drawn = new float[(int)((ink.Length + 1) * scale) + 2];
        for (int x = 0; x < drawn.Length; x++)
        {
            float u = (x + 0.5f - offset) / scale - 0.5f;
            if (!linear)
            {
                drawn[x] = At(ink, (int)MathF.Floor(u + 0.5f));
                continue;
            }
            int left = (int)MathF.Floor(u);
            float t = u - left;
            drawn[x] = At(ink, left) * (1 - t) + At(ink, left + 1) * t;
        }
        return drawn;
    }

    private static float At(float[] ink, int x) => x < 0 || x >= ink.Length ? 0 : ink[x];

    [Theory]
    [InlineData("Notifications", 0.97f)]
    [InlineData("Notifications", 1.03f)]
    [InlineData("v 1.0.0-2", 0.975f)]
    [InlineData("00 / 04", 1.02f)]
    [InlineData("Notifications", 1f)]
    public void No_column_of_a_word_vanishes_or_doubles_when_drawn_near_its_atlas_size(string word, float scale)
    {
        var ink = Columns(word);
        bool linear = TextScale.NeedsSmoothing(scale);
        // Strokes: runs of inked columns between blank ones.
        var strokes = new List<(int from, int to)>();
        for (int c = 0; c < ink.Length; c++)
        {
            if (ink[c] <= 0.05f) continue;
            int start = c;
            while (c + 1 < ink.Length && ink[c + 1] > 0.05f) c++;
            strokes.Add((start, c));
        }
        Assert.True(strokes.Count >= 4, $"\"{word}\" rasterised to {strokes.Count} strokes");
        for (float offset = 0; offset < 1; offset += 0.125f)
        {
            var drawn = Drawn(ink, scale, offset, linear);
            foreach (var (from, to) in strokes)
            {
                float had = 0, shown = 0;
                for (int c = from; c <= to; c++) had += ink[c];
                // The drawn columns whose centres fall on the stroke or its blank borders.
                for (int x = 0; x < drawn.Length; x++)
                {
                    float u = (x + 0.5f - offset) / scale - 0.5f;
                    if (u > from - 1 && u < to + 1) shown += drawn[x];
                }
                float ratio = shown / (had * scale);
                Assert.True(ratio is > 0.88f and < 1.12f,
                    $"columns {from}-{to} of \"{word}\" at scale {scale}, offset {offset}: {ratio:0.00} of their ink shows");
            }
        }
    }
}
