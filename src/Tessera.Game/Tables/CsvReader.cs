/*
 * Splits comma-separated text into rows of string fields in a single pass. Parse switches between
 * quoted and unquoted mode, gathers characters in one builder, and moves them to the current row
 * at a comma or a row end. Rows may differ in length, since nothing pads or checks them.
 */
namespace Tessera.Game.Tables;

/// <summary>Turns spreadsheet text into rows of fields. Never fails on text.</summary>
public static class CsvReader
{
    public enum ParsingMode { None = 0, OutQuote = 1, InQuote = 2 }

    public static List<List<string>> Parse(string src)
    {
        var result = new List<List<string>>();
        if (string.IsNullOrEmpty(src)) return result;

        var mode = ParsingMode.OutQuote;
        // Set after a row end so that blank lines and leading whitespace before the next row
        // produce nothing: "a,b", an empty line, then "  c,d" gives two rows, the second starting
        // with "c".
        bool skip = false;
        var field = new System.Text.StringBuilder();
        var row = new List<string>();
        int last = src.Length - 1;

        for (int i = 0; i <= last; i++)
        {
            char c = src[i];
            if (skip && char.IsWhiteSpace(c)) continue;

            // The last character is handled apart so that the src[i + 1] lookahead below stays
            // inside the text.
            if (i == last)
            {
                if (mode == ParsingMode.InQuote)
                {
                    if (c != '"') field.Append(c);
                }
                else if (c == ',')
                {
                    // A trailing comma closes one field and opens an empty one: "a," gives "a" and
                    // "".
                    row.Add(field.ToString());
                    field.Clear();
                }
                else if (char.IsWhiteSpace(c) && row.Count == 0)
                {
                    return result;
                }
                else
                {
                    field.Append(c);
                }
                row.Add(field.ToString());
                result.Add(row);
                return result;
            }

            if (mode == ParsingMode.InQuote)
            {
                if (c == '"')
                {
                    // A doubled quote inside quotes stands for one literal quote: the text
                    // "a""b",1 gives the fields a"b and 1.
                    if (src[i + 1] == '"') { field.Append('"'); i++; }
                    else mode = ParsingMode.OutQuote;
                }
                else field.Append(c);
                skip = false;
                continue;
            }

            bool rowEnd = false;
            if (c == '"') mode = ParsingMode.InQuote;
            else if (c == ',') { row.Add(field.ToString()); field.Clear(); }
            else if (c == '\r' && src[i + 1] == '\n') { i++; rowEnd = true; }
            else if (c == '\r' || c == '\n') rowEnd = true;
            else field.Append(c);

            if (rowEnd)
            {
                row.Add(field.ToString());
                result.Add(row);
                // Needs a new list, because result now holds the old one and clearing it would
                // empty the stored row.
                row = new List<string>();
                field.Clear();
                skip = true;
            }
            else skip = false;
        }
        return result;
    }
}
