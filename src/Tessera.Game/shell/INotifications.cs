/*
 * Contract for scheduling and cancelling notifications, reached through the replaceable
 * EM.Notifications service.
 */
namespace Tessera.Game.Shell;

/// <summary>Local notifications.</summary>
public interface INotifications
{
    void ScheduleNotifications();
    void CancelNotifications();
}
