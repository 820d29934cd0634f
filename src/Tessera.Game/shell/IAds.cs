namespace Tessera.Game.Shell;

/// <summary>Rewarded, interstitial and banner adverts.</summary>
public interface IAds
{
    bool initialized { get; }
    /// <summary>Starts the ad network; returns at once.</summary>
    void Initialize();
    bool IsRewardedVideoAvailable();
    /// <summary>Shows a rewarded advert; <paramref name="result"/> gets whether it was watched.</summary>
    void ShowRewardedVideo(Action<bool> result, string placement);
    /// <summary>Shows an interstitial advert; <paramref name="shown"/> gets whether one was shown.</summary>
    void ShowInterstitialVideo(Action<bool> shown, string placement);
    void ShowBannerAd();
    void HideBannerAd();
}
