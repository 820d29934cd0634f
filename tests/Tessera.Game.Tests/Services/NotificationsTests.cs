/*
 * Follows reminders from leaving the game to showing them. NotificationsManager turns channel
 * settings into notifications and hands them to a platform: here either the nested Platform, which
 * only records, or DesktopNotifications working on real files in a temporary folder. The
 * constructor sets static state on EM and DailyClock and grants the permission, so each test
 * starts in the allowed state at the fixed time Now and takes away what it wants to see refused.
 * Clocks are supplied and timers are off, so time moves only when a test moves it.
 */
using Tessera.Game.Economy;
using Tessera.Game.Persistence;
using Tessera.Game.Services;
using Tessera.Game.Shell;
using Tessera.Game.Tests.Economy;
using Tessera.Game.Timing;

namespace Tessera.Game.Tests.Services;

public class NotificationsTests : IDisposable
{
    /// <summary>
    /// Fixed and in UTC; the expected fire times are offsets from this moment.
    /// </summary>
    private static readonly DateTime Now = new(2024, 5, 1, 20, 0, 0, DateTimeKind.Utc);
    private readonly MemoryPreferenceStore plain = new();
    private readonly FakeTrustedClock trusted = new() { now = Now };
    private readonly TempFolder temp = new("tessera-notify-");
    private string folder => temp.Path;

    /// <summary>
    /// CancelAll empties the list, so scheduled shows what is still pending and not a history of
    /// calls.
    /// </summary>
    private sealed class Platform : INotificationPlatform
    {
        public readonly List<(NotificationData data, int badge)> scheduled = new();
        public readonly List<string> channels = new();
        public int cancels;
        public void RegisterChannel(string id, string name, string description) => channels.Add(id);
        public void RequestPermission() { }
        public void Schedule(NotificationData data, int badge) => scheduled.Add((data, badge));
        public void CancelAll()
        {
            cancels++;
            scheduled.Clear();
        }
    }

    public NotificationsTests()
    {
        SaveManager.InitInMemory();
        EM.Prefs = plain;
        EM.Time = trusted;
        // A device zone away from UTC makes a local time that slipped into a fire time stand out.
        DailyClock.Device = new ManualDeviceClock(Now, ManualDeviceClock.FixedZone(-5));
        // There are two gates: the manager reads PermissionKey, while the desktop platform keeps
        // an answer of its own. Both are opened here.
        plain.SetInt(NotificationsManager.PermissionKey, 1);
        DesktopNotifications.Answer(true);
    }

    public void Dispose()
    {
        SaveManager.Shutdown();
        temp.Dispose();
    }

    /// <summary>
    /// Keys are derived from the id: "a" with two titles gives a_Title0 and a_Title1, plus the
    /// single description a_Body.
    /// </summary>
    private static NotificationsConfig Channel(string id, int[] minutes, string[]? dates = null, int titles = 1) => new()
    {
        notificationID = id,
        minutesToComeBack = minutes,
        dateNotificationPrefs = dates ?? [],
        notificationTitleKeys = Enumerable.Range(0, titles).Select(i => id + "_Title" + i).ToArray(),
        notificationDescriptionKeys = [id + "_Body"],
    };

    [Fact]
    public void Leaving_schedules_every_channel_sorted_by_time_with_the_position_as_badge_and_in_utc()
    {
        var platform = new Platform();
        var manager = new NotificationsManager([Channel("a", [60, 1440], titles: 2), Channel("b", [30])], platform);
        manager.Start();
        Assert.Equal(["a", "b"], platform.channels);

        manager.ScheduleNotifications();
        // The channels are merged before sorting: 60 and 1440 from "a" and 30 from "b" become 30,
        // 60, 1440. The badge is the zero-based position in that merged list.
        Assert.Equal([("b", 0, 30), ("a", 1, 60), ("a", 2, 1440)],
            platform.scheduled.Select(s => (s.data.notificationID, s.badge, (int)(s.data.firetime - Now).TotalMinutes)));
        Assert.All(platform.scheduled, s => Assert.Equal(DateTimeKind.Utc, s.data.firetime.Kind));
        // The first entry belongs to "b", so it is skipped to compare the two titles of "a".
        Assert.Equal([Localization.Text("a_Title0"), Localization.Text("a_Title1")], platform.scheduled.Skip(1).Select(s => s.data.title));

        // Background, then quit: the second leave replaces the first set.
        manager.ScheduleNotifications();
        // Had the second call only added to the set, there would be six.
        Assert.Equal(3, platform.scheduled.Count);
        manager.CancelNotifications();
        Assert.Empty(platform.scheduled);
    }

