/*
 * Runs the network time code against a real chronyd on the loopback address, and checks the
 * boot-time clock on its own. ChronyServer is a class fixture: xUnit starts it once, shares it
 * among the tests of LoopbackTimeServerTests and disposes it after the last. Its constructor
 * returns only when the server has answered a valid request or a reason for failure is stored in
 * Problem. The test constructor asserts on that reason before any test body runs.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tessera.Game.Time;

namespace Tessera.Game.Tests.Time;

/// <summary>A real NTP server (chronyd) serving on 127.0.0.1 without touching the system clock.</summary>
public sealed class ChronyServer : IDisposable
{
    private readonly Process? process;
    /// <summary>
    /// A new name for each instance keeps parallel runs from sharing a pid or drift file.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-chrony-" + Guid.NewGuid().ToString("N"));

    public int Port { get; }
    public string? Problem { get; }

    public ChronyServer()
    {
        string? chronyd = new[] { "/usr/sbin/chronyd", "/usr/bin/chronyd", "/sbin/chronyd" }.FirstOrDefault(File.Exists);
        if (chronyd == null)
        {
            Problem = "chronyd is not installed (Debian package chrony; ./test.sh installs it when run as root)";
            return;
        }
        // Binding to port 0 lets the system choose a free port. The probe is closed at once so
        // that chronyd can bind the same number.
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))) Port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        Directory.CreateDirectory(folder);
        string conf = Path.Combine(folder, "chrony.conf");
        // "local stratum 10" lets chronyd serve time with no upstream source, and "cmdport 0"
        // turns its command port off. The pid and drift files go into the temporary folder, and
        // the empty last item ends the file with a newline.
        File.WriteAllText(conf, string.Join("\n",
            "local stratum 10", "allow 127.0.0.0/8", "bindaddress 127.0.0.1", "port " + Port, "cmdport 0",
            "pidfile " + Path.Combine(folder, "chronyd.pid"), "driftfile " + Path.Combine(folder, "drift"), ""));
        // With -x chronyd leaves the system clock alone. With -d it stays in the foreground, so
        // this process handle is the server itself and can be killed later.
        var start = new ProcessStartInfo(chronyd, new[] { "-x", "-d", "-f", conf })
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        process = Process.Start(start);
        if (process == null) { Problem = "chronyd did not start"; return; }
        // The output is read and thrown away, because a full pipe would block chronyd.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Problem = WaitUntilServing();
    }

    /// <summary>
    /// Returns null once a reply passes the packet check, otherwise the reason. It tries for about
    /// 20 seconds, allowing 300 ms per exchange, and stops early if the process has exited.
    /// </summary>
    private string? WaitUntilServing()
    {
        var exchange = new UdpNtpExchange();
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            if (process!.HasExited) return "chronyd exited with code " + process.ExitCode;
            // An exchange may fail while chronyd is still starting, so an exception only leads to
            // the next try.
            try
            {
                var request = NtpPacket.CreateRequest();
                var reply = exchange.ExchangeAsync(new IPEndPoint(IPAddress.Loopback, Port), request, 300).GetAwaiter().GetResult();
                if (NtpPacket.Check(request, reply) == NtpRejection.None) return null;
            }
            catch (Exception) { }
            Thread.Sleep(100);
        }
        return "chronyd did not answer on 127.0.0.1:" + Port;
    }

    public void Dispose()
    {
        // The process is null when chronyd was not found. Waiting after the kill lets it release
        // its files before the folder is deleted; a folder that was never created raises an
        // IOException, which is ignored.
        if (process is { HasExited: false })
        {
            process.Kill();
            process.WaitForExit(5000);
        }
        process?.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public class LoopbackTimeServerTests : IClassFixture<ChronyServer>
{
    private readonly ChronyServer chrony;

    public LoopbackTimeServerTests(ChronyServer chrony)
    {
        // Fails each test with the stored reason, instead of a timeout that would hide it.
        Assert.True(chrony.Problem == null, chrony.Problem);
        this.chrony = chrony;
    }

    [Fact]
    public void The_game_reaches_trusted_time_from_the_loopback_server_and_ignores_device_clock_changes()
    {
        using var env = new TimeEnv();
        // Elapsed time comes from the real boot-time clock while the device clock is a fake, so
        // the test can move one without the other.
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

        // If the manager followed the device clock, this jump would put the deadline three hours
        // ahead in the past. The checks below allow only the real time that went by, at most two
        // seconds.
        env.Device.Advance(TimeSpan.FromDays(1)); // the user sets the device clock a day ahead

        Assert.InRange((manager.GetTime() - DateTime.UtcNow).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(2));
        Assert.InRange(before - manager.RemainingTime(deadline), TimeSpan.Zero, TimeSpan.FromSeconds(2));
        Assert.False(manager.HasTimePassed(deadline));
    }

    [Fact]
    public void A_bad_host_name_beside_the_loopback_server_does_not_stop_the_fetch()
    {
        using var env = new TimeEnv();
        // Names under .example are reserved and do not resolve. One stands on each side of the
        // working server, so neither an early nor a late lookup failure may end the fetch.
        env.UseServers(chrony.Port, "no-such-host.example", "127.0.0.1", "no-such-host-either.example");

        var result = env.Await(CastleTime.TryGetNetworkTime());

        Assert.Equal(TimeState.Fetched, CastleTime.timeState);
        Assert.InRange((result - DateTime.UtcNow).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(2));
    }
}

public class BootTimeClockTests
{
    [Fact]
    public void The_boot_time_clock_counts_from_boot()
    {
        var clock = new BootTimeClock();
        long a = clock.GetElapsedTime();
        Thread.Sleep(20);
        long b = clock.GetElapsedTime();
        // The clock counts in milliseconds; asking for 10 after a sleep of 20 leaves room for
        // coarse timers.
        Assert.True(b >= a + 10, $"{a} then {b}");
        if (OperatingSystem.IsLinux())
        {
            // /proc/uptime is the same boot-time clock, in seconds
            double uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(b / 1000.0 - uptime, -2, 2);
        }
    }
}
