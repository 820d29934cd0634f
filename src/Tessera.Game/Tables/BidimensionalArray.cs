/*
 * Stores a two-dimensional table in one flat array and finds cells through two key lists. The
 * indexer turns a row key and a column key into a flat position with CellIndex, while GetRowValues
 * and GetColumnValues take zero-based positions instead of keys. Enumeration hands out one copied
 * row per step through BidimensionalArrayEnumerator, which calls GetRowValues. The array's length
 * must equal rows times columns, because the column count is the stride in the index arithmetic.
 */
using System.Collections;

namespace Tessera.Game.Tables;

/// <summary>A table of <typeparamref name="T"/> addressed by a row key and a column key, stored row-major.</summary>
public class BidimensionalArray<T, ROW, COL> : IEnumerable<T[]>
{
    internal const string IndexOutOfRange = "Index was out of range. Must be non-negative and less than the size of the collection.";
    internal const string DimentionOutOfRange = "Dimention was out of range. Must be non-negative and less than the dimentions of the collection.";

    public T[] innerList;
    public int rank;
    /// <summary>
    /// Order matters: a key's position in this list is its row number in innerList, so reordering
    /// or inserting keys remaps the cells.
    /// </summary>
    public List<ROW> rows;
    public List<COL> columns;

    /// <summary>A table over <paramref name="list"/> (not copied) with copies of the key lists.</summary>
    public BidimensionalArray(T[] list, ROW[] rows, COL[] columns)
    {
        innerList = list;
        this.rows = new List<ROW>(rows);
        this.columns = new List<COL>(columns);
        rank = 2;
    }

    public BidimensionalArray()
    {
        innerList = Array.Empty<T>();
        rows = new List<ROW>();
        columns = new List<COL>();
        // With rank 0, GetLength throws for any dimension, even 0.
        rank = 0;
    }

    public T this[ROW i, COL j]
    {
        get => innerList[CellIndex(i, j)];
        set => innerList[CellIndex(i, j)] = value;
    }

    public int Length => innerList.Length;
    public T[] InnerList => innerList;
    public int Rank => rank;

    public T[] GetRowValues(int row)
    {
        if (row < 0 || row >= rows.Count) throw OutOfRange();
        // A fresh array, so assigning to its elements leaves the table unchanged.
        var values = new T[columns.Count];
        Array.Copy(innerList, row * columns.Count, values, 0, columns.Count);
        return values;
    }

    public T[] GetColumnValues(int column)
    {
        if (column < 0 || column >= columns.Count) throw OutOfRange();
        var values = new T[rows.Count];
        for (int r = 0; r < rows.Count; r++) values[r] = innerList[r * columns.Count + column];
        return values;
    }

    public int GetLength(int dimention)
    {
        if (dimention < 0 || dimention > rank - 1)
            throw new ArgumentOutOfRangeException(null, DimentionOutOfRange);
        return dimention == 0 ? rows.Count : columns.Count;
    }

    public static implicit operator T[,](BidimensionalArray<T, ROW, COL> table)
    {
        var grid = new T[table.rows.Count, table.columns.Count];
        for (int r = 0; r < table.rows.Count; r++)
            for (int c = 0; c < table.columns.Count; c++)
                grid[r, c] = table.innerList[r * table.columns.Count + c];
        return grid;
    }

    public IEnumerator<T[]> GetEnumerator() => new BidimensionalArrayEnumerator<T, ROW, COL>(this);
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Searches both lists from the start, so the first of duplicate keys wins. With rows a, b and
    /// columns 10, 20, 30, the pair (b, 30) gives 1 * 3 + 2 = 5. A missing key throws for reads and
    /// writes alike; no cell is added.
    /// </summary>
    private int CellIndex(ROW i, COL j)
    {
        int r = rows.IndexOf(i);
        int c = columns.IndexOf(j);
        if (r < 0 || c < 0) throw OutOfRange();
        return r * columns.Count + c;
    }

    private static ArgumentOutOfRangeException OutOfRange() => new(null, IndexOutOfRange);
}

/// <summary>Walks a table row by row.</summary>
public sealed class BidimensionalArrayEnumerator<T, X, Y> : IEnumerator<T[]>
{
    private readonly BidimensionalArray<T, X, Y> _ts;
    private int _index;
    private T[]? current;

    public BidimensionalArrayEnumerator(BidimensionalArray<T, X, Y> table) => _ts = table;

    public T[] Current => current ?? throw new InvalidOperationException("Enumeration has not started.");
    object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        // _index is the next row to fetch, not the current one. Past the end, current keeps the
        // last row, so Current still returns it.
        if (_index >= _ts.rows.Count) return false;
        current = _ts.GetRowValues(_index++);
        return true;
    }

    public void Reset()
    {
        _index = 0;
        current = null;
    }

    public void Dispose() { }
}
