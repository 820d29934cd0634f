using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Game.Economy;

/// <summary>One day of the weekly calendar as shown.</summary>
public readonly record struct WeeklyDay(int index, bool today, bool tomorrow, bool claimed, IReadOnlyList<DailyRewardValues> rewards);

/// <summary>
/// The weekly login calendar, on the device's local clock: one set of rewards per local calendar
/// day along a seven-day cycle. A missed day neither resets nor skips the cycle. Plain preferences
/// "DailyRewardDay" (days claimed) and "DailyRewardTime" (the last claimed day's stamp: ticks of
/// that date at 08:00:01), mirrored in the registered secure "WeeklyRewardDay" and
/// "WeeklyRewardTime" so the claim travels with the save record; the secure pair is read first.
/// </summary>
public sealed class WeeklyCalendar
{
    public const string DayKey = "DailyRewardDay";
    public const string TimeKey = "DailyRewardTime";
    public const string SavedDayKey = "WeeklyRewardDay";
    public const string SavedTimeKey = "WeeklyRewardTime";
    public const int CycleDays = 7;

    public readonly WeeklyRewardsConfig data;

    public WeeklyCalendar(WeeklyRewardsConfig data) => this.data = data;

    public static long TodayStamp() => DailyClock.Stamp(DailyClock.DeviceLocalNow, 8, 0, 1);

    /// <summary>The stored stamp of the last claim; 0 when absent or unreadable.</summary>
    private static long LastClaimStamp() => SaveManager.VarExists(SavedTimeKey)
        ? DailyClock.ParseTicks(SavedTimeKey, SaveManager.GetString(SavedTimeKey)) ?? 0
        : DailyClock.ParseTicks(TimeKey, EM.Prefs.GetString(TimeKey, "0")) ?? 0;

    /// <summary>The days claimed so far.</summary>
    private static int DaysClaimed() => SaveManager.VarExists(SavedDayKey) ? SaveManager.GetIntValue(SavedDayKey) : EM.Prefs.GetInt(DayKey, 0);

    /// <summary>Whether today's reward is still to be claimed (also what the menu's daily reward button shows on).</summary>
    public static bool IsClaimable() => LastClaimStamp() < TodayStamp();

    /// <summary>The day of the cycle shown as today: the one just claimed when today's is claimed.</summary>
    public int todayDay => DaysClaimed() - (IsClaimable() ? 0 : 1);

    /// <summary>The days to show, at most <paramref name="items"/>.</summary>
    public List<WeeklyDay> Days(int items = CycleDays)
    {
        bool claimable = IsClaimable();
        int c = DayMath.Mod(todayDay, CycleDays);
        var days = new List<WeeklyDay>();
        for (int i = 0; i < items && i < data.rewards.Count; i++)
            days.Add(new WeeklyDay(i, i == c, i == c + 1, i < c || (i == c && !claimable), data.rewards[i].values));
        return days;
    }

    /// <summary>Pays today's rewards once per local day, each flying from <paramref name="iconOf"/>(shown day, reward index); false when already claimed.</summary>
    public bool PayReward(Func<int, int, System.Numerics.Vector2?>? iconOf = null)
    {
        if (!IsClaimable() || data.rewards.Count == 0) return false;
        int day = todayDay;
        var values = data.rewards[DayMath.Mod(day, data.rewards.Count)].values;
        for (int i = 0; i < values.Count; i++) values[i].Grant(iconOf?.Invoke(DayMath.Mod(day, CycleDays), i));
        string stamp = DailyClock.FormatTicks(TodayStamp());
        EM.Prefs.SetInt(DayKey, day + 1);
        EM.Prefs.SetString(TimeKey, stamp);
        EM.Prefs.Flush();
        SaveManager.SaveValue(SavedDayKey, day + 1);
        SaveManager.SetString(SavedTimeKey, stamp);
        SaveManager.SavePrefs();
        if (!EM.Prefs.HasKey(Services.NotificationsManager.PermissionKey)) EM.Notifications.RequestNotificationPermission();
        EM.Analytics.DailyReward(day + 1);
        return true;
    }

    /// <summary>Secure date (UTC): tomorrow 08:00:01 local, when the daily rewards' notice is due.</summary>
    public const string ReminderKey = "NextDailyRewardReminder";

    /// <summary>
    /// The levels page's reminder time: tomorrow 08:00:01 device local time, stored as UTC. It has
    /// its own key, apart from the day-by-day window's opening time.
    /// </summary>
    public static void OnLevelsPageShown()
    {
        var tomorrow = DailyClock.DeviceLocalNow.Date.AddDays(1).AddHours(8).AddSeconds(1);
        SaveManager.SetDateValue(ReminderKey, DailyClock.LocalToUtc(tomorrow));
    }
}

/// <summary>
/// The day-by-day window's state, on the trusted clock: one reward per claim; the next day opens at
/// 08:00 local time. Secure preferences "DailyRewardDay", "LastClaimedDReward", "NextDailyRewardDate" (UTC).
/// </summary>
public sealed class DailyRewardWindowState
{
    public const string DayKey = "DailyRewardDay";
    public const string LastClaimedKey = "LastClaimedDReward";
    public const string NextDateKey = "NextDailyRewardDate";
    public const int OpenHour = 8;

