using Tessera.Engine.Core;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;
using Tessera.Game.Timing;

namespace Tessera.Game.Shell;

/// <summary>
/// The service locator and the player-status flags. Subsystems above the shell add their own
/// members as extensions (<c>EM.Particles</c> in the economy, <c>EM.GM</c> in the level flow). The long-lived managers are set here at
/// start-up by <see cref="EMLocator"/>; services not built yet are served by placeholders
/// (Placeholders.cs) that do the least that keeps the flow going.
/// </summary>
public static class EM
{
    private static ShellServices S => GameContext.Current.Slot<ShellServices>();

    public static ITransition Transition { get => S.transition; set => S.transition = value; }
    /// <summary>The advert network; until start-up installs the window's one, an unstarted network without a log.</summary>
    public static IAds Ads { get => S.ads; set => S.ads = value; }
    /// <summary>A full-window advert is up: it owns the keys (Escape closes it).</summary>
    public static bool AdvertShowing => Ads.AdvertShowing;
    public static IPlayerNotice Notice { get => S.notice; set => S.notice = value; }
    public static IAnalytics Analytics { get => S.analytics; set => S.analytics = value; }
    public static ITimeSource Time { get => TimeSource.Current; set => TimeSource.Current = value; }
    public static INotifications Notifications { get => S.notifications; set => S.notifications = value; }
    public static AudioManager? Audio { get => S.audio; set => S.audio = value; }
    public static HapticsManager? Haptics { get => S.haptics; set => S.haptics = value; }
    public static GameConfigData Data { get => S.data; set => S.data = value; }
    public static DebugLogManager Debug { get => S.debug; set => S.debug = value; }
    /// <summary>The device settings written without the encrypting wrapper.</summary>
    public static IPlainPreferences Prefs { get => S.prefs; set => S.prefs = value; }
    /// <summary>The platform's facts (installer, device, network) used by the support mail and analytics.</summary>
    public static IDeviceInfo Device { get => S.device; set => S.device = value; }
    /// <summary>The region of the region lookup; "NAC" until known.</summary>
    public static Func<string> RegionSource { get => S.regionSource; set => S.regionSource = value; }
    public static IConsent Consent { get => S.consent; set => S.consent = value; }
    public static ICloudSignIn CloudSignIn { get => S.cloudSignIn; set => S.cloudSignIn = value; }
    /// <summary>Runs after a successful cloud sign-in at start-up (the save comparison starts here).</summary>
    public static Action OnCloudSignedIn { get => S.onCloudSignedIn; set => S.onCloudSignedIn = value; }

    /// <summary>The locator component on the persistent manager object, when one lives.</summary>
    public static EMLocator? Instance => EMLocator.current != null && EMLocator.current ? EMLocator.current : null;

    /// <summary>Puts every service back to its placeholder (tests).</summary>
    public static void ResetToPlaceholders()
    {
        var context = GameContext.Current;
        context.Reset<ShellServices>();
        context.SetInstance<EMLocator>(null);
        context.SetInstance<PopupManager>(null);
        context.SetInstance<AlertManager>(null);
        context.SetInstance<UIPositionManager>(null);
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

/// <summary>The locator's services in the current context; placeholders until start-up sets the real ones.</summary>
internal sealed class ShellServices
{
    /// <summary>
    /// Gives a fresh context's services that the shell does not own their first values (the advert
    /// network, analytics, consent, region); the composition root sets it when the library loads.
    /// </summary>
    internal static Action<ShellServices>? defaults;

    public ShellServices() => defaults?.Invoke(this);

    public ITransition transition = new PlaceholderTransition();
    public IAds ads = null!;
    public IPlayerNotice notice = new LoggedNotice();
    public IAnalytics analytics = null!;
    public INotifications notifications = new PlaceholderNotifications();
    public AudioManager? audio;
    public HapticsManager? haptics;
    public GameConfigData data = new();
    public DebugLogManager debug = new();
    public IPlainPreferences prefs = PlainPreferences.Device;
    public IDeviceInfo device = new DesktopDeviceInfo();
    public Func<string> regionSource = null!;
    public IConsent consent = null!;
    public ICloudSignIn cloudSignIn = new PlaceholderCloudSignIn();
    public Action onCloudSignedIn = () => { };
}
