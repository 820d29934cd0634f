using Tessera.Game.Foundation;

namespace Tessera.Game.Shell;

/// <summary>A transition with no animation: entering covers and exiting uncovers at once.</summary>
public sealed class PlaceholderTransition : ITransition
{
    public event Action? OnTransitionFinished;
    public bool isTransitionRunning => false;
    public bool isTransitionning { get; private set; }

    public void TransitionEnter(bool showHint = false)
    {
        isTransitionning = true;
        OnTransitionFinished?.Invoke();
    }

    public void TransitionExit()
    {
        isTransitionning = false;
        OnTransitionFinished?.Invoke();
    }

    public bool HasTransition() => isTransitionning;
}

/// <summary>Notices go to the log until a screen shows them.</summary>
public sealed class LoggedNotice : IPlayerNotice
{
    public string? Last { get; private set; }

    public void Show(string message)
    {
        Last = message;
        DLog.LogWarning(message);
    }
}

/// <summary>No notifications.</summary>
public sealed class PlaceholderNotifications : INotifications
{
    public void ScheduleNotifications() { }
    public void CancelNotifications() { }

    /// <summary>Nothing to ask on the desktop: the answer is noted, so the question comes once.</summary>
    public void RequestNotificationPermission()
    {
        DLog.Log("Notification permission asked; the desktop shows no notifications.");
        EM.Prefs.SetInt("NotificationPermission", 0);
    }
}

/// <summary>No cloud: sign-in fails, so the game runs on the local save.</summary>
public sealed class PlaceholderCloudSignIn : ICloudSignIn
{
    public void SignIn(Action<bool> done) => done(false);
}
