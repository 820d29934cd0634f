namespace Tessera.Engine.Graphics;

/// <summary>How glyphs from the font atlas are sampled when drawn.</summary>
public static class TextScale
{
    /// <summary>
    /// True when glyphs drawn at <paramref name="scale"/> must be sampled linearly: away from 1,
    /// point sampling drops or doubles whole pixel columns of a glyph.
    /// </summary>
    public static bool NeedsSmoothing(float scale) => MathF.Abs(scale - 1f) > 1f / 512;
}
