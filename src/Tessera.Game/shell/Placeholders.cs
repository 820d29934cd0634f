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

/// <summary>No advertising: never initialised, shows nothing.</summary>
public sealed class PlaceholderAds : IAds
{
    public bool initialized => false;
    public void ShowBannerAd() { }
    public void HideBannerAd() { }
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
