using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Tessera.Engine.Core;
using Tessera.Game.Foundation;

namespace Tessera.Game.Timing;

/// <summary>
/// The legitimate clock: the last time a time server gave, advanced by the monotonic clock.
/// Changing the device's date does not move it. All state is static and touched on the main
/// thread only; lookups and exchanges run in the background and post their results through
/// <see cref="PostToMainThread"/>.
/// </summary>
public static class CastleTime
{
    /// <summary>What the trusted clock knows and is fetching, one per game context.</summary>
    private sealed class Trusted : IDisposable
    {
        public DateTime LastKnownLegitTime = Never;
        public TimeSpan SystemTimeOffset;
        public bool InitializedSystemClockOffset;
        public TimeState timeState = TimeState.NeverFetched;
        public bool FetchingTime;
        public int NumOfRequests;
        public TimeRegion currentRegion = TimeRegion.All;
        public readonly List<Fetch> running = new();
        public int generation;

        public void Dispose() => Reset(); // the fetches of an ended game answer nothing
    }

    private static Trusted T => GameContext.Current.Slot<Trusted>();

    /// <summary>The legitimate time (UTC) as of the monotonic reading in <see cref="SystemTimeOffset"/>.</summary>
    public static DateTime LastKnownLegitTime { get => T.LastKnownLegitTime; set => T.LastKnownLegitTime = value; }
    public static TimeSpan SystemTimeOffset { get => T.SystemTimeOffset; set => T.SystemTimeOffset = value; }
    public static bool InitializedSystemClockOffset { get => T.InitializedSystemClockOffset; set => T.InitializedSystemClockOffset = value; }
    public static TimeState timeState { get => T.timeState; set => T.timeState = value; }

    /// <summary>A fetch runs and no reply has been accepted yet.</summary>
    public static bool FetchingTime { get => T.FetchingTime; set => T.FetchingTime = value; }

    /// <summary>Exchanges started by the running fetches whose result is not yet processed.</summary>
    public static int NumOfRequests { get => T.NumOfRequests; set => T.NumOfRequests = value; }

    public static TimeRegion currentRegion { get => T.currentRegion; set => T.currentRegion = value; }

    public static NtpSettings Settings { get => CastleTimeSeams.Of.Settings; set => CastleTimeSeams.Of.Settings = value; }
    public static IHostResolver Resolver { get => CastleTimeSeams.Of.Resolver; set => CastleTimeSeams.Of.Resolver = value; }
    public static INtpExchange Exchange { get => CastleTimeSeams.Of.Exchange; set => CastleTimeSeams.Of.Exchange = value; }
    public static IDeviceClock DeviceClock { get => CastleTimeSeams.Of.DeviceClock; set => CastleTimeSeams.Of.DeviceClock = value; }
    /// <summary>Queues work for the main thread: the running world's dispatcher unless replaced (tests).</summary>
    public static Action<Action> PostToMainThread { get => CastleTimeSeams.Of.PostToMainThread; set => CastleTimeSeams.Of.PostToMainThread = value; }
    /// <summary>The two general servers asked after the region server.</summary>
    public static string[] Hosts => Settings.Hosts;

