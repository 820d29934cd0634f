using Tessera.Engine.Core;
using Tessera.Engine.Scenes;
using Tessera.Game.Persistence;

namespace Tessera.Game.Shell;

/// <summary>
/// The service locator and the player-status flags. The long-lived managers are set here at
/// start-up by <see cref="EMLocator"/>; services not built yet are served by placeholders
/// (Placeholders.cs) that do the least that keeps the flow going.
/// </summary>
public static partial class EM
{
    public static ITransition Transition { get; set; } = new PlaceholderTransition();
    public static IAds Ads { get; set; } = new PlaceholderAds();
    public static IPlayerNotice Notice { get; set; } = new LoggedNotice();
    public static IAnalytics Analytics { get; set; } = new Services.AnalyticsManager();
    public static ITimeSource Time { get; set; } = new DeviceTimeSource();
    public static INotifications Notifications { get; set; } = new PlaceholderNotifications();
    public static AudioManager? Audio { get; set; }
    public static HapticsManager? Haptics { get; set; }
    public static GameConfigData Data { get; set; } = new();
    public static DebugLogManager Debug { get; set; } = new();
    /// <summary>The device settings written without the encrypting wrapper.</summary>
    public static IPlainPreferences Prefs { get; set; } = new StorePlainPreferences();
    /// <summary>The platform's facts (installer, device, network) used by the support mail and analytics.</summary>
    public static IDeviceInfo Device { get; set; } = new DesktopDeviceInfo();
    /// <summary>The region of the region lookup; "NAC" until known. Set by the privacy subsystem.</summary>
    public static Func<string> RegionSource { get; set; } = () => "Rest of the World";
    public static IConsent Consent { get; set; } = new PlaceholderConsent();
    public static ICloudSignIn CloudSignIn { get; set; } = new PlaceholderCloudSignIn();
    /// <summary>Runs after a successful cloud sign-in at start-up (the save comparison starts here).</summary>
    public static Action OnCloudSignedIn { get; set; } = () => { };

    /// <summary>The locator component on the persistent manager object, when one lives.</summary>
    public static EMLocator? Instance
    {
        get
        {
            if (EMLocator.current != null && EMLocator.current) return EMLocator.current;
            EMLocator.current = null;
        ShellStartup.ResetBackKey();
            return null;
        }
    }

    /// <summary>The main scene's level flow, found by whoever owns it (levels subsystem).</summary>
    public static Func<object?> GM { get; set; } = () => null;

    /// <summary>Puts every service back to its placeholder (tests).</summary>
    public static void ResetToPlaceholders()
    {
        Transition = new PlaceholderTransition();
        Ads = new PlaceholderAds();
        Notice = new LoggedNotice();
        Analytics = new Services.AnalyticsManager();
        Time = new DeviceTimeSource();
        Notifications = new PlaceholderNotifications();
        Audio = null;
        Haptics = null;
        Data = new GameConfigData();
        Debug = new DebugLogManager();
        Prefs = new StorePlainPreferences();
        Device = new DesktopDeviceInfo();
        RegionSource = () => "Rest of the World";
        Consent = new PlaceholderConsent();
        CloudSignIn = new PlaceholderCloudSignIn();
        OnCloudSignedIn = () => { };
        GM = () => null;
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

/// <summary>
/// The locator's component on the persistent manager object. A second one destroys its object;
/// the first survives scene changes.
/// </summary>
public sealed class EMLocator : MonoBehaviour
{
    internal static EMLocator? current;

    protected override void Awake()
    {
        var existing = EM.Instance;
        if (existing != null && existing != this)
        {
            Destroy(gameObject);
            return;
        }
        current = this;
        SceneManager.DontDestroyOnLoad(gameObject);
        EM.Data.CheckData();
        EM.Data.DataHasChanged();
    }

    protected override void Update()
    {
        float dt = Tessera.Engine.Core.Time.deltaTime;
        EM.Audio?.Update(dt);
        EM.Haptics?.Update(dt);
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }
}

/// <summary>Writes to the engine's console at three levels (popups and alerts use it).</summary>
public sealed class DebugLogManager
{
    static DebugLogManager() => DLog.EnsureSink();

    public void Log(string message) => EngineLog.Log(message);
    public void LogWarning(string message) => EngineLog.Warning(message);
    public void LogError(string message) => EngineLog.Error(message);
}

/// <summary>Plain preferences in the device preference store.</summary>
public sealed class StorePlainPreferences : IPlainPreferences
{
    public bool HasKey(string key) => PlainPreferences.HasKey(key);
    public int GetInt(string key, int defaultValue) => PlainPreferences.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => PlainPreferences.SetInt(key, value);
    public float GetFloat(string key, float defaultValue) => PlainPreferences.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => PlainPreferences.SetFloat(key, value);
    public string GetString(string key, string defaultValue) => PlainPreferences.GetString(key, defaultValue);
    public void SetString(string key, string value) => PlainPreferences.SetString(key, value);
    public void DeleteKey(string key) => PlainPreferences.DeleteKey(key);
    public void Flush() => PlainPreferences.Save();
}

/// <summary>A short message to the player (a toast).</summary>
public interface IPlayerNotice
{
    void Show(string message);
}
