namespace Tessera.Game.Levels;

/// <summary>
/// The loaded catalogue as the level flow looks it up: categories and the daily calendar, the
/// months by key, and the picture of every level key.
/// </summary>
public sealed class CatalogueIndex
{
    public List<CategoryLevels> categories = new();
    public List<MonthlyLevels> dailyCalendar = new();
    public readonly Dictionary<string, LevelAssetEntry> levelDict = new(StringComparer.Ordinal);
    public readonly Dictionary<string, MonthlyLevels> monthlyDict = new(StringComparer.Ordinal);
    public readonly List<MonthlyLevels> months = new();

    public void Set(LevelCatalogue catalogue)
    {
        categories = catalogue.categories;
        dailyCalendar = catalogue.dailyCalendar;
    }

    /// <summary>Indexes the calendar's months by key, the first of a repeated key winning.</summary>
    public void IndexCalendar()
    {
        monthlyDict.Clear();
        months.Clear();
        foreach (var month in dailyCalendar)
        {
            if (monthlyDict.TryAdd(month.categoryName, month)) months.Add(month);
        }
    }

    public string? Reference(int categoryID, int levelID)
    {
        if (levelDict.TryGetValue(LevelKeys.CategoryKey(categoryID, levelID), out var entry))
            return entry.textureReference;
        foreach (var category in categories)
        {
            if (category.categoryID != categoryID) continue;
            foreach (var level in category.levels)
                if (level.levelID == levelID) return level.textureReference;
            return null;
        }
        return null;
    }

    public string? Reference(int year, int month, int day)
    {
        if (day < 1 || !monthlyDict.TryGetValue(LevelKeys.MonthKey(year, month), out var m) || m.levels.Count < day)
            return null;
        return m.levels[day - 1].textureReference;
    }

    /// <summary>The picture of a level key (category or daily); null when the key names no level.</summary>
    public string? ReferenceOfKey(string key)
    {
        var parts = key.Split('_');
        var n = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out n[i])) return null;
        if (LevelKeys.IsDailyKey(key) && n.Length == 3) return Reference(n[0], n[1], n[2]);
        return n.Length == 2 ? Reference(n[0], n[1]) : null;
    }

    /// <summary>
    /// The level a new player starts with: level 0 of category 1, or, when the catalogue has no such
    /// level, the first level of the first category that has one.
    /// </summary>
    public (int categoryID, int levelID) FirstLevel()
    {
        if (Reference(1, 0) is not null) return (1, 0);
        foreach (var category in categories)
            if (category.levels.Count > 0) return (category.categoryID, category.levels[0].levelID);
        return (1, 0);
    }
}
