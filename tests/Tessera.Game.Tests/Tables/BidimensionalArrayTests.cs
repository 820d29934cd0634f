/*
 * Checks a table that lays a flat list of cells out in rows and columns and finds them by row key
 * and column key. Most tests start from TwoByThree, whose cells 1 to 6 make the expected positions
 * easy to work out. The rest cover ownership of the inputs, repeated keys, enumeration, and the
 * exact messages of the two kinds of range error.
 */
using Tessera.Game.Tables;

namespace Tessera.Game.Tests.Tables;

public class BidimensionalArrayTests
{
    /// <summary>
    /// Compared with the whole of error.Message, so the exceptions must carry exactly this text; a
    /// parameter name passed to an ArgumentException would be appended and break the match.
    /// </summary>
    private const string IndexMessage = "Index was out of range. Must be non-negative and less than the size of the collection.";
    private const string DimentionMessage = "Dimention was out of range. Must be non-negative and less than the dimentions of the collection.";

    private static BidimensionalArray<int, string, int> TwoByThree() =>
        new(new[] { 1, 2, 3, 4, 5, 6 }, new[] { "r0", "r1" }, new[] { 10, 20, 30 });

    [Fact]
    public void CellsRowsAndColumnsAreAddressedRowMajor()
    {
        var table = TwoByThree();
        // Row 1, column 0 of three columns is cell 1 * 3 + 0 = 3, which holds 4.
        Assert.Equal(4, table["r1", 10]);
        Assert.Equal(new[] { 1, 2, 3 }, table.GetRowValues(0));
        Assert.Equal(new[] { 3, 6 }, table.GetColumnValues(2));
        Assert.Equal(2, table.GetLength(0));
        Assert.Equal(3, table.GetLength(1));
        Assert.Equal(6, table.Length);

        table["r0", 30] = 9;
        // Row 0, column 2 is cell 2, so a write through the keys must show up in the flat list.
        Assert.Equal(9, table.InnerList[2]);

        // The conversion comes after the write, so the grid must contain the 9.
        int[,] grid = table;
        Assert.Equal(9, grid[0, 2]);
        Assert.Equal(5, grid[1, 1]);
    }

    [Fact]
    public void WrapsTheGivenCellsButCopiesTheKeys()
    {
        var cells = new[] { 1, 2 };
        var rowKeys = new[] { "a" };
        var table = new BidimensionalArray<int, string, string>(cells, rowKeys, new[] { "x", "y" });
        // Both arrays are changed after construction: the new cell value must be seen, while the
        // old row key "a" must still be found.
        cells[1] = 7;
        rowKeys[0] = "changed";
        Assert.Equal(7, table["a", "y"]);
    }

    [Fact]
    public void FirstOccurrenceOfARepeatedKeyCounts()
    {
        var table = new BidimensionalArray<int, string, string>(new[] { 1, 2, 3, 4 }, new[] { "a", "a" }, new[] { "x", "y" });
        // The first "a" gives cell 0 * 2 + 1, holding 2; the second row would have given 4.
        Assert.Equal(2, table["a", "y"]);
    }

    [Fact]
    public void EnumeratesRowsAndRestartsAfterReset()
    {
        var table = TwoByThree();
        Assert.Equal(new[] { new[] { 1, 2, 3 }, new[] { 4, 5, 6 } }, table.ToList());

        using var walker = table.GetEnumerator();
        Assert.True(walker.MoveNext());
        Assert.True(walker.MoveNext());
        Assert.False(walker.MoveNext());
        walker.Reset();
        Assert.True(walker.MoveNext());
        Assert.Equal(new[] { 1, 2, 3 }, walker.Current);
    }

    /// <summary>
    /// Covers an unknown key on either axis, on reading and on writing, and the first index past
    /// each end: 2 for two rows, 3 for three columns.
    /// </summary>
    public static TheoryData<Action<BidimensionalArray<int, string, int>>> IndexFaults => new()
    {
        t => _ = t["missing", 10],
        t => _ = t["r0", 99],
        t => t["missing", 10] = 1,
        t => t.GetRowValues(2),
        t => t.GetRowValues(-1),
        t => t.GetColumnValues(3),
    };

    [Theory]
    [MemberData(nameof(IndexFaults))]
    public void OutOfRangeKeysAndIndicesRaiseTheIndexMessage(Action<BidimensionalArray<int, string, int>> use)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so the message is what is
        // pinned down.
        var error = Assert.ThrowsAny<ArgumentException>(() => use(TwoByThree()));
        Assert.Equal(IndexMessage, error.Message);
    }

    [Fact]
    public void DimensionsBeyondTheRankRaiseTheDimentionMessage()
    {
        Assert.Equal(DimentionMessage, Assert.ThrowsAny<ArgumentException>(() => TwoByThree().GetLength(2)).Message);
        // A table made without arguments has rank 0, so even dimension 0 is out of range.
        var empty = new BidimensionalArray<int, string, int>();
        Assert.Equal(0, empty.Rank);
        Assert.Equal(0, empty.Length);
        Assert.Empty(empty);
        Assert.Equal(DimentionMessage, Assert.ThrowsAny<ArgumentException>(() => empty.GetLength(0)).Message);
    }
}
