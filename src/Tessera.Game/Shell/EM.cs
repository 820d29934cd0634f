using Tessera.Engine.Core;
using Tessera.Game.Persistence;

namespace Tessera.Game.Shell;

/// <summary>
/// The service locator and the player-status flags. The long-lived managers are set here at
/// start-up by <see cref="EMLocator"/>; services not built yet are served by placeholders
/// (Placeholders.cs) that do the least that keeps the flow going.
/// </summary>
public static class EM
{
    public static ITransition Transition { get; set; } = new PlaceholderTransition();
    /// <summary>The advert network; until start-up installs the window's one, an unstarted network without a log.</summary>
    public static IAds Ads { get; set; } = Services.Ads.SimulatedAds.Unlogged();
    /// <summary>A full-window advert is up: it owns the keys (Escape closes it).</summary>
    public static bool AdvertShowing => Ads is Services.Ads.SimulatedAds { Showing: not null };
    public static IPlayerNotice Notice { get; set; } = new LoggedNotice();
    public static IAnalytics Analytics { get; set; } = new Services.AnalyticsManager();
    public static ITimeSource Time { get; set; } = new DeviceTimeSource();
    public static INotifications Notifications { get; set; } = new PlaceholderNotifications();
    /// <summary>The flying-currency effect of the main scene, once built.</summary>
    public static Economy.ParticleManager? Particles { get; set; }
    public static AudioManager? Audio { get; set; }
    public static HapticsManager? Haptics { get; set; }
    public static GameConfigData Data { get; set; } = new();
    public static DebugLogManager Debug { get; set; } = new();
    /// <summary>The device settings written without the encrypting wrapper.</summary>
    public static IPlainPreferences Prefs { get; set; } = PlainPreferences.Device;
    /// <summary>The platform's facts (installer, device, network) used by the support mail and analytics.</summary>
    public static IDeviceInfo Device { get; set; } = new DesktopDeviceInfo();
    /// <summary>The region of the region lookup; "NAC" until known.</summary>
    public static Func<string> RegionSource { get; set; } = () => Services.RegionChecker.region;
    public static IConsent Consent { get; set; } = new Services.ConsentController();
    public static ICloudSignIn CloudSignIn { get; set; } = new PlaceholderCloudSignIn();
    /// <summary>Runs after a successful cloud sign-in at start-up (the save comparison starts here).</summary>
    public static Action OnCloudSignedIn { get; set; } = () => { };

    /// <summary>The locator component on the persistent manager object, when one lives.</summary>
    public static EMLocator? Instance => EMLocator.current != null && EMLocator.current ? EMLocator.current : null;

    private static Levels.GameManager? gm;

    /// <summary>
    /// The main scene's level controller: cached; when the cache is empty or its object was destroyed
    /// with its scene, the first live one is found and cached.
    /// </summary>
    public static Levels.GameManager? GM
    {
        get
        {
            if (!gm) gm = Levels.GameManager.FirstLive();
            return gm;
        }
    }

    /// <summary>Puts every service back to its placeholder (tests).</summary>
    public static void ResetToPlaceholders()
    {
        Transition = new PlaceholderTransition();
        Ads = Services.Ads.SimulatedAds.Unlogged();
        Notice = new LoggedNotice();
        Analytics = new Services.AnalyticsManager();
        Particles = null;
        Time = new DeviceTimeSource();
        Notifications = new PlaceholderNotifications();
        Audio = null;
        Haptics = null;
        Data = new GameConfigData();
        Debug = new DebugLogManager();
        Prefs = PlainPreferences.Device;
        Device = new DesktopDeviceInfo();
        RegionSource = () => Services.RegionChecker.region;
        Consent = new Services.ConsentController();
        CloudSignIn = new PlaceholderCloudSignIn();
        OnCloudSignedIn = () => { };
        gm = null;
        EMLocator.current = null;
        PopupManager.ClearInstance();
        AlertManager.ClearInstance();
        UIPositionManager.ClearInstance();
    }

    // ---- player status ------------------------------------------------------------------------

    public const string NoRegion = "NAC";

    public static string Region => RegionSource() ?? NoRegion;
    public static bool IsEurope => Region == "Europe";
    public static bool IsKorea => Region == "Korea";
    public static bool IsUSA => Region == "USA";
    public static bool IsChina => Region == "China";

    /// <summary>Width over height above 0.65.</summary>
    public static bool IsTablet => IsTabletShape(Screen.width, Screen.height);

    public static bool IsTabletShape(int width, int height) => height > 0 && (float)width / height > 0.65f;

    public static string InstalationSource()
    {
        string? source = Device.InstallerName();
        if (source == null)
        {
            DLog.LogError("Unknown");
            return "Unknown";
        }
        DLog.LogError(source);
        return source;
    }

    public static bool HasSetGDPR => Prefs.GetInt("GDPR", 0) != 0;
    public static void SetGDPR() => Prefs.SetInt("GDPR", 1);

    public static bool KnowsAge => Prefs.GetInt("PlayerAge", 100) != 100;
    public static bool IsMinor => Prefs.GetInt("PlayerAge", 100) < 16;
    public static int PlayerAge => Math.Clamp(Prefs.GetInt("PlayerAge", 99), 1, 65);
    public static void SetAge(int value) => Prefs.SetInt("PlayerAge", Math.Clamp(value, 1, 65));

    public static bool HasExtraPrivacy => IsMinor || Prefs.GetInt("ExtraPrivacy", 0) != 0;
    public static void SetExtraPrivacySettings() => Prefs.SetInt("ExtraPrivacy", 1);

    public static bool IsQA => Prefs.GetInt("IsQA", 0) != 0;

    /// <summary>The ad-free flag: the stored RemoveAds balance is non-zero.</summary>
    public static bool IsSkipAds => SaveManager.GetIntValue("RemoveAds") != 0;
    public static bool IsPremium => IsSkipAds;
}
