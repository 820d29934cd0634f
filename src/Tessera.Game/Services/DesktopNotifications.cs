using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Services;

/// <summary>Shows a notification now through the desktop's notification service (freedesktop notifications on the session bus, by gdbus).</summary>
public sealed class DBusNotifier
{
    public const string Service = "org.freedesktop.Notifications";
    public const string Path = "/org/freedesktop/Notifications";

    private readonly string? address;

    /// <param name="address">The bus address; null: the session bus of the environment.</param>
    public DBusNotifier(string? address = null) => this.address = address;

    /// <summary>The arguments of one Notify call; each text is one argument in the bus's quoting.</summary>
    public static List<string> NotifyArguments(NotificationData data) =>
        // "--" ends gdbus's options, so the closing timeout -1 is read as an argument.
        ["call", "--session", "--dest", Service, "--object-path", Path, "--method", Service + ".Notify", "--",
         DesktopNotifications.Quote("Tessera"), "0", DesktopNotifications.Quote(data.icon), DesktopNotifications.Quote(data.title), DesktopNotifications.Quote(data.body), "[]", "{}", "-1"];

    public Task<bool> ShowAsync(NotificationData data)
    {
        var env = address == null ? null : new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = address };
        bool shown = DesktopNotifications.Run("gdbus", NotifyArguments(data), env);
        if (!shown) DLog.LogWarning("Desktop notification \"" + data.title + "\" could not be shown (no notification service on the session bus)");
        return Task.FromResult(shown);
    }
}

/// <summary>
/// Local notifications on the desktop. Each one is a transient user timer (systemd-run --user)
/// when the system offers them, so it comes even with the game closed; otherwise it is kept in
/// the data folder, shown while the game still runs once due, or at the next start. Every
/// schedule, cancel and delivery is appended to notifications.jsonl.
/// </summary>
public sealed class DesktopNotifications : INotificationPlatform
{
    public const string JournalName = "notifications.jsonl";
    public const string PendingName = "notifications-pending.json";
    public const string UnitPrefix = "tessera-notify-";
    /// <summary>The player's answer to the permission dialog (1 allowed, 0 refused); absent until answered.</summary>
    public const string AnswerKey = "DesktopNotificationsAllowed";

    private sealed class Pending
    {
        public required NotificationData data { get; set; }
        public int badge { get; set; }
        public string? unit { get; set; }
    }

    private readonly string folder;
    private readonly Func<NotificationData, Task<bool>> show;
    private readonly bool useTimers;
    private readonly Func<DateTime> utcNow;
    private List<Pending> pending;

    public DesktopNotifications(string dataFolder, Func<NotificationData, Task<bool>> show, bool useTimers, Func<DateTime>? utcNow = null)
    {
        folder = dataFolder;
        this.show = show;
        this.useTimers = useTimers;
        this.utcNow = utcNow ?? (() => GameClock.UtcNow);
        pending = Read();
    }

    public string JournalPath => System.IO.Path.Combine(folder, JournalName);
    private string PendingPath => System.IO.Path.Combine(folder, PendingName);

    public void RegisterChannel(string id, string name, string description) { }

    /// <summary>The player's kept answer; null while the dialog was never answered.</summary>
    public static bool? Allowed => EM.Prefs.HasKey(AnswerKey) ? EM.Prefs.GetInt(AnswerKey) == 1 : null;

    // Asked before the popups could be shown: the dialog opens at the next delivery check.
    private bool askWhenPossible;

    /// <summary>
    /// Asks the player once, with the game's own dialog; a kept answer is given at once. Asked before
    /// the popup manager exists, the dialog waits for it; offered, it waits for no other popup to be open.
    /// </summary>
    public void RequestPermission()
    {
        if (Allowed is bool allowed)
        {
            DLog.Log("Notification permission: " + (allowed ? "allowed" : "refused") + " by the player");
            return;
        }
        askWhenPossible = PopupManager.Instance == null;
        PopupManager.Instance?.Offer(NotificationPermissionPopup.Name);
    }

    /// <summary>Keeps the player's answer; from now on every request is answered with it.</summary>
    public static void Answer(bool allowed)
    {
        EM.Prefs.SetInt(AnswerKey, allowed ? 1 : 0);
        EM.Prefs.Flush();
        DLog.Log("Notification permission " + (allowed ? "allowed" : "refused") + " by the player");
    }

