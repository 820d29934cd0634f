using System.Globalization;
using Tessera.Game.Persistence;

namespace Tessera.Game.Timing;

/// <summary>The region of the device, which picks the first time server.</summary>
public enum TimeRegion
{
    All = 0,
    China = 1,
    Korea = 2,
    USA = 3,
    Europe = 4,
}

/// <summary>Where the trusted time came from.</summary>
public enum TimeState
{
    NeverFetched = 0,
    HasLastKnown = 1,
    FailedFetch = 2,
    Fetched = 3,
}

/// <summary>The time servers and the network limits of a fetch.</summary>
public sealed class NtpSettings
{
    public const int DefaultPort = 123;
    public const int TimeoutMilliseconds = 1000;
    public const int LookupTimeoutMilliseconds = 2000;

    /// <summary>Setting keys (secure preferences) that override the defaults.</summary>
    public const string ChinaHostKey = "NtpServerChina";
    public const string KoreaHostKey = "NtpServerKorea";
    public const string GlobalHostKey = "NtpServerGlobal";
    public const string FirstHostKey = "NtpServer1";
    public const string SecondHostKey = "NtpServer2";
    public const string PortKey = "NtpPort";

    public string ChinaHost = "ntp.aliyun.com";
    public string KoreaHost = "time.kriss.re.kr";
    public string GlobalHost = "time.android.com";
    public string[] Hosts = { "time.google.com", "pool.ntp.org" };
    public int Port = DefaultPort;
    public int ExchangeTimeoutMilliseconds = TimeoutMilliseconds;
    public int LookupTimeout = LookupTimeoutMilliseconds;

    /// <summary>The server asked first for a region.</summary>
    public string RegionHost(TimeRegion region) => region switch
    {
        TimeRegion.China => ChinaHost,
        TimeRegion.Korea => KoreaHost,
        _ => GlobalHost,
    };

    /// <summary>The servers in the order they are resolved: the region's, then the two general ones.
    /// Blank names are left out (a blank name would resolve to this machine).</summary>
    public IReadOnlyList<string> ServersFor(TimeRegion region)
    {
        var list = new List<string> { RegionHost(region) };
        list.AddRange(Hosts);
        list.RemoveAll(string.IsNullOrWhiteSpace);
        return list;
    }

    private static readonly string[] Keys = [ChinaHostKey, KoreaHostKey, GlobalHostKey, FirstHostKey, SecondHostKey, PortKey];

    /// <summary>
    /// Defaults overridden by the settings present in the secure preferences; a port outside 1–65535
    /// is logged and the default kept. The same keys among the plain preferences are ignored (and
    /// logged): any program could write those rows and so steer the trusted clock.
    /// </summary>
    public static NtpSettings Read(SecurePreferences secure, IPlainPreferences? plain = null)
    {
        if (plain != null && Keys.Where(plain.HasKey).ToList() is { Count: > 0 } ignored)
            DLog.LogWarning("Time server settings among the plain preferences are ignored: " + string.Join(", ", ignored));
        var s = new NtpSettings();
        s.ChinaHost = secure.GetString(ChinaHostKey, s.ChinaHost);
        s.KoreaHost = secure.GetString(KoreaHostKey, s.KoreaHost);
        s.GlobalHost = secure.GetString(GlobalHostKey, s.GlobalHost);
        s.Hosts = [secure.GetString(FirstHostKey, s.Hosts[0]), secure.GetString(SecondHostKey, s.Hosts[1])];
        int port = secure.GetInt(PortKey, DefaultPort);
        if (port is >= 1 and <= 65535) s.Port = port;
        else DLog.LogWarning("Time server port " + port.ToString(CultureInfo.InvariantCulture) + " is not valid; using " + DefaultPort.ToString(CultureInfo.InvariantCulture));
        return s;
    }
}
