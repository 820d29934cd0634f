/*
 * Sends real HTTPS requests to a server started afresh for each test and checks both the answer
 * and the use count in the store. Tests that need a code add it straight through server.store,
 * send requests built by RunningServer.Redeem, and then read the store again. A refused code is
 * still answered with 200, so success is read from the JSON body, while a bad key is expected to
 * give 401 and too many requests 429.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Tessera.RewardServer.Tests;

public class RedemptionTests
{
    /// <summary>
    /// The order matters: the race test compares the reward's raw JSON text, with SoftCurrency
    /// before MagicWand.
    /// </summary>
    private static readonly KeyValuePair<string, int>[] Coins = [new("SoftCurrency", 250), new("MagicWand", 2)];

    /// <summary>
    /// Parses every answer as JSON, so an empty or plain-text body fails the test here, even for a
    /// 401. Clone detaches the element from its JsonDocument, so it stays usable after this method
    /// returns.
    /// </summary>
    private static async Task<(HttpStatusCode status, JsonElement body)> Send(HttpClient client, HttpRequestMessage request)
    {
        using var response = await client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    [Fact]
    public async Task Hundred_players_racing_for_a_single_use_code_get_one_success()
    {
        await using var server = await RunningServer.Start();
        Assert.True(server.store.Add("OnlyOne", Coins, maxUses: 1));
        using var client = server.Client();

        // WhenAll enumerates the lazy Select, which starts all 100 sends before any is awaited.
        // Each request has its own player, so only the limit of one use can turn 99 of them away.
        var answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => Send(client, RunningServer.Redeem(server.endpoint, "onlyone", "player-" + i))));

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.status));
        var winners = answers.Where(a => a.body.GetProperty("success").GetBoolean()).ToList();
        Assert.Single(winners);
        Assert.Equal("""{"SoftCurrency":250,"MagicWand":2}""", winners[0].body.GetProperty("reward").GetRawText());
        Assert.Equal(1, server.store.List().Single().Uses);
    }

    [Fact]
    public async Task A_player_redeems_once_and_a_repeat_is_answered_with_the_same_reward_without_a_new_use()
    {
        await using var server = await RunningServer.Start();
        // The two uses go to alice and bob. If any of alice's 20 repeats took a use, bob would be
        // refused, and if the limit were not kept, carol would succeed.
        server.store.Add("spring", Coins, maxUses: 2);
        using var client = server.Client();

        var first = await Send(client, RunningServer.Redeem(server.endpoint, "spring", "alice"));
        var repeats = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Send(client, RunningServer.Redeem(server.endpoint, "spring", "alice"))));
        var bob = await Send(client, RunningServer.Redeem(server.endpoint, "spring", "bob"));
        var carol = await Send(client, RunningServer.Redeem(server.endpoint, "spring", "carol"));

        Assert.True(first.body.GetProperty("success").GetBoolean());
        Assert.All(repeats, r => Assert.Equal(first.body.GetProperty("reward").GetRawText(), r.body.GetProperty("reward").GetRawText()));
        Assert.True(bob.body.GetProperty("success").GetBoolean());
        Assert.False(carol.body.GetProperty("success").GetBoolean());
        // A refusal carries an empty object as its reward, not null, and the property is still
        // present.
        Assert.Equal("{}", carol.body.GetProperty("reward").GetRawText());
        Assert.Equal(2, server.store.List().Single().Uses);
    }

    [Fact]
    public async Task Unknown_and_revoked_codes_are_refused_and_codes_match_in_lower_case()
    {
        await using var server = await RunningServer.Start();
        server.store.Add("WINTER", Coins, null);
        server.store.Add("gone", Coins, null);
        // Added in lower case and revoked in upper case, the reverse of the WINTER code, so both
        // Add and Revoke have to ignore case for the checks below to pass.
        server.store.Revoke("GONE");
        using var client = server.Client();

        Assert.True((await Send(client, RunningServer.Redeem(server.endpoint, "winter", "p"))).body.GetProperty("success").GetBoolean());
        foreach (var code in new[] { "gone", "nosuchcode" })
        {
            var (status, body) = await Send(client, RunningServer.Redeem(server.endpoint, code, "p"));
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.False(body.GetProperty("success").GetBoolean());
        }
    }

    /// <summary>
    /// The cases are no header at all, an empty header, a key one character short, one character
    /// too long, and the right letters in the wrong case. Together they require an exact match of
    /// the whole key.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("test-key-5d1")]
    [InlineData("test-key-5d1cc")]
    [InlineData("TEST-KEY-5D1C")]
    public async Task A_missing_or_wrong_key_gets_401_and_redeems_nothing(string? key)
    {
        await using var server = await RunningServer.Start();
        server.store.Add("spring", Coins, 1);
        using var client = server.Client();

        var (status, body) = await Send(client, RunningServer.Redeem(server.endpoint, "spring", "p", key));

        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.False(body.GetProperty("success").GetBoolean());
        Assert.Equal(0, server.store.List().Single().Uses);
    }

    [Fact]
    public async Task A_client_past_its_permits_gets_429_until_the_window_ends()
    {
        await using var server = await RunningServer.Start(permits: 3, "--RewardServer:WindowSeconds=2");
        using var client = server.Client();
        var statuses = new List<HttpStatusCode>();
        // The code x does not exist, so this shows that refused redemptions use up permits too:
        // three get 200 and two get 429. All five must arrive within one two-second window.
        for (int i = 0; i < 5; i++)
        {
            using var r = await client.SendAsync(RunningServer.Redeem(server.endpoint, "x", "p"));
            statuses.Add(r.StatusCode);
        }
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, (HttpStatusCode)429, (HttpStatusCode)429], statuses);

        // Half a second longer than the window, so the permits have been renewed when the next
        // request arrives.
        await Task.Delay(2500);
        using var after = await client.SendAsync(RunningServer.Redeem(server.endpoint, "x", "p"));
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
    }

    [Fact]
    public async Task Fuzzed_bodies_and_headers_never_get_a_server_error()
    {
        await using var server = await RunningServer.Start();
        server.store.Add("spring", Coins, null);
        using var client = server.Client();
        // The fixed seed makes each run send the same cases, so the case number in a failure
        // message can be reproduced.
        var random = new Random(1234);
        string[] types = ["application/x-www-form-urlencoded", "multipart/form-data; boundary=zz", "multipart/form-data", "application/json", "text/plain", "application/x-www-form-urlencoded; charset=utf-99"];
        string[] pieces = ["code=", "spring", "&", "=", "%", "%zz", "%00", "code", "\u00ff", "é", "--zz\r\n", "Content-Disposition: form-data; name=\"code\"\r\n\r\n", "\r\n", "'; DROP TABLE reward_codes;--", new string('a', 70)];

        for (int i = 0; i < 300; i++)
        {
            var body = new StringBuilder();
            for (int n = random.Next(0, 12); n > 0; n--) body.Append(pieces[random.Next(pieces.Length)]);
            var bytes = Encoding.UTF8.GetBytes(body.ToString());
            // About one case in four gets 1 to 39 random bytes appended, which are often invalid
            // UTF-8. The failure message shows only the text before them.
            if (random.Next(4) == 0) bytes = bytes.Concat(Enumerable.Range(0, random.Next(1, 40)).Select(_ => (byte)random.Next(256))).ToArray();
            var request = new HttpRequestMessage(HttpMethod.Post, server.endpoint) { Content = new ByteArrayContent(bytes) };
            // Added without validation because the client would otherwise reject some malformed
            // values itself and the server would never see them.
            request.Content.Headers.TryAddWithoutValidation("Content-Type", types[random.Next(types.Length)]);
            request.Headers.TryAddWithoutValidation(RewardEndpoint.KeyHeader, random.Next(5) == 0 ? "nope" : RunningServer.Key);
            if (random.Next(2) == 0) request.Headers.TryAddWithoutValidation(RewardEndpoint.PlayerHeader, new string((char)random.Next('a', 'z'), random.Next(0, 300)));

            using var response = await client.SendAsync(request);
            Assert.True((int)response.StatusCode < 500, $"case {i}: {(int)response.StatusCode} for {body}");
        }
        // One of the pieces is an SQL statement that drops the table, so the code must still be
        // there after all 300 cases.
        Assert.Contains(server.store.List(), c => c.Code == "spring");
    }
}
