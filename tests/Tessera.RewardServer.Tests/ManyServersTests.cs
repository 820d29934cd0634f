/*
 * Proves that a code's use limit holds across processes, not just among the threads of one server.
 * InitializeAsync starts the servers as child processes sharing one database and certificate, and
 * waits until each answers its health check. The test then sends redemptions to them in parallel
 * and compares the answers, the stored count and the collected logs. DisposeAsync ends the
 * processes before it removes the database.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;

namespace Tessera.RewardServer.Tests;

/// <summary>Three real server processes on one database, redemptions spread over all of them.</summary>
public sealed class ManyServersTests : IAsyncLifetime
{
    private const int Servers = 3;
    private readonly TestDatabase database = new();
    private readonly List<Process> processes = [];
    private readonly List<Uri> endpoints = [];
    /// <summary>
    /// Filled by the output handlers of several processes, which run on pool threads, hence the
    /// concurrent queue.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> logs = new();
    private X509Certificate2 certificate = null!;

    private static int FreePort()
    {
        // Port 0 makes the system choose a port. The listener is disposed on return, so that a
        // server can bind the number.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public async Task InitializeAsync()
    {
        certificate = RewardServerApp.CreateSelfSigned();
        // The children load the certificate from this file, while the client is given the same one
        // in memory, so one client can talk to all of them.
        string pfx = Path.Combine(database.folder, "server.pfx");
        await File.WriteAllBytesAsync(pfx, certificate.Export(X509ContentType.Pkcs12));
        string dll = typeof(RewardServerApp).Assembly.Location;
        // The first start makes the tables; the others find them.
        new RewardStore(database.provider, database.connectionString);
        for (int i = 0; i < Servers; i++)
        {
            int port = FreePort();
            // Output can be redirected only with UseShellExecute off.
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The limits are raised far above the 100 requests, which all come from one address;
            // otherwise some would get 429 in place of an answer about the code.
            foreach (var a in (string[])[dll, .. database.Args, "--RewardServer:ServerKey=" + RunningServer.Key, "--RewardServer:Port=" + port,
                         "--RewardServer:CertificatePath=" + pfx, "--RewardServer:PermitsPerPlayer=100000", "--RewardServer:PermitsPerAddress=100000",
                         "--Logging:LogLevel:Default=Information", "--Logging:LogLevel:Microsoft=Warning"])
                start.ArgumentList.Add(a);
            var p = Process.Start(start)!;
            // Reading must go on while the server runs, because a full output pipe would block it.
            // A null Data marks the end of the stream.
            p.OutputDataReceived += (_, e) => { if (e.Data != null) logs.Enqueue(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) logs.Enqueue(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            processes.Add(p);
            endpoints.Add(new Uri($"https://127.0.0.1:{port}{RewardEndpoint.Path}"));
        }
        using var client = RunningServer.Client(certificate);
        // One deadline covers all the servers together, not 90 seconds for each.
        var deadline = DateTime.UtcNow.AddSeconds(90);
        foreach (var e in endpoints)
            while (true)
            {
                // A refused connection only means that the server is not listening yet, so it
                // leads to another try.
                try
                {
                    using var r = await client.GetAsync(new Uri(e, "/health"));
                    if (r.StatusCode == HttpStatusCode.OK) break;
                }
                catch (HttpRequestException) { }
                Assert.True(DateTime.UtcNow < deadline, "a server did not start: " + e);
                // A server that has exited will not answer any more, so this fails at once and
                // does not wait for the deadline.
                Assert.All(processes, p => Assert.False(p.HasExited, "a server exited"));
                await Task.Delay(200);
            }
    }

    public async Task DisposeAsync()
    {
        foreach (var p in processes)
        {
            // Kill(true) ends child processes too. InvalidOperationException is ignored because a
            // process that is already gone needs no killing.
            try { p.Kill(true); } catch (InvalidOperationException) { }
            // Kill does not wait for the end, and the database must not be removed while a server
            // may still have it open.
            await p.WaitForExitAsync();
            p.Dispose();
        }
        database.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public async Task Hundred_players_spread_over_three_servers_get_exactly_the_codes_uses(int uses)
    {
        var store = new RewardStore(database.provider, database.connectionString);
        // Both cases share no code name, so each counts uses from zero.
        string code = "spread" + uses;
        Assert.True(store.Add(code, [new("HardCurrency", 10)], uses));
        using var client = RunningServer.Client(certificate);

        // The remainder deals the players out in turn: servers 0, 1 and 2 get 34, 33 and 33. Each
        // player id is used once, so only the code's limit can refuse a request.
        var answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(async i =>
        {
            using var response = await client.SendAsync(RunningServer.Redeem(endpoints[i % Servers], code, "player-" + i));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            return doc.RootElement.GetProperty("success").GetBoolean();
        }));

        Assert.Equal(uses, answers.Count(a => a));
        // The stored count must match the granted answers; a lost update between servers would
        // show up here.
        Assert.Equal(uses, store.List().Single(c => c.Code == code).Uses);
        // Every request is logged as a JSON line, with the code and the key never in it.
        await Task.Delay(500);
        // Output arrives asynchronously, so the lines are picked after the pause. Parsing throws
        // on any line that is not JSON.
        var lines = logs.Where(l => l.Contains("redeem ", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count >= 100, $"{lines.Count} request lines");
        Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
        // Searches the whole output, not only the redeem lines, and ignores case for the code
        // because it may be logged in another casing.
        Assert.DoesNotContain(logs, l => l.Contains(code, StringComparison.OrdinalIgnoreCase) || l.Contains(RunningServer.Key, StringComparison.Ordinal));
    }
}
