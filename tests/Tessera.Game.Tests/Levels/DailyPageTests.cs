/*
 * Drives the daily page, today's quick action and the advert gate in a headless run where the test
 * controls the clock, the adverts and the board. A test calls Menu, which writes a small catalogue
 * to a temporary folder, starts the menu over it and swaps in the recording board and held
 * adverts. It then taps items, steps the host so that loads and transitions can run, and reads
 * what reached the adverts and the board. Progress, locks and services are static state, so the
 * constructor resets it first, and stored progress is set before the page opens.
 */
using Tessera.Engine.Core;
using Tessera.Game.Economy;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;
using Tessera.Game.Tests.Painting;
using Tessera.Game.Timing;
using Timer = Tessera.Game.Timing.Timer;

namespace Tessera.Game.Tests.Levels;

/// <summary>The daily page, the quick actions' daily item and the advert gate, headless on a small calendar.</summary>
public sealed class DailyPageTests : IDisposable
{
    private readonly TempFolder temp = new("tessera-daily-");
    private string assets => temp.Path;
    /// <summary>
    /// 09:00 UTC in a fixed zone of UTC+1, so the local time is 10:00 on 31 March. The clock moves
    /// only when a test sets or advances it; stepping the host does not move it.
    /// </summary>
    private readonly ManualDeviceClock device = new(new DateTime(2024, 3, 31, 9, 0, 0, DateTimeKind.Utc), ManualDeviceClock.FixedZone(1));
    /// <summary>
    /// Keeps the answer callback of each advert asked for, so a test decides when, how often and
    /// with what result an advert ends.
    /// </summary>
    private readonly HeldAds ads = new();

    public DailyPageTests()
    {
        // The reset comes before the clock is assigned, so that it cannot undo the assignment.
        StaticState.ResetAll();
        DailyClock.Device = device;
    }

    public void Dispose()
    {
        temp.Dispose();
    }

    /// <summary>The menu over a calendar of February 2024 (29 days) and March 2024 (<paramref name="marchDays"/> days), for a returning player.</summary>
    private (HeadlessHost host, MenuScreen menu, RecordingBoard board) Menu(int marchDays = 30, bool catalogueLevelIsAd = false, int width = 540, int height = 960)
    {
        // A single picture serves the catalogue level and all the calendar days, so the cache's
        // use count for p.png covers the whole menu.
        File.WriteAllBytes(Path.Combine(assets, "p.png"), PaintScene.Picture(new[] { "1122", "3344" }).EncodeToPNG());
        // The entries carry no date of their own: a day is known by its place in the list, so
        // index 2 is the 3rd.
        string Days(int n) => string.Join(",", Enumerable.Range(0, n).Select(_ => """{ "textureReference": "p.png" }"""));
        // April is listed although the clock stands in March, which lets a test check that a month
        // not yet begun stays hidden. The flag is spelled out as text because C# would write a
        // bool as "True", which is not JSON.
        File.WriteAllText(Path.Combine(assets, LevelCatalogue.FileName), $$"""
            { "categories": [ { "categoryName": "Shapes", "categoryID": 1, "levels": [ { "levelID": 0, "textureReference": "p.png", "date": "2024-01-01", "isAd": {{(catalogueLevelIsAd ? "true" : "false")}} } ] } ],
              "dailyCalendar": [
                { "categoryName": "2024-02", "date": "2024-02-01", "levels": [ {{Days(29)}} ] },
                { "categoryName": "2024-03", "date": "2024-03-01", "levels": [ {{Days(marchDays)}} ] },
                { "categoryName": "2024-04", "date": "2024-04-01", "levels": [ {{Days(30)}} ] } ] }
            """);
        SaveManager.SetString(PlayedList.Key, "");
        var host = new HeadlessHost(width, height);
        // Set before the menu is built, since the picture references are relative to this folder.
        Tessera.Engine.Assets.Assets.root = assets;
        var root = new GameObject("App");
        var painting = PaintingScreen.Build(root.transform);
        var menu = MainScene.BuildMenu(root.transform, painting, assets);
        var board = new RecordingBoard();
        // From here on a started level is only noted in board.loads, which is how the tests see
        // whether and what the menu started.
        menu.gameManager.paintGM = board;
        Assert.True(host.StepUntil(() => menu.gameManager.currentMenu == 1 && !EM.Transition.HasTransition(), 20));
        // Assigned once start-up is over, so that nothing set during start-up can replace it.
        EM.Ads = ads;
        host.Step(3);
        return (host, menu, board);
    }