    internal static readonly DateTime Never = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);

    private sealed class Fetch
    {
        public readonly int generation;
        public readonly TaskCompletionSource<DateTime> done = new();
        public bool resolved;
        public int pending;
        public bool accepted;
        public Fetch(int generation) => this.generation = generation;
    }

    private static List<Fetch> running => T.running;
    private static int generation { get => T.generation; set => T.generation = value; }

    /// <summary>The monotonic time since <see cref="SystemTimeOffset"/>; zero until it holds a reading.</summary>
    public static TimeSpan ElapsedTime =>
        InitializedSystemClockOffset ? CastleClock.GetElapsedTimespan() - SystemTimeOffset : TimeSpan.Zero;

    public static DateTime LegitTimeUTC => SafeAdd(LastKnownLegitTime, ElapsedTime);

    /// <summary><see cref="LegitTimeUTC"/> in the device's current time zone.</summary>
    public static DateTime LegitTime => DeviceClock.ToLocal(LegitTimeUTC);

    public static void InitializeSystemClockOffset()
    {
        SystemTimeOffset = CastleClock.GetElapsedTimespan();
        InitializedSystemClockOffset = true;
    }

    /// <summary>
    /// Asks every address of the region server and the two general servers at once. Completes on
    /// the main thread with the first accepted server time, or, when no server gave a sane answer,
    /// with the device's UTC time and <see cref="timeState"/> <see cref="TimeState.FailedFetch"/>.
    /// </summary>
    public static Task<DateTime> TryGetNetworkTime()
    {
        FetchingTime = true;
        var fetch = new Fetch(generation);
        running.Add(fetch);
        var settings = Settings;
        var servers = settings.ServersFor(currentRegion);
        var post = PostToMainThread;
        _ = Task.Run(async () =>
        {
            var addresses = new List<IPAddress>();
            foreach (string host in servers) addresses.AddRange(await GetIPAddresses(host, settings).ConfigureAwait(false));
            post(() => StartExchanges(fetch, addresses, settings));
        });
        return fetch.done.Task;
    }

    /// <summary>
    /// The IPv4 addresses of <paramref name="host"/>, in the order given. A lookup that fails or
    /// takes longer than the lookup time-out gives none.
    /// </summary>
    public static Task<IPAddress[]> GetIPAddresses(string host) => GetIPAddresses(host, Settings);

    private static async Task<IPAddress[]> GetIPAddresses(string host, NtpSettings settings)
    {
        var post = PostToMainThread;
        int timeout = settings.LookupTimeout;
        using var cancel = new CancellationTokenSource();
        try
        {
            var lookup = Resolver.GetHostAddressesAsync(host, cancel.Token);
            var first = await Task.WhenAny(lookup, Task.Delay(timeout, cancel.Token)).ConfigureAwait(false);
            if (first != lookup)
            {
                cancel.Cancel();
                post(() => DLog.LogWarning("Time server " + host + " was not resolved within " + timeout.ToString(CultureInfo.InvariantCulture) + " ms"));
                return Array.Empty<IPAddress>();
            }
            cancel.Cancel();
            var all = await lookup.ConfigureAwait(false);
            return all.Where(a => a.AddressFamily == AddressFamily.InterNetwork).ToArray();
        }
        catch (Exception e)
        {
            post(() => DLog.LogWarning("Time server " + host + " could not be resolved: " + e.Message));
            return Array.Empty<IPAddress>();
        }
    }

    /// <summary>One exchange with <paramref name="address"/>; never throws, a failure gives an unsuccessful callback.</summary>
    public static Task<TimeCallback> FetchNetworkTime(IPAddress address) => FetchNetworkTime(address, Settings);

    private static async Task<TimeCallback> FetchNetworkTime(IPAddress address, NtpSettings settings)
    {
        var post = PostToMainThread;
        var exchange = Exchange;
        var endpoint = new IPEndPoint(address, settings.Port);
        try
        {
            byte[] request = NtpPacket.CreateRequest();
            byte[] reply = await exchange.ExchangeAsync(endpoint, request, settings.ExchangeTimeoutMilliseconds).ConfigureAwait(false);
            long receivedAt = CastleClock.GetElapsedTime();
            var rejection = NtpPacket.Check(request, reply);
            if (rejection == NtpRejection.None) return new TimeCallback(true, NtpPacket.DecodeTransmitTime(reply), receivedAt);
            post(() => EngineLog.Warning("Time server " + endpoint + " reply rejected: " + rejection));
        }
        catch (Exception e)
        {
            post(() => EngineLog.Error("Time server " + endpoint + " failed: " + e.Message));
        }
        return TimeCallback.Failed(GameClock.UtcNow);
    }

    /// <summary>Accounts for one finished exchange; the first successful one sets the legitimate time.</summary>
    public static void ProcessCallback(TimeCallback callback) => Account(null, callback);

    /// <summary>Forgets all state and running fetches (tests). Results still in flight are dropped.</summary>
    public static void Reset()
    {
        generation++;
        foreach (var f in running) f.done.TrySetCanceled();
        running.Clear();
        LastKnownLegitTime = Never;
        SystemTimeOffset = TimeSpan.Zero;
        InitializedSystemClockOffset = false;
        timeState = TimeState.NeverFetched;
        FetchingTime = false;
        NumOfRequests = 0;
        currentRegion = TimeRegion.All;
    }

    private static void StartExchanges(Fetch fetch, List<IPAddress> addresses, NtpSettings settings)
    {
        if (fetch.generation != generation || !running.Contains(fetch)) return; // ended while resolving
        fetch.resolved = true;
        fetch.pending = addresses.Count;
        NumOfRequests += addresses.Count;
        if (addresses.Count == 0) DLog.LogWarning("No time server address could be resolved");
        var post = PostToMainThread;
        foreach (var address in addresses)
        {
            FetchNetworkTime(address, settings).ContinueWith(t =>
            {
                var result = t.IsCompletedSuccessfully ? t.Result : TimeCallback.Failed(GameClock.UtcNow);
                post(() => Account(fetch, result));
            }, TaskScheduler.Default);
        }
        Settle();
    }

    private static void Account(Fetch? fetch, TimeCallback callback)
    {
        if (fetch != null)
        {
            if (fetch.generation != generation) return;
            fetch.pending--;
        }
        NumOfRequests--;
        if (FetchingTime && callback.successful)
        {
            if (callback.receivedAt >= 0)
            {
                SystemTimeOffset = TimeSpan.FromMilliseconds(callback.receivedAt);
                InitializedSystemClockOffset = true;
            }
            else InitializeSystemClockOffset();
            LastKnownLegitTime = DateTime.SpecifyKind(callback.utc, DateTimeKind.Utc);
            timeState = TimeState.Fetched;
            FetchingTime = false;
            foreach (var f in running) f.accepted = true;
        }
        Settle();
    }

    /// <summary>Ends every fetch whose wait is over: a reply was accepted, or all its exchanges are in.</summary>
    private static void Settle()
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var f = running[i];
            if (!f.accepted && !(f.resolved && f.pending <= 0)) continue;
            running.RemoveAt(i);
            if (running.Count == 0) FetchingTime = false;
            if (f.accepted)
            {
                f.done.TrySetResult(LastKnownLegitTime);
            }
            else
            {
                timeState = TimeState.FailedFetch;
                f.done.TrySetResult(DeviceClock.UtcNow);
            }
        }
    }

    /// <summary>Adds whole seconds, clamped to the calendar's ends like the span form.</summary>
    internal static DateTime SafeAdd(DateTime value, long seconds)
    {
        const long most = long.MaxValue / TimeSpan.TicksPerSecond;
        return SafeAdd(value, TimeSpan.FromTicks(Math.Clamp(seconds, -most, most) * TimeSpan.TicksPerSecond));
    }

    internal static DateTime SafeAdd(DateTime value, TimeSpan span)
    {
        long ticks = Math.Clamp(value.Ticks + Math.Clamp(span.Ticks, -DateTime.MaxValue.Ticks, DateTime.MaxValue.Ticks),
            DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return new DateTime(ticks, DateTimeKind.Utc);
    }
}

/// <summary>The state of <see cref="CastleTime"/> in the current game context.</summary>
internal sealed class CastleTimeSeams
{
    public static CastleTimeSeams Of => GameContext.Current.Slot<CastleTimeSeams>();

    public NtpSettings Settings = new();
    public IHostResolver Resolver = new DnsHostResolver();
    public INtpExchange Exchange = new UdpNtpExchange();
    public IDeviceClock DeviceClock = new SystemDeviceClock();
    public Action<Action> PostToMainThread = MainThread.Post;

    public static void Reset() => GameContext.Current.Reset<CastleTimeSeams>();
}
