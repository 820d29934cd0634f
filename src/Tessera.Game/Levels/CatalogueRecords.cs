namespace Tessera.Game.Levels;

/// <summary>One level of a category.</summary>
public sealed class LevelAssetEntry
{
    public int levelID;
    /// <summary>Picture path relative to the assets folder.</summary>
    public string textureReference = "";
    /// <summary>Publication date as written in the catalogue (drives the new-level badge).</summary>
    public string date = "";
    /// <summary>Unlocked by watching a rewarded advert.</summary>
    public bool isAd;

    private string? parsedFrom;
    private DateTime parsedDate;
    private bool parsedOk;

    /// <summary>The publication date, parsed once (and again only when <see cref="date"/> changes).</summary>
    public bool TryGetDate(out DateTime value)
    {
        if (!ReferenceEquals(parsedFrom, date))
        {
            parsedOk = CategoryOrder.TryParseDate(date, out parsedDate);
            parsedFrom = date;
        }
        value = parsedDate;
        return parsedOk;
    }
}

/// <summary>One category of levels, its levels in menu order.</summary>
public sealed class CategoryLevels
{
    public string categoryName = "Category";
    public int categoryID;
    public List<LevelAssetEntry> levels = new();
}

/// <summary>One daily level. A day whose picture is missing keeps an entry with no reference.</summary>
public sealed class LevelAssetEntry_Daily
{
    public string? textureReference;
}

/// <summary>One month of daily levels: entry i is day i + 1.</summary>
public sealed class MonthlyLevels
{
    /// <summary>The month key ("yyyy-MM").</summary>
    public string categoryName = "";
    public string date = "";
    public List<LevelAssetEntry_Daily> levels = new();
}
