using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Game.Services;

/// <summary>One notification to schedule. <see cref="firetime"/> is always UTC.</summary>
public readonly record struct NotificationData(string title, string body, DateTime firetime, string icon, string color, string notificationID);

/// <summary>One notification channel and its messages: reminders after leaving, and notices at stored dates.</summary>
public sealed class NotificationsConfig
{
    public string notificationID { get; set; } = "";
    public string notificationName { get; set; } = "";
    public string description { get; set; } = "";
    public string iconName { get; set; } = "notificationIcon";
    public string iconColor { get; set; } = "#FFFFFFFF";
    public int[] minutesToComeBack { get; set; } = [];
    /// <summary>Secure date preferences (UTC moments); one notice at each.</summary>
    public string[] dateNotificationPrefs { get; set; } = [];
    public string[] notificationTitleKeys { get; set; } = [];
    public string[] notificationDescriptionKeys { get; set; } = [];
    public bool randomizeKeys { get; set; }

    public void RegisterNotification(INotificationPlatform platform) => platform.RegisterChannel(notificationID, notificationName, description);

    /// <summary>
    /// The notifications of this channel, all in UTC: the reminders at the device's UTC now plus
    /// each delay, and each stored date that is at least a minute ahead on the trusted clock.
    /// </summary>
    public List<NotificationData> SetNotifications(DateTime deviceUtcNow, ITimeSource trusted, Func<string, DateTime> storedDate, Random random)
    {
        int r = randomizeKeys ? random.Next(0, 100) : 0;
        var list = new List<NotificationData>();
        for (int i = 0; i < minutesToComeBack.Length; i++)
            list.Add(Make(i + r, deviceUtcNow.AddMinutes(minutesToComeBack[i])));
        for (int i = 0; i < dateNotificationPrefs.Length; i++)
        {
            var at = DateTime.SpecifyKind(storedDate(dateNotificationPrefs[i]), DateTimeKind.Utc);
            if (trusted.RemainingTime(at) >= TimeSpan.FromMinutes(1)) list.Add(Make(i + r, at));
        }
        return list;
    }

    private NotificationData Make(int index, DateTime utc) => new(
        Text(notificationTitleKeys, index), Text(notificationDescriptionKeys, index),
        DateTime.SpecifyKind(utc, DateTimeKind.Utc), iconName, iconColor, notificationID);

    private static string Text(string[] keys, int index) => keys.Length == 0 ? "" : Localization.Text(keys[DayMath.Mod(index, keys.Length)]);

    public const string FileName = "notifications.json";

    /// <summary>The channels of the config file; none (and a log line) when it cannot be read.</summary>
    public static List<NotificationsConfig> Load(string path) => ConfigFile.Load<List<NotificationsConfig>>(path, "Notification channels");
}

/// <summary>What the platform offers for local notifications.</summary>
public interface INotificationPlatform
{
    void RegisterChannel(string id, string name, string description);
    void RequestPermission();
    /// <summary>Schedules one notification (replacing none).</summary>
    void Schedule(NotificationData data, int badge);
    /// <summary>Cancels every scheduled and shown notification of the game.</summary>
    void CancelAll();
}

/// <summary>
/// Registers the channels, asks for the permission, schedules every channel's notifications on
/// leaving (sorted by fire time, the badge being the position) and cancels them all on return.
/// </summary>
public sealed class NotificationsManager : INotifications
{
    public const string PermissionKey = "NotificationPermission";
    public const string SwitchKey = "NotificationsOn";

    public readonly List<NotificationsConfig> scriptableNotifications;
    private readonly INotificationPlatform platform;
    private readonly Random random;

    public NotificationsManager(IEnumerable<NotificationsConfig> configs, INotificationPlatform platform, Random? random = null)
    {
        scriptableNotifications = configs.ToList();
        this.platform = platform;
        this.random = random ?? new Random();
    }

    public void Start()
    {
        if (EM.Prefs.HasKey(PermissionKey)) RequestNotificationPermission();
        ClearNotifications();
        foreach (var config in scriptableNotifications) config.RegisterNotification(platform);
    }

    public void RequestNotificationPermission()
    {
        EM.Prefs.SetInt(PermissionKey, 1);
        EM.Prefs.Flush();
        platform.RequestPermission();
    }

    public void ScheduleNotifications() => SetNotifications();
    public void CancelNotifications() => ClearNotifications();

    /// <summary>The sorted plan of every channel, as it would be sent now.</summary>
    public List<NotificationData> Plan()
    {
        var deviceNow = DailyClock.DeviceUtcNow;
        var all = new List<NotificationData>();
        foreach (var config in scriptableNotifications)
            all.AddRange(config.SetNotifications(deviceNow, EM.Time, key => SaveManager.Secure.GetDateTime(key, DateTime.MinValue), random));
        // A stable sort: equal times keep the channels' order.
        return all.Select((n, i) => (n, i)).OrderBy(p => p.n.firetime).ThenBy(p => p.i).Select(p => p.n).ToList();
    }

    public void SetNotifications()
    {
        // Leaving twice (background, then quit) leaves one set, not two.
        platform.CancelAll();
        var plan = Plan();
        for (int i = 0; i < plan.Count; i++) SendNotification(plan[i], i);
    }

    public void ClearNotifications() => platform.CancelAll();

    public void SendNotification(NotificationData data, int badgeNumber = 1)
    {
        if (EM.Prefs.GetInt(SwitchKey, 1) == 0 || !EM.Prefs.HasKey(PermissionKey)) return;
        platform.Schedule(data, badgeNumber);
        DLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Notification Sent: {0} at {1:yyyy-MM-dd HH:mm:ss}Z", data.title, data.firetime));
    }
}
