using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Game.Foundation;
using Tessera.Game.Shell;

namespace Tessera.Game.Services;

/// <summary>
/// The facade over the analytics and remote-configuration service: starts it, sets the user id
/// and properties, installs the built-in remote values, answers typed reads with a per-call
/// fallback and sends events, queueing them until the service has started. Under stricter
/// privacy nothing starts, nothing is built and every read gives its fallback.
/// </summary>
public sealed class RemoteServicesManager
{
    public const string UserIdKey = "LPUID";
    public const string Available = "Available";

    private static RemoteServicesManager? instance
    {
        get => GameContext.Current.Instance<RemoteServicesManager>();
        set => GameContext.Current.SetInstance(value);
    }

    /// <summary>The singleton; one without a service until <see cref="Install"/> gives it one.</summary>
    public static RemoteServicesManager Instance => instance ??= new RemoteServicesManager(new NoRemoteBackend());

    private readonly IRemoteServicesBackend backend;
    private readonly Action<Action> toMainThread;
    private bool checkStarted;

    public bool _servicesInitialized { get; private set; }
    public string userID { get; private set; } = "";
    public readonly List<(string name, EventParameter[] parameters)> FIFOEvents = new();

    /// <summary>The device's local clock (the events' time stamps).</summary>
    public Func<DateTime> localNow = () => GameClock.LocalNow;
    /// <summary>The device language's ISO code.</summary>
    public Func<string> languageCode = () => Localization.Instance?.LanguageCode ?? CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
    /// <summary>The device time zone's base offset from UTC.</summary>
    public Func<TimeSpan> timeZoneOffset = () => TimeZoneInfo.Local.BaseUtcOffset;

    public RemoteServicesManager(IRemoteServicesBackend backend, Action<Action>? toMainThread = null)
    {
        this.backend = backend;
        this.toMainThread = toMainThread ?? PostToMainThread;
    }

    /// <summary>Makes a facade over <paramref name="backend"/> the singleton; a second one is refused.</summary>
    public static RemoteServicesManager Install(IRemoteServicesBackend backend, Action<Action>? toMainThread = null)
    {
        if (instance != null && instance.backend is not NoRemoteBackend)
        {
            DLog.LogWarning("A second remote services manager was refused; the first stays");
            return instance;
        }
        return instance = new RemoteServicesManager(backend, toMainThread);
    }

    /// <summary>Forgets the singleton (tests).</summary>
    public static void ResetStatics() => instance = null;

    private static void PostToMainThread(Action action)
    {
        if (World.Current != null) MainThread.Post(action);
        else action();
    }

    // ---- start --------------------------------------------------------------------------------

    public void InitializeServices()
    {
        if (EM.HasExtraPrivacy || checkStarted) return;
        checkStarted = true;
        backend.CheckDependencies(status => toMainThread(() => DependenciesChecked(status)));
    }

    private void DependenciesChecked(string status)
    {
        if (status != Available)
        {
            DLog.LogError("Analytics could not start: " + status);
            return;
        }
        if (EM.Consent.Declined)
        {
            // Remote values still tune the game; nothing about how the player plays is collected.
            backend.SetAnalyticsCollection(false);
            FIFOEvents.Clear();
            DLog.Log("Analytics stays off: the player declined consent");
        }
        else InitializeAnalytics();
        backend.SetCrashCollection(true);
        InitializeRemoteConfig();
        _servicesInitialized = true;
        DLog.Log("Analytics initialized");
    }

    private readonly List<(string name, string value)> earlyProperties = new();

    /// <summary>A user property given before the service started; set when analytics starts.</summary>
    public void SetUserPropertyLater(string name, string value) => earlyProperties.Add((name, value));

    public void InitializeAnalytics()
    {
        backend.SetAnalyticsCollection(true);
        var prefs = EM.Prefs;
        if (!prefs.HasKey(UserIdKey))
        {
            prefs.SetString(UserIdKey, NewUserId(Random.Shared));
            SendEvents("FirstTime");
        }
        userID = prefs.GetString(UserIdKey, "");
        backend.SetUserId(userID);
        backend.SetUserProperty("userTimeZone", FormatOffset(timeZoneOffset()));
        backend.SetUserProperty("Language", languageCode());
        foreach (var (name, value) in earlyProperties) backend.SetUserProperty(name, value);
        earlyProperties.Clear();
        backend.SetSessionTimeout(TimeSpan.FromMinutes(30));
        SendEvents("GameStart");
        SendPendingEvents();
    }

