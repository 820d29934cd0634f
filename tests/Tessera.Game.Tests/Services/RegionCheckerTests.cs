/*
 * Checks how country names map to regions, and how the lookup component obtains the country over
 * HTTP. For the lookup, Serve runs a small hand-written server on background tasks, Lookup points
 * a new RegionChecker at its port, and the headless host is stepped until the checker reports that
 * it has finished. The outcome is then read from the static region and from the preference store
 * shared by the test and the checker.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tessera.Engine.Core;
using Tessera.Game.Persistence;
using Tessera.Game.Services;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Services;

public class RegionTableTests
{
    /// <summary>
    /// The match is exact in case and spelling: "germany" and "Aland Islands" without the ring fall
    /// through to the rest of the world, as do an empty and a null name.
    /// </summary>
    [Theory]
    [InlineData("United Kingdom", "Europe")]
    [InlineData("Germany", "Europe")]
    [InlineData("\u00C5land Islands", "Europe")]
    [InlineData("Aland Islands", "Rest of the World")]
    [InlineData("germany", "Rest of the World")]
    [InlineData("south korea", "Rest of the World")]
    [InlineData("South Korea", "Korea")]
    [InlineData("North Korea", "Korea")]
    [InlineData("United States", "USA")]
    [InlineData("China", "China")]
    [InlineData("Mexico", "Testing")]
    [InlineData("Canada", "Rest of the World")]
    [InlineData("", "Rest of the World")]
    [InlineData(null, "Rest of the World")]
    public void CountriesMapToRegionsByTheirExactEnglishName(string? country, string region) =>
        Assert.Equal(region, RegionChecker.DetermineRegion(country));

    /// <summary>
    /// The count catches a name that is added or dropped, which the few sampled countries above
    /// would miss.
    /// </summary>
    [Fact]
    public void TheEuropeanListHoldsItsFortySevenNames() => Assert.Equal(47, RegionChecker.EuropeanCountries.Count);
}

/// <summary>The lookup against a real HTTP server on the loopback interface.</summary>
public class RegionLookupTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port. BaseAddress reads the real number from the
    /// listener, so it is only usable after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly HeadlessHost host = new();
    private readonly CancellationTokenSource stop = new();
    private readonly MemoryPreferenceStore prefs = new();

    public RegionLookupTests()
    {
        EM.Prefs = prefs;
        listener.Start();
    }

    public void Dispose()
    {
        // Cancelling first ends the accept loop and releases connections that are being held
        // without an answer.
        stop.Cancel();
        listener.Stop();
        host.Dispose();
    }

    private string BaseAddress => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Answers every request with a status and body; null: accepts and never answers.</summary>
    private void Serve(int status, string? body, List<string>? paths = null) => _ = Task.Run(async () =>
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            // Each connection gets its own task, so one that is never answered does not stop the
            // next from being accepted.
            _ = Task.Run(async () =>
            {
                using var c = client;
                var stream = c.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                string? line = await reader.ReadLineAsync();
                // The request line "GET /json HTTP/1.1" split at spaces has the path at index 1.
                // Connections run in parallel, so the list is locked while adding; without a list
                // the lock falls on a throwaway object and nothing is recorded.
                lock (paths ?? new List<string>()) paths?.Add(line?.Split(' ')[1] ?? "");
                // Reads past the request headers up to the blank line that ends them, or to the
                // end of the stream if the client hangs up.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                if (body == null)
                {
                    // Keeps the connection open and silent until Dispose cancels the token, so the
                    // client can only end by its own timeout.
                    try { await Task.Delay(Timeout.Infinite, stop.Token); } catch (OperationCanceledException) { }
                    return;
                }
                // Content-Length counts bytes, not characters, so the body is encoded before the
                // header is written.
                var bytes = Encoding.UTF8.GetBytes(body);
                var head = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(bytes);
            });
        }
    });

    private RegionChecker Lookup(float timeout = 5f)
    {
        // The address and timeout are set before the host is stepped again, so the lookup does not
        // run a frame without them.
        var checker = new GameObject("Region").AddComponent<RegionChecker>();
        checker.baseAddress = BaseAddress + "/";
        checker.timeoutSeconds = timeout;
        return checker;
    }

    [Fact]
    public void AGoodAnswerGivesTheRegionAndStoresIt()
    {
        var paths = new List<string>();
        Serve(200, "{\"status\":\"success\",\"country\":\"United Kingdom\",\"countryCode\":\"GB\"}", paths);
        var checker = Lookup();
        Assert.True(host.StepUntil(() => checker.finished));
        Assert.Equal("Europe", RegionChecker.region);
        Assert.Equal("Europe", EM.Region);
        Assert.Equal("Europe", prefs.GetString(RegionChecker.RegionKey, ""));
        // Exactly one request, and to this path: a repeated lookup would fail here.
        Assert.Equal(new[] { "/json" }, paths);
    }

    /// <summary>
    /// The bodies are cut-off JSON, HTML, an array instead of an object, and nothing. The last row
    /// has a good body, so only its status 500 can be the reason to reject it.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"country\": \"Mex")]
    [InlineData(200, "<html>blocked</html>")]
    [InlineData(200, "[\"Mexico\"]")]
    [InlineData(200, "")]
    [InlineData(500, "{\"country\":\"Mexico\"}")]
    public void ABrokenOrFailedAnswerKeepsTheStoredRegion(int status, string body)
    {
        prefs.SetString(RegionChecker.RegionKey, "USA");
        Serve(status, body);
        var checker = Lookup();
        Assert.True(host.StepUntil(() => checker.finished));
        Assert.Equal("USA", RegionChecker.region);
        Assert.Equal("USA", prefs.GetString(RegionChecker.RegionKey, ""));
    }

    /// <summary>
    /// Unlike a broken answer, a well-formed object without a country counts as an answer: it
    /// replaces the stored USA instead of keeping it.
    /// </summary>
    [Fact]
    public void AnObjectWithoutACountryIsTheRestOfTheWorld()
    {
        prefs.SetString(RegionChecker.RegionKey, "USA");
        Serve(200, "{\"status\":\"fail\",\"message\":\"reserved range\"}");
        var checker = Lookup();
        Assert.True(host.StepUntil(() => checker.finished));
        Assert.Equal("Rest of the World", RegionChecker.region);
    }

    [Fact]
    public void AServerThatNeverAnswersLeavesNoRegionAndTheLookupEndsAtItsTimeOut()
    {
        Serve(200, null);
        var checker = Lookup(timeout: 0.5f);
        // 0.2 is well below the timeout of 0.5, so the lookup must still be waiting. After the
        // timeout no region may have been stored, not even a default one.
        host.StepFor(0.2);
        Assert.False(checker.finished);
        Assert.Equal(EM.NoRegion, RegionChecker.region);
        Assert.True(host.StepUntil(() => checker.finished, 5));
        Assert.Equal(EM.NoRegion, RegionChecker.region);
        Assert.False(prefs.HasKey(RegionChecker.RegionKey));
    }

    [Fact]
    public void NoNetworkWaitsBeforeAsking()
    {
        var device = new OfflineDevice();
        EM.Device = device;
        var paths = new List<string>();
        Serve(200, "{\"country\":\"China\"}", paths);
        var checker = Lookup();
        // The server is already running and would answer, so an empty path list shows that the
        // checker itself held back the request.
        host.StepSeconds(1f);
        Assert.False(checker.finished);
        Assert.Empty(paths);
        device.online = true;
        Assert.True(host.StepUntil(() => checker.finished));
        Assert.Equal("China", RegionChecker.region);
    }

    private sealed class OfflineDevice : IDeviceInfo
    {
        public bool online;
        public string? InstallerName() => null;
        public string ProductName => "Tessera";
        public string Version => "1.0.0";
        public int InstallMode => 0;
        /// <summary>
        /// Evaluated on each read, so setting online in the middle of a test is seen by the waiting
        /// checker without a new lookup.
        /// </summary>
        public int NetworkReachability => online ? 2 : 0;
        public string Model => "Test";
        public string OperatingSystem => "Test";
        public string SystemLanguage => "English";
        public float BatteryLevel => 1;
        public int MemoryMegabytes => 1024;
        public bool IsAndroid => false;
    }
}