    [Fact]
    public void Titles_cycle_over_their_keys_without_randomising()
    {
        // With two titles and three times, the third notification wraps round to the first title.
        // A Random is passed in, yet the order must stay that of the keys.
        var list = Channel("c", [1, 2, 3], titles: 2).SetNotifications(Now, trusted, _ => DateTime.MinValue, new Random(1));
        Assert.Equal(new[] { "c_Title0", "c_Title1", "c_Title0" }.Select(k => Localization.Text(k)), list.Select(n => n.title));
    }

    /// <summary>
    /// The wait is the stored date minus the trusted time. 7230 seconds is over two hours and is
    /// scheduled, 20 seconds is under a minute, and -3600 is already past.
    /// </summary>
    [Theory]
    [InlineData(7230, true)] // 2 h 0 min 30 s
    [InlineData(20, false)]
    [InlineData(-3600, false)]
    public void A_stored_date_is_a_notice_only_when_a_minute_or_more_remains_on_the_trusted_clock(int secondsAhead, bool scheduled)
    {
        SaveManager.Secure.SetDateTime("NextDailyRewardDate", Now.AddSeconds(secondsAhead));
        var platform = new Platform();
        // The channel has no minute offsets, so a notification can come only from the stored date.
        new NotificationsManager([Channel("d", [], ["NextDailyRewardDate"])], platform).ScheduleNotifications();
        // The fire time equals the stored date to the second; the odd 30 seconds are not rounded
        // away.
        Assert.Equal(scheduled ? [Now.AddSeconds(secondsAhead)] : Array.Empty<DateTime>(), platform.scheduled.Select(s => s.data.firetime));
    }

    /// <summary>
    /// Each row breaks just one condition, proving that either is enough to stop scheduling.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Nothing_is_scheduled_without_the_permission_or_with_the_switch_off(bool permission, int switchOn)
    {
        if (!permission) plain.DeleteKey(NotificationsManager.PermissionKey);
        plain.SetInt(NotificationsManager.SwitchKey, switchOn);
        var platform = new Platform();
        new NotificationsManager([Channel("e", [10])], platform).ScheduleNotifications();
        Assert.Empty(platform.scheduled);
    }

