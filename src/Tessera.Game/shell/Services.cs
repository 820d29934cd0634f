using System.Net.NetworkInformation;

namespace Tessera.Game.Shell;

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
    /// <summary>Starts the ad network; returns at once.</summary>
    void Initialize();
    bool IsRewardedVideoAvailable();
    /// <summary>Shows a rewarded advert; <paramref name="result"/> gets whether it was watched.</summary>
    void ShowRewardedVideo(Action<bool> result, string placement);
    void ShowBannerAd();
    void HideBannerAd();
}

/// <summary>Analytics and remote configuration.</summary>
public interface IAnalytics
{
    /// <summary>Starts analytics and remote configuration; returns at once.</summary>
    void Initialize();
    void SendEvent(string name);
    /// <summary>Sends the installation-source event.</summary>
    void InstalationSource();
}

/// <summary>Local notifications.</summary>
public interface INotifications
{
    void ScheduleNotifications();
    void CancelNotifications();
}

/// <summary>The trusted clock: current UTC time and deadline tests.</summary>
public interface ITimeSource
{
    /// <summary>Trusted UTC now; a year of 2000 or earlier means not known yet.</summary>
    DateTime GetCurrentTime();
    bool HasTimePassed(DateTime utc);
    TimeSpan RemainingTime(DateTime utc);
}

/// <summary>What the platform tells about itself.</summary>
public interface IDeviceInfo
{
    /// <summary>The installer's name; null when the platform refuses to say.</summary>
    string? InstallerName();
    string ProductName { get; }
    string Version { get; }
    int InstallMode { get; }
    /// <summary>0 none, 1 mobile data, 2 local network.</summary>
    int NetworkReachability { get; }
    string Model { get; }
    string OperatingSystem { get; }
    string SystemLanguage { get; }
    float BatteryLevel { get; }
    int MemoryMegabytes { get; }
    bool IsAndroid { get; }
}

/// <summary>The facts of this desktop.</summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    public string? InstallerName() => "Desktop";
    public string ProductName => "Tessera";
    public string Version => typeof(DesktopDeviceInfo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    public int InstallMode => 0;

    public int NetworkReachability
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable() ? 2 : 0; }
            catch (NetworkInformationException) { return 0; }
        }
    }

    public string Model => Environment.MachineName.Length > 0 ? "Desktop" : "Unknown";
    public string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public string SystemLanguage => System.Globalization.CultureInfo.CurrentUICulture.EnglishName;
    public float BatteryLevel => -1;
    public int MemoryMegabytes => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public bool IsAndroid => false;
}

/// <summary>The consent form of the advertising network.</summary>
public interface IConsent
{
    void SetDebugMode(bool debug);
    /// <summary>A routine that ends when the consent flow is over, whatever its result.</summary>
    System.Collections.IEnumerator ShowConsentPopupCO();
}

/// <summary>The cloud save's sign-in.</summary>
public interface ICloudSignIn
{
    /// <summary>Signs in asynchronously and calls back once with the result.</summary>
    void SignIn(Action<bool> done);
}