    public readonly DailyRewardConfig config;
    public int actualDRDay, lastClaimedDReward;
    public DateTime nextDR;

    public DailyRewardWindowState(DailyRewardConfig config)
    {
        this.config = config;
        Load();
    }

    /// <summary>Set once "NextDailyRewardDate" no longer holds the levels page's reminder time.</summary>
    public const string ReminderSplitKey = "DailyRewardReminderSplit";

    /// <summary>
    /// The levels page used to write its reminder time over "NextDailyRewardDate", pushing the
    /// opening a day ahead every time it was shown. Once: the stored time moves to the reminder's
    /// key, and a window never claimed opens now; one claimed before keeps its time (at most
    /// tomorrow 08:00:01, when it would open anyway).
    /// </summary>
    private static void SplitReminderOnce()
    {
        if (SaveManager.GetIntValue(ReminderSplitKey) != 0) return;
        if (SaveManager.VarExists(NextDateKey))
        {
            var stored = SaveManager.Secure.GetDateTime(NextDateKey, DateTime.MinValue);
            if (!SaveManager.VarExists(WeeklyCalendar.ReminderKey)) SaveManager.SetDateValue(WeeklyCalendar.ReminderKey, stored);
            if (SaveManager.Secure.GetInt(LastClaimedKey, -1) < 0) SaveManager.DeleteData(NextDateKey);
        }
        SaveManager.SaveValue(ReminderSplitKey, 1);
    }

    public void Load()
    {
        SplitReminderOnce();
        actualDRDay = SaveManager.Secure.GetInt(DayKey, -1);
        lastClaimedDReward = SaveManager.Secure.GetInt(LastClaimedKey, -1);
        nextDR = SaveManager.Secure.GetDateTime(NextDateKey, DateTime.MinValue);
    }

    public bool canClaim => lastClaimedDReward < actualDRDay;

    /// <summary>Moves to the next day once the trusted time passed <see cref="nextDR"/>; false while the clock is not ready.</summary>
    public bool SetData()
    {
        if (!DailyClock.TrustedReady) return false;
        var now = DailyClock.TrustedUtcNow;
        if (now > nextDR)
        {
            nextDR = DailyClock.NextLocalHour(now, OpenHour);
            SaveManager.SetDateValue(NextDateKey, nextDR);
            actualDRDay = lastClaimedDReward + 1;
            SaveManager.SaveValue(DayKey, actualDRDay);
        }
        return true;
    }

    /// <summary>Time until the next day opens on the trusted clock.</summary>
    public TimeSpan TimeLeft() => nextDR - DailyClock.TrustedUtcNow;

    /// <summary>Pays the open day once; false when nothing is claimable.</summary>
    public bool ClaimDailyReward(System.Numerics.Vector2? from = null)
    {
        if (!canClaim) return false;
        config.PayReward(actualDRDay, from);
        lastClaimedDReward = actualDRDay;
        SaveManager.SaveValue(LastClaimedKey, lastClaimedDReward);
        SetData();
        return true;
    }
}

/// <summary>The daily login and play-time counters and the timed advert-for-coins alert.</summary>
public static class PlayCounters
{
    public const string LoginKey = "LoginReward";
    public const string AdCoinsAlert = "Alert_Ad100Coins";

    private static readonly Action<float> minuteTick = MinutePlay;

    /// <summary>Counts one day played per new local calendar day; the first day of an installation does not count.</summary>
    public static void CheckDailyLogin()
    {
        long today = DailyClock.Stamp(DailyClock.DeviceLocalNow, 0, 0, 1);
        long? stored = EM.Prefs.HasKey(LoginKey) ? DailyClock.ParseTicks(LoginKey, EM.Prefs.GetString(LoginKey)) : null;
        if (stored is null)
        {
            EM.Prefs.SetString(LoginKey, DailyClock.FormatTicks(today));
            return;
        }
        if (stored < today)
        {
            EM.Prefs.SetString(LoginKey, DailyClock.FormatTicks(today));
            AchievementsManager.UpdateAchievement(AchievementType.DaysPlayed, 1);
        }
    }

    /// <summary>The minute tick: one minute played; the save is uploaded every five.</summary>
    public static void MinutePlay(float value = 0)
    {
        AchievementsManager.UpdateAchievement(AchievementType.TimePlayed, 1);
        if (AchievementsManager.GetAchievementProgress(AchievementType.TimePlayed) % 5 == 0) LevelServices.CloudUpload();
    }

    public static void SubscribeMinutePlay()
    {
        Timing.TimeManager.MinuteEV -= minuteTick;
        Timing.TimeManager.MinuteEV += minuteTick;
    }

    /// <summary>Raises the advert-for-coins alert at most once per <paramref name="value"/> minutes of trusted time.</summary>
    public static bool SetAd100Coins(int value)
    {
        if (!DailyClock.TrustedReady) return false;
        if (!EM.Time.HasTimePassed(SaveManager.Secure.GetDateTime(AdCoinsAlert, DateTime.MinValue))) return false;
        SaveManager.Secure.SetDateTime(AdCoinsAlert, DailyClock.TrustedUtcNow.AddMinutes(value));
        AlertManager.Instance?.CreateAlert(AdCoinsAlert);
        return true;
    }
}