    [Fact]
    public void A_reminder_due_while_the_game_was_closed_is_shown_at_the_next_start_and_journalled()
    {
        var shown = new List<string>();
        Task<bool> Show(NotificationData n)
        {
            shown.Add(n.title);
            return Task.FromResult(true);
        }
        // The lambdas capture this variable and not its value, so assigning to it later moves the
        // time for each instance made here.
        var clock = Now;
        var first = new DesktopNotifications(folder, Show, useTimers: false, () => clock);
        new NotificationsManager([Channel("comeback", [30, 90])], first).ScheduleNotifications();
        Assert.Empty(shown);

        clock = Now.AddMinutes(45); // the next start
        var next = new DesktopNotifications(folder, Show, useTimers: false, () => clock);
        // After 45 minutes the reminder set for 30 is due and the one for 90 is not. A new
        // instance finds it because the first one kept its entries in the shared folder.
        Assert.Equal(1, next.DeliverDue());
        Assert.Equal([Localization.Text("comeback_Title0")], shown);
        // Removes the remaining 90 minute entry, which would otherwise be due on the following
        // day.
        next.CancelAll();
        clock = Now.AddDays(1);
        Assert.Equal(0, new DesktopNotifications(folder, Show, useTimers: false, () => clock).DeliverDue());

        var actions = File.ReadAllLines(Path.Combine(folder, DesktopNotifications.JournalName))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("action").GetString());
        // One line for each reminder scheduled, then one delivery and one cancel. The last
        // DeliverDue found nothing and so wrote nothing.
        Assert.Equal(["schedule", "schedule", "deliver", "cancel"], actions);
    }

    // One good entry due an hour ago, after a damaged one.
    private const string Good = """{"data":{"title":"t","body":"b","firetime":"2024-05-01T19:00:00Z","icon":"i","color":"#FFF","notificationID":"c"},"badge":1,"unit":null}""";

    /// <summary>
    /// The damage ranges from a null entry through missing and null fields to wrong types and a
    /// bare number. Entries have to be read one by one, because failing on the array as a whole
    /// would lose the good one too.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("{\"data\":null}")]
    [InlineData("{\"data\":{}}")]
    [InlineData("{\"data\":{\"title\":null,\"body\":null,\"firetime\":\"2024-05-01T19:00:00Z\",\"icon\":null,\"color\":null,\"notificationID\":null}}")]
    [InlineData("{\"data\":{\"title\":5,\"body\":[],\"firetime\":\"soon\",\"icon\":\"i\",\"color\":\"c\",\"notificationID\":\"x\"}}")]
    [InlineData("7")]
    public void A_damaged_kept_notification_is_skipped_and_the_others_are_still_shown(string damaged)
    {
        File.WriteAllText(Path.Combine(folder, DesktopNotifications.PendingName), "[" + damaged + "," + Good + "]");
        var shown = new List<string>();
        using var log = new LogCapture();
        var notifications = new DesktopNotifications(folder, n => { shown.Add(n.title + "/" + n.body); return Task.FromResult(true); }, useTimers: false, () => Now);

        Assert.Equal(1, notifications.DeliverDue());
        Assert.Equal(["t/b"], shown);
        // The index in the message counts from zero, so it points at the damaged entry; the good
        // one is entry 1.
        Assert.Contains(log.Lines, l => l.Message.Contains("entry 0 skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void Texts_go_to_the_notification_call_as_single_quoted_arguments()
    {
        var args = DBusNotifier.NotifyArguments(new NotificationData("say \"hi\" \\ $(x)", "b", Now, "icon", "#FFF", "c"));
        // The title stays one argument, wrapped in double quotes with inner quotes and backslashes
        // escaped, while $(x) passes through unchanged. Its position is checked along with the
        // total, so adding an argument means updating both numbers.
        Assert.Equal("\"say \\\"hi\\\" \\\\ $(x)\"", args[12]);
        Assert.Equal(17, args.Count);
    }

    [Fact]
    public void Every_text_of_the_shipped_channels_has_a_text_in_every_language()
    {
        // Reads the configuration committed in the repository, so a new channel is covered without
        // changing this test.
        var channels = NotificationsConfig.Load(RepoFiles.Assets("config", NotificationsConfig.FileName));
        Assert.Contains(channels, c => c.dateNotificationPrefs.Contains("NextDailyLevelDate"));
        Assert.Contains(channels, c => c.dateNotificationPrefs.Contains(Tessera.Game.Economy.WeeklyCalendar.ReminderKey));
        foreach (var language in new[] { "en", "es" })
        {
            // Only the first comma separates key from text, so a text may contain commas. A key
            // with an empty text is dropped and is therefore reported as missing.
            var texts = File.ReadAllLines(RepoFiles.Assets("localisation", language + ".csv"))
                .Select(l => l.Split(',', 2)).Where(p => p.Length == 2 && p[1].Length > 0).Select(p => p[0]).ToHashSet();
            foreach (var key in channels.SelectMany(c => c.notificationTitleKeys.Concat(c.notificationDescriptionKeys)))
                Assert.True(texts.Contains(key), $"{key} has no {language} text");
        }
    }
}
