/*
 * Checks which value wins for a remote key: the caller's fallback, the built-in default, the
 * fetched document or its cached copy. The first class asks through the facade, before and after
 * the service starts. The second drives DesktopRemoteServices directly, feeding it a file in a
 * temporary data folder or a loopback HTTP server; FetchNow sets the defaults, fetches and blocks
 * until the answer comes, and Value reads single keys. Its last test joins both sides, from the
 * server through the start-up to the facade.
 */
using System.Net;
using System.Text;
using Tessera.Game.Services;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Services;

public class RemoteValueTableTests : IDisposable
{
    private readonly ServicesFixture f = new();

    public void Dispose() => f.Dispose();

    // key, built-in default, fallback a caller passes
    public static TheoryData<string, int, int> Table => new()
    {
        { "Interstitials_FirstAfterXLevels", 3, 5 },
        { "Interstitials_Recurrence", 2, 2 },
        { "RateMeAtLevel", 3, 5 },
        { "StartingMagicWands", 3, 3 },
        { "StartingBombs", 3, 3 },
        { "StartingBuckets", 3, 3 },
        { "POWCostMagicWands", 500, 500 },
        { "POWCostBombs", 250, 250 },
        { "POWCostBuckets", 100, 100 },
        { "WinReward_0", 30, 30 },
        { "WinReward_3", 70, 70 },
        { "WinReward_6", 120, 120 },
        { "WinThreshold_0", 500, 500 },
        { "WinThreshold_6", 1000000, 1000000 },
        { "AdPOWChance_2", 33, 33 },
        { "AdPOWReward", 2, 2 },
        { "AdPOWLength", 120, 120 },
        { "AdPOWWait_0", 30, 30 },
        { "AdPOWWait_1", 300, 120 },
        { "FreeDailyGems", 150, 77 },
        { "GemsAd", 300, 77 },
        { "GemsAd_WaitTime", 90, 77 },
    };

    /// <summary>
    /// Rows with two different numbers, such as FreeDailyGems with 150 and 77, show which source
    /// answered. Where both are equal, as for StartingBombs, the row only pins the value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void ARunningServiceGivesTheBuiltInDefaultAndAStoppedOneTheFallback(string key, int builtIn, int fallback)
    {
        Assert.Equal(fallback, f.remote.GetRemoteInt(key, fallback));
        f.Start();
        Assert.Equal(builtIn, f.remote.GetRemoteInt(key, fallback));
        // Turning on extra privacy after the start must cut the caller off from the service's
        // values again, so the third read gives what the first one gave.
        EM.SetExtraPrivacySettings();
        Assert.Equal(fallback, f.remote.GetRemoteInt(key, fallback));
    }

    [Fact]
    public void TheSupportAddressDefaultsToTheConfiguredOne()
    {
        // Set before the start, so that the default for SupportEmail can be built from it.
        EM.Data.supportEmail = "help@tessera.example.org";
        Assert.Equal("fallback@x.org", f.remote.GetRemoteString("SupportEmail", "fallback@x.org"));
        f.Start();
        Assert.Equal("help@tessera.example.org", f.remote.GetRemoteString("SupportEmail", "fallback@x.org"));
    }

    /// <summary>
    /// The fallbacks 9, "none" and true differ from what the stored values could yield, so a
    /// fallback is recognisable in the result. Text that holds a number or a truth value is
    /// converted: "12" gives 12. An empty string counts as missing.
    /// </summary>
    [Fact]
    public void ValuesThatDoNotConvertGiveTheFallback()
    {
        f.Start();
        f.backend.fetched["Text"] = "abc";
        f.backend.fetched["Big"] = 5_000_000_000L;
        f.backend.fetched["Empty"] = "";
        f.backend.fetched["Flag"] = "true";
        f.backend.fetched["Number"] = "12";
        Assert.Equal(9, f.remote.GetRemoteInt("Text", 9));
        // A number too large for an int is not replaced by the fallback but keeps its low 32 bits:
        // 5000000000 - 4294967296 = 705032704.
        Assert.Equal(unchecked((int)5_000_000_000L), f.remote.GetRemoteInt("Big", 9));
        Assert.Equal(12, f.remote.GetRemoteInt("Number", 9));
        Assert.Equal("none", f.remote.GetRemoteString("Empty", "none"));
        Assert.Equal("none", f.remote.GetRemoteString("Missing", "none"));
        Assert.True(f.remote.GetRemoteBool("Flag"));
        Assert.True(f.remote.GetRemoteBool("Text", true));
    }
}

/// <summary>The desktop service's document: from a file or a real HTTP server on loopback, checked key by key.</summary>
public class RemoteDocumentTests : IDisposable
{
    private readonly TempFolder temp = new("tessera-remote");
    private string dir => temp.Path;
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// The address passed here is what SupportEmail must show whenever a document's own address is
    /// refused.
    /// </summary>
    private static IReadOnlyDictionary<string, (RemoteValueKind, object)> Defaults => RemoteDefaults.Table("help@tessera.example.org");

