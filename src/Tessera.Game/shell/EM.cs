namespace Tessera.Game.Shell;

/// <summary>
/// The service locator. Services not built yet are served by placeholders (see Placeholders.cs)
/// that do the least that keeps the flow going.
/// </summary>
public static partial class EM
{
    public static ITransition Transition { get; set; } = new PlaceholderTransition();
    public static IAds Ads { get; set; } = new PlaceholderAds();
    public static IPlayerNotice Notice { get; set; } = new LoggedNotice();

    /// <summary>Puts every service back to its placeholder (tests).</summary>
    public static void ResetToPlaceholders()
    {
        Transition = new PlaceholderTransition();
        Ads = new PlaceholderAds();
        Notice = new LoggedNotice();
    }
}

/// <summary>The covering screen transition.</summary>
public interface ITransition
{
    /// <summary>Raised when an enter or exit animation ends.</summary>
    event Action? OnTransitionFinished;
    /// <summary>An enter or exit animation is playing.</summary>
    bool isTransitionRunning { get; }
    /// <summary>The overlay covers the screen (after an enter, until the next exit has finished).</summary>
    bool isTransitionning { get; }
    void TransitionEnter(bool showHint = false);
    void TransitionExit();
    bool HasTransition();
}

/// <summary>Rewarded, interstitial and banner adverts.</summary>
public interface IAds
{
    bool initialized { get; }
    void ShowBannerAd();
    void HideBannerAd();
}

/// <summary>A short message to the player (a toast).</summary>
public interface IPlayerNotice
{
    void Show(string message);
}
