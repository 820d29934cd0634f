/*
 * Sends reminders over a real D-Bus session bus and checks what a notification service receives at
 * the other end. PrivateSessionBus starts the daemon first, because the Python service needs the
 * address the daemon prints, and the service then writes each notification as a JSON line that
 * WaitFor polls. The test moves its own clock and calls DeliverDue by hand, so no reminder has to
 * wait for real time to pass.
 */
using System.Diagnostics;
using System.Text.Json;
using Tessera.Game.Economy;
using Tessera.Game.Persistence;
using Tessera.Game.Services;
using Tessera.Game.Shell;
using Tessera.Game.Tests.Economy;
using Tessera.Game.Timing;

namespace Tessera.Game.Tests.Services;

/// <summary>
/// A private session bus (dbus-daemon) with a notification service of the test's own
/// (notification_service.py) that writes every notification it is sent to a file.
/// </summary>
public sealed class PrivateSessionBus : IDisposable
{
    private readonly TempFolder temp = new("tessera-bus-");
    private string folder => temp.Path;
    private readonly Process daemon, service;
    public string Address { get; }
    public string Received => Path.Combine(folder, "received.jsonl");

    public PrivateSessionBus()
    {
        // With --nofork the daemon stays the process started here, so Dispose can kill it;
        // --print-address puts the address on the output that ReadLine reads next.
        daemon = Start("dbus-daemon", ["--session", "--nofork", "--print-address", "--address=unix:path=" + Path.Combine(folder, "bus")], null);
        Address = ReadLine(daemon, "the bus address");
        string script = Path.Combine(AppContext.BaseDirectory, "Services", "notification_service.py");
        service = Start("/usr/bin/python3", [script, Received], Address);
        // Blocks until the script reports ready, so a test cannot send before the service is
        // listening.
        Assert.Equal("ready", ReadLine(service, "the notification service"));
    }

    private static Process Start(string program, string[] args, string? bus)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Set for the child process only; the test process keeps its own environment and passes
        // the address explicitly.
        if (bus != null) psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus;
        return Process.Start(psi) ?? throw new InvalidOperationException(program + " did not start");
    }

    private static string ReadLine(Process p, string what)
    {
        var line = p.StandardOutput.ReadLineAsync();
        // A null result means the output was closed without a line. HasExited is checked before
        // the error text is read, because ReadToEnd on a living process would block.
        if (!line.Wait(TimeSpan.FromSeconds(15)) || line.Result == null)
            throw new InvalidOperationException(what + " did not come up: " + (p.HasExited ? p.StandardError.ReadToEnd() : "no answer in 15 s"));
        return line.Result.Trim();
    }

    /// <summary>The notifications the service received, waiting up to <paramref name="seconds"/> for <paramref name="count"/>.</summary>
    public List<JsonElement> WaitFor(int count, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var lines = File.Exists(Received) ? File.ReadAllLines(Received) : [];
            // At the deadline it returns whatever has arrived, possibly fewer than count, so
            // callers must assert the number. It returns the whole file, not just new entries.
            if (lines.Length >= count || DateTime.UtcNow > end) return lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        // The service goes before the daemon it is connected to, and the folder last, since it
        // holds the bus socket and the received file.
        foreach (var p in new[] { service, daemon })
        {
            // The catch lets the loop go on to the next process when this one is in a state that
            // refuses the calls.
            try { if (!p.HasExited) p.Kill(); p.WaitForExit(5000); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        temp.Dispose();
    }
}

public class SessionBusTests : IDisposable
{
    private static readonly DateTime Now = new(2024, 5, 1, 20, 0, 0, DateTimeKind.Utc);
    private readonly PrivateSessionBus bus = new();
    private readonly TempFolder temp = new("tessera-notify-");
    private string folder => temp.Path;

    public SessionBusTests()
    {
        SaveManager.InitInMemory();
        EM.Prefs = new MemoryPreferenceStore();
        EM.Time = new FakeTrustedClock { now = Now };
        DailyClock.Device = new ManualDeviceClock(Now, ManualDeviceClock.FixedZone(2));
        EM.Prefs.SetInt(NotificationsManager.PermissionKey, 1);
        DesktopNotifications.Answer(true);
    }

    public void Dispose()
    {
        bus.Dispose();
        SaveManager.Shutdown();
        temp.Dispose();
    }

    [Fact]
    public async Task A_reminder_that_comes_due_reaches_the_desktop_service_with_its_texts_intact()
    {
        var clock = Now;
        // The lambda captures the local variable, so assigning clock later moves the time
        // DesktopNotifications sees.
        var desktop = new DesktopNotifications(folder, new DBusNotifier(bus.Address).ShowAsync, useTimers: false, () => clock);
        var channel = new NotificationsConfig
        {
            notificationID = "comeback",
            minutesToComeBack = [30, 600],
            notificationTitleKeys = ["Quit_Title"],
            notificationDescriptionKeys = ["Quit_Body"],
        };
        new NotificationsManager([channel], desktop).ScheduleNotifications();
        Assert.Equal(0, desktop.DeliverDue());
        // Gives a stray notification 0.2 s to arrive and expects none.
        Assert.Empty(bus.WaitFor(1, seconds: 0.2));

        // 31 minutes is past the first reminder at 30 and far short of the second at 600, so
        // exactly one is due.
        clock = Now.AddMinutes(31);
        Assert.Equal(1, desktop.DeliverDue());
        var got = Assert.Single(bus.WaitFor(1));
        Assert.Equal("Tessera", got.GetProperty("app").GetString());
        Assert.Equal(Localization.Text("Quit_Title"), got.GetProperty("summary").GetString());
        Assert.Equal(Localization.Text("Quit_Body"), got.GetProperty("body").GetString());

        // Quotes, backslashes and shell-like text arrive as they were written.
        string odd = "say \"hi\" \\ $(touch x) 'it'";
        Assert.True(await new DBusNotifier(bus.Address).ShowAsync(new NotificationData(odd, "b", Now, "icon", "#FFF", "c")));
        // Index 1, because the reminder delivered earlier is still the first line of the file.
        Assert.Equal(odd, bus.WaitFor(2)[1].GetProperty("summary").GetString());

        var actions = File.ReadAllLines(Path.Combine(folder, DesktopNotifications.JournalName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("action").GetString());
        // Both reminders were scheduled and one delivered. The odd text went straight through
        // DBusNotifier, so it leaves no journal entry.
        Assert.Equal(["schedule", "schedule", "deliver"], actions);
    }
}
