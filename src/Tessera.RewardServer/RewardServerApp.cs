using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Prometheus;

namespace Tessera.RewardServer;

/// <summary>A setting the server cannot start with; the message says which and why.</summary>
public sealed class RewardServerConfigException(string message) : Exception(message);

/// <summary>Builds the reward server from its settings (appsettings.json, environment, command line).</summary>
public static class RewardServerApp
{
    public const int DefaultPort = 5443;

    /// <summary>
    /// SHA-256 of the key in the game's shipped configuration: anyone with a copy of the game has it,
    /// so a server that trusts it trusts everybody. Kept as a hash so the key itself lives in one place.
    /// </summary>
    public const string PublicKeySha256 = "bbfc9a4884bd6c9806170a15274901dc233cd19542a4b4e06a1fe893ca72fde4";

    public static RewardStore OpenStore(IConfiguration config) =>
        new(config["Database:Provider"] ?? RewardStore.Sqlite, config.GetConnectionString("Rewards") ?? "Data Source=rewards.db");

    /// <summary>Refuses to run without a key, or on the public one unless <see cref="RewardServerOptions.AllowPublicKey"/>.</summary>
    public static void CheckKey(RewardServerOptions options)
    {
        if (string.IsNullOrEmpty(options.ServerKey))
            throw new RewardServerConfigException("No server key: set RewardServer:ServerKey (environment RewardServer__ServerKey) to the key your game build sends.");
        bool isPublic = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(options.ServerKey))).Equals(PublicKeySha256, StringComparison.OrdinalIgnoreCase);
        if (isPublic && !options.AllowPublicKey)
            throw new RewardServerConfigException("The server key is the one every copy of the game ships, so anyone could mint rewards with it. " +
                "Set a key of your own, or start with --RewardServer:AllowPublicKey=true for development.");
    }

    /// <summary>
    /// The app, listening on 127.0.0.1 over HTTPS. <paramref name="certificate"/> and <paramref name="port"/>
    /// replace the configured ones (tests pass a certificate made at their start and port 0).
    /// </summary>
    public static WebApplication Build(string[] args, X509Certificate2? certificate = null, int? port = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(o => o.IncludeScopes = false);
        var options = builder.Configuration.GetSection("RewardServer").Get<RewardServerOptions>() ?? new RewardServerOptions();
        CheckKey(options);
        var store = OpenStore(builder.Configuration);
        var metrics = new RewardMetrics();
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(metrics);
        // A stopping server finishes the requests it has (Kestrel drains them within this time).
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(Math.Max(0, options.ShutdownSeconds)));

        certificate ??= LoadOrCreateCertificate(builder.Configuration["RewardServer:CertificatePath"] ?? "reward-server.pfx");
        int listenPort = port ?? builder.Configuration.GetValue("RewardServer:Port", DefaultPort);
        var address = IPAddress.Parse(builder.Configuration["RewardServer:Address"] ?? "127.0.0.1");
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = 16 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Listen(address, listenPort, l => l.UseHttps(certificate));
        });

        var proxies = options.TrustedProxies.Select(IPAddress.Parse).ToList();
        if (proxies.Count > 0)
            builder.Services.Configure<ForwardedHeadersOptions>(f =>
            {
                f.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
                f.ForwardedForHeaderName = options.ForwardedForHeader;
                f.KnownIPNetworks.Clear();
                f.KnownProxies.Clear();
                foreach (var p in proxies) f.KnownProxies.Add(p);
            });

        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.OnRejected = (_, _) =>
            {
                metrics.RateLimited();
                return ValueTask.CompletedTask;
            };
            // Two limits, both must pass: one per client address, a separate one per player id.
            r.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                Limit(options, options.PermitsPerAddress, http => http.Connection.RemoteIpAddress?.ToString() ?? "-"),
                Limit(options, options.PermitsPerPlayer, http => RewardEndpoint.PlayerId(http) is { Length: > 0 } p ? p : null));
        });

        var app = builder.Build();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tessera.RewardServer");
        logger.LogInformation("certificate sha256={Thumbprint}", Thumbprint(certificate));
        if (proxies.Count > 0) app.UseForwardedHeaders();
        app.UseRateLimiter();
        app.MapPost(RewardEndpoint.Path, (HttpContext http) => RewardEndpoint.Handle(http, store, options, logger, metrics));
        app.MapGet("/health", async (HttpContext http) =>
            await store.Reachable(http.RequestAborted) ? Results.Text("ok") : Results.Text("database unreachable", statusCode: StatusCodes.Status503ServiceUnavailable));
        app.MapMetrics("/metrics", metrics.registry);
        return app;
    }

    /// <summary>A fixed-window limit on redemption requests by <paramref name="key"/>; a null key is not limited.</summary>
    private static PartitionedRateLimiter<HttpContext> Limit(RewardServerOptions options, int permits, Func<HttpContext, string?> key) =>
        PartitionedRateLimiter.Create<HttpContext, string>(http =>
            http.Request.Path != RewardEndpoint.Path || key(http) is not { } k
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetFixedWindowLimiter(k, _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = Math.Max(1, permits),
                    Window = TimeSpan.FromSeconds(Math.Max(0.001, options.WindowSeconds)),
                    QueueLimit = 0,
                }));

    /// <summary>The SHA-256 fingerprint the game pins (hex, upper case).</summary>
    public static string Thumbprint(X509Certificate2 certificate) => certificate.GetCertHashString(HashAlgorithmName.SHA256);

    /// <summary>A self-signed certificate for 127.0.0.1 and localhost, valid for a year from now.</summary>
    public static X509Certificate2 CreateSelfSigned()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Tessera reward server", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        // The start lies five minutes back so that a client whose clock runs slightly behind does
        // not see a certificate that is not valid yet.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddYears(1));
        // Round trip through PKCS#12 so the private key is usable by the TLS stack on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    /// <summary>The certificate in <paramref name="path"/>; made and written there (owner-only) when the file is missing.</summary>
    public static X509Certificate2 LoadOrCreateCertificate(string path)
    {
        if (File.Exists(path)) return X509CertificateLoader.LoadPkcs12FromFile(path, null);
        var made = CreateSelfSigned();
        var bytes = made.Export(X509ContentType.Pkcs12);
        // CreateNew throws if another process made the file after the check above, so a
        // certificate already in use is never overwritten.
        var fileOptions = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // The mode applies as the file is created, leaving no moment with wider access; setting it
        // on Windows would throw.
        if (!OperatingSystem.IsWindows()) fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(path, fileOptions)) f.Write(bytes);
        return made;
    }
}
