/*
 * Checks how CastleTime fetches network time over UDP and keeps it running afterwards, and how
 * NtpSettings chooses servers and port. Each fetch test builds a TimeEnv with hand-moved clocks
 * and a fake resolver, starts crafted servers on loopback addresses, points the settings at them
 * and awaits TryGetNetworkTime. A good answer leaves the state Fetched with a legitimate time;
 * otherwise the state is FailedFetch and the caller gets the device time. CastleTime is static, so
 * the environment has to exist before any of its members are touched.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Time.Testing;
using Tessera.Game.Persistence;
using Tessera.Game.Timing;

namespace Tessera.Game.Tests.Time;

public class CastleTimeTests
{
    [Fact]
    public void ASaneReplySetsTheLegitimateTimeWhichThenRunsOnTheMonotonicClock()
    {
        using var env = new TimeEnv();
        using var server = CraftedNtpServer.Good();
        env.UseServers(server.Port, "127.0.0.1");

        var result = env.Await(CastleTime.TryGetNetworkTime());

        Assert.Equal(CraftedNtpServer.DefaultTime, result);
        Assert.Equal(TimeState.Fetched, CastleTime.timeState);
        Assert.False(CastleTime.FetchingTime);
        Assert.Equal(0, CastleTime.NumOfRequests);
        Assert.Equal(CraftedNtpServer.DefaultTime, CastleTime.LegitTimeUTC);

        // Only the monotonic 90 minutes may count; the extra day on the device clock must be
        // ignored. The device's zone still matters, but only for LegitTime, which is the UTC value
        // plus 9 hours.
        env.Monotonic.Advance(TimeSpan.FromMinutes(90));
        env.Device.Advance(TimeSpan.FromDays(1)); // the user winds the device clock forward
        env.Device.TimeZone = ManualDeviceClock.FixedZone(9);
        Assert.Equal(CraftedNtpServer.DefaultTime.AddMinutes(90), CastleTime.LegitTimeUTC);
        Assert.Equal(CraftedNtpServer.DefaultTime.AddMinutes(90).AddHours(9), CastleTime.LegitTime);
    }

    [Theory]
    [MemberData(nameof(NtpPacketTests.Replies), MemberType = typeof(NtpPacketTests))]
    public void AReplyBreakingARuleIsNoAnswer(string flaw, NtpRejection rejection)
    {
        using var env = new TimeEnv();
        // Each case starts from a correct reply and spoils one thing in it, so a failure can be
        // put down to that flaw.
        using var server = new CraftedNtpServer(req => NtpPacketTests.Spoil(flaw, req, CraftedNtpServer.Reply(req, CraftedNtpServer.DefaultTime)));
        env.UseServers(server.Port, "127.0.0.1");

        var result = env.Await(CastleTime.TryGetNetworkTime());

        // Rows with None are the counterpart: a reply altered within the rules must still be
        // accepted.
        if (rejection == NtpRejection.None)
        {
            Assert.Equal(TimeState.Fetched, CastleTime.timeState);
            return;
        }
        Assert.Equal(TimeState.FailedFetch, CastleTime.timeState);
        Assert.Equal(env.Device.UtcNow, result);
        // The device time is only handed to the caller and is not recorded as legitimate, so the
        // last known time stays at Never.
        Assert.Equal(CastleTime.Never, CastleTime.LastKnownLegitTime);
        Assert.False(CastleTime.FetchingTime);
    }

    [Fact]
    public void AReplySentFromAnotherAddressIsIgnored()
    {
        using var env = new TimeEnv();
        using var other = new UdpClient(new IPEndPoint(IPAddress.Parse("127.0.0.9"), 0));
        // The reply is correct in content but leaves from the socket on 127.0.0.9. The request
        // count below shows that the server was reached, so the sender's address alone causes the
        // failure.
        using var server = new CraftedNtpServer(req => CraftedNtpServer.Reply(req, CraftedNtpServer.DefaultTime), replyFrom: other);
        env.UseServers(server.Port, "127.0.0.1");

        env.Await(CastleTime.TryGetNetworkTime());

        Assert.Equal(1, server.Requests);
        Assert.Equal(TimeState.FailedFetch, CastleTime.timeState);
    }

    [Fact]
    public void SilentServersGiveTheDeviceTimeOnlyAfterTheTimeOut()
    {
        using var env = new TimeEnv();
        using var a = new CraftedNtpServer(_ => null);
        // The settings take one port for all servers, so the second server binds the same port
        // number on another loopback address.
        using var b = new CraftedNtpServer(_ => null, "127.0.0.2", a.Port);
        env.UseServers(a.Port, "127.0.0.1", "127.0.0.2");
        CastleTime.Settings.ExchangeTimeoutMilliseconds = 400;
        // The time-out runs on a hand-moved clock, so "not before 400 ms" holds to the millisecond.
        var timers = new FakeTimeProvider();
        // Replaces the exchange so that its time-out follows the fake timer and not real time.
        CastleTime.Exchange = new UdpNtpExchange(timers);

        var fetch = CastleTime.TryGetNetworkTime();
        env.PumpUntil(() => a.Requests == 1 && b.Requests == 1); // both requests sent, both waits armed
        // Both waits must exist before the clock moves; a timer created later would count its 400
        // ms from the already advanced time.
        timers.Advance(TimeSpan.FromMilliseconds(399));
        env.PumpUntil(() => CastleTime.NumOfRequests == 2);
        // A short real pause and a drain let a completion that came too early reach the
        // main-thread queue; without them the next check could pass by chance.
        Thread.Sleep(50);
        env.Queue.Drain();
        Assert.False(fetch.IsCompleted, "gave up before the time-out");
        timers.Advance(TimeSpan.FromMilliseconds(1));
        var result = env.Await(fetch);

        Assert.Equal(env.Device.UtcNow, result);
        Assert.Equal(TimeState.FailedFetch, CastleTime.timeState);
        Assert.Equal(0, CastleTime.NumOfRequests);
        // One request per server: a silent server is not asked again within the same fetch.
        Assert.Equal((1, 1), (a.Requests, b.Requests));
    }

    [Fact]
    public void HostsThatFailOrHangInLookupAddNoAddressesAndTheOthersAreAsked()
    {
        using var env = new TimeEnv();
        using var server = CraftedNtpServer.Good(address: "127.0.0.3");
        // This lookup does not complete, so the fetch can only succeed if it does not wait for
        // every host to resolve.
        env.Resolver.Hang("slow.example");
        env.UseServers(server.Port, "no-such-host.example", "slow.example", "127.0.0.3");

        var result = env.Await(CastleTime.TryGetNetworkTime());

        Assert.Equal(CraftedNtpServer.DefaultTime, result);
        Assert.Equal(TimeState.Fetched, CastleTime.timeState);
        // Names are looked up in the order listed, including those that yield no address.
        Assert.Equal(new[] { "no-such-host.example", "slow.example", "127.0.0.3" }, env.Resolver.Asked);
    }

    [Fact]
    public void OnlyIPv4AddressesAreKeptInTheOrderGiven()
    {
        using var env = new TimeEnv();
        // The IPv6 entry sits between the others and .5 comes before .4, so the result shows both
        // the filtering and that nothing is sorted.
        env.Resolver.Names["mixed"] = () => Task.FromResult(new[] { IPAddress.Parse("127.0.0.5"), IPAddress.IPv6Loopback, IPAddress.Parse("127.0.0.4") });

        var addresses = env.Await(CastleTime.GetIPAddresses("mixed"));

        Assert.Equal(new[] { IPAddress.Parse("127.0.0.5"), IPAddress.Parse("127.0.0.4") }, addresses);
    }

    [Fact]
    public void NoAddressAtAllEndsTheFetchAtOnceAsFailed()
    {
        using var env = new TimeEnv();
        // None of these names resolves, so no request goes out and the port number plays no part.
        env.UseServers(123, "a.example", "b.example", "c.example");

        var result = env.Await(CastleTime.TryGetNetworkTime());

        Assert.Equal(TimeState.FailedFetch, CastleTime.timeState);
        Assert.Equal(env.Device.UtcNow, result);
        Assert.False(CastleTime.FetchingTime);
    }

    [Fact]
    public void WithTwoServersAnsweringTheFirstProcessedAnswerWins()
    {
        using var env = new TimeEnv();
        var first = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        using var a = CraftedNtpServer.Good(first);
        // The two servers differ by an hour, so a later answer overwriting the first would be
        // visible.
        using var b = CraftedNtpServer.Good(first.AddHours(1), "127.0.0.2", a.Port);
        env.UseServers(a.Port, "127.0.0.1", "127.0.0.2");

        var result = env.Await(CastleTime.TryGetNetworkTime());
        // Await returns on the first answer; waiting for the count to reach zero makes sure the
        // second exchange is over before the stored time is checked.
        env.PumpUntil(() => CastleTime.NumOfRequests == 0);

        // Either server may answer first, so both times are allowed, but the stored one must equal
        // the returned one.
        Assert.Contains(result, new[] { first, first.AddHours(1) });
        Assert.Equal(result, CastleTime.LastKnownLegitTime); // the later answer did not replace it
        Assert.Equal(TimeState.Fetched, CastleTime.timeState);
    }

    [Fact]
    public void OverlappingFetchesEachCountTheirOwnExchangesAndOneAnswerEndsBoth()
    {
        using var env = new TimeEnv();
        using var silent = new CraftedNtpServer(_ => null);
        using var good = CraftedNtpServer.Good(address: "127.0.0.2", port: silent.Port);

        env.UseServers(silent.Port, "127.0.0.1");
        var startup = CastleTime.TryGetNetworkTime();
        // The first fetch must have its request under way before the settings change, or it might
        // ask the good server itself.
        env.PumpUntil(() => CastleTime.NumOfRequests == 1);
        env.UseServers(silent.Port, "127.0.0.2");
        var resume = CastleTime.TryGetNetworkTime();

        Assert.Equal(CraftedNtpServer.DefaultTime, env.Await(resume));
        // The first fetch only ever asked the silent server, so this time can only have come from
        // the answer to the second.
        Assert.Equal(CraftedNtpServer.DefaultTime, env.Await(startup));
        Assert.Equal(TimeState.Fetched, CastleTime.timeState);
        // The silent exchange may still be waiting for its time-out, so the shared count drops to
        // zero later than the two results arrive.
        env.PumpUntil(() => CastleTime.NumOfRequests == 0);
        Assert.False(CastleTime.FetchingTime);
    }

    [Fact]
    public void AFailingFetchOverlappingAGoodOneDoesNotEndIt()
    {
        using var env = new TimeEnv();
        using var silent = new CraftedNtpServer(_ => null);
        using var slowGood = new CraftedNtpServer(req =>
        {
            Thread.Sleep(300); // answers after the first fetch has given up
            return CraftedNtpServer.Reply(req, CraftedNtpServer.DefaultTime);
        }, "127.0.0.2", silent.Port);
        // Each fetch gets its own settings object, which keeps the 100 ms time-out to the failing
        // one.
        CastleTime.Settings = TimeEnv.LoopbackSettings(silent.Port, "127.0.0.1");
        CastleTime.Settings.ExchangeTimeoutMilliseconds = 100;
        var failing = CastleTime.TryGetNetworkTime();
        CastleTime.Settings = TimeEnv.LoopbackSettings(silent.Port, "127.0.0.2");
        var good = CastleTime.TryGetNetworkTime();

        env.Await(failing);
        // The first fetch has given up at about 100 ms while the other server sleeps for 300, so
        // the shared flag must still report a fetch in progress.
        Assert.True(CastleTime.FetchingTime);
        Assert.Equal(CraftedNtpServer.DefaultTime, env.Await(good));
        Assert.Equal(TimeState.Fetched, CastleTime.timeState);
    }

    [Fact]
    public void BeforeTheFirstReadingNoElapsedTimeIsAdded()
    {
        using var env = new TimeEnv();
        // The time is stored without a monotonic reading to go with it, so the five hours that
        // follow have no starting point and must not be added.
        CastleTime.LastKnownLegitTime = new DateTime(2024, 2, 29, 23, 59, 59, DateTimeKind.Utc);
        env.Monotonic.Advance(TimeSpan.FromHours(5));
        Assert.Equal(CastleTime.LastKnownLegitTime, CastleTime.LegitTimeUTC);

        // Takes the reading from which elapsed time counts. Two seconds after 23:59:59 on 29
        // February 2024, a leap day, is 00:00:01 on 1 March.
        CastleTime.InitializeSystemClockOffset();
        env.Monotonic.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(new DateTime(2024, 3, 1, 0, 0, 1, DateTimeKind.Utc), CastleTime.LegitTimeUTC);
    }

    [Fact]
    public void TheRegionPicksTheFirstServer()
    {
        var s = new NtpSettings();
        Assert.Equal(s.GlobalHost, s.RegionHost(TimeRegion.Europe));
        Assert.Equal(s.GlobalHost, s.RegionHost(TimeRegion.USA));
        Assert.Equal(s.GlobalHost, s.RegionHost(TimeRegion.All));
        Assert.NotEqual(s.GlobalHost, s.RegionHost(TimeRegion.China));
        Assert.NotEqual(s.GlobalHost, s.RegionHost(TimeRegion.Korea));
        // The region's own host comes first and the two general hosts follow as fallbacks.
        Assert.Equal(new[] { s.ChinaHost, s.Hosts[0], s.Hosts[1] }, s.ServersFor(TimeRegion.China));
    }
}

/// <summary>
/// Checks that NtpSettings.Read takes hosts and port from the secure settings, falls back to
/// defaults for missing or unusable values, and ignores the same keys when they are written in
/// plain form.
/// </summary>
public class NtpSettingsTests
{
    [Theory]
    [InlineData(null, 123)]
    [InlineData(4123, 4123)]
    [InlineData(0, 123)]
    [InlineData(70000, 123)]
    public void ServersAndPortComeFromTheSecureSettingsWithDefaults(int? port, int expected)
    {
        // A missing port, 0 and 70000 all give 123, as a port must lie between 1 and 65535; 4123
        // is taken as it is.
        var secure = new SecurePreferences(new MemoryPreferenceStore(), new byte[InstallationKey.Length]);
        secure.SetString(NtpSettings.GlobalHostKey, "time.example");
        secure.SetString(NtpSettings.SecondHostKey, " ");
        if (port != null) secure.SetInt(NtpSettings.PortKey, port.Value);

        var s = NtpSettings.Read(secure);

        Assert.Equal(expected, s.Port);
        // The stored global host replaces the default, the unset first host keeps its default, and
        // the blank second host is left out of the list, which is why two entries remain and not
        // three.
        Assert.Equal(new[] { "time.example", new NtpSettings().Hosts[0] }, s.ServersFor(TimeRegion.Europe));
        Assert.Equal(new NtpSettings().ChinaHost, s.ServersFor(TimeRegion.China)[0]);
    }

    [Fact]
    public void PlainRowsThatAnyProgramCanWriteDoNotSteerTheTimeServers()
    {
        var store = new MemoryPreferenceStore();
        // These rows go straight into the store, bypassing SecurePreferences, under the same keys
        // that Read looks for.
        store.SetString(NtpSettings.GlobalHostKey, "127.0.0.1");
        store.SetString(NtpSettings.FirstHostKey, "127.0.0.1");
        store.SetInt(NtpSettings.PortKey, 4123);
        using var log = new LogCapture();

        var s = NtpSettings.Read(new SecurePreferences(store, new byte[InstallationKey.Length]), store);

        var defaults = new NtpSettings();
        Assert.Equal(defaults.ServersFor(TimeRegion.USA), s.ServersFor(TimeRegion.USA));
        Assert.Equal(NtpSettings.DefaultPort, s.Port);
        // The ignored keys are named together in one log message, in this order, so dropping them
        // does not pass unnoticed.
        Assert.Contains(log.Lines, l => l.Message.Contains("NtpServerGlobal, NtpServer1, NtpPort", StringComparison.Ordinal));
    }
}
