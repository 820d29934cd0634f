using System.Net;
using System.Net.Sockets;

namespace Tessera.Game.Timing;

/// <summary>Name lookup for the time servers.</summary>
public interface IHostResolver
{
    Task<IPAddress[]> GetHostAddressesAsync(string host, CancellationToken cancel);
}

/// <summary>One request and one reply datagram with a time server.</summary>
public interface INtpExchange
{
    /// <summary>Sends <paramref name="request"/> and returns the first datagram that arrives from
    /// <paramref name="server"/>; throws on time-out or socket errors.</summary>
    Task<byte[]> ExchangeAsync(IPEndPoint server, byte[] request, int timeoutMilliseconds);
}

/// <summary>The system's name service.</summary>
public sealed class DnsHostResolver : IHostResolver
{
    public Task<IPAddress[]> GetHostAddressesAsync(string host, CancellationToken cancel) =>
        Dns.GetHostAddressesAsync(host, AddressFamily.InterNetwork, cancel);
}

/// <summary>
/// NTP over a UDP socket. Datagrams from any other address or port than the server's are
/// dropped and the wait goes on until the time-out, which runs on the given time provider
/// (the system's timers unless a test gives its own).
/// </summary>
public sealed class UdpNtpExchange(TimeProvider? time = null) : INtpExchange
{
    private readonly TimeProvider time = time ?? TimeProvider.System;

    public async Task<byte[]> ExchangeAsync(IPEndPoint server, byte[] request, int timeoutMilliseconds)
    {
        using var socket = new Socket(server.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        socket.SendTimeout = timeoutMilliseconds;
        socket.ReceiveTimeout = timeoutMilliseconds;
        using var timeout = new CancellationTokenSource(TimeSpan.FromMilliseconds(timeoutMilliseconds), time);
        try
        {
            await socket.ConnectAsync(server, timeout.Token).ConfigureAwait(false);
            await socket.SendAsync(request, SocketFlags.None, timeout.Token).ConfigureAwait(false);
            var buffer = new byte[512];
            while (true)
            {
                EndPoint any = new IPEndPoint(server.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
                var got = await socket.ReceiveFromAsync(buffer, SocketFlags.None, any, timeout.Token).ConfigureAwait(false);
                if (got.RemoteEndPoint is IPEndPoint from && from.Address.Equals(server.Address) && from.Port == server.Port)
                    return buffer.AsSpan(0, got.ReceivedBytes).ToArray();
            }
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException("No reply from " + server + " within " + timeoutMilliseconds + " ms");
        }
    }
}
