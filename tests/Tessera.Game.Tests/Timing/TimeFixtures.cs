using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Tessera.Engine.Core;
using Tessera.Game.Timing;

namespace Tessera.Game.Tests.Time;

/// <summary>
/// The trusted time of the test's game in a known shape: manual clocks, a main-thread queue the
/// test pumps, loopback-only servers and short time-outs.
/// </summary>
internal sealed class TimeEnv : IDisposable
{
    public static readonly DateTime DeviceStart = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public readonly ManualMonotonicClock Monotonic = new();
    public readonly ManualDeviceClock Device = new(DeviceStart);
    public readonly Dispatcher Queue = new();
    public readonly MemoryTimeStore Store = new();
    public readonly FakeResolver Resolver = new();
    public TimeEnv()
    {
        CastleClock.Source = Monotonic;
        CastleTime.DeviceClock = Device;
        CastleTime.PostToMainThread = Queue.Post;
        CastleTime.Resolver = Resolver;
        CastleTime.Exchange = new UdpNtpExchange();
        CastleTime.Settings = LoopbackSettings();
    }

    /// <summary>Three servers, all unreachable names until a test sets them.</summary>
    public static NtpSettings LoopbackSettings(int port = 1, params string[] hosts)
    {
        // An answering loopback server answers in milliseconds; the time-out is only waited out by
        // silent ones, and is long enough for a loaded machine (tests run side by side).
        var s = new NtpSettings { Port = port, ExchangeTimeoutMilliseconds = 5000, LookupTimeout = 300 };
        string[] h = hosts.Length > 0 ? hosts : new[] { "127.0.0.1" };
        s.GlobalHost = s.ChinaHost = s.KoreaHost = h[0];
        s.Hosts = new[] { h.Length > 1 ? h[1] : "", h.Length > 2 ? h[2] : "" };
        return s;
    }

    public void UseServers(int port, params string[] hosts) => CastleTime.Settings = LoopbackSettings(port, hosts);

    public TimeManager Manager(bool online = true) => new(Store, Device, () => online, "FR");

    /// <summary>Runs posted work until <paramref name="done"/> holds; fails after a generous limit.</summary>
    public void PumpUntil(Func<bool> done, int limitMilliseconds = 15000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(limitMilliseconds);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("condition not reached while pumping");
            if (Queue.Drain() == 0) Thread.Sleep(2);
        }
    }

    public T Await<T>(Task<T> task)
    {
        PumpUntil(() => task.IsCompleted);
        return task.Result;
    }

    /// <summary>Drives a manager's frames until it is ready or the limit passes.</summary>
    public void TickUntil(TimeManager manager, Func<bool> done, int limitMilliseconds = 15000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(limitMilliseconds);
        double t = 0;
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("condition not reached while ticking");
            int drained = Queue.Drain();
            manager.Tick(0.1f, t += 0.1);
            if (drained == 0) Thread.Sleep(2);
        }
    }

    /// <summary>Ends the fetches still running (they answer nothing more).</summary>
    public void Dispose() => CastleTime.Reset();
}

/// <summary>Resolves IP literals only; named hosts fail, hang or give set addresses. Nothing leaves the machine.</summary>
internal sealed class FakeResolver : IHostResolver
{
    public readonly Dictionary<string, Func<Task<IPAddress[]>>> Names = new();
    public readonly List<string> Asked = new();

    public Task<IPAddress[]> GetHostAddressesAsync(string host, CancellationToken cancel)
    {
        lock (Asked) Asked.Add(host);
        if (Names.TryGetValue(host, out var answer)) return answer();
        if (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip)) return Task.FromResult(new[] { ip });
        return Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound));
    }

    public void Hang(string host) => Names[host] = () => new TaskCompletionSource<IPAddress[]>().Task;
}

/// <summary>A hand-made time server on loopback that answers each request as a test says.</summary>
internal sealed class CraftedNtpServer : IDisposable
{
    public static readonly DateTime DefaultTime = new(2024, 5, 1, 12, 0, 0, 250, DateTimeKind.Utc);

    private readonly UdpClient udp;
    private readonly CancellationTokenSource stop = new();
    private int requests;

    /// <param name="answer">The reply for a request, or null to stay silent.</param>
    /// <param name="address">A loopback address to serve on; servers at one port differ by address.</param>
    /// <param name="port">The port; 0 picks a free one.</param>
    /// <param name="replyFrom">Another socket to send the reply from (a different sender).</param>
    public CraftedNtpServer(Func<byte[], byte[]?> answer, string address = "127.0.0.1", int port = 0, UdpClient? replyFrom = null)
    {
        Address = address;
        udp = new UdpClient(new IPEndPoint(IPAddress.Parse(address), port));
        _ = Task.Run(async () =>
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    var got = await udp.ReceiveAsync(stop.Token);
                    Interlocked.Increment(ref requests);
                    var reply = answer(got.Buffer);
                    if (reply != null) await (replyFrom ?? udp).SendAsync(reply, got.RemoteEndPoint, stop.Token);
                }
            }
            catch (OperationCanceledException) { }
            catch (ObjectDisposedException) { }
        });
    }

    public string Address { get; }
    public int Port => ((IPEndPoint)udp.Client.LocalEndPoint!).Port;
    public int Requests => Volatile.Read(ref requests);

    /// <summary>A sane server reply to <paramref name="request"/> carrying <paramref name="time"/>.</summary>
    public static byte[] Reply(byte[] request, DateTime time, byte header = 0x24, byte stratum = 2)
    {
        var r = new byte[48];
        r[0] = header; // leap 0, version 4, mode 4
        r[1] = stratum;
        request.AsSpan(40, 8).CopyTo(r.AsSpan(24, 8));
        WriteTimestamp(r, 40, time);
        return r;
    }

    public static void WriteTimestamp(byte[] buffer, int offset, DateTime time)
    {
        var since = time - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        ulong seconds = (ulong)(since.Ticks / TimeSpan.TicksPerSecond);
        ulong fraction = (ulong)(since.Ticks % TimeSpan.TicksPerSecond) * (1UL << 32) / (ulong)TimeSpan.TicksPerSecond;
        BinaryPrimitives.WriteUInt32BigEndian(buffer.AsSpan(offset), (uint)seconds);
        BinaryPrimitives.WriteUInt32BigEndian(buffer.AsSpan(offset + 4), (uint)fraction);
    }

    public static CraftedNtpServer Good(DateTime? time = null, string address = "127.0.0.1", int port = 0) =>
        new(req => Reply(req, time ?? DefaultTime), address, port);

    public void Dispose()
    {
        stop.Cancel();
        udp.Dispose();
    }
}
