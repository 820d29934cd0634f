using FontStashSharp;
using Tessera.Engine.UI;

namespace Tessera.Engine.Graphics;

/// <summary>A TTF font's text widths, measured without a GPU: the renderer's fonts, and layout checks in tests.</summary>
public sealed class FontMeasure : IDisposable
{
    private const int MeasureSize = 64;
    internal readonly FontSystem fonts;

    public FontMeasure(string fontPath)
    {
        fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = false });
        fonts.AddFont(File.ReadAllBytes(fontPath));
    }

    /// <summary>Width of a line of text (markup left out) at line height 1.</summary>
    public float UnitWidth(string line)
    {
        if (line.Length == 0) return 0;
        var m = fonts.GetFont(MeasureSize);
        return m.MeasureString(TextMarkup.Strip(line)).X / Math.Max(1f, m.LineHeight);
    }

    public void Dispose() => fonts.Dispose();
}