    /// <summary>Three random numbers: "000.000", ":", "0000-00000", ".", "000000000", in the invariant culture.</summary>
    public static string NewUserId(Random random)
    {
        var c = CultureInfo.InvariantCulture;
        int r1 = random.Next(0, 999999);
        int r2 = random.Next(0, 999999999);
        int r3 = random.Next(0, 999999999);
        return r1.ToString("000.000", c) + ":" + r2.ToString("0000-00000", c) + "." + r3.ToString("000000000", c);
    }

    /// <summary>A signed hours:minutes:seconds text: 01:00:00, -05:00:00.</summary>
    public static string FormatOffset(TimeSpan offset) => offset.ToString("c", CultureInfo.InvariantCulture);

    public void InitializeRemoteConfig() => backend.SetDefaults(RemoteDefaults.Table(EM.Data.supportEmail), () => toMainThread(() =>
    {
        EngineLog.Log("Remote Config Defaults Set.");
        FetchRemoteConfig();
    }));

    public void FetchRemoteConfig() => backend.FetchAndActivate(ok => toMainThread(() =>
    {
        if (ok) EngineLog.Log("Remote Config Fetched and Activated.");
    }));

    // ---- reads --------------------------------------------------------------------------------

    private bool TryRead(string key, out object? value)
    {
        value = null;
        if (!_servicesInitialized || EM.HasExtraPrivacy) return false;
        try { return backend.TryGetValue(key, out value) && value != null; }
        catch (Exception e) when (e is not OutOfMemoryException) { return false; }
    }

    /// <summary>The value as an integer (a 64-bit value cut to 32 bits); <paramref name="defaultValue"/> when it cannot be read.</summary>
    public int GetRemoteInt(string key, int defaultValue = 0)
    {
        if (!TryRead(key, out var value)) return defaultValue;
        return value switch
        {
            long l => unchecked((int)l),
            double d when d == Math.Floor(d) && Math.Abs(d) < 9.2e18 => unchecked((int)(long)d),
            string s when long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l) => unchecked((int)l),
            _ => defaultValue,
        };
    }

    public string GetRemoteString(string key, string defaultValue = "")
    {
        if (!TryRead(key, out var value)) return defaultValue;
        string? text = value switch
        {
            string s => s,
            long l => l.ToString(CultureInfo.InvariantCulture),
            double d => d.ToString(CultureInfo.InvariantCulture),
            bool b => b ? "true" : "false",
            _ => null,
        };
        return string.IsNullOrEmpty(text) ? defaultValue : text;
    }

    public bool GetRemoteBool(string key, bool defaultValue = false)
    {
        if (!TryRead(key, out var value)) return defaultValue;
        return value switch
        {
            bool b => b,
            long l when l is 0 or 1 => l == 1,
            string s when bool.TryParse(s, out bool b) => b,
            string s when s is "0" or "1" => s == "1",
            _ => defaultValue,
        };
    }

    // ---- events -------------------------------------------------------------------------------

    /// <summary>Adds the common parameters, then sends the event, or queues it until the service runs.</summary>
    public static void SendEvents(string eventName, params EventParameter[] parameters) => Instance.Send(eventName, parameters);

    public static void SendPendingEvents() => Instance.SendQueued();

    private void Send(string eventName, EventParameter[] parameters)
    {
        if (EM.HasExtraPrivacy || EM.Consent.Declined) return;
        var all = new EventParameter[CommonParameterCount + parameters.Length];
        FillCommon(all);
        Array.Copy(parameters, 0, all, CommonParameterCount, parameters.Length);
        if (_servicesInitialized) backend.LogEvent(eventName, all);
        else FIFOEvents.Add((eventName, all));
    }

    private void SendQueued()
    {
        // Sent in build order; the list is emptied first so an event sent meanwhile is not lost.
        var queued = FIFOEvents.ToArray();
        FIFOEvents.Clear();
        foreach (var (name, parameters) in queued) backend.LogEvent(name, parameters);
    }

    public const int CommonParameterCount = 5;

    private void FillCommon(EventParameter[] into)
    {
        into[0] = EventParameter.Text("timeStamp", localNow().ToString("G", CultureInfo.InvariantCulture));
        into[1] = EventParameter.Integer("Level", Counter("CompletedLevels"));
        into[2] = EventParameter.Text("userID", userID);
        into[3] = EventParameter.Integer("TimePlayed", Counter("TimePlayed"));
        into[4] = EventParameter.Integer("DaysPlayed", Counter("DaysPlayed"));
    }

    private static int Counter(string name) => Persistence.SaveManager.GetIntValue("total_" + name);
}