    /// <summary>Sets the defaults, fetches and waits for the answer.</summary>
    private static bool FetchNow(DesktopRemoteServices backend)
    {
        // The defaults go in before the fetch, so there are values to read even when it fails.
        backend.SetDefaults(Defaults, () => { });
        // SetResult throws on a second call, so the backend may answer only once. The wait below
        // blocks this thread, so the answer must not depend on it; the limit turns a lost answer
        // into a failed test instead of a hang.
        var done = new TaskCompletionSource<bool>();
        backend.FetchAndActivate(done.SetResult);
        Assert.True(done.Task.Wait(TimeSpan.FromSeconds(20)), "the fetch never answered");
        return done.Task.Result;
    }

    /// <summary>A service over the data folder's document <paramref name="json"/>, fetched.</summary>
    private DesktopRemoteServices FromFile(string json)
    {
        // With default settings the service reads this file name from its data folder, so the file
        // has to exist before the fetch.
        File.WriteAllText(Path.Combine(dir, "remote-config.json"), json);
        var backend = new DesktopRemoteServices(dir, new RemoteSettings());
        Assert.True(FetchNow(backend));
        return backend;
    }

    /// <summary>
    /// Null stands for a key that is not found. Whole numbers come back as long, so expected values
    /// need the L suffix: a boxed int 8 would not equal 8L.
    /// </summary>
    private static object? Value(DesktopRemoteServices backend, string key) => backend.TryGetValue(key, out var v) ? v : null;

    /// <summary>
    /// Each key is judged alone: 8 is taken, while "cheap" leaves 250, 3000000000 leaves 300 and
    /// the address with a query leaves the configured one. NewFlag has no default to be checked
    /// against and is accepted. The fetch as a whole still succeeds.
    /// </summary>
    [Fact]
    public void AFileInTheDataFolderOverlaysTheDefaultsAndBadValuesAreIgnoredOneByOne()
    {
        using var backend = FromFile("""{ "RateMeAtLevel": 8, "POWCostBombs": "cheap", "AdPOWWait_1": 3000000000, "SupportEmail": "help@example.org?cc=x@y.z", "NewFlag": true }""");
        Assert.Equal(8L, Value(backend, "RateMeAtLevel"));
        Assert.Equal(250L, Value(backend, "POWCostBombs"));
        Assert.Equal(300L, Value(backend, "AdPOWWait_1"));
        Assert.Equal("help@tessera.example.org", Value(backend, "SupportEmail"));
        Assert.Equal(true, Value(backend, "NewFlag"));
        Assert.Contains(log.Messages, m => m.Contains("POWCostBombs") && m.Contains("ignored"));
        Assert.Contains(log.Messages, m => m.Contains("SupportEmail") && m.Contains("ignored"));
    }

    [Fact]
    public void AValueOutsideItsRangeIsLoggedAndTheBuiltInDefaultStands()
    {
        // Ranges belong to the key: 0 is refused for GemsAd_WaitTime but accepted for
        // AdPOWChance_1.
        using var backend = FromFile("""{ "POWCostBombs": -100, "WinReward_0": 2000000, "AdPOWWait_1": 0, "GemsAd_WaitTime": 0, "StartingBombs": 100, "AdPOWChance_1": 0 }""");
        Assert.Equal(250L, Value(backend, "POWCostBombs"));
        Assert.Equal(30L, Value(backend, "WinReward_0"));
        Assert.Equal(300L, Value(backend, "AdPOWWait_1"));
        Assert.Equal(90L, Value(backend, "GemsAd_WaitTime"));
        Assert.Equal(100L, Value(backend, "StartingBombs")); // the ends of a range are in it
        Assert.Equal(0L, Value(backend, "AdPOWChance_1"));
        foreach (var key in new[] { "POWCostBombs", "WinReward_0", "AdPOWWait_1", "GemsAd_WaitTime" })
            Assert.Contains(log.Messages, m => m.Contains(key) && m.Contains("outside"));
    }

    /// <summary>
    /// The second text is valid JSON, but an array has no keys to overlay, so it fails just like
    /// plain text.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    public void ADocumentThatIsNoJsonObjectLeavesTheDefaults(string text)
    {
        File.WriteAllText(Path.Combine(dir, "remote-config.json"), text);
        using var backend = new DesktopRemoteServices(dir, new RemoteSettings());
        Assert.False(FetchNow(backend));
        Assert.Equal(3L, Value(backend, "RateMeAtLevel"));
        Assert.Contains(log.Messages, m => m.Contains("Remote configuration") && m.Contains("not"));
    }

