/*
 * Tests TimeManager's rules for where trusted time comes from, how it runs on, and what is derived
 * from it: local reset hours, second events and the region. TimeEnv supplies a store, a device
 * clock and a monotonic clock that move only when told to, so times can be compared exactly. A
 * fetch finishes only while TickUntil drains the queue and ticks the manager. The manager works
 * through static state in CastleTime and CastleClock, so each test builds its own TimeEnv before
 * its manager.
 */
using Tessera.Game.Timing;

namespace Tessera.Game.Tests.Time;

public class TimeManagerTests
{
    /// <summary>
    /// Lies 27 hours before the device clock's start, so a result taken from the device cannot be
    /// mistaken for the stored time.
    /// </summary>
    private static readonly DateTime Yesterday = new(2025, 5, 31, 9, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void AnOnlineStartBecomesReadyFromTheServerAndKeepsTheFetchedTime()
    {
        using var env = new TimeEnv();
        using var server = CraftedNtpServer.Good();
        env.UseServers(server.Port, "127.0.0.1");
        var manager = env.Manager();

        manager.Start();
        // The answer cannot have been handled yet, because nothing has drained the queue since
        // Start.
        Assert.False(TimeManager.IsReady());
        env.TickUntil(manager, TimeManager.IsReady);

        Assert.Equal(TimeState.Fetched, manager.Source);
        Assert.Equal(CraftedNtpServer.DefaultTime, manager.GetTime());
        // A fetched time is saved as the last known one, and on a first run as FirstTime too.
        Assert.Equal(CraftedNtpServer.DefaultTime, env.Store.Dates[TimeManager.LastKnownLegitTimeKey]);
        Assert.Equal(CraftedNtpServer.DefaultTime, env.Store.Dates[TimeManager.FirstTimeKey]);

        // The two clocks move by different amounts to show which one counts: trusted time gains
        // the 30 monotonic seconds and not the device's day.
        env.Device.Advance(TimeSpan.FromDays(1));
        env.Monotonic.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(CraftedNtpServer.DefaultTime.AddSeconds(30), manager.GetTime());
        Assert.Equal(TimeSpan.FromSeconds(30), manager.RemainingTime(CraftedNtpServer.DefaultTime.AddMinutes(1)));
        Assert.True(manager.HasTimePassed(CraftedNtpServer.DefaultTime.AddSeconds(29)));
        // The comparison is strict: a deadline equal to the current time has not passed yet.
        Assert.False(manager.HasTimePassed(CraftedNtpServer.DefaultTime.AddSeconds(30)));
    }

    [Fact]
    public void AnOfflineStartContinuesFromTheLastFetchedTimeAtOnce()
    {
        using var env = new TimeEnv();
        env.Store.SetDate(TimeManager.LastKnownLegitTimeKey, Yesterday);
        env.Store.SetDate(TimeManager.FirstTimeKey, Yesterday.AddDays(-10));
        var manager = env.Manager(online: false);

        manager.Start();

        Assert.True(TimeManager.IsReady());
        Assert.Equal(TimeState.HasLastKnown, manager.Source);
        env.Monotonic.Advance(TimeSpan.FromSeconds(42));
        Assert.Equal(Yesterday.AddSeconds(42), manager.GetTime());
        // FirstTime keeps its stored value and is not overwritten by the later last known time.
        Assert.Equal(Yesterday.AddDays(-10), manager.FirstTime);
        Assert.Empty(env.Resolver.Asked); // nothing was fetched
    }

    [Fact]
    public void AFreshInstallOfflineIsNeverReadyUntilAReturnGivesItATime()
    {
        using var env = new TimeEnv();
        var manager = env.Manager(online: false);
        manager.Start();
        for (int i = 0; i < 50; i++) manager.Tick(0.1f, i * 0.1);
        Assert.False(TimeManager.IsReady());
        // Before the manager is ready, GetTime returns a date far in the past, so callers have to
        // check IsReady first.
        Assert.True(manager.GetTime().Year < 2000);
        // Without a trusted time no reset hour can be worked out: the call hands back the current
        // value and, as the next line shows, stores nothing.
        Assert.Equal(manager.GetTime(), manager.SetDateForLocalTime("NextDailyRewardDate", 8));
        Assert.Empty(env.Store.Dates);

        // The manager was built as offline, yet a return from pause still tries to fetch; only the
        // start is held back by that flag.
        manager.OnApplicationPause(true);
        manager.OnApplicationPause(false); // servers unreachable: falls back to the device clock
        env.TickUntil(manager, TimeManager.IsReady);

        Assert.Equal(TimeState.NeverFetched, manager.Source);
        Assert.Equal(env.Device.UtcNow, manager.GetTime());
    }

    [Fact]
    public void WhenNoServerAnswersTheDeviceClockIsTakenAndThenRunsOnItsOwn()
    {
        using var env = new TimeEnv();
        // The fake resolver fails this name at once, so the fallback is reached without a packet
        // being sent.
        env.UseServers(123, "a.example");
        var manager = env.Manager();
        manager.Start();
        env.TickUntil(manager, TimeManager.IsReady);

        Assert.Equal(TimeState.NeverFetched, manager.Source);
        var taken = env.Device.UtcNow;
        Assert.Equal(taken, manager.GetTime());
        // Device time serves this session only. Were it stored as the last known time, the next
        // start would take it for a fetched one.
        Assert.False(env.Store.Dates.ContainsKey(TimeManager.LastKnownLegitTimeKey));

        env.Device.Advance(TimeSpan.FromDays(1));
        env.Monotonic.Advance(TimeSpan.FromSeconds(5));
        // The device clock is read once as a starting point; after that the monotonic clock
        // carries the time, so the day's jump has no effect.
        Assert.Equal(taken.AddSeconds(5), manager.GetTime());
    }

    [Fact]
    public void AReturnFetchesAgainAndAFailedRefetchKeepsTheRunningTrustedTime()
    {
        using var env = new TimeEnv();
        using var server = CraftedNtpServer.Good();
        env.UseServers(server.Port, "127.0.0.1");
        var manager = env.Manager();
        int handled = 0;
        // Source stays Fetched through a failed refetch, so the test counts FetchHandled to know
        // when each attempt has ended.
        manager.FetchHandled += () => handled++;
        manager.Start();
        env.TickUntil(manager, () => handled == 1);

        manager.OnApplicationPause(false); // a resume without a pause does not fetch
        manager.OnApplicationPause(true);
        Assert.True(TimeManager.leftGame);
        server.Dispose();                  // offline while away
        env.Device.Advance(TimeSpan.FromDays(1));
        env.Monotonic.Advance(TimeSpan.FromHours(2));
        manager.OnApplicationPause(false);
        Assert.False(TimeManager.leftGame);
        env.TickUntil(manager, () => handled == 2);

        Assert.Equal(TimeState.Fetched, manager.Source);
        // The failed refetch leaves the first fetch as the base, and the 2 monotonic hours spent
        // away are added to it.
        Assert.Equal(CraftedNtpServer.DefaultTime.AddHours(2), manager.GetTime());
        // A single request shows that the resume without a pause sent nothing; the counter can
        // still be read after the server is disposed.
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void LeaveGameMakesTheNextReturnFetch()
    {
        using var env = new TimeEnv();
        using var server = CraftedNtpServer.Good();
        env.UseServers(server.Port, "127.0.0.1");
        var manager = env.Manager(online: false);
        manager.Start();
        // LeaveGame does the work of a pause here: without either, the resume on the next line
        // would not fetch.
        manager.LeaveGame();
        manager.OnApplicationPause(false);
        env.TickUntil(manager, () => manager.Source == TimeState.Fetched);
        Assert.Equal(CraftedNtpServer.DefaultTime, manager.GetTime());
    }

    /// <summary>
    /// In the first case 10:30 UTC is 11:30 local, past 08:00, so the next 08:00 falls on the 11th,
    /// at 07:00 UTC. In the second it is 06:30 local, and the same day still serves. The +10 cases
    /// have a local date ahead of the UTC date, and the -7 case one behind it. A device clock 1 ms
    /// slow must still give a whole hour of difference. Zone +5.5 counts as 5 hours, so 08:00
    /// becomes 03:00 UTC.
    /// </summary>
    public static TheoryData<string, string, int, string, string> LocalHourCases => new()
    {
        // trusted UTC, zone hours east, hour wanted, device local offset from exact, expected UTC
        { "2024-03-10T10:30:00", "+1", 8, "0", "2024-03-11T07:00:00" },
        { "2024-03-10T05:30:00", "+1", 8, "0", "2024-03-10T07:00:00" },
        { "2024-03-10T23:00:00", "+10", 8, "0", "2024-03-11T22:00:00" },
        { "2024-03-10T21:00:00", "+10", 8, "0", "2024-03-10T22:00:00" },
        { "2024-03-10T03:00:00", "-7", 0, "0", "2024-03-10T07:00:00" },
        { "2024-03-10T10:30:00", "+1", 8, "-0.001", "2024-03-11T07:00:00" },
        { "2024-03-10T10:30:00", "+5.5", 8, "0", "2024-03-11T03:00:00" },
    };

    [Theory]
    [MemberData(nameof(LocalHourCases))]
    public void TheNextLocalHourIsBuiltFromTheLocalDateAndNeverInThePast(string utc, string zone, int hour, string skewSeconds, string expected)
    {
        using var env = new TimeEnv();
        // Parsing text without a zone leaves the kind unspecified, and trusted times are UTC.
        var trusted = DateTime.SpecifyKind(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        double zoneHours = double.Parse(zone, System.Globalization.CultureInfo.InvariantCulture);
        env.Device.TimeZone = ManualDeviceClock.FixedZone(zoneHours);
        env.Device.UtcNow = trusted.AddSeconds(double.Parse(skewSeconds, System.Globalization.CultureInfo.InvariantCulture));
        var manager = StartedAt(env, trusted);

        var moment = manager.SetDateForLocalTime("NextDailyRewardDate", hour);

        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), moment);
        Assert.True(moment >= trusted);
        Assert.Equal(moment, env.Store.Dates["NextDailyRewardDate"]);
        // The stored value is what must be added to local time to reach UTC, cut to whole hours:
        // +1 gives -1, -7 gives 7 and +5.5 gives -5.
        Assert.Equal(-(int)Math.Truncate(zoneHours), env.Store.Ints[TimeManager.HoursDifferenceKey]);
    }

    [Fact]
    public void TheHourDifferenceIsDerivedOnceAndThenKept()
    {
        using var env = new TimeEnv();
        var trusted = new DateTime(2024, 3, 10, 10, 30, 0, DateTimeKind.Utc);
        env.Device.UtcNow = trusted;
        env.Device.TimeZone = ManualDeviceClock.FixedZone(2);
        var manager = StartedAt(env, trusted);

        // This first use derives the difference from the device's zone and stores it as -2.
        Assert.Equal(trusted.AddHours(2), manager.GetOffsettedTime());
        env.Device.TimeZone = ManualDeviceClock.FixedZone(-5); // travelling does not move the reset hour
        // With the kept +2 it is 12:30 local, so the next 08:00 is on the 11th at 06:00 UTC. The
        // new zone of -5 would have given 13:00 UTC on the 10th.
        Assert.Equal(new DateTime(2024, 3, 11, 6, 0, 0), manager.SetDateForLocalTime("Reset", 8));
        Assert.Equal(-2, env.Store.Ints[TimeManager.HoursDifferenceKey]);
    }

    [Fact]
    public void TheSecondEventsFireOncePerWholeSecondOfGameTime()
    {
        using var env = new TimeEnv();
        var manager = env.Manager(online: false);
        var log = new List<string>();
        TimeManager.UpdateEV += d => log.Add("frame " + d.ToString(System.Globalization.CultureInfo.InvariantCulture));
        TimeManager.OneSecondEV += v => log.Add("1:" + v);
        TimeManager.TwoSecondsEV += v => log.Add("2:" + v);
        TimeManager.FiveSecondsEV += v => log.Add("5:" + v);
        TimeManager.TenSecondsEV += v => log.Add("10:" + v);
        TimeManager.MinuteEV += v => log.Add("60:" + v);
        TimeManager.FixedUpdateEV += v => log.Add("fixed " + v.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // The second argument is the game time, and its whole seconds decide which events fire; 0
        // is a multiple of each period.
        manager.Tick(0.5f, 0.0);   // the first frame: all five for second 0
        manager.Tick(0.4f, 0.9);   // same second: nothing
        // Seconds 1 and 2 were skipped and are not made up: the two-second event for second 2 is
        // lost, and 3 is a multiple of neither 2 nor 5.
        manager.Tick(3f, 3.9);     // a long frame: once, for second 3
        manager.Tick(0.1f, 59.9);
        // The frame is only 0.2 s long but crosses into second 60, which 2, 5, 10 and 60 all
        // divide.
        manager.Tick(0.2f, 60.1);
        manager.FixedTick(0.02f);

        Assert.Equal(new[]
        {
            "frame 0.5", "1:1", "2:2", "5:5", "10:10", "60:60",
            "frame 0.4",
            "frame 3", "1:1",
            "frame 0.1", "1:1",
            "frame 0.2", "1:1", "2:2", "5:5", "10:10", "60:60",
            "fixed 0.02",
        }, log);
        Assert.Equal(60, manager.lastSecond);
    }

    [Theory]
    [InlineData("CN", TimeRegion.China)]
    [InlineData("KR", TimeRegion.Korea)]
    [InlineData("KP", TimeRegion.Korea)]
    [InlineData("AX", TimeRegion.Europe)]
    [InlineData("gb", TimeRegion.Europe)]
    [InlineData("US", TimeRegion.USA)]
    [InlineData("BR", TimeRegion.All)]
    [InlineData("", TimeRegion.All)]
    public void TheDeviceRegionChoosesTheTimeRegion(string code, TimeRegion region)
    {
        using var env = new TimeEnv();
        // The constructor alone sets the region, so no Start is needed. The code is matched
        // without regard to case, as gb shows, and BR, which has no region of its own, falls to
        // All.
        _ = new TimeManager(env.Store, env.Device, () => false, code);
        Assert.Equal(region, CastleTime.currentRegion);
    }

    /// <summary>A manager whose trusted time is <paramref name="trusted"/>, from a stored fetch.</summary>
    private static TimeManager StartedAt(TimeEnv env, DateTime trusted)
    {
        // Storing the time and starting offline makes the manager ready at once, with no server.
        // Its time then stays exactly at the given moment until the test advances the monotonic
        // clock.
        env.Store.SetDate(TimeManager.LastKnownLegitTimeKey, trusted);
        var manager = env.Manager(online: false);
        manager.Start();
        Assert.True(TimeManager.IsReady());
        return manager;
    }
}
