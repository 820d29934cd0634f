using Tessera.Engine.Core;

namespace Tessera.Engine.UI;

/// <summary>
/// The inline tags a <see cref="Text"/> understands: <c>&lt;color=#RRGGBB&gt;</c> or
/// <c>&lt;color=#RRGGBBAA&gt;</c> … <c>&lt;/color&gt;</c> colour a run (they nest), and <c>&lt;b&gt;</c> …
/// <c>&lt;/b&gt;</c> are accepted and drawn in the regular face, <c>&lt;br&gt;</c> breaks the line.
/// Anything else, including a malformed colour, is plain text.
/// </summary>
public static class TextMarkup
{
    /// <summary>One run of a line: its text and its colour (null: the text's own colour).</summary>
    public readonly record struct Run(string text, Color? color);

    /// <summary>The text with its line-break tags turned into line breaks.</summary>
    public static string Breaks(string text) =>
        text.Contains("<br", StringComparison.Ordinal) ? text.Replace("<br>", "\n", StringComparison.Ordinal).Replace("<br/>", "\n", StringComparison.Ordinal) : text;

    /// <summary>The text without its tags, as it is measured and read.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var colors = new Stack<Color>();
        return string.Concat(Runs(text, colors).Select(r => r.text));
    }

    /// <summary>
    /// The runs of one line. <paramref name="open"/> holds the colours still open from the lines
    /// before (a run may break across lines) and is left holding those open at the line's end.
    /// </summary>
    public static List<Run> Runs(string line, Stack<Color> open)
    {
        var runs = new List<Run>();
        var plain = new System.Text.StringBuilder();
        void Flush()
        {
            if (plain.Length == 0) return;
            runs.Add(new Run(plain.ToString(), open.Count > 0 ? open.Peek() : null));
            plain.Clear();
        }
        int i = 0;
        while (i < line.Length)
        {
            if (line[i] == '<' && Tag(line, i) is var (length, kind, color) && length > 0)
            {
                if (kind == TagKind.OpenColor || (kind == TagKind.CloseColor && open.Count > 0)) Flush();
                if (kind == TagKind.OpenColor) open.Push(color);
                else if (kind == TagKind.CloseColor && open.Count > 0) open.Pop();
                else if (kind == TagKind.CloseColor) plain.Append(line, i, length);
                i += length;
                continue;
            }
            plain.Append(line[i]);
            i++;
        }
        Flush();
        return runs;
    }

    private enum TagKind { OpenColor, CloseColor, Bold }

    /// <summary>The tag starting at <paramref name="at"/>: its length (0 when there is none there).</summary>
    private static (int length, TagKind kind, Color color) Tag(string s, int at)
    {
        int end = s.IndexOf('>', at);
        if (end < 0) return (0, default, default);
        var tag = s.AsSpan(at + 1, end - at - 1);
        int length = end - at + 1;
        if (tag is "b" or "/b") return (length, TagKind.Bold, default);
        if (tag is "/color") return (length, TagKind.CloseColor, default);
        if (tag.StartsWith("color=#") && Hex(tag[7..]) is Color c) return (length, TagKind.OpenColor, c);
        return (0, default, default);
    }

    private static Color? Hex(ReadOnlySpan<char> hex)
    {
        if (hex.Length is not (6 or 8)) return null;
        if (!uint.TryParse(hex, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out uint v)) return null;
        if (hex.Length == 6) v = v << 8 | 0xFF;
        return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
}
