using System.Globalization;

namespace Tessera.Game.Levels;

/// <summary>
/// Names of levels in saved state. A category level is "categoryID_levelID"; a daily level is
/// "yyyy_MM_dd", always 10 characters, and the length is what tells the two apart.
/// </summary>
public static class LevelKeys
{
    public const int DailyKeyLength = 10;
    public const string ProgressSuffix = Persistence.PictureProgress.PercentSuffix;

    public static string CategoryKey(int categoryID, int levelID) =>
        categoryID.ToString(CultureInfo.InvariantCulture) + "_" + levelID.ToString(CultureInfo.InvariantCulture);

    public static string DailyKey(int year, int month, int day) =>
        year.ToString("0000", CultureInfo.InvariantCulture) + "_" +
        month.ToString("00", CultureInfo.InvariantCulture) + "_" +
        day.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>"yyyy-MM": the name one month of daily levels is filed under.</summary>
    public static string MonthKey(int year, int month) =>
        year.ToString("0000", CultureInfo.InvariantCulture) + "-" + month.ToString("00", CultureInfo.InvariantCulture);

    public static bool IsDailyKey(string? key) => key is not null && key.Length == DailyKeyLength;

    /// <summary>Splits "categoryID_levelID"; false for a daily key or anything else.</summary>
    public static bool TrySplitCategoryKey(string key, out int categoryID, out int levelID)
    {
        categoryID = levelID = 0;
        if (IsDailyKey(key)) return false;
        int cut = key.IndexOf('_');
        return cut > 0 &&
            int.TryParse(key.AsSpan(0, cut), NumberStyles.None, CultureInfo.InvariantCulture, out categoryID) &&
            int.TryParse(key.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out levelID);
    }

    public static string ProgressKey(string levelKey) => levelKey + ProgressSuffix;

    /// <summary>True for a well-formed month key such as "2026-10".</summary>
    public static bool IsMonthKey(string? value) =>
        value is { Length: 7 } && value[4] == '-' &&
        int.TryParse(value.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture, out _) &&
        int.TryParse(value.AsSpan(5, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int m) && m is >= 1 and <= 12;
}
