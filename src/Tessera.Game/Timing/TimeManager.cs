using System.Globalization;
using System.Net.NetworkInformation;
using Tessera.Game.Foundation;

namespace Tessera.Game.Timing;

/// <summary>
/// The one place the game asks what time it is, and the game's ticker. It fetches the network
/// time at start and on every return to the game, continues an offline start from the last
/// fetched time, falls back to the device clock when no server answers, and raises the frame,
/// fixed-step and 1, 2, 5, 10 and 60 second events. It is driven by the frame loop through
/// <see cref="Start"/>, <see cref="Tick"/>, <see cref="FixedTick"/> and <see cref="OnApplicationPause"/>.
/// </summary>
public sealed class TimeManager : ITimeSource
{
    public const string LastKnownLegitTimeKey = "LastKnownLegitTime";
    public const string FirstTimeKey = "FirstTime";
    public const string HoursDifferenceKey = "HoursDifference";
    public const int HoursDifferenceUnset = -100;
    public const int TargetFrameRate = 30;
    public const float PollSeconds = 0.5f;

    /// <summary>The time manager's flags and tick events, one per game context.</summary>
    private sealed class Flags
    {
        public bool Initialized;
        public bool leftGame;
        public readonly TickEvent update = new(), fixedUpdate = new(), oneSecond = new(), twoSeconds = new(),
            fiveSeconds = new(), tenSeconds = new(), minute = new();
    }

    private static Flags F => GameContext.Current.Slot<Flags>();

    /// <summary>The trusted time is usable; stays true for the rest of the process.</summary>
    public static bool Initialized { get => F.Initialized; set => F.Initialized = value; }

    /// <summary>The game was left; the next return fetches the time again.</summary>
    public static bool leftGame { get => F.leftGame; set => F.leftGame = value; }

    private static TickEvent update => F.update;
    private static TickEvent fixedUpdate => F.fixedUpdate;
    private static TickEvent oneSecond => F.oneSecond;
    private static TickEvent twoSeconds => F.twoSeconds;
    private static TickEvent fiveSeconds => F.fiveSeconds;
    private static TickEvent tenSeconds => F.tenSeconds;
    private static TickEvent minute => F.minute;

    /// <summary>Every frame, with the frame's duration in seconds.</summary>
    public static event Action<float> UpdateEV { add => update.Add(value); remove => update.Remove(value); }
    /// <summary>Every fixed step, with the step length in seconds.</summary>
    public static event Action<float> FixedUpdateEV { add => fixedUpdate.Add(value); remove => fixedUpdate.Remove(value); }
    public static event Action<float> OneSecondEV { add => oneSecond.Add(value); remove => oneSecond.Remove(value); }
    public static event Action<float> TwoSecondsEV { add => twoSeconds.Add(value); remove => twoSeconds.Remove(value); }
    public static event Action<float> FiveSecondsEV { add => fiveSeconds.Add(value); remove => fiveSeconds.Remove(value); }
    public static event Action<float> TenSecondsEV { add => tenSeconds.Add(value); remove => tenSeconds.Remove(value); }
    public static event Action<float> MinuteEV { add => minute.Add(value); remove => minute.Remove(value); }

    /// <summary>Two-letter region codes that count as Europe.</summary>
    public readonly List<string> europeRegionNames = new()
    {
        "DE", "FR", "IT", "GB", "NL", "CH", "GR", "PL", "SE", "MT", "NO", "HR", "IS", "AL", "MC", "BE", "CY", "AT", "CZ",
        "RO", "FI", "ME", "LU", "DK", "HU", "SI", "IE", "LT", "SK", "LV", "AD", "EE", "LI", "SM", "GI", "JE", "AX",
    };

    /// <summary>This manager's copy of the last legitimate time.</summary>
    public DateTime LastKnownLegitTime;

    /// <summary>The first trusted time of this installation; the minimum date-time until known.</summary>
    public DateTime FirstTime = CastleTime.Never;

    /// <summary>The whole second of game time for which the second events last fired.</summary>
    public int lastSecond = -1;

    private readonly ITimeStore store;
    private readonly IDeviceClock device;
    private readonly Func<bool> internetReachable;
    private TimeState source = TimeState.NeverFetched;
    private bool polling;
    private float sincePoll;

    /// <summary>Raised on the main thread after each fetch has been handled (tests, the debug overlay).</summary>
    public event Action? FetchHandled;

