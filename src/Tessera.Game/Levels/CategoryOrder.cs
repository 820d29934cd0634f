using System.Globalization;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>How a thumbnail is shaded by the level's progress.</summary>
public enum LevelShade { Obscure, Gray, Quarter, Half, Full }

/// <summary>One level of a category row, with what its thumbnail shows.</summary>
public readonly record struct RowLevel(LevelAssetEntry entry, int percentage, bool isNew);

/// <summary>A category's published levels in display order, with its counts.</summary>
public sealed class CategoryListing
{
    public readonly List<RowLevel> levels = new();
    public int finished;
    /// <summary>At least one level was published under <see cref="CategoryOrder.NewDays"/> days ago and never painted.</summary>
    public bool hasNew;
}

/// <summary>
/// The order of a category row: started levels first, then new ones never painted, then the other
/// unpainted ones, finished levels last (catalogue order within each group). Levels dated after
/// today are not published yet and left out.
/// </summary>
public static class CategoryOrder
{
    public const int NewDays = 14;
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>A catalogue date, read with its fixed format whatever the player's culture.</summary>
    public static bool TryParseDate(string text, out DateTime date) =>
        DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    public static CategoryListing Order(CategoryLevels category, DateTime today, Func<string, int> percentageOf)
    {
        var listing = new CategoryListing();
        var grouped = new List<(int group, int index, RowLevel level)>(category.levels.Count);
        for (int i = 0; i < category.levels.Count; i++)
        {
            var entry = category.levels[i];
            bool parsed = entry.TryGetDate(out var date);
            if (parsed && date > today.Date) continue;
            int percentage = percentageOf(LevelKeys.CategoryKey(category.categoryID, entry.levelID));
            bool isNew = parsed && (today.Date - date).TotalDays < NewDays;
            int group = percentage switch
            {
                > 0 and < 100 => 0,
                0 when isNew => 1,
                0 => 2,
                100 => 3,
                _ => 4,
            };
            if (group == 1) listing.hasNew = true;
            if (group == 3) listing.finished++;
            grouped.Add((group, i, new RowLevel(entry, percentage, isNew && percentage == 0)));
        }
        grouped.Sort((a, b) => a.group != b.group ? a.group.CompareTo(b.group) : a.index.CompareTo(b.index));
        foreach (var g in grouped) listing.levels.Add(g.level);
        return listing;
    }

    public static LevelShade ShadeFor(int percentage) => percentage switch
    {
        <= 0 => LevelShade.Obscure,
        <= 10 => LevelShade.Gray,
        <= 50 => LevelShade.Quarter,
        <= 99 => LevelShade.Half,
        _ => LevelShade.Full,
    };

    /// <summary>Counts as the rows show them: at least two digits, with group separators.</summary>
    public static string Count(int value) => Shown.Number(value, "#,#00");
}
