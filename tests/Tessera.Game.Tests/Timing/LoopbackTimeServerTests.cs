/*
 * Checks the trusted time against a running chronyd and the real clock, and checks the boot-time
 * clock by itself. The server tests share one ChronyServer as a class fixture, and the constructor
 * fails each of them with its Problem text if the server did not start. TimeEnv supplies the other
 * parts, with a hand-set device clock.
 */
using Tessera.Game.Timing;

namespace Tessera.Game.Tests.Time;

public class LoopbackTimeServerTests : IClassFixture<ChronyServer>
{
    private readonly ChronyServer chrony;

    public LoopbackTimeServerTests(ChronyServer chrony)
    {
        Assert.True(chrony.Problem == null, chrony.Problem);
        this.chrony = chrony;
    }

    [Fact]
    public void TheGameReachesTrustedTimeFromTheLoopbackServerAndIgnoresDeviceClockChanges()
    {
        using var env = new TimeEnv();
        // TimeEnv has just installed a manual clock, which would stand still; the real one is
        // needed to keep pace with DateTime.UtcNow.
        CastleClock.Source = new BootTimeClock();
        env.Device.UtcNow = DateTime.UtcNow;
        env.UseServers(chrony.Port, "127.0.0.1");
        var manager = env.Manager();

        manager.Start();
        env.TickUntil(manager, TimeManager.IsReady);

        Assert.Equal(TimeState.Fetched, manager.Source);
        Assert.InRange((manager.GetTime() - DateTime.UtcNow).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(2));
        var deadline = manager.GetTime().AddHours(3);
        var before = manager.RemainingTime(deadline);

        env.Device.Advance(TimeSpan.FromDays(1)); // the user sets the device clock a day ahead

        Assert.InRange((manager.GetTime() - DateTime.UtcNow).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(2));
        Assert.InRange(before - manager.RemainingTime(deadline), TimeSpan.Zero, TimeSpan.FromSeconds(2));
        // The device clock is now about 21 hours past this deadline, so the check fails if device
        // time leaks in.
        Assert.False(manager.HasTimePassed(deadline));
    }

    [Fact]
    public void ABadHostNameBesideTheLoopbackServerDoesNotStopTheFetch()
    {
        using var env = new TimeEnv();
        env.UseServers(chrony.Port, "no-such-host.example", "127.0.0.1", "no-such-host-either.example");

        // Await drains the main-thread queue while it waits, so work the fetch posts there can
        // run.
        var result = env.Await(CastleTime.TryGetNetworkTime());

        Assert.Equal(TimeState.Fetched, CastleTime.timeState);
        Assert.InRange((result - DateTime.UtcNow).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(2));
    }
}

public class BootTimeClockTests
{
    [Fact]
    public void TheBootTimeClockCountsFromBoot()
    {
        var clock = new BootTimeClock();
        long a = clock.GetElapsedTime();
        Thread.Sleep(20);
        long b = clock.GetElapsedTime();
        // Only 10 of the 20 ms slept are required, which leaves room for a coarse clock.
        Assert.True(b >= a + 10, $"{a} then {b}");
        if (OperatingSystem.IsLinux())
        {
            // /proc/uptime is the same boot-time clock, in seconds
            double uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(b / 1000.0 - uptime, -2, 2);
        }
    }
}
