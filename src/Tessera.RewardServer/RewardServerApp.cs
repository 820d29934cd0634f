/*
 * Turns configuration into a ready but not yet started HTTPS app with one rate-limited POST route,
 * and supplies the certificate it serves. Build reads the settings once, opens the store, settles
 * certificate, port and address, then registers the limiter and the route. The route's handler and
 * the limiter share the one options object, and each request uses the same store. The caller has
 * to run the app. The game pins the certificate's fingerprint, so replacing the certificate file
 * also changes what the game must expect.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tessera.RewardServer;

/// <summary>Builds the reward server from its settings (appsettings.json, environment, command line).</summary>
public static class RewardServerApp
{
    public const int DefaultPort = 5443;

    public static RewardStore OpenStore(IConfiguration config) =>
        new(config["Database:Provider"] ?? RewardStore.Sqlite, config.GetConnectionString("Rewards") ?? "Data Source=rewards.db");

    /// <summary>
    /// The app, listening on 127.0.0.1 over HTTPS. <paramref name="certificate"/> and <paramref name="port"/>
    /// replace the configured ones (tests pass a certificate made at their start and port 0).
    /// </summary>
    public static WebApplication Build(string[] args, X509Certificate2? certificate = null, int? port = null)
    {
        // The content root is the program's own folder, so appsettings.json is found whatever the
        // working directory is.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(o => o.IncludeScopes = false);
        var options = builder.Configuration.GetSection("RewardServer").Get<RewardServerOptions>() ?? new RewardServerOptions();
        // The store's constructor creates its tables, so an unknown provider or an unreachable
        // database stops Build here, before anything listens.
        var store = OpenStore(builder.Configuration);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(store);

        // A certificate passed in skips the file altogether. A relative path is taken from the
        // working directory, not from the content root.
        certificate ??= LoadOrCreateCertificate(builder.Configuration["RewardServer:CertificatePath"] ?? "reward-server.pfx");
        // Only null falls back to the settings; a passed 0 is kept and makes Kestrel pick a free
        // port.
        int listenPort = port ?? builder.Configuration.GetValue("RewardServer:Port", DefaultPort);
        var address = IPAddress.Parse(builder.Configuration["RewardServer:Address"] ?? "127.0.0.1");
        builder.WebHost.ConfigureKestrel(k =>
        {
            // 16 * 1024 is 16,384 bytes; a longer body makes the form read throw, which the
            // handler answers with 400.
            k.Limits.MaxRequestBodySize = 16 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Listen(address, listenPort, l => l.UseHttps(certificate));
        });

        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Each remote address has its own counter, and requests without an address share "-".
            // With the default 30 permits in 60 seconds, the 31st request in a window is refused
            // at once, as nothing queues. The Math.Max floors are needed because the limiter
            // throws on a zero or negative limit or window.
            r.AddPolicy("per-client", http => RateLimitPartition.GetFixedWindowLimiter(
                http.Connection.RemoteIpAddress?.ToString() ?? "-",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = Math.Max(1, options.PermitsPerWindow),
                    Window = TimeSpan.FromSeconds(Math.Max(0.001, options.WindowSeconds)),
                    QueueLimit = 0,
                }));
        });

        var app = builder.Build();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tessera.RewardServer");
        logger.LogInformation("certificate sha256={Thumbprint}", Thumbprint(certificate));
        app.UseRateLimiter();
        app.MapPost(RewardEndpoint.Path, (HttpContext http) => RewardEndpoint.Handle(http, store, options, logger)).RequireRateLimiting("per-client");
        return app;
    }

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
