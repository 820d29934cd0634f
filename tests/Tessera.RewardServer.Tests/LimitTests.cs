using System.Net;

namespace Tessera.RewardServer.Tests;

/// <summary>The rate limits: one per player id, a separate one per client address, and whose address counts.</summary>
public class LimitTests
{
    private static async Task<List<HttpStatusCode>> Statuses(HttpClient client, RunningServer server, IEnumerable<(string player, string? forwardedFor)> requests)
    {
        var statuses = new List<HttpStatusCode>();
        foreach (var (player, forwardedFor) in requests)
        {
            var request = RunningServer.Redeem(server.endpoint, "x", player);
            if (forwardedFor != null) request.Headers.Add("X-Forwarded-For", forwardedFor);
            using var r = await client.SendAsync(request);
            statuses.Add(r.StatusCode);
        }
        return statuses;
    }

    private const HttpStatusCode Ok = HttpStatusCode.OK, Limited = HttpStatusCode.TooManyRequests;

    [Fact]
    public async Task A_player_past_its_permits_gets_429_until_the_window_ends_while_others_on_the_address_go_on()
    {
        await using var server = await RunningServer.Start(permits: 3, "--RewardServer:WindowSeconds=2", "--RewardServer:PermitsPerAddress=100");
        using var client = server.Client();

        var statuses = await Statuses(client, server, [("p", null), ("p", null), ("p", null), ("p", null), ("q", null), ("p", null)]);
        Assert.Equal([Ok, Ok, Ok, Limited, Ok, Limited], statuses);

        await Task.Delay(2500);
        Assert.Equal([Ok], await Statuses(client, server, [("p", null)]));
        var metrics = await client.GetStringAsync(server.At("/metrics"));
        Assert.Contains("tessera_rate_limited_total 2", metrics);
    }

    public static TheoryData<string, (string, string?)[], HttpStatusCode[]> AddressCases => new()
    {
        // No proxy configured: a forwarded-for header changes nothing, all share the real address.
        { "", [("a", "10.0.0.1"), ("b", "10.0.0.2"), ("c", "10.0.0.3")], [Ok, Ok, Limited] },
        // Loopback is a trusted proxy: each forwarded address has limits of its own.
        { "127.0.0.1", [("a", "10.0.0.1"), ("b", "10.0.0.2"), ("c", "10.0.0.3"), ("d", "10.0.0.1"), ("e", "10.0.0.1")], [Ok, Ok, Ok, Ok, Limited] },
        // A proxy that is not the one connecting is not believed.
        { "192.0.2.7", [("a", "10.0.0.1"), ("b", "10.0.0.2"), ("c", "10.0.0.3")], [Ok, Ok, Limited] },
    };

    [Theory]
    [MemberData(nameof(AddressCases))]
    public async Task The_address_limit_counts_the_client_a_trusted_proxy_names_and_only_a_trusted_one(string proxy, (string, string?)[] requests, HttpStatusCode[] expected)
    {
        string[] extra = proxy.Length == 0 ? [] : ["--RewardServer:TrustedProxies:0=" + proxy];
        await using var server = await RunningServer.Start(permits: 100, ["--RewardServer:PermitsPerAddress=2", .. extra]);
        using var client = server.Client();

        Assert.Equal(expected, await Statuses(client, server, requests));
    }
}
