/*
 * Pins down the daily calendar's rules: which months are listed, how many days and how much height
 * a month gets, when today's picture is offered, when the countdown ends and which days wait
 * behind an advert. Most tests pass the current date in as an argument, so they do not depend on
 * the machine's clock. The midnight test instead moves a manual clock with a fixed zone across the
 * change of day and feeds its local time to Timer.Step.
 */
using Tessera.Game.Levels;
using Tessera.Game.Timing;
using Timer = Tessera.Game.Timing.Timer;

namespace Tessera.Game.Tests.Levels;

public class DailyCalendarTests
{
    /// <summary>
    /// Makes entries numbered from 1, such as daily/2024-02/01.png; zero entries give an empty
    /// list. The date stays text, so a test can pass one that does not parse.
    /// </summary>
    private static MonthlyLevels Month(string key, string date, int entries) => new()
    {
        categoryName = key,
        date = date,
        levels = Enumerable.Range(1, entries).Select(d => new LevelAssetEntry_Daily { textureReference = $"daily/{key}/{d:00}.png" }).ToList(),
    };

    [Fact]
    public void Only_months_begun_by_today_are_shown_newest_first_and_a_bad_date_is_left_out()
    {
        var months = new[]
        {
            Month("2024-02", "2024-02-01", 29), Month("2024-03", "2024-03-01", 31),
            Month("2024-01", "2024-01-01", 31), Month("2024-04", "1st of April", 30),
        };
        Assert.Equal(["2024-02", "2024-01"], DailyCalendar.MonthsShown(months, new DateTime(2024, 2, 28)).Select(m => m.month.categoryName));
        // One second into 1 March is enough to bring March in. The array is not in date order, so
        // newest first has to come from MonthsShown.
        Assert.Equal(["2024-03", "2024-02", "2024-01"], DailyCalendar.MonthsShown(months, new DateTime(2024, 3, 1, 0, 0, 1)).Select(m => m.month.categoryName));
    }

    /// <summary>
    /// Days counted are the smaller of today and the entries. The grid leaves out today's entry
    /// when the panel shows it, so day 7 gives 6 items; on the 31st with 30 entries there is no
    /// entry for today and all 30 stay in the grid.
    /// </summary>
    [Theory]
    // today, entries → days counted, grid items, today's entry, row height
    [InlineData(7, 31, 7, 6, true, 875)]    // the today panel shows day 7, two lines of days 1–6
    [InlineData(1, 31, 1, 0, true, 475)]    // the first: an empty grid
    [InlineData(31, 30, 30, 30, false, 1675)] // a record one day short: its 30 days, no index past the end
    [InlineData(31, 31, 31, 30, true, 1675)]
    [InlineData(5, 0, 0, 0, false, 475)]
    public void The_current_month_counts_the_days_up_to_today_and_grows_a_line_per_five(int today, int entries, int shown, int grid, bool todayEntry, int height)
    {
        var month = Month("2024-03", "2024-03-01", entries);
        var plan = DailyCalendar.Plan(month, new DateTime(2024, 3, 1), new DateTime(2024, 3, today, 15, 0, 0));
        Assert.True(plan.currentMonth);
        Assert.Equal((shown, grid, todayEntry), (plan.shownEntries, plan.gridItems, plan.todayEntry));
        // The expected heights are 475 plus 200 for each started line of five: 6 items take two
        // lines and give 875, 30 items take six and give 1675. The current month has the same
        // height expanded or not.
        Assert.Equal(height, DailyCalendar.Height(plan, expanded: false));
        Assert.Equal(height, DailyCalendar.Height(plan, expanded: true));
    }

    [Fact]
    public void A_past_month_is_one_line_until_expanded_to_all_its_days()
    {
        var plan = DailyCalendar.Plan(Month("2024-02", "2024-02-01", 29), new DateTime(2024, 2, 1), new DateTime(2024, 3, 1));
        Assert.False(plan.currentMonth);
        Assert.Equal((29, 29), (plan.shownEntries, plan.gridItems));
        Assert.Equal(175 + 200, DailyCalendar.Height(plan, expanded: false));
        // 29 days fill five lines and start a sixth, giving 1375, against 375 for the single
        // collapsed line. The fixed part is 175 here, as a past month has no today panel.
        Assert.Equal(175 + 6 * 200, DailyCalendar.Height(plan, expanded: true));
    }