    /// <summary>The daily page opened; its first row is March.</summary>
    private static CategoryHolder_Monthly OpenDaily(MenuScreen menu, HeadlessHost host)
    {
        menu.gameManager.GoToDaily();
        // A few frames for the page to lay out its rows before they are read.
        host.Step(3);
        return menu.daily.monthlyList[0];
    }

    /// <summary>
    /// Stores how much of a picture is painted, in percent, under its key. A day's key is
    /// year_month_day with padded numbers, such as 2024_03_02.
    /// </summary>
    private static void Progress(string key, int percentage) => SaveManager.SaveValue(LevelKeys.ProgressKey(key), percentage);

    [Fact]
    public void A_months_title_is_written_in_the_order_of_the_language_shown()
    {
        var (host, menu, _) = Menu();
        using (host)
        {
            var service = Localization.Load(RepoFiles.Assets("localisation"), null, "en");
            service.MakeCurrent();
            service.SelectedLanguage = service.FindLanguage("ja");
            var march = OpenDaily(menu, host);
            Assert.Equal("2024年3月", march.titleTxt.text);
            // The language changes while the page is open. The title has to follow within two
            // frames, without the page being opened again.
            service.SelectedLanguage = service.FindLanguage("pt-BR");
            host.Step(2);
            Assert.Equal("março de 2024", march.titleTxt.text);
        }
    }

    [Fact]
    public void On_the_31st_of_a_30_day_record_the_month_shows_its_30_days_and_past_months_open_and_close()
    {
        var (host, menu, _) = Menu(marchDays: 30);
        using (host)
        {
            // One finished day in each month, so both rows should count "01". Stored before the
            // page opens, because the rows read it then.
            Progress("2024_03_02", 100);
            Progress("2024_02_10", 100);
            menu.gameManager.GoToDaily();
            host.Step(3);
            var rows = menu.daily.monthlyList.Where(r => r.gameObject.activeSelf).ToList();
            Assert.Equal(["2024-03", "2024-02"], rows.Select(r => r.monthlyInfo.categoryName)); // April has not begun

            var march = rows[0];
            Assert.True(march.currentMonth);
            Assert.False(march.mainLevel.gameObject.activeSelf); // no entry for the 31st
            // All 30 entries lie before the 31st, so they all show as past days, and the large
            // slot for today stays empty.
            Assert.Equal(30, march.levels.Count(l => l.gameObject.activeSelf));
            Assert.Equal("/ 30", march.levelsTotal.text);
            Assert.Equal("     01", march.levelsFinished.text);
            // Thirty days at five to a line make six lines, 175 + 6 × 200 = 1375 as for the opened
            // February below. The current month's row, which also has the daily feature, is 300
            // taller.
            Assert.Equal(1675, march.holderRect.size.Y, 0.5f);
            Assert.False(march.showMoreBtn.gameObject.activeSelf);
            Assert.Equal("31", march.dayTxt.text);
            Assert.Equal("March 2024", march.titleTxt.text);
            Assert.Equal(Localization.Text("Calendar_Sunday_Full"), march.weekdayTxt.text);
            // Index 1 is the 2nd, the day stored as 100 percent above.
            Assert.True(march.levels[1].finished);
            Assert.True(march.levels[1].item.check!.activeSelf);

            var february = rows[1];
            Assert.False(february.dailyFeature.activeSelf);
            // A closed month keeps one line: 175 + 200 = 375.
            Assert.Equal(375, february.holderRect.size.Y, 0.5f);
            Assert.Equal(5, february.levels.Count(l => l.gameObject.activeSelf));
            // The count is of the whole month, not of the five days in view: 10 February is the
            // finished one.
            Assert.Equal("     01", february.levelsFinished.text);
            february.ShowMore();
            Assert.True(host.StepUntil(() => !february.resizing, 5));
            // 29 days at five to a line need six lines, the last with four days.
            Assert.Equal(175 + 6 * 200, february.holderRect.size.Y, 0.5f);
            Assert.Equal(29, february.levels.Count(l => l.gameObject.activeSelf));
            // Pictures arrive some frames after their items appear, so the last day is waited for
            // before the row is closed again.
            Assert.True(host.StepUntil(() => february.levels[28].item.holdsPicture, 5));

            february.Collapse();
            Assert.True(host.StepUntil(() => !february.resizing, 5));
            Assert.Equal(375, february.holderRect.size.Y, 0.5f);
            // Closing has to give back the pictures of the days it hides, or they would stay in
            // the cache for as long as the page lives.
            Assert.All(february.levels.Skip(5), l => Assert.False(l.item.holdsPicture));
            // Counts the pictures held by the calendar's days, its large slots and the quick
            // action. Together with those of the catalogue rows, subtracted below, they must equal
            // the cache's use count; a picture hidden but not released would make the cache's
            // number larger.
            int shownPictures = menu.daily.monthlyList.Sum(r => r.levels.Count(l => l.item.holdsPicture) + (r.mainLevel.item.holdsPicture ? 1 : 0))
                + (menu.gameManager.dailyLevel?.item.holdsPicture == true ? 1 : 0);
            Assert.Equal(shownPictures, LevelTextureCache.UsesOf("p.png") - menu.rows.Sum(r => r.levels.Count(l => l.holdsPicture)));
        }
    }

