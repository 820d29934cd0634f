/*
 * Covers the daily rewards: the weekly calendar, the day-by-day window, the login and play-time
 * counters, and the reward buttons with their cooldowns. Two clocks are set by hand, the device
 * clock and a trusted clock, because the features do not all read the same one. Local places both
 * at a wall-clock moment of a chosen zone, and tests that need them apart then move one alone. The
 * dialog tests open real popups over the shipped tables through Open. The others build the
 * calendar, window or button directly, often a second time, to show that the state comes from the
 * store.
 */
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.Levels;
using Tessera.Game.Persistence;
using Tessera.Game.Services.Ads;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Game.Tests.Economy;

/// <summary>A trusted clock set by hand.</summary>
internal sealed class FakeTrustedClock : ITimeSource
{
    public DateTime now;
    public DateTime GetCurrentTime() => now;
    /// <summary>
    /// Strictly later: at the exact moment the time has not yet passed. RemainingTime goes negative
    /// afterwards.
    /// </summary>
    public bool HasTimePassed(DateTime utc) => now > utc;
    public TimeSpan RemainingTime(DateTime utc) => utc - now;
}

public class DailyRewardsTests : IDisposable
{
    private readonly EconomyFixture f = new();
    private readonly ManualDeviceClock device = new(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc));
    private readonly FakeTrustedClock trusted = new();
    /// <summary>
    /// Kept as a field so that tests can read the plain keys directly or put an unreadable value in
    /// them.
    /// </summary>
    private readonly MemoryPreferenceStore plain = new();
    private readonly List<string> events = new();

    public DailyRewardsTests()
    {
        // The fixture, a field, is already built at this point, so these assignments come after
        // whatever it sets up.
        DailyClock.Device = device;
        EM.Time = trusted;
        EM.Prefs = plain;
        EM.Analytics = new RecordingAnalytics(events);
    }

    public void Dispose()
    {
        f.Dispose();
    }

    /// <summary>Sets the device clock to a local wall-clock moment of a fixed zone.</summary>
    private void Local(double zoneHours, int year, int month, int day, int hour, int minute = 0, int second = 0)
    {
        device.TimeZone = ManualDeviceClock.FixedZone(zoneHours);
        // UTC is the local time less the zone's offset: 23:30 on 1 May at -7 becomes 06:30 on 2
        // May. The kind is Utc from the start, and AddHours keeps it.
        device.UtcNow = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc).AddHours(-zoneHours);
        trusted.now = device.UtcNow;
    }

    private static int Soft => EconomyManager.GetCurrency(CurrencyType.SoftCurrency);

    /// <summary>
    /// Day n pays n times 10 coins, so the sum tells which days were paid: 60 means days 1, 2 and
    /// 3.
    /// </summary>
    private static WeeklyCalendar Weekly() => new(new WeeklyRewardsConfig
    {
        rewards = Enumerable.Range(1, 7).Select(d => new DailyRewardValuesArray
        {
            values = [new DailyRewardValues { currency = CurrencyType.SoftCurrency, amount = d * 10 }],
        }).ToList(),
    });

    /// <summary>The weekly dialog over the shipped table, opened through the popup manager.</summary>
    private DailyReward_Popup OpenWeekly() => Open<DailyReward_Popup>(DailyRewardScreens.WeeklyPopup);

    /// <summary>A calendar popup over the shipped tables, opened through the popup manager.</summary>
    private T Open<T>(string name) where T : Popup
    {
        // The tables are loaded and the templates registered before the popup manager is asked for
        // the dialog, since it finds the dialog by name through the loader.
        DailyRewardScreens.Load(RepoFiles.Assets());
        PopupManager.DefaultLoader = new TemplateRegistry();
        DailyRewardScreens.RegisterTemplates((TemplateRegistry)PopupManager.DefaultLoader);
        UIKit.Canvas("Popups", null, 500).AddComponent<PBNPopupManager>();
        PopupManager.Instance!.CallForPopup(name);
        Assert.True(f.host.StepUntil(() => PopupManager.Instance.IsPopupOpen(name), 5));
        return PopupManager.Instance.GetComponentsInChildren<T>().Single();
    }

    /// <summary>The colour drawn under the middle of a day's title: the last shown picture of the day that covers it.</summary>
    private static Color UnderTitle(DailyRewardTile tile)
    {
        var middle = tile.title.gameObject.GetComponent<RectTransform>()!.GetCanvasRect().center;
        // Children are listed in drawing order, so the last picture that covers the point is the
        // one seen there. Hidden pictures are left out, and Last throws if none covers it.
        return tile.background.GetComponentsInChildren<Image>()
            .Last(i => i.gameObject.GetComponent<RectTransform>()!.GetCanvasRect().Contains(middle)).color;
    }

    /// <summary>The contrast ratio of two colours (1 to 21) from their relative luminance.</summary>
    private static double Contrast(Color a, Color b)
    {
        // The sRGB curve is undone before the channels are weighted, as in the WCAG definition of
        // relative luminance.
        static double Linear(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b);
        double x = Luminance(a), y = Luminance(b);
        // The lighter colour goes on top, so the order of the arguments does not matter. White on
        // black gives 1.05 / 0.05 = 21, and equal colours give 1.
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    [Theory]
    [InlineData(DailyRewardScreens.WeeklyPopup)]
    [InlineData(DailyRewardScreens.WindowPopup)]
    public void Todays_title_in_either_calendar_stands_out_from_what_it_is_drawn_on(string name)
    {
        Local(0, 2024, 5, 1, 9);
        var tiles = name == DailyRewardScreens.WeeklyPopup ? Open<DailyReward_Popup>(name).dailies : Open<DailyRewardWindow>(name).dailyItems;
        // Nothing has been claimed yet, so the first tile is today.
        var today = tiles[0];
        // The title may carry colour markup. It is split into runs so that the plain words can be
        // compared and the colour really drawn can be found; a run without its own colour uses the
        // text's.
        var runs = TextMarkup.Runs(today.title.text, new Stack<Color>());
        Assert.Equal(Localization.Text("General_Today"), string.Concat(runs.Select(r => r.text)));
        var ink = runs[0].color ?? today.title.color;
        Assert.True(Contrast(ink, UnderTitle(today)) >= 3, $"{name}: today's title {ink} on {UnderTitle(today)}");
    }

    /// <summary>
    /// A tile has more reward slots than some days need. Unused ones have an inactive icon, so the
    /// filter leaves what the player sees, in slot order.
    /// </summary>
    private static (string sprite, string amount)[] Drawn(DailyRewardTile tile) =>
        tile.rewards.Where(r => r.icon.gameObject.activeSelf).Select(r => (r.icon.sprite!.name, r.amount.text)).ToArray();

    [Fact]
    public void The_weekly_dialog_draws_every_reward_of_a_day_and_always_offers_its_close_button()
    {
        Local(0, 2024, 5, 1, 9);
        var popup = OpenWeekly();
        // The advert button's cooldown is the one built-in default, the service running or not.
        var buttons = popup.GetComponentsInChildren<RewardButton>(includeInactive: true);
        Assert.Equal(90, buttons.Single(b => b.chargeType == ChargeType.Ad).cooldownMinutes);
        // The currency's enum value is the index of its icon.
        string Icon(CurrencyType c) => CurrencyIcons.Currencies[(int)c]!.name;
        Assert.Equal([(Icon(CurrencyType.SoftCurrency), "50")], Drawn(popup.dailies[0]));
        Assert.Equal([(Icon(CurrencyType.Bomb), "1"), (Icon(CurrencyType.Bucket), "1")], Drawn(popup.dailies[4]));
        Assert.Equal([(Icon(CurrencyType.HardCurrency), "5"), (Icon(CurrencyType.SoftCurrency), "200")], Drawn(popup.dailies[6]));
        // Anchors are fractions of the parent's width, so the second icon must start more than 0.3
        // of it to the right of the first.
        var icons = popup.dailies[6].rewards.Take(2).Select(r => r.icon.gameObject.GetComponent<RectTransform>()!.anchorMin.X).ToArray();
        Assert.True(icons[0] + 0.3f < icons[1]); // side by side, not on top of each other

        Assert.True(popup.redeemBTN!.activeSelf);
        Assert.True(popup.closeBTN!.activeSelf); // the way out beside the claim
        // Claiming closes the dialog by itself, so no tap is needed before it is opened again.
        popup.PayReward();
        f.host.StepSeconds(2f);
        Assert.False(popup.isOpen);
        PopupManager.Instance!.CallForPopup(DailyRewardScreens.WeeklyPopup);
        f.host.StepSeconds(0.5f);
        // Reopened on the same day, the same dialog object has to refresh: the claim is gone but
        // the way out remains.
        Assert.False(popup.redeemBTN.activeSelf);
        Assert.True(popup.closeBTN.activeSelf);
        popup.closeBTN.GetComponent<BasicButton>()!.Tap();
        f.host.StepSeconds(1f);
        Assert.False(popup.isOpen);
    }

    [Fact]
    public void A_weekly_claim_stores_the_local_day_at_08_00_01_as_decimal_ticks()
    {
        // In UTC it is already 06:30 on 2 May, so a stamp built from the UTC date would be a day
        // late.
        Local(-7, 2024, 5, 1, 23, 30);
        Assert.True(Weekly().PayReward());
        // These ticks are 1 May 2024, 08:00:01: the local day of the claim with a fixed time in
        // place of 23:30.
        Assert.Equal("638501472010000000", plain.GetString(WeeklyCalendar.TimeKey));
        Assert.Equal(1, plain.GetInt(WeeklyCalendar.DayKey));
        // The claim is stored twice, in the plain preferences and under the save's own keys, and
        // the two must agree.
        Assert.Equal(("638501472010000000", 1), (SaveManager.GetString(WeeklyCalendar.SavedTimeKey), SaveManager.GetIntValue(WeeklyCalendar.SavedDayKey)));
        Local(-7, 2024, 5, 2, 9);
        Assert.True(Weekly().PayReward());
        Assert.Equal(["DailyReward:1", "DailyReward:2"], events); // each claim reports its day
    }

    [Theory]
    [InlineData(9.0)]
    [InlineData(0.0)]
    [InlineData(-7.0)]
    public void The_weekly_calendar_resets_at_local_midnight_and_keeps_its_place_across_missed_days_and_month_ends(double zone)
    {
        var weekly = Weekly();
        // One minute before midnight: the second claim still falls on the same day and is refused.
        Local(zone, 2024, 5, 29, 23, 59);
        Assert.True(weekly.PayReward());
        Assert.False(weekly.PayReward());
        Assert.True(weekly.Days().Single(d => d.today).claimed);
        Assert.Equal(10, Soft);

        // A minute later a new local day has begun, though nowhere near 24 hours have passed.
        Local(zone, 2024, 5, 30, 0, 0);
        Assert.True(WeeklyCalendar.IsClaimable());
        var today = weekly.Days().Single(d => d.today);
        Assert.Equal((1, false), (today.index, today.claimed));
        Assert.True(weekly.Days()[0].claimed);
        Assert.True(weekly.Days()[2].tomorrow);
        Assert.True(weekly.PayReward());

        // Two days missed, then across the month end: the cycle continues with the next item.
        Local(zone, 2024, 6, 2, 10, 0);
        Assert.Equal(2, weekly.Days().Single(d => d.today).index);
        Assert.True(weekly.PayReward());
        // 31 May and 1 June were missed, yet the third claim pays 30: missed days neither skip an
        // item nor restart the cycle.
        Assert.Equal(10 + 20 + 30, Soft);
    }

    [Fact]
    public void After_seven_claims_the_first_day_is_today_again_and_a_bad_stamp_reads_as_never_claimed()
    {
        var weekly = Weekly();
        for (int d = 0; d < 7; d++)
        {
            Local(2, 2024, 5, 1 + d, 9);
            Assert.True(weekly.PayReward());
        }
        Local(2, 2024, 5, 8, 9);
        // Seven claims fill the cycle, so the eighth day wraps to index 0 and the marks of the old
        // cycle are cleared.
        Assert.Equal(0, weekly.Days().Single(d => d.today).index);
        Assert.All(weekly.Days().Skip(1), d => Assert.False(d.claimed));

        SaveManager.SetString(WeeklyCalendar.SavedTimeKey, "not-a-number");
        // The clock goes back to 7 May, the day of the last claim. A readable stamp would block a
        // claim here, so being claimable shows that the broken one is ignored.
        Local(2, 2024, 5, 7, 9);
        Assert.True(WeeklyCalendar.IsClaimable());
    }

    /// <summary>
    /// The two days pay different currencies, so the balances show which day was claimed.
    /// </summary>
    private static DailyRewardWindowState Window() => new(new DailyRewardConfig
    {
        rewards = [new() { currency = CurrencyType.SoftCurrency, amount = 25 }, new() { currency = CurrencyType.HardCurrency, amount = 2 }],
    });

    [Theory]
    [InlineData(-5.0, 7, 2024, 5, 1)] // before 08:00: the next day opens the same morning
    [InlineData(-5.0, 9, 2024, 5, 2)] // after: the next morning
    [InlineData(10.0, 9, 2024, 5, 2)]
    public void The_day_by_day_window_opens_the_next_day_at_08_00_local_on_the_trusted_clock(double zone, int hour, int y, int m, int d)
    {
        Local(zone, 2024, 5, 1, hour);
        var window = Window();
        Assert.True(window.SetData());
        // The starting state: day 0 is open and -1 means that nothing has been claimed.
        Assert.Equal((0, -1, true), (window.actualDRDay, window.lastClaimedDReward, window.canClaim));
        Assert.True(window.ClaimDailyReward());
        Assert.False(window.ClaimDailyReward());
        Assert.Equal(25, Soft);

        // 08:00 local turned into UTC: at -5 it is 13:00. A claim at 07:00 gets 13:00 on the same
        // day, one at 09:00 the day after.
        var opens = new DateTime(y, m, d, 8, 0, 0, DateTimeKind.Utc).AddHours(-zone);
        Assert.Equal(opens, SaveManager.Secure.GetDateTime(DailyRewardWindowState.NextDateKey, DateTime.MinValue));

        // Only the trusted clock moves from here on, so the window cannot be following the device
        // clock.
        trusted.now = opens.AddSeconds(-1);
        window = Window(); // reopened later
        window.SetData();
        Assert.False(window.canClaim);
        trusted.now = opens.AddSeconds(1);
        // The same window object is asked again. SetData has to be called for it to notice that
        // the time has come.
        window.SetData();
        Assert.Equal(1, window.actualDRDay);
        Assert.True(window.ClaimDailyReward());
        Assert.Equal(2, EconomyManager.GetCurrency(CurrencyType.HardCurrency));
    }

    [Fact]
    public void The_window_shows_nothing_time_dependent_until_the_trusted_clock_is_ready()
    {
        // DateTime.MinValue is what the trusted clock gives before it knows the time.
        trusted.now = DateTime.MinValue;
        var window = Window();
        Assert.False(window.SetData());
        Assert.False(window.ClaimDailyReward());
        // Nothing may be stored from an unknown time, so even the day key must still be missing.
        Assert.False(SaveManager.Secure.HasKey(DailyRewardWindowState.DayKey));
    }

    [Fact]
    public void The_levels_page_keeps_its_reminder_apart_so_the_chest_opens_day_0_at_once_and_each_later_day_at_08_00()
    {
        Local(-7, 2024, 5, 1, 22);
        WeeklyCalendar.OnLevelsPageShown(); // a fresh install shows the levels page first
        // The next 08:00 local, one second past, is 15:00:01 UTC at -7. Being one second off the
        // opening time, it cannot be mistaken for it.
        Assert.Equal(new DateTime(2024, 5, 2, 15, 0, 1, DateTimeKind.Utc),
            SaveManager.Secure.GetDateTime(WeeklyCalendar.ReminderKey, DateTime.MinValue));
        Assert.Contains(WeeklyCalendar.ReminderKey, SaveManager.dateKeys);

        var window = Window();
        Assert.True(window.SetData());
        // The reminder already lies in the future. If the window read it as its opening time, this
        // first claim would be refused.
        Assert.True(window.ClaimDailyReward());
        var opens = new DateTime(2024, 5, 2, 15, 0, 0, DateTimeKind.Utc); // 08:00 local
        for (int day = 1; day <= 2; day++, opens = opens.AddDays(1))
        {
            // Both clocks move together, because the levels page and the window need not read the
            // same one.
            trusted.now = device.UtcNow = opens.AddSeconds(-1);
            WeeklyCalendar.OnLevelsPageShown(); // shown again and again before the opening
            window = Window();
            window.SetData();
            Assert.False(window.canClaim);
            trusted.now = device.UtcNow = opens.AddSeconds(1);
            WeeklyCalendar.OnLevelsPageShown();
            window.SetData();
            Assert.Equal((day, true), (window.actualDRDay, window.canClaim));
            Assert.True(window.ClaimDailyReward());
        }
        // The window's state is registered, so it travels with the save record.
        Assert.Subset(SaveManager.intKeys.ToHashSet(), new HashSet<string> { DailyRewardWindowState.DayKey, DailyRewardWindowState.LastClaimedKey });
        Assert.Contains(DailyRewardWindowState.NextDateKey, SaveManager.dateKeys);
    }

    [Theory]
    [InlineData(-1, true)]  // never claimed: the chest opens at once
    [InlineData(3, false)]  // claimed before: the stored time stands
    public void The_reminder_time_stored_over_the_opening_time_moves_to_its_own_key_once(int lastClaimed, bool opensNow)
    {
        Local(0, 2024, 5, 1, 12);
        // 08:00:01 is the form of the levels page's reminder, here stored under the window's key.
        var polluted = new DateTime(2024, 5, 2, 8, 0, 1, DateTimeKind.Utc);
        SaveManager.Secure.SetDateTime(DailyRewardWindowState.NextDateKey, polluted);
        // -1 writes no key at all, which is how a player who never claimed looks in the store.
        if (lastClaimed >= 0) SaveManager.Secure.SetInt(DailyRewardWindowState.LastClaimedKey, lastClaimed);

        var window = Window();
        window.SetData();
        Assert.Equal(opensNow, window.canClaim);
        // The time is kept under the reminder's key in both cases; only whether the window still
        // waits for it differs.
        Assert.Equal(polluted, SaveManager.Secure.GetDateTime(WeeklyCalendar.ReminderKey, DateTime.MinValue));

        // Once only: a later opening time is the window's own.
        SaveManager.SetDateValue(DailyRewardWindowState.NextDateKey, polluted.AddDays(5));
        window = Window();
        // This value also ends in 08:00:01 and yet stays: the move happens once and does not go by
        // the look of the time.
        Assert.Equal(polluted.AddDays(5), window.nextDR);
    }

    [Fact]
    public void A_reward_config_pays_soft_and_hard_currency_and_ignores_other_entries()
    {
        new RewardConfig
        {
            rewards = [new() { currency = CurrencyType.SoftCurrency, amount = 50 }, new() { currency = CurrencyType.Bomb, amount = 3 }, new() { currency = CurrencyType.HardCurrency, amount = 5 }],
        }.PayReward();
        // The bomb entry in the middle pays nothing, but it does not stop the entry after it.
        Assert.Equal((50, 0, 5), (Soft, EconomyManager.GetCurrency(CurrencyType.Bomb), EconomyManager.GetCurrency(CurrencyType.HardCurrency)));
    }

    [Fact]
    public void The_shipped_reward_tables_load_with_a_seven_day_cycle()
    {
        var root = RepoFiles.Assets("config");
        Assert.Equal(7, WeeklyRewardsConfig.Load(Path.Combine(root, WeeklyRewardsConfig.FileName)).rewards.Count);
        Assert.NotEmpty(DailyRewardConfig.Load(Path.Combine(root, DailyRewardConfig.FileName)).rewards);
        // A missing file gives an empty table, not an exception.
        Assert.Empty(DailyRewardConfig.Load(Path.Combine(root, "missing.json")).rewards);
    }

    [Fact]
    public void The_login_counter_skips_the_first_day_and_counts_each_later_day_once()
    {
        Local(3, 2024, 5, 1, 10);
        // The first check only stores the day, so there is nothing to count yet.
        PlayCounters.CheckDailyLogin();
        Assert.Equal(0, AchievementsManager.GetAchievementProgress(AchievementType.DaysPlayed));
        Local(3, 2024, 5, 2, 0, 0, 5);
        // Five seconds into the next day the first call counts it; the other two find today's
        // stamp and do nothing.
        for (int i = 0; i < 3; i++) PlayCounters.CheckDailyLogin();
        Assert.Equal(1, AchievementsManager.GetAchievementProgress(AchievementType.DaysPlayed));

        // An unreadable stamp is treated like a first visit: the counter stays at 1 and today's
        // date, at 00:00:01, is written over it.
        plain.SetString(PlayCounters.LoginKey, "12x");
        PlayCounters.CheckDailyLogin();
        Assert.Equal(1, AchievementsManager.GetAchievementProgress(AchievementType.DaysPlayed));
        Assert.Equal(DailyClock.FormatTicks(new DateTime(2024, 5, 2, 0, 0, 1).Ticks), plain.GetString(PlayCounters.LoginKey));
    }

    [Theory]
    [InlineData(9, 1)]
    [InlineData(10, 0)]
    public void Every_fifth_minute_of_play_uploads_the_save(int before, int uploads)
    {
        int asked = 0;
        LevelServices.CloudUpload = () => asked++;
        // The upload is decided on the new total: 9 becomes 10, a multiple of five, and uploads;
        // 10 becomes 11 and does not.
        AchievementsManager.SetAchievement(AchievementType.TimePlayed, before);
        PlayCounters.MinutePlay();
        Assert.Equal(before + 1, AchievementsManager.GetAchievementProgress(AchievementType.TimePlayed));
        Assert.Equal(uploads, asked);
    }

    [Fact]
    public void The_minute_tick_is_not_skipped_by_a_long_frame_across_the_minute()
    {
        var manager = new TimeManager(new MemoryTimeStore(), device, () => false);
        int minutes = 0;
        Action<float> onMinute = _ => minutes++;
        TimeManager.MinuteEV += onMinute;
        // The second argument is the running total of seconds. The minute is raised when that
        // total enters a new minute: between 58.5 and 60.2, and between 119.4 and 121.3.
        manager.Tick(0.1f, 58.5);
        manager.Tick(1.7f, 60.2);  // normal boundary
        manager.Tick(0.5f, 119.4);
        manager.Tick(1.9f, 121.3); // a long frame jumping over second 120
        // Still within the same minute, so it must not raise the event again.
        manager.Tick(0.5f, 121.9);
        // The event is static, so the handler has to come off or it would keep counting ticks from
        // later tests.
        TimeManager.MinuteEV -= onMinute;
        Assert.Equal(2, minutes);
    }

    [Fact]
    public void The_advert_for_coins_alert_waits_its_minutes_on_the_trusted_clock()
    {
        trusted.now = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        // With no earlier time stored the alert is due at once, and this call starts the 30
        // minutes.
        Assert.True(PlayCounters.SetAd100Coins(30));
        trusted.now = trusted.now.AddMinutes(29);
        Assert.False(PlayCounters.SetAd100Coins(30));
        // 31 minutes after the first alert. Had the refusal at 29 minutes restarted the wait, only
        // two would have passed here.
        trusted.now = trusted.now.AddMinutes(2);
        Assert.True(PlayCounters.SetAd100Coins(30));
    }

    private RewardButton Button(ChargeType charge, int cooldown, string key = "FreeGems")
    {
        var go = new GameObject("RewardButton");
        // Built inactive, so the button first becomes active with all its fields set, not while
        // half of them are missing.
        go.SetActive(false);
        var b = go.AddComponent<RewardButton>();
        b.chargeType = charge;
        b.rewardType = CurrencyType.HardCurrency;
        b.rewardAmount = 3;
        b.cooldownMinutes = cooldown;
        b.cooldownKey = key;
        b.button = go.AddComponent<BasicButton>();
        b.labelObject = new GameObject("label", go.transform);
        b.timerObject = new GameObject("timer", go.transform);
        b.cantBuy = new GameObject("cantBuy", go.transform);
        b.cantBuy.SetActive(false);
        b.timerText = new GameObject("text", b.timerObject.transform).AddComponent<Text>();
        go.SetActive(true);
        return b;
    }

    private static int Gems => EconomyManager.GetCurrency(CurrencyType.HardCurrency);

    [Fact]
    public void A_free_button_locks_for_its_cooldown_across_a_restart_and_a_clock_set_back_cannot_lengthen_it()
    {
        var b = Button(ChargeType.Free, 60);
        Assert.True(b.labelObject!.activeSelf);
        b.OnButtonPressed();
        // This press falls within the cooldown, so the gems stay at 3 and only one event is
        // reported.
        b.OnButtonPressed();
        Assert.Equal(3, Gems);
        Assert.True(b.timerObject!.activeSelf);
        Assert.False(b.labelObject.activeSelf);
        Assert.Equal(["FreeGems"], events);

        b.gameObject.SetActive(false);
        device.Advance(TimeSpan.FromMinutes(30));
        // A second button with the same key stands for the restart: it shares no object with the
        // first, so its lock comes from the store.
        var again = Button(ChargeType.Free, 60);
        Assert.True(again.locked);
        Assert.InRange(again.GetRemainingTime().TotalMinutes, 29.9, 30.1);
        Assert.Contains("30", again.timerText!.text);

        device.Advance(TimeSpan.FromDays(-2));
        // The claim now lies in the future of the device clock. The remaining time is held to the
        // full 60 minutes instead of growing to two days.
        Assert.Equal(TimeSpan.FromMinutes(60), again.GetRemainingTime());
        // The two days are given back and 31 minutes added to the first 30, so 61 have passed
        // since the claim. The lock opens at the next per-second update.
        device.Advance(TimeSpan.FromDays(2).Add(TimeSpan.FromMinutes(31)));
        again.UpdatePerSecond();
        Assert.True(again.labelObject!.activeSelf);
        again.OnButtonPressed();
        Assert.Equal(6, Gems);
    }

    [Fact]
    public void A_button_without_cooldown_never_locks()
    {
        var b = Button(ChargeType.Free, 0);
        for (int i = 0; i < 3; i++) b.OnButtonPressed();
        // Three presses at 3 gems each: without a cooldown every press pays.
        Assert.Equal(9, Gems);
        Assert.False(b.locked);
        Assert.True(b.labelObject!.activeSelf);
    }

    [Fact]
    public void An_advert_button_pays_once_per_watched_advert_and_takes_its_cooldown_from_the_remote_value()
    {
        var ads = new HeldAds();
        EM.Ads = ads;
        // Set before the button is made, because the remote 15 has replaced the 240 by the time
        // the button is ready.
        LevelServices.GetRemoteInt = (key, fallback) => key == RewardButton.AdWaitTimeKey ? 15 : fallback;
        var b = Button(ChargeType.Ad, 240, "GemsAd");
        Assert.Equal(15, b.cooldownMinutes);

        b.OnButtonPressed();
        b.OnButtonPressed(); // double press while the advert runs
        Assert.Single(ads.shown);
        // A negative answer pays nothing and starts no cooldown, and the button can be pressed
        // again.
        ads.shown[0].answer(false);
        Assert.Equal(0, Gems);
        Assert.False(b.locked);

        b.OnButtonPressed();
        ads.shown[1].answer(true);
        // The network may answer twice for one advert; the second answer must not pay again.
        ads.shown[1].answer(true);
        Assert.Equal(3, Gems);
        Assert.Equal(TimeSpan.FromMinutes(15), b.GetRemainingTime());

        // Without a remote value the fallback is handed back, so the button keeps its own 240
        // minutes.
        LevelServices.GetRemoteInt = (_, fallback) => fallback;
        Assert.Equal(240, Button(ChargeType.Ad, 240, "Other").cooldownMinutes);
    }

    [Fact]
    public void An_advert_closed_early_pays_nothing_and_leaves_the_button_ready_for_another_try()
    {
        float now = 0;
        // The clock is the local variable above, so the test moves the seconds by assigning it.
        // Volume is stubbed out.
        var ads = new SimulatedAds(new AdNetworkConfig(), new AdLog(null), () => now) { getVolume = () => 1f, setVolume = _ => { } };
        EM.Ads = ads;
        ads.Initialize();
        now = 1;
        // The advert becomes ready in a tick after Initialize, so the time is moved on before
        // ticking.
        ads.Tick();
        var b = Button(ChargeType.Ad, 30, "GemsAd");

        b.OnButtonPressed();
        Assert.True(b.waitingForAd);
        now = 2;
        Assert.True(ads.Close()); // the early "X": no answer from the network
        Assert.Equal(0, Gems);
        // Closing early must end the waiting state, or the button would ignore the next press.
        Assert.False(b.waitingForAd);
        Assert.False(b.locked);

        now = 3;
        ads.Tick(); // the next advert has loaded
        b.OnButtonPressed();
        // The advert opened at second 3, so this is exactly its full length, and closing it now
        // pays.
        now = 3 + new AdNetworkConfig().rewardedSeconds;
        Assert.True(ads.Close());
        Assert.Equal(3, Gems);
        Assert.True(b.locked);
    }

    [Theory]
    [InlineData(99, false, 99, 0)]
    [InlineData(100, true, 0, 3)]
    public void A_soft_currency_button_charges_its_price_or_shows_that_it_cannot(int balance, bool paid, int soft, int gems)
    {
        EconomyManager.SetCurrency(CurrencyType.SoftCurrency, balance);
        var b = Button(ChargeType.SoftCurrency, 10, "BuyGems");
        b.OnButtonPressed();
        // 99 is one short and leaves the balance alone; 100 is exactly enough and leaves 0. The
        // refusal sign and the lock exclude each other.
        Assert.Equal((soft, gems, !paid, paid), (Soft, Gems, b.cantBuy!.activeSelf, b.locked));
        // Only a completed purchase counts towards the shopping achievement.
        Assert.Equal(paid ? 1 : 0, AchievementsManager.GetAchievementProgress(AchievementType.BuyitemsInStore));
    }
}
