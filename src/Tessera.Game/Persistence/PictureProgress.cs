namespace Tessera.Game.Persistence;

/// <summary>
/// Picture progress inside a save record, and the cell-by-cell merge of two records. A picture's
/// keys hang off its level key: the progress string under the key itself ("0" unpainted, "1"
/// painted, one character per cell; deleted when finished), its percentage under key + "_progress",
/// its painting order under key + "_order" and its paid reward under key + "_rewarded". Painting
/// is monotone, so a cell painted in either record stays painted.
/// </summary>
public static class PictureProgress
{
    public const string PercentSuffix = "_progress";
    public const string OrderSuffix = "_order";
    public const string RewardedSuffix = "_rewarded";

    /// <summary>The percentage a progress string is saved with: painted share rounded down, 1 to 100.</summary>
    public static int Percentage(int painted, int cells)
    {
        if (cells <= 0) return 1;
        int p = Math.Min(painted * 100 / cells, 100);
        return p < 2 ? 1 : p;
    }

    /// <summary>The level keys that have a percentage in the record, in record order.</summary>
    public static IEnumerable<string> Pictures(SaveFile record) =>
        record.Ints.Keys.Where(k => k.Length > PercentSuffix.Length && k.EndsWith(PercentSuffix, StringComparison.Ordinal))
            .Select(k => k[..^PercentSuffix.Length]);

    /// <summary>A picture's percentage in the record (0: never painted).</summary>
    public static int PercentOf(SaveFile record, string level) => record.Ints.GetValueOrDefault(level + PercentSuffix);

    /// <summary>
    /// <paramref name="kept"/> with the picture progress of <paramref name="other"/> merged in:
    /// progress strings combined cell by cell with the percentage recomputed, a picture finished on
    /// either side finished, the painting order of the side with more painted cells, a reward paid
    /// on either side paid, and the played list extended by the pictures only <paramref name="other"/>
    /// played. Everything else (balances, counters, identity) stays <paramref name="kept"/>'s. The
    /// result is a new record with its checksum recomputed; the inputs are not changed.
    /// </summary>
    public static SaveFile Merge(SaveFile kept, SaveFile other)
    {
        var merged = kept.Clone();
        var levels = Pictures(kept).Concat(Pictures(other)).Distinct(StringComparer.Ordinal).ToList();
        foreach (string level in levels) MergePicture(merged, other, level);

        if (other.Strings.TryGetValue(PlayedList.Key, out string? otherList))
        {
            var list = PlayedList.Parse(kept.Strings.GetValueOrDefault(PlayedList.Key)).Where(l => l.Length > 0).ToList();
            var added = PlayedList.Parse(otherList).Where(l => l.Length > 0 && !list.Contains(l)).ToList();
            if (added.Count > 0) merged.Strings[PlayedList.Key] = string.Join(",", list.Concat(added));
        }
        merged.Checksum = SaveIntegrity.CalculateChecksum(merged);
        return merged;
    }

    private static void MergePicture(SaveFile merged, SaveFile other, string level)
    {
        int keptPercent = PercentOf(merged, level), otherPercent = PercentOf(other, level);
        string? keptCells = merged.Strings.GetValueOrDefault(level), otherCells = other.Strings.GetValueOrDefault(level);
        int keptPainted = Painted(keptCells, keptPercent), otherPainted = Painted(otherCells, otherPercent);

        int percent;
        string? cells = null;
        if (keptPercent == 100 || otherPercent == 100) percent = 100;
        else
        {
            cells = Combine(keptCells, otherCells);
            percent = cells is { Length: > 0 } ? Percentage(cells.Count(c => c == '1'), cells.Length) : Math.Max(keptPercent, otherPercent);
        }
        if (percent == 100) merged.Strings.Remove(level);
        else if (cells != null) merged.Strings[level] = cells;
        merged.Ints[level + PercentSuffix] = percent;

        if (otherPainted > keptPainted && other.Strings.TryGetValue(level + OrderSuffix, out string? order))
            merged.Strings[level + OrderSuffix] = order;
        else if (!merged.Strings.ContainsKey(level + OrderSuffix) && other.Strings.TryGetValue(level + OrderSuffix, out order))
            merged.Strings[level + OrderSuffix] = order;

        if (other.Ints.TryGetValue(level + RewardedSuffix, out int rewarded) &&
            rewarded > merged.Ints.GetValueOrDefault(level + RewardedSuffix))
            merged.Ints[level + RewardedSuffix] = rewarded;
    }

    /// <summary>Cells painted on a side: all of a finished picture, else the "1"s of its string.</summary>
    private static int Painted(string? cells, int percent) =>
        percent == 100 ? int.MaxValue : cells?.Count(c => c == '1') ?? 0;

    /// <summary>Both strings cell by cell; strings of different lengths (not one board) give the one with more painted.</summary>
    public static string? Combine(string? a, string? b)
    {
        if (string.IsNullOrEmpty(a)) return string.IsNullOrEmpty(b) ? a ?? b : b;
        if (string.IsNullOrEmpty(b)) return a;
        if (a.Length != b.Length) return b.Count(c => c == '1') > a.Count(c => c == '1') ? b : a;
        return string.Create(a.Length, (a, b), (span, pair) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = pair.a[i] == '1' || pair.b[i] == '1' ? '1' : pair.a[i];
        });
    }


    /// <summary>The registered values of both records are the same (summary and identity aside).</summary>
    public static bool SameMaps(SaveFile a, SaveFile b) =>
        Same(a.Ints, b.Ints) && Same(a.Strings, b.Strings) && Same(a.Dates, b.Dates);

    private static bool Same<T>(OrderedDictionary<string, T> a, OrderedDictionary<string, T> b) =>
        a.Count == b.Count && a.All(e => b.TryGetValue(e.Key, out T? v) && EqualityComparer<T>.Default.Equals(e.Value, v));
}
