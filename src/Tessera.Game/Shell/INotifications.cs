namespace Tessera.Game.Shell;

/// <summary>Local notifications.</summary>
public interface INotifications
{
    void ScheduleNotifications();
    void CancelNotifications();
    /// <summary>Asks the player to allow notifications; the answer is kept under "NotificationPermission".</summary>
    void RequestNotificationPermission();
}
