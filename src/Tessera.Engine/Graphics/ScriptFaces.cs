namespace Tessera.Engine.Graphics;

/// <summary>
/// Which fallback faces the fonts load: the shown language's, and another language's only once a
/// text about to be drawn has a character that the loaded fonts lack and that language's script
/// writes (a face of a CJK font costs tens of megabytes, so a player who never meets such text never
/// loads one).
/// </summary>
internal sealed class ScriptFaces
{
    /// <summary>Texts with characters beyond the main font's scripts, checked since the fonts were last loaded.</summary>
    private readonly HashSet<string> checkedTexts = new();
    /// <summary>Languages whose faces texts asked for, in the order asked.</summary>
    private readonly List<string> asked = new();

    /// <summary>The languages to load faces for: the shown one (first of <paramref name="textLanguages"/>), then those texts asked for.</summary>
    public List<string> Wanted(IReadOnlyList<string> textLanguages)
    {
        var wanted = textLanguages.Take(1).ToList();
        foreach (var language in asked)
            if (!wanted.Contains(language, StringComparer.OrdinalIgnoreCase)) wanted.Add(language);
        return wanted;
    }

    /// <summary>
    /// Checks a text about to be drawn: true when one of its characters lacks a glyph in the loaded
    /// fonts (<paramref name="hasGlyph"/>) and a language of <paramref name="textLanguages"/> not yet
    /// loaded writes it; that language's face is then wanted.
    /// </summary>
    public bool Asks(string text, IReadOnlyList<string> textLanguages, Func<int, bool> hasGlyph)
    {
        var span = text.AsSpan();
        // Latin, Greek, Cyrillic, symbols: no fallback face writes them.
        if (span.IndexOfAnyInRange('\u1100', '\u11FF') < 0 && span.IndexOfAnyExceptInRange('\0', '\u2E7F') < 0) return false;
        if (!checkedTexts.Add(text)) return false;
        bool more = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 0x1100 || hasGlyph(rune.Value)) continue;
            foreach (var language in textLanguages)
            {
                if (!FontLocator.ScriptCovers(language, rune.Value)) continue;
                if (!Wanted(textLanguages).Contains(language, StringComparer.OrdinalIgnoreCase))
                {
                    asked.Add(language);
                    more = true;
                }
                break;
            }
        }
        return more;
    }

    /// <summary>The fonts were loaded again: texts are checked afresh against them.</summary>
    public void Loaded() => checkedTexts.Clear();
}