    [Theory]
    [InlineData(31, 0, true)]
    [InlineData(31, 57, true)]
    [InlineData(31, 100, false)] // finished today
    [InlineData(30, 0, false)]   // the month has no 31st
    public void Todays_picture_is_offered_while_it_exists_and_is_not_finished(int entries, int percentage, bool offered)
    {
        var calendar = new Dictionary<string, MonthlyLevels> { ["2024-03"] = Month("2024-03", "2024-03-01", entries) };
        // The lookup returns the percentage only for the key 2024_03_31, so the row with 100
        // passes only if that exact key is asked for.
        Assert.Equal(offered, DailyCalendar.TodaysPuzzle(calendar, new DateTime(2024, 3, 31, 9, 0, 0), k => k == "2024_03_31" ? percentage : 0));
        // On 1 April the dictionary has no such month, so nothing is offered.
        Assert.False(DailyCalendar.TodaysPuzzle(calendar, new DateTime(2024, 4, 1), _ => 0));
    }

    [Theory]
    [InlineData(2, "2024-05-01T21:59:59Z")]  // east of UTC: local midnight is 22:00 UTC
    [InlineData(-5, "2024-05-02T04:59:59Z")] // west of UTC: local midnight is 05:00 UTC the next day
    public void The_day_turns_at_local_midnight_and_the_countdown_ends_just_after(int zoneHours, string lastSecond)
    {
        // AdjustToUniversal keeps the parsed time in UTC. At +2 hours 21:59:59 becomes 23:59:59 on
        // 1 May, and at -5 hours 04:59:59 on 2 May becomes the same local time.
        var utc = DateTime.Parse(lastSecond, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        var clock = new ManualDeviceClock(utc, ManualDeviceClock.FixedZone(zoneHours));
        var before = clock.LocalNow();
        Assert.Equal(new DateTime(2024, 5, 1), before.Date);
        var end = DailyCalendar.CountdownEnd(before);
        // The end lies one second past midnight, so the date has already changed when the
        // countdown runs out.
        Assert.Equal(new DateTime(2024, 5, 2, 0, 0, 1), end);
        var (text, _, reached) = Timer.Step(end, before);
        Assert.False(reached);
        Assert.Equal(Timer.FormatTime(TimeSpan.FromSeconds(3)), text); // 2 s left, shown from one second back

        // Now exactly local midnight: the date and the daily key have moved on, with one second of
        // countdown left.
        clock.Advance(TimeSpan.FromSeconds(1));
        var after = clock.LocalNow();
        Assert.Equal(new DateTime(2024, 5, 2), after.Date);
        Assert.Equal("2024_05_02", LevelKeys.DailyKey(after.Year, after.Month, after.Day));
        clock.Advance(TimeSpan.FromSeconds(1));
        // The clock now equals the end exactly, and that already counts as reached.
        Assert.True(Timer.Step(end, clock.LocalNow()).reached);
    }

    [Theory]
    [InlineData(0, true, false, true)]
    [InlineData(1, true, false, false)]   // painted once: no gate again
    [InlineData(100, true, false, false)]
    [InlineData(0, false, false, false)]  // today's picture is never gated
    [InlineData(0, true, true, false)]    // a watched advert keeps it open
    public void A_never_painted_day_waits_behind_an_advert_where_the_item_allows_it(int percentage, bool canBeAd, bool unlocked, bool gated)
    {
        // The save lives in memory, so unlocking a day here writes no file.
        Tessera.Game.Persistence.SaveManager.InitInMemory();
        if (unlocked) AdvertLock.Unlock("2024_03_03");
        // A day is gated only when all three hold: nothing painted, the item allows an advert, and
        // no unlock was recorded for its key.
        Assert.Equal(gated, AdvertLock.Locked("2024_03_03", percentage, canBeAd));
    }

    /// <summary>
    /// Two digits are a minimum, not a width: 7 gains a zero, 31 stays as it is, and 1234 keeps its
    /// four digits with a thousands comma.
    /// </summary>
    [Theory]
    [InlineData(7, "07")]
    [InlineData(31, "31")]
    [InlineData(1234, "1,234")]
    public void Counts_have_two_digits_at_least(int n, string text) => Assert.Equal(text, DailyCalendar.Count(n));
}
