/*
 * Starts the reward server inside the test process and gives tests its address, its store and a
 * matching client. Start builds and starts the app, then hands it to the private constructor;
 * Client and Redeem supply what is needed to call it; DisposeAsync shuts it down and removes its
 * folder. Each instance has its own database and certificate, so tests do not affect each other.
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
    public readonly string folder;
    public readonly X509Certificate2 certificate;
    public readonly WebApplication app;
    public readonly RewardStore store;
    public readonly Uri endpoint;

    private RunningServer(WebApplication app, Uri endpoint, string folder, X509Certificate2 certificate)
    {
        this.app = app;
        this.endpoint = endpoint;
        this.folder = folder;
        this.certificate = certificate;
        store = app.Services.GetRequiredService<RewardStore>();
    }

    /// <summary>
    /// The default of 10,000 permits keeps rate limiting out of the way of tests that send hundreds
    /// of requests.
    /// </summary>
    public static async Task<RunningServer> Start(int permits = 10_000, params string[] extra)
    {
        string folder = Directory.CreateTempSubdirectory("reward-server-").FullName;
        var cert = RewardServerApp.CreateSelfSigned();
        string[] args =
        [
            "--ConnectionStrings:Rewards=Data Source=" + Path.Combine(folder, "rewards.db"),
            "--RewardServer:ServerKey=" + Key,
            "--RewardServer:PermitsPerWindow=" + permits,
            "--Logging:LogLevel:Default=Warning",
            .. extra,
        ];
        var app = RewardServerApp.Build(args, cert, 0);
        await app.StartAsync();
        // Read only after StartAsync, when the server knows the address it listens on. Single
        // throws unless there is exactly one.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return new RunningServer(app, new Uri(new Uri(address), RewardEndpoint.Path), folder, cert);
    }

    /// <summary>A client that trusts exactly this run's certificate, by its SHA-256 fingerprint.</summary>
    public HttpClient Client()
    {
        string pin = RewardServerApp.Thumbprint(certificate);
        // The callback replaces the usual chain check, which a self-signed certificate would fail.
        // The comparison is an exact string match, so Thumbprint must return the same upper-case
        // hex form as GetCertHashString.
        var handler = new SocketsHttpHandler
        {
            SslOptions = { RemoteCertificateValidationCallback = (_, cert, _, _) => cert != null && new X509Certificate2(cert).GetCertHashString(System.Security.Cryptography.HashAlgorithmName.SHA256) == pin },
            MaxConnectionsPerServer = 256,
        };
        return new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>
    /// A null key or player leaves that header out, whereas an empty string still adds it. Call
    /// this once per send, as HttpClient refuses to send the same message twice.
    /// </summary>
    public static HttpRequestMessage Redeem(Uri endpoint, string code, string? player, string? key = Key)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = new FormUrlEncodedContent([new("code", code)]) };
        if (key != null) request.Headers.Add(RewardEndpoint.KeyHeader, key);
        if (player != null) request.Headers.Add(RewardEndpoint.PlayerHeader, player);
        return request;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        // Must follow the shutdown and precede the delete, so that no pooled connection keeps the
        // database file open. A folder that still cannot be deleted does not fail the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