    /// <summary>
    /// Covers a relative path that climbs out of the folder, an absolute path and a file URL. The
    /// fetch answers false and the defaults stay readable.
    /// </summary>
    [Theory]
    [InlineData("../remote-config.json")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    public void ASourceOutsideTheDataFolderIsRefused(string source)
    {
        using var backend = new DesktopRemoteServices(dir, new RemoteSettings { source = source });
        Assert.False(FetchNow(backend));
        Assert.Equal(3L, Value(backend, "RateMeAtLevel"));
    }

    /// <summary>
    /// The refused rows are a display name, a query, a domain without a dot, a second at sign, a
    /// space and an empty text.
    /// </summary>
    [Theory]
    [InlineData("support@tessera.example.org", true)]
    [InlineData("a.b-c@mail.example.co.uk", true)]
    [InlineData("Support <support@tessera.example.org>", false)]
    [InlineData("support@tessera.example.org?subject=x", false)]
    [InlineData("support@localhost", false)]
    [InlineData("two@at@example.org", false)]
    [InlineData("space in@example.org", false)]
    [InlineData("", false)]
    public void OnlyABareMailAddressIsValid(string text, bool valid) => Assert.Equal(valid, MailAddresses.IsValid(text));

    /// <summary>
    /// A loopback server that answers every request with one status and body after a delay; with a
    /// stall, it sends the headers and half the body, then waits that long before the rest.
    /// </summary>
    private sealed class Server : IDisposable
    {
        /// <summary>
        /// Not readonly, because a listener whose start failed is closed and replaced by a new one.
        /// </summary>
        private HttpListener listener = new();
        private readonly Task loop;
        private readonly CancellationTokenSource stopped = new();
        public int requests;

        public Server(int status, string body, TimeSpan delay, TimeSpan stall = default)
        {
            // Tries random ports from 20000 to 59999. Failures of attempts 0 to 19 are caught; the
            // exception of the 21st attempt goes to the test. Url is set on each round, so it ends
            // up with the port that worked.
            for (int attempt = 0; ; attempt++)
            {
                int port = Random.Shared.Next(20000, 60000);
                Url = $"http://127.0.0.1:{port}/config.json";
                listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                try
                {
                    listener.Start();
                    break;
                }
                catch (HttpListenerException) when (attempt < 20)
                {
                    // The port was taken (tests and other programs run side by side): a new listener tries another.
                    try { listener.Close(); }
                    catch (HttpListenerException) { }
                    listener = new HttpListener();
                }
            }
            loop = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    HttpListenerContext context;
                    // Stopping the listener in Dispose makes this pending call throw, which is how
                    // the loop normally ends.
                    try { context = await listener.GetContextAsync(); }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                    // Counted on arrival, before any delay, and atomically because the requests
                    // run on pool threads.
                    Interlocked.Increment(ref requests);
                    _ = Task.Run(async () =>
                    {
                        // A client that reached its timeout may have closed the connection, and
                        // Dispose cancels a running stall. Both surface as exceptions here and are
                        // expected ends of a request.
                        try
                        {
                            await Task.Delay(delay);
                            context.Response.StatusCode = status;
                            var bytes = Encoding.UTF8.GetBytes(body);
                            // The full length is announced even when only half is sent at first,
                            // so the client knows that the body is incomplete.
                            context.Response.ContentLength64 = bytes.Length;
                            int half = stall > TimeSpan.Zero ? bytes.Length / 2 : bytes.Length;
                            await context.Response.OutputStream.WriteAsync(bytes.AsMemory(0, half));
                            // Pushes the first half out before the wait; left in a buffer, it
                            // would not reach the client during the stall.
                            await context.Response.OutputStream.FlushAsync();
                            // Without a stall this returns at once and the rest is an empty slice,
                            // because half is then the whole length.
                            await Task.Delay(stall, stopped.Token);
                            await context.Response.OutputStream.WriteAsync(bytes.AsMemory(half));
                            context.Response.Close();
                        }
                        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or OperationCanceledException) { }
                    });
                }
            });
        }

        public string Url { get; private set; } = "";

        public void Dispose()
        {
            // Cancelling ends stalled answers, and stopping the listener ends the accept loop. The
            // wait for the loop is bounded, so a stuck server cannot hang the test run.
            stopped.Cancel();
            listener.Stop();
            listener.Close();
            loop.Wait(TimeSpan.FromSeconds(5));
        }
    }

    [Fact]
    public void AServedDocumentIsUsedAndCachedForAnOfflineStart()
    {
        // The inner scope closes both the backend and the server before the offline start, so the
        // later values cannot come from either of them.
        using (var server = new Server(200, """{ "RateMeAtLevel": 11, "GemsAd": 450 }""", TimeSpan.Zero))
        {
            using var backend = new DesktopRemoteServices(dir, new RemoteSettings { source = server.Url });
            Assert.True(FetchNow(backend));
            Assert.Equal(11L, Value(backend, "RateMeAtLevel"));
            Assert.Equal(1, server.requests);
        }
        Assert.True(File.Exists(Path.Combine(dir, DesktopRemoteServices.CacheFile)));

        // The server is gone: the next start runs on the cached document.
        using var offline = new DesktopRemoteServices(dir, new RemoteSettings { source = "http://127.0.0.1:9/config.json", timeoutSeconds = 2 });
        // False reports only that the fetch failed. The values still come from the cache: 11 and
        // 450 instead of the defaults 3 and 300.
        Assert.False(FetchNow(offline));
        Assert.Equal(11L, Value(offline, "RateMeAtLevel"));
        Assert.Equal(450L, Value(offline, "GemsAd"));
    }

    /// <summary>
    /// The body is a valid document with 11, so only the status can cause the refusal. No cache
    /// file may appear either, or a later offline start would use the refused answer.
    /// </summary>
    [Fact]
    public void AServerErrorKeepsTheDefaultsAndIsLogged()
    {
        using var server = new Server(500, """{ "RateMeAtLevel": 11 }""", TimeSpan.Zero);
        using var backend = new DesktopRemoteServices(dir, new RemoteSettings { source = server.Url });
        Assert.False(FetchNow(backend));
        Assert.Equal(3L, Value(backend, "RateMeAtLevel"));
        Assert.Contains(log.Messages, m => m.Contains("answered 500"));
        Assert.False(File.Exists(Path.Combine(dir, DesktopRemoteServices.CacheFile)));
    }

    [Fact]
    public void ASlowServerRunsIntoTheTimeOutAndTheDefaultsStay()
    {
        using var server = new Server(200, """{ "RateMeAtLevel": 11 }""", TimeSpan.FromSeconds(5));
        using var backend = new DesktopRemoteServices(dir, new RemoteSettings { source = server.Url, timeoutSeconds = 0.5 });
        var started = DateTime.UtcNow;
        Assert.False(FetchNow(backend));
        // The server waits 5 s and the timeout is 0.5 s. Finishing in under 4 s shows that the
        // fetch gave up by itself rather than waiting for the answer.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(4));
        Assert.Equal(3L, Value(backend, "RateMeAtLevel"));
        Assert.Contains(log.Messages, m => m.Contains("could not be fetched"));
    }

    [Fact]
    public void AServerThatStallsInTheMiddleOfTheBodyRunsIntoTheTimeOutToo()
    {
        // The document is 35 + 4000 + 3 = 4038 bytes long, so 2019 are sent before the stall.
        // RateMeAtLevel lies in that first half, so the default 3 shows that a partial body is not
        // used.
        string document = "{ \"RateMeAtLevel\": 11, \"Padding\": \"" + new string('x', 4000) + "\" }";
        using var server = new Server(200, document, TimeSpan.Zero, stall: TimeSpan.FromMinutes(3));
        using var backend = new DesktopRemoteServices(dir, new RemoteSettings { source = server.Url, timeoutSeconds = 0.5 });
        Assert.False(FetchNow(backend));
        Assert.Equal(3L, Value(backend, "RateMeAtLevel"));
        Assert.Contains(log.Messages, m => m.Contains("no whole answer within 0.5 s"));
        // A half-received document must not be left behind as the cache for the next start.
        Assert.False(File.Exists(Path.Combine(dir, DesktopRemoteServices.CacheFile)));
    }

    [Fact]
    public void TheStartUpReachesTheFetchedValuesThroughTheFacadeOnTheMainThread()
    {
        using var server = new Server(200, """{ "StartingBombs": 7 }""", TimeSpan.Zero);
        using var host = new Tessera.Engine.Core.HeadlessHost();
        Tessera.Game.Persistence.SaveManager.InitInMemory();
        try
        {
            using var backend = new DesktopRemoteServices(dir, new RemoteSettings { source = server.Url });
            // The backend is installed before Initialize, so the start-up runs against this one.
            var remote = RemoteServicesManager.Install(backend);
            new AnalyticsManager().Initialize();
            // Stepping the host gives the main thread the frames it needs to take over the fetch
            // result; the log line marks the point from which values can be read.
            Assert.True(host.StepUntil(() => log.Messages.Contains("Remote Config Fetched and Activated.")));
            // 7 can only come from the document, since the default and the fallback are both 3.
            // AdPOWReward is not in the document, so 2 is the built-in default and not the
            // fallback 9.
            Assert.Equal(7, remote.GetRemoteInt("StartingBombs", 3));
            Assert.Equal(2, remote.GetRemoteInt("AdPOWReward", 9));
        }
        finally
        {
            // Runs even when a check above fails, so the in-memory save state does not carry over
            // into other tests.
            Tessera.Game.Persistence.SaveManager.Shutdown();
        }
    }
}
