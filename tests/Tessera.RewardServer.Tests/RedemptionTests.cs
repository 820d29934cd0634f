/*
 * Sends real HTTPS requests to a reward server, and in one test calls the store directly, to pin
 * down when a code is granted, repeated or refused. Each test starts a RunningServer with a
 * database of its own, adds codes through server.store, builds requests with RunningServer.Redeem
 * and passes them through Send. The checks then cover both sides: the status and JSON the player
 * sees, and the use count the store reports, so a refusal that still spends a use fails the test.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Tessera.RewardServer.Tests;

public class RedemptionTests
{
    /// <summary>
    /// The order matters: the race test compares the reward as raw JSON text, so SoftCurrency has
    /// to be written before MagicWand.
    /// </summary>
    private static readonly KeyValuePair<string, int>[] Coins = [new("SoftCurrency", 250), new("MagicWand", 2)];

    /// <summary>
    /// Parsing throws on a body that is not JSON, so each caller also checks that refusals carry
    /// JSON. Clone detaches the element from its JsonDocument, so it can be returned on its own.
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
        // Added in mixed case but redeemed below in lower case, so the race also goes through the
        // case-insensitive lookup.
        Assert.True(server.store.Add("OnlyOne", Coins, maxUses: 1));
        using var client = server.Client();

        // The players differ and each request gets a new id, so neither the retry rule nor the
        // one-per-player rule can explain a refusal; only the limit of one use can.
        var answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => Send(client, RunningServer.Redeem(server.endpoint, "onlyone", "player-" + i))));

        // Losing the race is a normal answer: the status stays 200 and only "success" in the body
        // tells the outcome.
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.status));
        var winners = answers.Where(a => a.body.GetProperty("success").GetBoolean()).ToList();
        Assert.Single(winners);
        Assert.Equal("""{"SoftCurrency":250,"MagicWand":2}""", winners[0].body.GetProperty("reward").GetRawText());
        Assert.Equal(1, server.store.List().Single().Uses);
    }

    [Fact]
    public async Task A_retry_of_one_request_is_answered_again_and_a_new_request_of_the_same_player_gets_nothing()
    {
        await using var server = await RunningServer.Start();
        // Two uses are just enough for alice and bob. If one of alice's 40 further requests spent
        // a use, bob would be refused.
        server.store.Add("spring", Coins, maxUses: 2);
        using var client = server.Client();

        var first = await Send(client, RunningServer.Redeem(server.endpoint, "spring", "alice", request: "r-1"));
        // The shared id "r-1" marks these as the first request sent again, so each must get the
        // first answer back, compared below as raw text.
        var retries = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Send(client, RunningServer.Redeem(server.endpoint, "spring", "alice", request: "r-1"))));
        // A reinstalled game: the same player, a request of its own.
        var replays = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Send(client, RunningServer.Redeem(server.endpoint, "spring", "alice"))));
        var bob = await Send(client, RunningServer.Redeem(server.endpoint, "spring", "bob"));
        // Carol has to come after bob: her refusal depends on his having taken the second and last
        // use.
        var carol = await Send(client, RunningServer.Redeem(server.endpoint, "spring", "carol"));

        Assert.True(first.body.GetProperty("success").GetBoolean());
        Assert.All(retries, r => Assert.Equal(first.body.GetRawText(), r.body.GetRawText()));
        Assert.All(replays, r =>
        {
            Assert.False(r.body.GetProperty("success").GetBoolean());
            Assert.Equal(RewardEndpoint.AlreadyUsedMessage, r.body.GetProperty("message").GetString());
            Assert.Equal("{}", r.body.GetProperty("reward").GetRawText());
        });
        Assert.True(bob.body.GetProperty("success").GetBoolean());
        Assert.False(carol.body.GetProperty("success").GetBoolean());
        Assert.Equal(RewardEndpoint.UsedUpMessage, carol.body.GetProperty("message").GetString());
        // 43 requests were sent (1 + 20 + 20 + 1 + 1), yet only alice's first and bob's count as
        // uses.
        Assert.Equal(2, server.store.List().Single().Uses);
    }

    [Fact]
    public async Task A_code_at_the_games_length_limit_is_looked_up_and_one_longer_is_refused_as_the_game_refuses_it()
    {
        await using var server = await RunningServer.Start();
        // The length comes from the game's own constant, so the test fails if the server's limit
        // drifts from the game's.
        string longest = new('k', Tessera.Game.Shell.RewardProtocol.MaxCodeLength);
        Assert.True(server.store.Add(longest, Coins, null));
        using var client = server.Client();

        var atLimit = await Send(client, RunningServer.Redeem(server.endpoint, longest, "alice"));
        var over = await Send(client, RunningServer.Redeem(server.endpoint, longest + "k", "alice"));

        Assert.True(atLimit.body.GetProperty("success").GetBoolean());
        // Too long a code is a malformed request and gets 400, unlike an unknown code, which gets
        // 200 with success false.
        Assert.Equal(HttpStatusCode.BadRequest, over.status);
        Assert.Equal(1, server.store.List().Single().Uses);
    }

    /// <summary>
    /// With null, Redeem leaves the player header out; with "" it adds the header with no value.
    /// Both must be refused alike.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public async Task A_request_without_a_player_id_is_refused_and_uses_nothing(string? player)
    {
        await using var server = await RunningServer.Start();
        server.store.Add("perplayer", Coins, null);
        // Twenty tries exceed this limit of 5, yet the message must stay the one about the missing
        // player, so these requests may neither count as uses nor reach the used-up answer.
        server.store.Add("limited", Coins, 5);
        using var client = server.Client();

        foreach (var code in new[] { "perplayer", "limited" })
            for (int i = 0; i < 20; i++)
            {
                var (status, body) = await Send(client, RunningServer.Redeem(server.endpoint, code, player));
                Assert.Equal(HttpStatusCode.BadRequest, status);
                Assert.False(body.GetProperty("success").GetBoolean());
                Assert.Equal(RewardEndpoint.NoPlayerMessage, body.GetProperty("message").GetString());
            }
        Assert.All(server.store.List(), c => Assert.Equal(0, c.Uses));
    }

    [Fact]
    public async Task A_code_past_its_expiry_is_refused_with_its_own_message()
    {
        await using var server = await RunningServer.Start();
        // The margins of a minute and a day keep the result independent of how long the test takes
        // on the real clock.
        server.store.Add("old", Coins, null, expires: DateTime.UtcNow.AddMinutes(-1));
        server.store.Add("fresh", Coins, null, expires: DateTime.UtcNow.AddDays(1));
        using var client = server.Client();

        var old = await Send(client, RunningServer.Redeem(server.endpoint, "old", "p"));
        var fresh = await Send(client, RunningServer.Redeem(server.endpoint, "fresh", "p"));

        Assert.False(old.body.GetProperty("success").GetBoolean());
        Assert.Equal(RewardEndpoint.ExpiredMessage, old.body.GetProperty("message").GetString());
        Assert.True(fresh.body.GetProperty("success").GetBoolean());
        Assert.Equal(0, server.store.List().Single(c => c.Code == "old").Uses);
    }

    [Fact]
    public void Expiry_follows_the_store_clock_and_an_earlier_redemption_is_still_answered_after_it()
    {
        using var database = new TestDatabase();
        // The clock starts at 23:00 on 31 January and the code expires at midnight, so advancing
        // one hour lands exactly on the expiry. Bob's refusal there shows that the expiry instant
        // itself is already too late.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2027, 1, 31, 23, 0, 0, TimeSpan.Zero));
        var store = new RewardStore(database.provider, database.connectionString, clock);
        store.Add("winter", Coins, null, expires: new DateTime(2027, 2, 1, 0, 0, 0, DateTimeKind.Utc));

        Assert.Equal(RedeemOutcome.Granted, store.Redeem("winter", "alice", "a1").Outcome);
        clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(RedeemOutcome.Expired, store.Redeem("winter", "bob", "b1").Outcome);
        // The same player and request id are recognised before expiry is considered, so a client
        // that lost its answer can still fetch it late.
        Assert.Equal(RedeemOutcome.Repeat, store.Redeem("winter", "alice", "a1").Outcome);
        Assert.Equal(new DateTime(2027, 2, 1, 0, 0, 0, DateTimeKind.Utc), store.List().Single().Expires);
    }

    [Fact]
    public async Task Unknown_and_revoked_codes_are_refused_and_codes_match_in_lower_case()
    {
        await using var server = await RunningServer.Start();
        server.store.Add("WINTER", Coins, null);
        server.store.Add("gone", Coins, null);
        // Revoked in upper case though added in lower case: Revoke has to match codes the way
        // redemption does.
        server.store.Revoke("GONE");
        using var client = server.Client();

        Assert.True((await Send(client, RunningServer.Redeem(server.endpoint, "winter", "p"))).body.GetProperty("success").GetBoolean());
        // A revoked code and one that never existed both give 200 with success false.
        foreach (var code in new[] { "gone", "nosuchcode" })
        {
            var (status, body) = await Send(client, RunningServer.Redeem(server.endpoint, code, "p"));
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.False(body.GetProperty("success").GetBoolean());
        }
    }

    /// <summary>
    /// Besides a missing and an empty key, the cases are the right key with its last character cut,
    /// with one added, and in upper case, so a prefix match or a comparison that ignores case would
    /// fail here.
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
    public async Task Fuzzed_bodies_and_headers_never_get_a_server_error()
    {
        await using var server = await RunningServer.Start();
        server.store.Add("spring", Coins, null);
        using var client = server.Client();
        // The fixed seed makes the run repeatable, so the case number in a failure message leads
        // back to the same request.
        var random = new Random(1234);
        // Includes a multipart type with no boundary and a charset that does not exist, which can
        // fail before the body is even read.
        string[] types = ["application/x-www-form-urlencoded", "multipart/form-data; boundary=zz", "multipart/form-data", "application/json", "text/plain", "application/x-www-form-urlencoded; charset=utf-99"];
        string[] pieces = ["code=", "spring", "&", "=", "%", "%zz", "%00", "code", "\u00ff", "é", "--zz\r\n", "Content-Disposition: form-data; name=\"code\"\r\n\r\n", "\r\n", "'; DROP TABLE reward_codes;--", new string('a', 70)];

        for (int i = 0; i < 300; i++)
        {
            var body = new StringBuilder();
            for (int n = random.Next(0, 12); n > 0; n--) body.Append(pieces[random.Next(pieces.Length)]);
            var bytes = Encoding.UTF8.GetBytes(body.ToString());
            // About one body in four gets 1 to 39 random bytes appended, which can make it invalid
            // UTF-8, something the text pieces alone cannot do.
            if (random.Next(4) == 0) bytes = bytes.Concat(Enumerable.Range(0, random.Next(1, 40)).Select(_ => (byte)random.Next(256))).ToArray();
            var request = new HttpRequestMessage(HttpMethod.Post, server.endpoint) { Content = new ByteArrayContent(bytes) };
            // Added without validation because the client's own header checks could otherwise
            // reject a malformed value before it is sent.
            request.Content.Headers.TryAddWithoutValidation("Content-Type", types[random.Next(types.Length)]);
            // Roughly four in five requests carry the right key, so most get past the key check
            // and on to the body parsing.
            request.Headers.TryAddWithoutValidation(RewardEndpoint.KeyHeader, random.Next(5) == 0 ? "nope" : RunningServer.Key);
            if (random.Next(2) == 0) request.Headers.TryAddWithoutValidation(RewardEndpoint.PlayerHeader, new string((char)random.Next('a', 'z'), random.Next(0, 300)));

            using var response = await client.SendAsync(request);
            // Any 4xx is acceptable here; only a 5xx, meaning an unhandled failure, fails the
            // case.
            Assert.True((int)response.StatusCode < 500, $"case {i}: {(int)response.StatusCode} for {body}");
        }
        // The table must still be there and hold the code after the bodies that contained SQL
        // text.
        Assert.Contains(server.store.List(), c => c.Code == "spring");
    }
}
