using Tessera.Engine.Core;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Game.Services;

/// <summary>
/// Schedules the notifications when the game goes to the background or quits and cancels them
/// when it comes back; while running, shows the kept desktop notifications that came due.
/// </summary>
public sealed class NotificationsLifecycle : MonoBehaviour
{
    public DesktopNotifications? desktop;
    private Action<float>? tick;

    protected override void OnEnable()
    {
        tick ??= _ => desktop?.DeliverDue();
        TimeManager.OneSecondEV += tick;
    }

    protected override void OnDisable()
    {
        if (tick != null) TimeManager.OneSecondEV -= tick;
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) EM.Notifications.ScheduleNotifications();
        else EM.Notifications.CancelNotifications();
    }

    protected override void OnApplicationQuit() => EM.Notifications.ScheduleNotifications();

    /// <summary>Installs the desktop notifications over the data folder: due ones kept from the last run are shown first.</summary>
    public static NotificationsManager Install(GameObject services, string assetsRoot, string dataFolder)
    {
        var desktop = new DesktopNotifications(dataFolder, new DBusNotifier().ShowAsync, useTimers: true);
        desktop.DeliverDue();
        var manager = new NotificationsManager(NotificationsConfig.Load(Path.Combine(assetsRoot, "config", NotificationsConfig.FileName)), desktop);
        EM.Notifications = manager;
        manager.Start();
        services.AddComponent<NotificationsLifecycle>().desktop = desktop;
        return manager;
    }
}
