using Tessera.Game.Shell;

namespace Tessera.TestSupport;

/// <summary>Adverts whose rewarded answers wait until the test gives them; interstitials never show.</summary>
public sealed class HeldAds : IAds
{
    /// <summary>Each rewarded advert shown and not yet answered, oldest first.</summary>
    public readonly List<(Action<bool> answer, string placement)> shown = new();

    /// <summary>False: no advert is loaded, and a request answers false at once.</summary>
    public bool loaded = true;

    public bool initialized => true;

    public event Action<string, bool>? OnRewardedVideoEnded;

    public void Initialize() { }

    public bool IsRewardedVideoAvailable() => loaded;

    public void ShowRewardedVideo(Action<bool> result, string placement)
    {
        if (loaded) shown.Add((result, placement));
        else result(false);
    }

    /// <summary>The player closes the advert before its reward: no answer, only its end.</summary>
    public void CloseEarly(string placement) => OnRewardedVideoEnded?.Invoke(placement, false);

    public void ShowInterstitialVideo(Action<bool> shown, string placement) => shown(false);

    public void ShowBannerAd() { }

    public void HideBannerAd() { }
}