    [Fact]
    public void A_never_painted_past_day_plays_once_after_its_advert_and_a_finished_day_never_opens()
    {
        var (host, menu, board) = Menu();
        using (host)
        {
            // Day 4 has been started and day 5 is finished, while day 3 has no progress: the three
            // states the gate tells apart.
            Progress("2024_03_04", 3);
            Progress("2024_03_05", 100);
            var march = OpenDaily(menu, host);
            var day3 = march.levels[2];
            Assert.True(day3.item.adObj!.activeSelf);
            day3.item.workButton.Tap();
            day3.item.workButton.Tap(); // a second press while the advert runs
            // Two presses must have led to one request, since the second came while the first was
            // unanswered.
            var (answer, placement) = Assert.Single(ads.shown);
            Assert.Equal("DailyLevelAd", placement);
            Assert.Empty(board.loads);
            // The same advert answers twice, and the list of loads further down must still hold a
            // single start.
            answer(true);
            answer(true);
            Assert.True(host.StepUntil(() => board.loads.Count > 0, 5));
            // Ends the transition begun by the start, so that the next visit to the daily page
            // begins from a settled screen.
            EM.Transition.TransitionExit();
            host.StepSeconds(1);
            Assert.Equal(["2024_03_03"], board.loads.Select(l => l.key));

            menu.gameManager.GoToDaily();
            host.Step(3);
            Assert.False(march.levels[3].item.adObj!.activeSelf); // painted once: no gate any more
            march.levels[3].item.workButton.Tap();
            Assert.Single(ads.shown);
            Assert.True(host.StepUntil(() => board.loads.Count == 2, 5));
            Assert.Equal("2024_03_04", board.loads[1].key);

            // A finished day: no advert, no start, from the calendar or by its key.
            menu.gameManager.GoToDaily();
            EM.Transition.TransitionExit();
            host.StepSeconds(1);
            march.levels[4].item.workButton.Tap();
            // Starting by date goes round the calendar item, so this checks that the refusal of a
            // finished day does not depend on the item alone.
            menu.gameManager.StartDailyGame(2024, 3, 5);
            // A second of stepping gives a wrong start time to show up before the counts are
            // checked.
            host.StepSeconds(1);
            Assert.Equal(2, board.loads.Count);
            Assert.Single(ads.shown);
        }
    }

    [Fact]
    public void An_advert_closed_early_starts_nothing_and_lets_any_gated_day_ask_again()
    {
        var (host, menu, board) = Menu();
        using (host)
        {
            var march = OpenDaily(menu, host);
            march.levels[2].item.workButton.Tap();
            ads.CloseEarly("BasicLevelAd"); // another placement's end changes nothing
            // Day 6 is pressed while day 3's advert is still pending. One pending request blocks
            // the other gated days too, so no second advert is asked for.
            march.levels[5].item.workButton.Tap();
            Assert.Single(ads.shown);

            // Kept so that the first advert can answer after it has been closed and another one is
            // running.
            var (stale, _) = ads.shown[0];
            ads.CloseEarly("DailyLevelAd");
            host.StepSeconds(1);
            Assert.Empty(board.loads);

            march.levels[5].item.workButton.Tap();
            Assert.Equal(2, ads.shown.Count);
            stale(true); // the closed advert's late answer starts nothing
            host.StepSeconds(1);
            Assert.Empty(board.loads);
            ads.CloseEarly("DailyLevelAd");

            march.levels[2].item.workButton.Tap();
            Assert.Equal(3, ads.shown.Count);
            // Only this third request gets a valid answer, so the one load must be day 3, the day
            // pressed last, and not day 6 from the request before.
            ads.shown[2].answer(true);
            Assert.True(host.StepUntil(() => board.loads.Count > 0, 5));
            Assert.Equal(["2024_03_03"], board.loads.Select(l => l.key));
        }
    }

