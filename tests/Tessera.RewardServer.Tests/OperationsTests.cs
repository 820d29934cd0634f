/*
 * Exercises the reward server's operator side through real HTTP requests, apart from one check
 * made on a store directly. The shutdown test uses HeldBody to keep a request half sent: it waits
 * for the first bytes to leave, asks the server to stop, and only then releases the rest. The
 * order of those steps decides whether a request is really in flight when the stop begins.
 */
using System.Net;
using System.Text;

namespace Tessera.RewardServer.Tests;

/// <summary>What an operator watches: health, metrics, request logs, and a stop that finishes what it has.</summary>
public class OperationsTests
{
    private static readonly KeyValuePair<string, int>[] Coins = [new("SoftCurrency", 5)];

    [Fact]
    public async Task Health_answers_ok_and_metrics_count_redemptions_by_outcome_with_their_latency()
    {
        await using var server = await RunningServer.Start();
        // The code has a single use and the requests go one after another, so a is granted it and
        // b and c find it used up.
        server.store.Add("one", Coins, 1);
        using var client = server.Client();
        foreach (var player in new[] { "a", "b", "c" })
            (await client.SendAsync(RunningServer.Redeem(server.endpoint, "one", player))).Dispose();
        (await client.SendAsync(RunningServer.Redeem(server.endpoint, "nope", "a"))).Dispose();
        (await client.SendAsync(RunningServer.Redeem(server.endpoint, "one", "a", key: "wrong"))).Dispose();

        using var health = await client.GetAsync(server.At("/health"));
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Equal("ok", await health.Content.ReadAsStringAsync());

        string metrics = await client.GetStringAsync(server.At("/metrics"));
        Assert.Contains("tessera_redemptions_total{outcome=\"granted\"} 1", metrics);
        Assert.Contains("tessera_redemptions_total{outcome=\"used-up\"} 2", metrics);
        Assert.Contains("tessera_redemptions_total{outcome=\"unknown\"} 1", metrics);
        Assert.Contains("tessera_redemptions_total{outcome=\"unauthorized\"} 1", metrics);
        // Refused requests are timed too: 1 granted, 2 used up, 1 unknown and 1 unauthorized make
        // 5.
        Assert.Contains("tessera_redemption_duration_seconds_count 5", metrics);
    }

    [Fact]
    public async Task Health_says_unavailable_when_the_database_cannot_be_reached()
    {
        // The random folder is never created, so SQLite cannot open a file in it. With
        // createSchema false the constructor still succeeds, leaving the failure to be reported by
        // Reachable.
        var store = new RewardStore(RewardStore.Sqlite, "Data Source=" + Path.Combine(Path.GetTempPath(), "reward-health-" + Guid.NewGuid().ToString("N"), "rewards.db"), null, createSchema: false);
        Assert.False(await store.Reachable(CancellationToken.None));
    }

    /// <summary>A request body that sends its first bytes and the rest when told.</summary>
    private sealed class HeldBody(byte[] bytes, Task release) : HttpContent
    {
        /// <summary>
        /// The option keeps the waiting test from running on inside TrySetResult, which would hold
        /// up the body's own writing.
        /// </summary>
        public readonly TaskCompletionSource started = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            // Sends "cod" of the ten bytes. The flush is needed because the bytes could otherwise
            // stay in a buffer while the body waits.
            await stream.WriteAsync(bytes.AsMemory(0, 3));
            await stream.FlushAsync();
            started.TrySetResult();
            await release;
            await stream.WriteAsync(bytes.AsMemory(3));
        }

        protected override bool TryComputeLength(out long length)
        {
            // Reporting the length lets the client announce all ten bytes, so after the first
            // three the server knows that more must come.
            length = bytes.Length;
            return true;
        }
    }

    [Fact]
    public async Task A_stopping_server_finishes_the_redemption_in_flight()
    {
        await using var server = await RunningServer.Start();
        server.store.Add("drain", Coins, null);
        using var client = server.Client();
        var release = new TaskCompletionSource();
        var body = new HeldBody(Encoding.ASCII.GetBytes("code=drain"), release.Task);
        // The content type belongs to the content, so it must be set again when the request's body
        // is replaced.
        body.Headers.ContentType = new("application/x-www-form-urlencoded");
        var request = RunningServer.Redeem(server.endpoint, "drain", "p");
        request.Content = body;

        var answer = client.SendAsync(request);
        await body.started.Task.WaitAsync(TimeSpan.FromSeconds(30));
        // Bytes sent are not yet bytes received, so the server gets a moment to begin the request
        // before it is told to stop.
        await Task.Delay(300);
        var stopping = server.app.StopAsync();
        await Task.Delay(300);
        // The stop must still be waiting here; had it finished, the held request would have been
        // cut off.
        Assert.False(stopping.IsCompleted);
        release.SetResult();

        using var response = await answer.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains("\"success\":true", await response.Content.ReadAsStringAsync());
        // The stop is awaited only after the answer, since it cannot finish before the held
        // request does.
        await stopping.WaitAsync(TimeSpan.FromSeconds(30));
        // The redemption was really stored during the shutdown, not just answered.
        Assert.Equal(1, server.store.List().Single().Uses);
    }
}