    public void Schedule(NotificationData data, int badge)
    {
        if (Allowed != true) return;
        string? unit = null;
        if (useTimers)
        {
            string name = UnitPrefix + Guid.NewGuid().ToString("N")[..12];
            if (StartTimer(name, data)) unit = name;
        }
        pending.Add(new Pending { data = data, badge = badge, unit = unit });
        Write();
        Journal("schedule", data, unit);
    }

    public void CancelAll()
    {
        foreach (var p in pending)
        {
            if (p.unit != null) Run("systemctl", ["--user", "stop", p.unit + ".timer"]);
            Journal("cancel", p.data, p.unit);
        }
        pending.Clear();
        Write();
    }

    /// <summary>Shows the kept notifications that came due (those without a timer of their own); returns how many.</summary>
    public int DeliverDue()
    {
        if (askWhenPossible && PopupManager.Instance != null) RequestPermission();
        var now = utcNow();
        var due = pending.Where(p => p.unit == null && p.data.firetime <= now).ToList();
        foreach (var p in due)
        {
            pending.Remove(p);
            bool shown = show(p.data).GetAwaiter().GetResult();
            Journal(shown ? "deliver" : "deliver-failed", p.data, null);
        }
        if (due.Count > 0) Write();
        return due.Count;
    }

    private bool StartTimer(string unit, NotificationData data)
    {
        long seconds = Math.Max(1, (long)Math.Ceiling((data.firetime - utcNow()).TotalSeconds));
        // Each text goes as one argument, in the call's own quoting; no shell is involved.
        return Run("systemd-run", new[] { "--user", "--collect", "--unit=" + unit, "--on-active=" + seconds.ToString(CultureInfo.InvariantCulture),
            "--timer-property=AccuracySec=1s", "--", "gdbus" }.Concat(DBusNotifier.NotifyArguments(data)));
    }

    /// <summary>A string in the text form of the bus's values.</summary>
    internal static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    /// <summary>Runs a program with an argument list (no shell), waiting at most 5 s; whether it succeeded.</summary>
    public static bool Run(string program, IEnumerable<string> arguments, IDictionary<string, string>? environment = null)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in arguments) start.ArgumentList.Add(a);
            if (environment != null) foreach (var (k, v) in environment) start.Environment[k] = v;
            using var process = Process.Start(start);
            if (process == null) return false;
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return false;
            }
            return process.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    private void Journal(string action, NotificationData data, string? unit)
    {
        var line = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["at"] = utcNow().ToString("o", CultureInfo.InvariantCulture),
            ["action"] = action,
            ["channel"] = data.notificationID,
            ["title"] = data.title,
            ["fire"] = data.firetime.ToString("o", CultureInfo.InvariantCulture),
            ["via"] = unit != null ? "timer " + unit : "data folder",
        });
        try
        {
            Directory.CreateDirectory(folder);
            File.AppendAllText(JournalPath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DLog.LogWarning("Notification journal could not be written: " + e.Message);
        }
    }

    private List<Pending> Read()
    {
        try
        {
            return File.Exists(PendingPath) ? JsonEntries.ReadList<Pending>(File.ReadAllText(PendingPath), PendingName, Problem) : new();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            DLog.LogWarning("Kept notifications could not be read (" + e.Message + "); none kept");
            return new();
        }
    }

    // The record is read through its setters, so a missing text arrives as null.
    private static string? Problem(Pending p) =>
        p.data.title is null || p.data.body is null || p.data.icon is null || p.data.color is null || p.data.notificationID is null ? "a text is missing" : null;

    private void Write()
    {
        try
        {
            // Nothing kept: no file, so a start with nothing scheduled writes nothing.
            if (pending.Count == 0)
            {
                if (File.Exists(PendingPath)) File.Delete(PendingPath);
                return;
            }
            Directory.CreateDirectory(folder);
            AtomicFile.WriteText(PendingPath, JsonSerializer.Serialize(pending));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DLog.LogWarning("Kept notifications could not be written: " + e.Message);
        }
    }
}
