using System.Runtime.InteropServices;

namespace Tessera.Game.Painting;

/// <summary>What the grid queries read of a cell.</summary>
public interface IGridCell
{
    int number { get; }
    bool isCompleted { get; }
}

/// <summary>Queries over the board's cells.</summary>
public static class GridFormulas
{
    private static readonly (int dx, int dy)[] Neighbours = { (0, 1), (1, 0), (0, -1), (-1, 0) };

    /// <summary>The flood's neighbour order, as (dx, dy).</summary>
    private static readonly (int dx, int dy)[] Around = { (-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1) };

    /// <summary>
    /// The nearest cell, counted in steps through cells, for which <paramref name="wanted"/> holds:
    /// a breadth-first search from <paramref name="center"/> that never crosses empty board. When
    /// the search runs dry, the first wanted cell in the map's order; when there is none, (-1, -1).
    /// </summary>
    public static (int x, int y) FindClosest<TCell>(IReadOnlyDictionary<(int x, int y), TCell> items, (int x, int y) center, Func<TCell, bool> wanted)
    {
        var visited = new HashSet<(int x, int y)> { center };
        var queue = new Queue<(int x, int y)>();
        queue.Enqueue(center);
        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            if (items.TryGetValue(p, out var cell) && wanted(cell)) return p;
            foreach (var (dx, dy) in Neighbours)
            {
                var n = (p.x + dx, p.y + dy);
                if (items.ContainsKey(n) && visited.Add(n)) queue.Enqueue(n);
            }
        }
        foreach (var pair in items)
            if (wanted(pair.Value)) return pair.Key;
        return (-1, -1);
    }

    public static int CalculateManhattanDistance((int x, int y) point1, (int x, int y) point2) =>
        Math.Abs(point1.x - point2.x) + Math.Abs(point1.y - point2.y);

    /// <summary>
    /// Every unpainted cell numbered <paramref name="targetIdValue"/>, nearest to
    /// <paramref name="center"/> by Manhattan distance first, equal distances in the map's order.
    /// </summary>
    public static List<TCell> GetClosestObjects<TCell>(Dictionary<(int x, int y), TCell> numberDict, (int x, int y) center, int targetIdValue)
        where TCell : IGridCell
    {
        // A counting sort on the distance, stable and linear in the board (the preview runs it every
        // tick): one pass counts the cells per distance, the second places them.
        var counts = new int[64];
        int total = 0;
        foreach (var (position, cell) in numberDict)
        {
            if (cell.number != targetIdValue || cell.isCompleted) continue;
            int d = CalculateManhattanDistance(position, center);
            if (d + 1 >= counts.Length) Array.Resize(ref counts, Math.Max(counts.Length * 2, d + 2));
            counts[d + 1]++;
            total++;
        }
        for (int d = 1; d < counts.Length; d++) counts[d] += counts[d - 1];
        var result = new List<TCell>(total);
        CollectionsMarshal.SetCount(result, total);
        var ordered = CollectionsMarshal.AsSpan(result);
        foreach (var (position, cell) in numberDict)
        {
            if (cell.number != targetIdValue || cell.isCompleted) continue;
            ordered[counts[CalculateManhattanDistance(position, center)]++] = cell;
        }
        return result;
    }

    /// <summary>
    /// The 8-connected region of unpainted cells numbered <paramref name="targetIdValue"/> around
    /// <paramref name="startPosition"/>, in breadth-first order from it. Empty when the start is no
    /// cell or a painted one; the start itself is included whatever its number.
    /// </summary>
    public static List<TCell> GetConnectedGroup<TCell>(Dictionary<(int x, int y), TCell> numberDict, (int x, int y) startPosition, int targetIdValue)
        where TCell : IGridCell
    {
        var result = new List<TCell>();
        if (!numberDict.TryGetValue(startPosition, out var start) || start.isCompleted) return result;
        var visited = new HashSet<(int x, int y)> { startPosition };
        var queue = new Queue<(int x, int y)>();
        queue.Enqueue(startPosition);
        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            result.Add(numberDict[p]);
            foreach (var (dx, dy) in Around)
            {
                var n = (p.x + dx, p.y + dy);
                if (visited.Contains(n) || !numberDict.TryGetValue(n, out var cell)) continue;
                if (cell.number != targetIdValue || cell.isCompleted) continue;
                visited.Add(n);
                queue.Enqueue(n);
            }
        }
        return result;
    }

    /// <summary>
    /// Every unpainted cell, of any colour, at Euclidean distance <paramref name="force"/> or less
    /// from <paramref name="center"/>, nearest first; equal distances keep the x-then-y scan order.
    /// </summary>
    public static List<TCell> GetCircularObjectsOrdered<TCell>(Dictionary<(int x, int y), TCell> numberDict, (int x, int y) center, double force)
        where TCell : IGridCell
    {
        var kept = new List<(TCell cell, double d)>();
        if (!(force >= 0)) return new List<TCell>();
        int r = (int)Math.Ceiling(force);
        for (int x = center.x - r; x <= center.x + r; x++)
            for (int y = center.y - r; y <= center.y + r; y++)
            {
                if (!numberDict.TryGetValue((x, y), out var cell) || cell.isCompleted) continue;
                double dx = x - center.x, dy = y - center.y;
                double d = Math.Sqrt(dx * dx + dy * dy);
                if (d <= force) kept.Add((cell, d));
            }
        // OrderBy is stable.
        return kept.OrderBy(k => k.d).Select(k => k.cell).ToList();
    }
}