    [Fact]
    public void A_day_unlocked_by_its_advert_stays_open_after_leaving_it_unpainted()
    {
        var (host, menu, board) = Menu();
        using (host)
        {
            var march = OpenDaily(menu, host);
            march.levels[2].item.workButton.Tap();
            Assert.Single(ads.shown).answer(true);
            Assert.True(host.StepUntil(() => board.loads.Count == 1, 5));
            EM.Transition.TransitionExit();
            host.StepSeconds(1);

            menu.gameManager.GoBackToMenu(); // not a cell painted
            host.StepSeconds(1);
            // The progress is still 0, so the open gate checked below can only come from the
            // remembered advert and not from painting.
            Assert.Equal(0, SaveManager.GetIntValue(LevelKeys.ProgressKey("2024_03_03")));
            menu.gameManager.GoToDaily();
            host.Step(3);
            Assert.False(march.levels[2].item.adObj!.activeSelf);
            Assert.True(march.levels[3].item.adObj!.activeSelf); // only the watched day opened
            march.levels[2].item.workButton.Tap();
            Assert.True(host.StepUntil(() => board.loads.Count == 2, 5));
            Assert.Equal("2024_03_03", board.loads[1].key);
            Assert.Single(ads.shown);
        }
    }

    [Fact]
    public void Without_a_loaded_advert_a_locked_day_or_level_starts_nothing_and_the_player_is_told()
    {
        var (host, menu, board) = Menu(catalogueLevelIsAd: true);
        using (host)
        {
            // Records the messages shown to the player. English is loaded below because the
            // expected messages are compared as text.
            var notices = new Tessera.Game.Tests.Shell.RecordingNotice();
            EM.Notice = notices;
            Localization.Load(RepoFiles.Assets("localisation"), null, "en").MakeCurrent();
            ads.loaded = false;
            var march = OpenDaily(menu, host);
            march.levels[2].item.workButton.Tap();
            // Category 1, level 0 is the catalogue level written with isAd true. It takes a
            // different way in than a calendar day but must end in the same notice, hence two
            // equal messages.
            menu.gameManager.AdNormalGame(1, 0, null);
            host.StepSeconds(1);
            Assert.Empty(board.loads);
            Assert.Equal(["No advert is available right now", "No advert is available right now"], notices.shown);
            // A missing advert must not count as a watched one: the day stays locked and keeps its
            // advert sign.
            Assert.False(AdvertLock.Unlocked("2024_03_03"));
            Assert.True(march.levels[2].item.adObj!.activeSelf);

            ads.loaded = true; // the next advert has loaded: the same press asks for it
            march.levels[2].item.workButton.Tap();
            Assert.Single(ads.shown).answer(true);
            Assert.True(host.StepUntil(() => board.loads.Count == 1, 5));
            Assert.Equal("2024_03_03", board.loads[0].key);
        }
    }

    [Fact]
    public void A_locked_day_shows_its_gem_price_and_paying_it_unlocks_and_starts_the_day_without_an_advert()
    {
        var (host, menu, board) = Menu();
        using (host)
        {
            var notices = new Tessera.Game.Tests.Shell.RecordingNotice();
            EM.Notice = notices;
            Localization.Load(RepoFiles.Assets("localisation"), null, "en").MakeCurrent();
            // With no advert to be had, gems are the only way to open a day here.
            ads.loaded = false;
            // Enough for one lock at 100 but not for two: 150 - 100 leaves 50, which the second
            // attempt falls short with.
            EconomyManager.SetCurrency(CurrencyType.HardCurrency, 150);
            var march = OpenDaily(menu, host);
            var day3 = march.levels[2].item;
            Assert.True(day3.gemUnlock!.activeSelf);
            Assert.Equal("100", day3.gemPrice!.text);

            day3.UnlockWithGems();
            Assert.Equal(50, EconomyManager.GetCurrency(CurrencyType.HardCurrency));
            Assert.True(AdvertLock.Unlocked("2024_03_03"));
            Assert.True(host.StepUntil(() => board.loads.Count == 1, 5));
            Assert.Equal("2024_03_03", board.loads[0].key);
            Assert.Empty(ads.shown);

            // too few gems for the next lock: nothing is charged or started, and the player is told the price
            menu.gameManager.GoToDaily();
            EM.Transition.TransitionExit();
            host.StepSeconds(1);
            var day6 = march.levels[5].item;
            // Once paid for, the day no longer offers its price.
            Assert.False(day3.gemUnlock.activeSelf);
            day6.UnlockWithGems();
            host.StepSeconds(1);
            Assert.Equal(50, EconomyManager.GetCurrency(CurrencyType.HardCurrency));
            Assert.False(AdvertLock.Unlocked("2024_03_06"));
            Assert.Single(board.loads);
            Assert.Equal("Not enough gems: unlocking costs 100 gems", notices.shown[^1]);
        }
    }

