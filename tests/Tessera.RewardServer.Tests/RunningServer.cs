/*
 * Starts the reward server inside the test process and hands tests what they need to talk to it.
 * Start builds the settings from a TestDatabase, runs the app, reads back the address it bound and
 * wraps it all in a RunningServer. Client and Redeem then make the HTTPS client and the requests.
 * The instance owns the app and the database, so disposing it ends both.
 */
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Tessera.RewardServer.Tests;

/// <summary>The real server on 127.0.0.1 over HTTPS with a certificate made for this run, its database in a temporary folder.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    public const string Key = "test-key-5d1c";
    public readonly TestDatabase database;
    public readonly X509Certificate2 certificate;
    public readonly WebApplication app;
    public readonly RewardStore store;
    public readonly Uri endpoint;

    private RunningServer(WebApplication app, Uri endpoint, TestDatabase database, X509Certificate2 certificate)
    {
        this.app = app;
        this.endpoint = endpoint;
        this.database = database;
        this.certificate = certificate;
        // Taken from the app's own services, so codes a test adds are seen by the endpoint.
        store = app.Services.GetRequiredService<RewardStore>();
    }

    /// <summary>A server on a database of its own; <paramref name="permits"/> per player and per address.</summary>
    public static Task<RunningServer> Start(int permits = 10_000, params string[] extra) => Start(new TestDatabase(), permits, extra);

    /// <summary>
    /// The returned server takes over the given database and disposes it, so the caller should not
    /// use it afterwards.
    /// </summary>
    public static async Task<RunningServer> Start(TestDatabase database, int permits, params string[] extra)
    {
        var cert = RewardServerApp.CreateSelfSigned();
        // The extra settings come last because a later command-line value replaces an earlier one
        // with the same key, letting a test override these defaults.
        string[] args =
        [
            .. database.Args,
            "--RewardServer:ServerKey=" + Key,
            "--RewardServer:PermitsPerPlayer=" + permits,
            "--RewardServer:PermitsPerAddress=" + permits,
            "--Logging:LogLevel:Default=Warning",
            .. extra,
        ];
        var app = RewardServerApp.Build(args, cert, 0);
        await app.StartAsync();
        // Read only after StartAsync, since the bound port is not known earlier. Single throws if
        // the server listens on more than one address.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return new RunningServer(app, new Uri(new Uri(address), RewardEndpoint.Path), database, cert);
    }

    public Uri At(string path) => new(endpoint, path);

    /// <summary>A client that trusts exactly this run's certificate, by its SHA-256 fingerprint.</summary>
    public HttpClient Client() => Client(certificate);

    public static HttpClient Client(X509Certificate2 certificate)
    {
        // The callback ignores chain and host name errors, which a self-made certificate would
        // raise, and accepts only an equal fingerprint.
        string pin = RewardServerApp.Thumbprint(certificate);
        var handler = new SocketsHttpHandler
        {
            SslOptions = { RemoteCertificateValidationCallback = (_, cert, _, _) => cert != null && new X509Certificate2(cert).GetCertHashString(System.Security.Cryptography.HashAlgorithmName.SHA256) == pin },
            MaxConnectionsPerServer = 256,
        };
        return new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>A redemption request as the game sends it; <paramref name="request"/> null: a new request id each time.</summary>
    public static HttpRequestMessage Redeem(Uri endpoint, string code, string? player, string? key = Key, string? request = null)
    {
        var message = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = new FormUrlEncodedContent([new("code", code)]) };
        if (key != null) message.Headers.Add(RewardEndpoint.KeyHeader, key);
        if (player != null) message.Headers.Add(RewardEndpoint.PlayerHeader, player);
        message.Headers.Add(RewardEndpoint.RequestHeader, request ?? Guid.NewGuid().ToString("N"));
        return message;
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops first, so no request is still using the database when it is deleted.
        await app.StopAsync();
        await app.DisposeAsync();
        database.Dispose();
    }
}
