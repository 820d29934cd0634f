namespace Tessera.Game.Levels;

public enum WorksFilter { All, Started, Finished }

/// <summary>The works page's list: the played levels under a filter, shown 24 to a page.</summary>
public static class WorksList
{
    public const int ItemsPerPage = 24;

    /// <summary>The played list without blanks and repeats, most recent first, under the filter.</summary>
    public static List<string> Filter(IEnumerable<string> played, WorksFilter filter, Func<string, int> percentageOf)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var keys = new List<string>();
        foreach (var raw in played)
        {
            var key = raw.Trim();
            if (key.Length == 0 || !seen.Add(key)) continue;
            bool finished = percentageOf(key) == 100;
            if (filter == WorksFilter.Started && finished) continue;
            if (filter == WorksFilter.Finished && !finished) continue;
            keys.Add(key);
        }
        return keys;
    }

    /// <summary>Number of pages; an empty list still has one.</summary>
    public static int PageCount(int entries) => Math.Max(0, entries - 1) / ItemsPerPage + 1;

    /// <summary>A page asked for, wrapped: before the first is the last, past the last is the first.</summary>
    public static int Wrap(int page, int entries)
    {
        if (page < 0) return PageCount(entries) - 1;
        if (page * ItemsPerPage >= entries) return 0;
        return page;
    }
}