    [Fact]
    public void Todays_quick_action_counts_down_to_local_midnight_and_then_offers_the_new_day()
    {
        device.UtcNow = new DateTime(2024, 3, 30, 22, 59, 50, DateTimeKind.Utc); // 23:59:50 local on the 30th
        // 31 entries, so that the day after midnight has a picture to offer. The clock is set
        // before this call because the menu picks today's picture as it starts.
        var (host, menu, board) = Menu(marchDays: 31);
        using (host)
        {
            var daily = menu.gameManager.dailyLevel!;
            Assert.True(daily.gameObject.activeInHierarchy);
            Assert.Equal((2024, 3, 30), (daily.year, daily.month, daily.day));
            Assert.False(daily.item.adObj!.activeSelf);
            // Ten seconds are left to midnight but the timer shows twelve, so it runs out at
            // 00:00:02, safely inside the new day.
            Assert.Equal(Timer.FormatTime(TimeSpan.FromSeconds(12)), daily.timerTxt!.text);
            // The notice of the next picture: tomorrow at 12:00:01 local, kept in UTC.
            Assert.Equal(new DateTime(2024, 3, 31, 11, 0, 1, DateTimeKind.Utc), SaveManager.Secure.GetDateTime(DailyCalendar.NextDailyLevelDateKey, DateTime.MinValue));

            device.Advance(TimeSpan.FromSeconds(12));
            // The clock has already jumped; these steps let the quick action notice it and load
            // the new picture.
            host.StepSeconds(6);
            Assert.Equal((2024, 3, 31), (daily.year, daily.month, daily.day));
            Assert.NotEqual(" ", daily.timerTxt.text);

            daily.item.workButton.Tap();
            Assert.True(host.StepUntil(() => board.loads.Count > 0, 5));
            Assert.Equal("2024_03_31", board.loads[0].key);
            // Today's picture is free, so the start went through without an advert.
            Assert.Empty(ads.shown);
        }
    }

    [Fact]
    public void The_daily_page_left_open_across_local_midnight_shows_the_new_day()
    {
        device.UtcNow = new DateTime(2024, 3, 30, 22, 59, 50, DateTimeKind.Utc); // 23:59:50 local on the 30th
        var (host, menu, _) = Menu(marchDays: 31);
        using (host)
        {
            var march = OpenDaily(menu, host);
            Assert.Equal(30, march.monthlyDay);
            device.Advance(TimeSpan.FromSeconds(12));
            // The page is not reopened: the same row object read before midnight must have moved
            // on to the 31st.
            host.Step(2);
            Assert.Equal(new DateTime(2024, 3, 31), menu.daily.shownFor);
            Assert.Equal(31, march.monthlyDay);
            Assert.Equal("31", march.dayTxt.text);
        }
    }

    /// <summary>
    /// The two windows are a tall one and a wide one, with the number of days expected on a line in
    /// each.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 5)]
    [InlineData(1280, 720, 9)]
    public void A_wide_window_puts_more_days_on_a_line_evenly_spaced(int width, int height, int perLine)
    {
        // On the 20th there are 19 past days, enough to fill the first line at either width.
        device.UtcNow = new DateTime(2024, 3, 20, 9, 0, 0, DateTimeKind.Utc);
        var (host, menu, _) = Menu(marchDays: 31, width: width, height: height);
        using (host)
        {
            var march = OpenDaily(menu, host);
            host.Step(3);
            Assert.Equal(perLine, march.itemsPerLine);
            var firstLine = march.levels.Take(perLine).Select(l => l.gameObject.GetComponent<Tessera.Engine.UI.RectTransform>()!.GetCanvasRect()).ToList();
            Assert.All(firstLine, r => Assert.Equal(firstLine[0].y, r.y, 1));
            // Pairs each item with its right-hand neighbour and takes the space from one's right
            // edge to the other's left edge, so five items give four gaps.
            var gaps = firstLine.Zip(firstLine.Skip(1), (a, b) => b.x - a.xMax).ToList();
            Assert.All(gaps, g => Assert.Equal(gaps[0], g, 1));
            Assert.InRange(gaps[0], 0, firstLine[0].width / 4);   // dense: the gap well under a thumbnail
            // the row is as tall as its lines of 19 past days need
            Assert.Equal(DailyCalendar.Height(march.plan, expanded: false, perLine), march.Height, 1);
        }
    }
}