    /// <param name="store">Where the last fetched time, the first time and the hour difference are kept.</param>
    /// <param name="deviceClock">The device's clock and zone; also given to <see cref="CastleTime"/>.</param>
    /// <param name="internetReachable">Whether the network can be reached (a start without it continues offline).</param>
    /// <param name="regionCode">The device's two-letter region code; the system's region when null.</param>
    public TimeManager(ITimeStore store, IDeviceClock? deviceClock = null, Func<bool>? internetReachable = null, string? regionCode = null)
    {
        this.store = store;
        device = deviceClock ?? new SystemDeviceClock();
        CastleTime.DeviceClock = device;
        this.internetReachable = internetReachable ?? NetworkInterface.GetIsNetworkAvailable;
        LastKnownLegitTime = device.LocalNow();
        CastleTime.currentRegion = RegionFor(regionCode ?? SystemRegionCode());
    }

    public IDeviceClock DeviceClock => device;

    /// <summary>Where the trusted time now comes from.</summary>
    public TimeState Source => CastleTime.timeState;

    public static bool IsReady() => Initialized;

    /// <summary>The trusted time now, in UTC. Before the clock is ready its year is below 2000.</summary>
    public DateTime GetTime() => CastleTime.LegitTimeUTC;

    /// <summary><see cref="GetTime"/>, for readers of the locator's time source.</summary>
    public DateTime GetCurrentTime() => GetTime();

    /// <summary>The trusted time is later than <paramref name="value"/> (a UTC moment).</summary>
    public bool HasTimePassed(DateTime value) => GetTime() > value;

    /// <summary><paramref name="value"/> minus the trusted time; negative once it has passed.</summary>
    public TimeSpan RemainingTime(DateTime value) => value - GetTime();

    /// <summary>The device's own local time, untrusted.</summary>
    public DateTime GetDeviceTime() => device.LocalNow();

    public void LeaveGame() => leftGame = true;

    private TimeRegion RegionFor(string code)
    {
        code = (code ?? "").Trim().ToUpperInvariant();
        if (code == "CN") return TimeRegion.China;
        if (code is "KP" or "KR") return TimeRegion.Korea;
        if (europeRegionNames.Contains(code)) return TimeRegion.Europe;
        if (code == "US") return TimeRegion.USA;
        return TimeRegion.All;
    }

    /// <summary>
    /// Starts the clock: fetches the network time when the network is reachable, otherwise
    /// continues from the last fetched time; then polls every half second until ready.
    /// </summary>
    public void Start()
    {
        if (internetReachable())
        {
            Fetch();
        }
        else
        {
            LastKnownLegitTime = store.GetDate(LastKnownLegitTimeKey, CastleTime.Never);
            CastleTime.LastKnownLegitTime = LastKnownLegitTime;
            CastleTime.timeState = TimeState.HasLastKnown;
            CastleTime.FetchingTime = false;
            CastleTime.InitializeSystemClockOffset();
            source = TimeState.HasLastKnown;
            DLog.Log("Offline start: trusted time continues from " + Format(LastKnownLegitTime));
        }
        polling = true;
        sincePoll = 0;
        Poll();
    }

    /// <summary>Once per frame on the main thread (after the dispatcher ran posted results): raises the frame and second events.</summary>
    /// <param name="deltaTime">The frame's duration in seconds.</param>
    /// <param name="gameTime">The game time since start in seconds.</param>
    public void Tick(float deltaTime, double gameTime)
    {
        update.Raise(deltaTime);

        if (polling)
        {
            sincePoll += deltaTime;
            if (sincePoll >= PollSeconds)
            {
                sincePoll = 0;
                Poll();
            }
        }

        int s = (int)Math.Clamp(Math.Floor(gameTime), int.MinValue, int.MaxValue);
        if (s == lastSecond) return;
        int last = lastSecond;
        lastSecond = s;
        oneSecond.Raise(1);
        if (s % 2 == 0) twoSeconds.Raise(2);
        if (s % 5 == 0) fiveSeconds.Raise(5);
        if (s % 10 == 0) tenSeconds.Raise(10);
        if (Crossed(last, s, 60)) minute.Raise(60);
    }

    /// <summary>
    /// Whether the seconds after <paramref name="last"/> up to <paramref name="now"/> reach a multiple
    /// of <paramref name="period"/>: a long frame that jumps over the boundary still ticks once.
    /// </summary>
    private static bool Crossed(int last, int now, int period) =>
        last < 0 || now < last ? now % period == 0 : now / period != last / period;

    public void FixedTick(float fixedStep) => fixedUpdate.Raise(fixedStep);

