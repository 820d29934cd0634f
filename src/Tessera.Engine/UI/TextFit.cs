namespace Tessera.Engine.UI;

/// <summary>
/// Fits a text into a box: breaks it into lines at blanks so that it stays inside the box's width,
/// and shrinks it until the lines fit the box's height too. Sizes are line heights; widths are
/// measured by the caller's font, per unit of line height.
/// </summary>
public static class TextFit
{
    /// <summary>The smallest share of its own size a text is shrunk to.</summary>
    public const float MinScale = 0.4f;

    private const float Step = 0.92f;

    /// <summary>
    /// The lines and the line height that fit <paramref name="text"/> into <paramref name="width"/> by
    /// <paramref name="height"/>, starting from <paramref name="size"/>. <paramref name="unitWidth"/>
    /// gives the width of a line at line height 1. A box without a width or height is not limited in it.
    /// </summary>
    public static (IReadOnlyList<string> lines, float size) Fit(string text, float width, float height, float size, Func<string, float> unitWidth)
    {
        float min = size * MinScale;
        for (float s = size; ; s *= Step)
        {
            bool last = s * Step < min;
            var lines = Wrap(text, width > 0 ? width / s : float.PositiveInfinity, unitWidth);
            bool fitsHeight = height <= 0 || lines.Count * s <= height * 1.001f;
            bool fitsWidth = width <= 0 || lines.All(l => unitWidth(l) * s <= width * 1.001f);
            if ((fitsHeight && fitsWidth) || last) return (lines, s);
        }
    }

    /// <summary>The fit of a text for its box, kept until the text, the box or the size change.</summary>
    public static (IReadOnlyList<string> lines, float size) For(Text text, float width, float height, float size, Func<string, float> unitWidth)
    {
        var key = (text.text, width, height, size);
        if (text.fitted is not { } fitted || fitted.key != key)
        {
            var (lines, s) = Fit(text.text, width, height, size, unitWidth);
            text.fitted = fitted = (key, lines, s);
        }
        return (fitted.lines, fitted.size);
    }

    /// <summary>
    /// Greedy line breaking at blanks and, in Chinese and Japanese text, between characters (never
    /// before closing punctuation or small kana, never after an opening bracket); explicit line breaks
    /// (and line-break tags) are kept; a word wider than the line stays whole.
    /// </summary>
    public static List<string> Wrap(string text, float maxUnitWidth, Func<string, float> unitWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in TextMarkup.Breaks(text).Split('\n'))
        {
            string line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var pieces = Pieces(word);
                for (int p = 0; p < pieces.Count; p++)
                {
                    string joint = p == 0 ? " " : "";
                    string candidate = line.Length == 0 ? pieces[p] : line + joint + pieces[p];
                    if (line.Length > 0 && unitWidth(candidate) > maxUnitWidth)
                    {
                        lines.Add(line);
                        line = pieces[p];
                    }
                    else line = candidate;
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>A word cut where a line may break inside it: around Chinese and Japanese characters.</summary>
    private static List<string> Pieces(string word)
    {
        var pieces = new List<string>();
        int from = 0;
        for (int i = 1; i < word.Length; i++)
        {
            char before = word[i - 1], c = word[i];
            if ((Wide(before) || Wide(c)) && !NoBreakBefore.Contains(c) && !NoBreakAfter.Contains(before) && !char.IsLowSurrogate(c))
            {
                pieces.Add(word[from..i]);
                from = i;
            }
        }
        pieces.Add(word[from..]);
        return pieces;
    }

    private const string NoBreakBefore = "、。，．・：；？！ー…‥）〕］｝〉》」』】〙〗〟’”ゝゞヽヾぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ々〻%％,.:;?!)]}";
    private const string NoBreakAfter = "（〔［｛〈《「『【〘〖〝‘“([{";

    /// <summary>Characters of the scripts written without blanks between words (CJK, kana, full-width forms).</summary>
    private static bool Wide(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
}
