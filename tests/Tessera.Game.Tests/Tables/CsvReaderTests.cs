/*
 * Runs CsvReader.Parse over a table of texts and compares every row and field with the expected
 * arrays.
 */
using Tessera.Game.Tables;

namespace Tessera.Game.Tests.Tables;

public class CsvReaderTests
{
    /// <summary>
    /// Among the rules fixed here: a doubled quote inside quotes stands for one, an unclosed quote
    /// runs to the end of the text, and spaces around unquoted fields are kept.
    /// </summary>
    public static TheoryData<string, string[][]> Cases => new()
    {
        { "", Array.Empty<string[]>() },
        { "a,b", new[] { new[] { "a", "b" } } },
        { "a,", new[] { new[] { "a", "" } } },
        { "a,b\r\n", new[] { new[] { "a", "b" } } },
        { "a,b\n", new[] { new[] { "a", "b\n" } } },
        { "x\nyz ", new[] { new[] { "x" } } },
        { "\"p,q\nr\"\"s\",t", new[] { new[] { "p,q\nr\"s", "t" } } },
        { "a\r\n\r\n  \nb,c\rd,e", new[] { new[] { "a" }, new[] { "b", "c" }, new[] { "d", "e" } } },
        { "a, b ,c", new[] { new[] { "a", " b ", "c" } } },
        { "\"open,to the end", new[] { new[] { "open,to the end" } } },
        { "k,\"v\"", new[] { new[] { "k", "v" } } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ParsesRowsAndFields(string text, string[][] expected)
    {
        var rows = CsvReader.Parse(text);
        // Comparing the counts first catches surplus rows.
        Assert.Equal(expected.Length, rows.Count);
        for (int r = 0; r < expected.Length; r++) Assert.Equal(expected[r], rows[r]);
    }
}
