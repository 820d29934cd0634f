using System.Globalization;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>One month row of the daily page as laid out for a given day.</summary>
/// <param name="shownEntries">The days the row counts: every day of a past month, the days up to today of the current one.</param>
/// <param name="gridItems">The day items of the grid: today's goes to the large panel instead.</param>
/// <param name="todayEntry">The current month holds an entry for today.</param>
public readonly record struct MonthRowPlan(MonthlyLevels month, int year, int monthNumber, bool currentMonth, int shownEntries, int gridItems, bool todayEntry);

/// <summary>
/// The daily calendar's rules, on the device's local date: which months the daily page shows and
/// how tall their rows are, whether today's picture is on offer, and the countdown to the next day.
/// </summary>
public static class DailyCalendar
{
    public const int ItemsPerLine = 5;
    public const int StartingHeight = 175, SpacingPerLine = 200, TodayPanelHeight = 300;
    public const float PixelsPerSecond = 780;
    public const string FutureMonthError = "WTF? SHOULDN'T SHOW THE FUTURE!";
    /// <summary>Secure date (UTC): the next day at 12:00:01 local time, read by the daily picture's notice.</summary>
    public const string NextDailyLevelDateKey = "NextDailyLevelDate";
    public const string DailyAdPlacement = "DailyLevelAd";
    public const string BasicAdPlacement = "BasicLevelAd";

    /// <summary>A month record's "date" as a calendar date; false (and a log line) when it is not one.</summary>
    public static bool TryParseDate(MonthlyLevels month, out DateTime date)
    {
        if (DateTime.TryParseExact(month.date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date)) return true;
        DLog.LogError($"Daily month {month.categoryName}: date \"{month.date}\" is not a date; the month is not shown.");
        return false;
    }

    /// <summary>The months that have begun by <paramref name="today"/>, newest first.</summary>
    public static List<(MonthlyLevels month, DateTime date)> MonthsShown(IEnumerable<MonthlyLevels> months, DateTime today)
    {
        var shown = new List<(MonthlyLevels, DateTime)>();
        foreach (var m in months)
            if (TryParseDate(m, out var date) && date.Date <= today.Date) shown.Add((m, date));
        return shown.OrderByDescending(p => p.Item2).ToList();
    }

    /// <summary>
    /// The row of one month on <paramref name="today"/>. A month whose record holds fewer entries
    /// than today's day number shows the entries it has, all in the grid.
    /// </summary>
    public static MonthRowPlan Plan(MonthlyLevels month, DateTime date, DateTime today)
    {
        bool current = date.Year == today.Year && date.Month == today.Month;
        int count = month.levels.Count;
        if (!current) return new MonthRowPlan(month, date.Year, date.Month, false, count, count, false);
        bool todayEntry = count >= today.Day;
        int shown = Math.Min(today.Day, count);
        return new MonthRowPlan(month, date.Year, date.Month, true, shown, todayEntry ? today.Day - 1 : shown, todayEntry);
    }

    public static int Lines(int items, int perLine = ItemsPerLine) => (items + perLine - 1) / perLine;

    /// <summary>Days on a line of a row whose grid is this wide: as many whole day cells as fit, never fewer than <see cref="ItemsPerLine"/>.</summary>
    public static int PerLine(float gridWidth) => Math.Max(ItemsPerLine, (int)(gridWidth / SpacingPerLine));

    /// <summary>The row's height: the current month is always fully open under its today panel; another month is one line until expanded.</summary>
    public static int Height(MonthRowPlan plan, bool expanded, int perLine = ItemsPerLine) => plan.currentMonth
        ? StartingHeight + TodayPanelHeight + Lines(plan.gridItems, perLine) * SpacingPerLine
        : StartingHeight + (expanded ? Math.Max(1, Lines(plan.gridItems, perLine)) : 1) * SpacingPerLine;

    /// <summary>Whether today's picture is on offer: its month is in the calendar with an entry for today, and it is not finished.</summary>
    public static bool TodaysPuzzle(IReadOnlyDictionary<string, MonthlyLevels> calendar, DateTime today, Func<string, int> percentage) =>
        calendar.TryGetValue(LevelKeys.MonthKey(today.Year, today.Month), out var month)
        && month.levels.Count >= today.Day
        && percentage(LevelKeys.DailyKey(today.Year, today.Month, today.Day)) != 100;

    /// <summary>A day's countdown ends one second into the next day.</summary>
    public static DateTime CountdownEnd(DateTime day) => day.Date.AddDays(1).AddSeconds(1);

    /// <summary>When the next daily picture's notice is due: the next day at 12:00:01, local.</summary>
    public static DateTime NextDailyLevelLocal(DateTime today) => today.Date.AddDays(1).AddHours(12).AddSeconds(1);

    public static string WeekdayKey(DayOfWeek day) => "Calendar_" + day + "_Full";

    /// <summary>The count format of the rows ("###,#00": two digits at least).</summary>
    public static string Count(int n) => Shown.Number(n, "#,#00");
}
