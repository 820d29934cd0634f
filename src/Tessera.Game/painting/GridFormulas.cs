namespace Tessera.Game.Painting;

/// <summary>Queries over the board's cells.</summary>
public static class GridFormulas
{
    private static readonly (int dx, int dy)[] Neighbours = { (0, 1), (1, 0), (0, -1), (-1, 0) };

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
}
