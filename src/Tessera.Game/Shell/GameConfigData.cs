using System.Globalization;
using System.Net;
using System.Numerics;
using System.Text.Json.Serialization;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;

namespace Tessera.Game.Shell;

/// <summary>
/// The game's configuration (assets/config/game.json): advert units, links, the support address,
/// the save name and the reward particles' targets, with the link, rate and help-mail actions.
/// </summary>
public sealed partial class GameConfigData
{
    public string mediationAndroidID = "", mediationIOSID = "";
    public string mediationInterstitialAndroidID = "", mediationInterstitialIOSID = "";
    public string mediationBannerAndroidID = "", mediationBannerIOSID = "";
    public string stringSKAD = "";
    public string primaryRewardedAndroidID = "", primaryRewardedIOSID = "";
    public string primaryInterstitialAndroidID = "", primaryInterstitialIOSID = "";
    public string primaryBannerAndroidID = "", primaryBannerIOSID = "";
    public string privacyPolicyLink = "";
    public string tosLink = "";
    public string discordLink = "";
    public string supportEmail = "";
    public string saveFileName = "";
    public string rateMeLinkAndroid = "", rateMeLinkIOS = "";
    /// <summary>The reward server and the tester codes of the reward-code form.</summary>
    public RewardSettings rewardCodes = new();
    /// <summary>Base address of the IP-geolocation endpoint; the region lookup asks it for "/json".</summary>
    public string regionLookupUrl = "";
    public float regionLookupTimeoutSeconds = 10f;
    [JsonIgnore] public Vector3 softCurrencyPosition = new(0.98f, 4.3f, -9f);
    [JsonIgnore] public Vector3 hardCurrencyPosition = new(0.98f, 3.9f, -9f);

    /// <summary>Where remote strings come from, one per game context.</summary>
    private sealed class Remote
    {
        public Func<string, string, string> RemoteString = (_, fallback) => fallback;
    }

    private static Remote Rm => GameContext.Current.Slot<Remote>();

    /// <summary>A remote string with its fallback; remote configuration plugs in here.</summary>
    public static Func<string, string, string> RemoteString { get => Rm.RemoteString; set => Rm.RemoteString = value; }

    /// <summary>Reads the file; a missing or broken file is logged and gives empty settings.</summary>
    public static GameConfigData Load(string path) => ConfigFile.Load<GameConfigData>(path, "Game configuration");

    private static bool Android => EM.Device.IsAndroid;

    public void CheckData()
    {
        if (string.IsNullOrEmpty(mediationAndroidID)) EM.Debug.LogError("IS ANDROID ID MISSING");
        if (string.IsNullOrEmpty(mediationIOSID)) EM.Debug.LogError("IS IOS ID MISSING");
    }

    public void DataHasChanged()
    {
        loadedWorld = -1;
        currentWorld = -1;
    }

    public void GoToPrivacyPolicy() => OpenPage(privacyPolicyLink);
    public void GoToToS() => OpenPage(tosLink);
    public void GoToDiscord() => OpenPage(discordLink);
    public void RateGame() => OpenPage(Android ? rateMeLinkAndroid : rateMeLinkIOS);

    /// <summary>
    /// Opens a web page and tells its address in a notice (copied to the clipboard where one is
    /// reachable), as the support mail does: whether a browser took the link cannot be known from
    /// here. False when the address is no web page and nothing was shown.
    /// </summary>
    public static bool OpenPage(string url)
    {
        bool handed = Application.OpenURL(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return false;
        bool copied = Application.CopyText(uri.AbsoluteUri);
        EM.Notice.Show(Localization.Text(copied ? "Settings_LinkCopied" : "Settings_LinkVisit", uri.AbsoluteUri));
        return true;
    }

    public void ShowRateMe()
    {
        PopupManager.Instance?.CallForPopup(ShellPopups.RateMe);
        RateMeShown();
    }

    /// <summary>The rate popup offered by the game itself: it waits until no other popup is open.</summary>
    public void OfferRateMe()
    {
        if (PopupManager.Instance is { } popups) popups.Offer(ShellPopups.RateMe, RateMeShown);
        else RateMeShown();
    }

    private static void RateMeShown()
    {
        EM.Prefs.SetInt("RateMe", 1);
        EM.Analytics.SendEvent("RateMe_Show");
    }

    public void ShowNativeRateMe() => ShowRateMe();

    /// <summary>The support mail, pre-filled with the facts that help answer it.</summary>
    public string HelpMailLink()
    {
        var device = EM.Device;
        string address = SupportAddress();
        string subject = MyEscapeURL(device.ProductName + " - " + device.Version + "(" +
                                     device.InstallMode.ToString(CultureInfo.InvariantCulture) + ") ~" +
                                     device.NetworkReachability.ToString(CultureInfo.InvariantCulture));
        string body = MyEscapeURL(
            "The next information will help us understand your issue. You can delete any information that you don't feel comfortable sharing.\r\n" +
            " Please make sure to check your Spam folder in case you don\u2019t hear from us soon. \r\n\r\n" +
            "System: " + device.Model + " - " + device.OperatingSystem + "\r\n" +
            "Language: " + device.SystemLanguage + "\r\n" +
            "Battery Level: " + (device.BatteryLevel * 100).ToString(CultureInfo.InvariantCulture) + "\r\n" +
            "Memory: " + device.MemoryMegabytes.ToString(CultureInfo.InvariantCulture) + "\r\n");
        // The address is escaped too, so it cannot add query parts of its own; "@" stays readable.
        return "mailto:" + MyEscapeURL(address).Replace("%40", "@") + "?subject=" + subject + "&body=" + body;
    }

    /// <summary>The remote support address, else the configured one.</summary>
    public string SupportAddress() => RemoteString("SupportEmail", supportEmail);

    /// <summary>
    /// Opens the support mail, and tells the address in a notice (copied to the clipboard where one is
    /// reachable): whether a mail program took the link cannot be known from here.
    /// </summary>
    public void SendHelp()
    {
        Application.OpenURL(HelpMailLink());
        string address = SupportAddress();
        bool copied = Application.CopyText(address);
        EM.Notice.Show(Localization.Text(copied ? "Settings_SupportCopied" : "Settings_SupportWrite", address));
    }

    public static string MyEscapeURL(string text) => WebUtility.UrlEncode(text).Replace("+", "%20");

    private string Pick(string android, string ios) => Android ? android : ios;

    public string MediationID() => Pick(mediationAndroidID, mediationIOSID);
    public string InterstitialAdUnit() => Pick(mediationInterstitialAndroidID, mediationInterstitialIOSID);
    public string BannerAdUnit() => Pick(mediationBannerAndroidID, mediationBannerIOSID);
    public string PrimaryRewardedAdUnit() => Pick(primaryRewardedAndroidID, primaryRewardedIOSID);
    public string PrimaryInterstitialAdUnit() => Pick(primaryInterstitialAndroidID, primaryInterstitialIOSID);
    public string PrimaryBannerAdUnit() => Pick(primaryBannerAndroidID, primaryBannerIOSID);
    public string SKAD() => stringSKAD;
}
