namespace Tessera.Game.Shell;

/// <summary>Rewarded, interstitial and banner adverts.</summary>
public interface IAds
{
    bool initialized { get; }
    /// <summary>Starts the ad network; returns at once.</summary>
    void Initialize();
    bool IsRewardedVideoAvailable();
    /// <summary>
    /// Shows a rewarded advert; <paramref name="result"/> gets true when the reward is earned and false
    /// when none could be shown. An advert closed before its reward answers nothing.
    /// </summary>
    void ShowRewardedVideo(Action<bool> result, string placement);
    /// <summary>
    /// A rewarded advert ended: its placement and whether it paid (false when closed early). A network
    /// that cannot tell raises nothing.
    /// </summary>
    event Action<string, bool>? OnRewardedVideoEnded { add { } remove { } }
    /// <summary>A full-window advert covers the game.</summary>
    bool AdvertShowing => false;
    /// <summary>Shows an interstitial advert; <paramref name="shown"/> gets whether one was shown.</summary>
    void ShowInterstitialVideo(Action<bool> shown, string placement);
    void ShowBannerAd();
    void HideBannerAd();
    /// <summary>The banner strip is on screen.</summary>
    bool BannerShowing => false;
}
