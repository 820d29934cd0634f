using System.Text.Json;
using Tessera.Game.Persistence;

namespace Tessera.Game.Services.Ads;

/// <summary>How a simulated advert request ends.</summary>
public enum AdFill
{
    /// <summary>The advert loads and shows.</summary>
    Ready,
    /// <summary>The load fails: the network has no advert to give.</summary>
    NoFill,
    /// <summary>The advert loads but fails when it is shown.</summary>
    Error,
}

/// <summary>The behaviour of the simulated advert network, read from config/ads.json.</summary>
public sealed class AdNetworkConfig
{
    public const string FileName = "ads.json";

    public AdFill rewardedFill { get; set; } = AdFill.Ready;
    public AdFill interstitialFill { get; set; } = AdFill.Ready;
    public AdFill bannerFill { get; set; } = AdFill.Ready;
    /// <summary>Seconds from a request to its load result.</summary>
    public float loadDelaySeconds { get; set; } = 1f;
    /// <summary>Seconds a rewarded advert runs before its reward is earned.</summary>
    public float rewardedSeconds { get; set; } = 5f;
    /// <summary>Seconds an interstitial runs before it can be closed.</summary>
    public float interstitialSeconds { get; set; } = 3f;
    /// <summary>Revenue of one impression, in micros of <see cref="currency"/>.</summary>
    public long rewardedRevenueMicros { get; set; } = 12000;
    public long interstitialRevenueMicros { get; set; } = 6000;
    public long bannerRevenueMicros { get; set; } = 500;
    public string currency { get; set; } = "USD";

    public static AdNetworkConfig Parse(string json) => JsonSerializer.Deserialize<AdNetworkConfig>(json, JsonEntries.Options) ?? new AdNetworkConfig();

    /// <summary>The file under the assets' config folder; the defaults when it is missing or unreadable (logged).</summary>
    public static AdNetworkConfig Load(string assetsRoot) => ConfigFile.Load<AdNetworkConfig>(Path.Combine(assetsRoot, "config", FileName), "Advert settings");
}