    /// <summary>Pausing marks the game as left; the return fetches the time again, online or not.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            leftGame = true;
            return;
        }
        if (!leftGame) return;
        leftGame = false;
        Fetch();
    }

    /// <summary>
    /// The next moment at which the device's local clock shows <paramref name="hourValue"/>:00, as
    /// a trusted UTC moment, stored under <paramref name="dateValue"/>. Not stored, and the unready
    /// time returned, while the clock is not ready.
    /// </summary>
    public DateTime SetDateForLocalTime(string dateValue, int hourValue)
    {
        var now = GetTime();
        if (now.Year < 2000) return now;
        var offset = TimeSpan.FromHours(HoursDifference(now));
        var localNow = CastleTime.SafeAdd(now, -offset);
        var moment = CastleTime.SafeAdd(localNow.Date.AddHours(hourValue), offset);
        if (moment < now) moment = CastleTime.SafeAdd(moment, TimeSpan.FromDays(1));
        moment = DateTime.SpecifyKind(moment, DateTimeKind.Utc);
        store.SetDate(dateValue, moment);
        return moment;
    }

    /// <summary>The trusted time on the local clock: shifted by the stored hour difference.</summary>
    public DateTime GetOffsettedTime()
    {
        var now = GetTime();
        if (now.Year < 2000) return now;
        return CastleTime.SafeAdd(now, -TimeSpan.FromHours(HoursDifference(now)));
    }

    /// <summary>
    /// Whole hours of trusted UTC minus the device's local clock, derived once and then kept. The
    /// difference is rounded to whole minutes first, so a device clock a little behind still
    /// gives the zone's whole hours.
    /// </summary>
    public int HoursDifference(DateTime trustedUtc)
    {
        int stored = store.GetInt(HoursDifferenceKey, HoursDifferenceUnset);
        if (stored > HoursDifferenceUnset) return stored;
        double minutes = Math.Round((trustedUtc - device.LocalNow()).TotalMinutes, MidpointRounding.AwayFromZero);
        int hours = (int)Math.Clamp(Math.Truncate(minutes / 60), int.MinValue, int.MaxValue);
        store.SetInt(HoursDifferenceKey, hours);
        return hours;
    }

    /// <summary>Handles a fetch result (<paramref name="netUtc"/> is the server time or the device's UTC time).</summary>
    public void ProcessTimeAway(DateTime netUtc)
    {
        if (CastleTime.timeState == TimeState.Fetched)
        {
            LastKnownLegitTime = netUtc;
            store.SetDate(LastKnownLegitTimeKey, netUtc);
            source = TimeState.Fetched;
            DLog.Log("Trusted time from the network: " + Format(netUtc));
        }
        else if (CastleTime.InitializedSystemClockOffset && CastleTime.LastKnownLegitTime.Year >= 2000)
        {
            // A trusted time already runs (an earlier reply, the last fetched time or an earlier
            // fallback): keep it rather than jump to a device clock that may have been changed.
            CastleTime.timeState = source;
            DLog.LogWarning("No time server answered; the trusted time keeps running from its " + SourceName(source));
        }
        else
        {
            var now = device.UtcNow;
            CastleTime.LastKnownLegitTime = now;
            LastKnownLegitTime = now;
            CastleTime.InitializeSystemClockOffset();
            CastleTime.timeState = TimeState.NeverFetched;
            source = TimeState.NeverFetched;
            DLog.LogWarning("No time server answered; the trusted time runs from the device clock " + Format(now));
        }
        FetchHandled?.Invoke();
    }

    /// <summary>A short name of a time source for texts.</summary>
    public static string SourceName(TimeState state) => state switch
    {
        TimeState.Fetched => "network time",
        TimeState.HasLastKnown => "last fetched time",
        TimeState.FailedFetch => "failed fetch",
        _ => "device clock",
    };

    /// <summary>Puts the static state back as at process start (tests).</summary>
    public static void ResetStatics()
    {
        Initialized = false;
        leftGame = false;
        update.Clear(); fixedUpdate.Clear(); oneSecond.Clear(); twoSeconds.Clear();
        fiveSeconds.Clear(); tenSeconds.Clear(); minute.Clear();
    }

    private void Fetch()
    {
        CastleTime.TryGetNetworkTime().ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) ProcessTimeAway(t.Result);
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    private void Poll()
    {
        var utc = GetTime();
        if (utc.Year < 2000) return;
        Initialized = true;
        polling = false;
        FirstTime = store.GetDate(FirstTimeKey, CastleTime.Never);
        if (FirstTime == CastleTime.Never)
        {
            FirstTime = utc;
            store.SetDate(FirstTimeKey, utc);
        }
    }

    private static string SystemRegionCode()
    {
        try
        {
            return RegionInfo.CurrentRegion.TwoLetterISORegionName;
        }
        catch (Exception)
        {
            return "";
        }
    }

    private static string Format(DateTime value) => value.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
}
