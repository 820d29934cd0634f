using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tessera.RewardServer;

/// <summary>The settings of the reward endpoint.</summary>
public sealed class RewardServerOptions
{
    /// <summary>The shared key the game sends in the auth header.</summary>
    public string ServerKey { get; set; } = "Tr0uveLanternFig642";
    /// <summary>Requests one client address may make per window before it gets 429.</summary>
    public int PermitsPerWindow { get; set; } = 30;
    public double WindowSeconds { get; set; } = 60;
    public int MaxCodeLength { get; set; } = 64;
}

/// <summary>Answers the game's redemption request: a form with the field "code", the key in a header.</summary>
public static class RewardEndpoint
{
    public const string Path = "/rewarded.php";
    public const string KeyHeader = "X-Unity-Auth";
    /// <summary>The player's id; a repeated redemption by the same player is answered again with its reward.</summary>
    public const string PlayerHeader = "X-Player-Id";

    public static async Task Handle(HttpContext http, RewardStore store, RewardServerOptions options, ILogger logger)
    {
        var watch = Stopwatch.StartNew();
        string outcome;
        int status;
        string codeTag = "-", playerTag = "-";
        try
        {
            (status, outcome, codeTag, playerTag) = await Answer(http, store, options);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or BadHttpRequestException or OperationCanceledException)
        {
            status = 400;
            outcome = "unreadable";
            if (!http.Response.HasStarted) await Write(http, 400, false, "Bad request.", []);
        }
        // Never the key nor the code itself: the code's hash tells a maintainer which code without making it usable.
        logger.LogInformation("redeem {Outcome} status={Status} code={CodeHash} player={PlayerHash} client={Client} ms={Elapsed:0.0}",
            outcome, status, codeTag, playerTag, http.Connection.RemoteIpAddress?.ToString() ?? "-", watch.Elapsed.TotalMilliseconds);
    }

    private static async Task<(int, string, string, string)> Answer(HttpContext http, RewardStore store, RewardServerOptions options)
    {
        if (!KeyMatches(http.Request.Headers[KeyHeader].ToString(), options.ServerKey))
        {
            await Write(http, 401, false, "Unauthorized.", []);
            return (401, "unauthorized", "-", "-");
        }
        if (!http.Request.HasFormContentType)
        {
            await Write(http, 400, false, "Expected a form.", []);
            return (400, "not-a-form", "-", "-");
        }
        var form = await http.Request.ReadFormAsync(http.RequestAborted);
        string code = form["code"].Count == 1 ? form["code"].ToString() : "";
        if (code.Length == 0 || code.Length > options.MaxCodeLength)
        {
            await Write(http, 400, false, "Missing or malformed code.", []);
            return (400, "bad-code", "-", "-");
        }
        string player = http.Request.Headers[PlayerHeader].ToString();
        // Without an id every request is a player of its own: no repeat answers, each one a use.
        if (player.Length is 0 or > 128) player = "anonymous:" + Guid.NewGuid().ToString("N");
        string codeTag = Tag(RewardStore.Normalise(code)), playerTag = Tag(player);

        var result = store.Redeem(code, player);
        switch (result.Outcome)
        {
            case RedeemOutcome.Granted:
                await Write(http, 200, true, "Reward granted.", result.Rewards);
                return (200, "granted", codeTag, playerTag);
            case RedeemOutcome.AlreadyRedeemed:
                await Write(http, 200, true, "Reward already granted to this player.", result.Rewards);
                return (200, "repeat", codeTag, playerTag);
            case RedeemOutcome.UsedUp:
                await Write(http, 200, false, "This code has been used up.", []);
                return (200, "used-up", codeTag, playerTag);
            default:
                await Write(http, 200, false, "Unknown code.", []);
                return (200, "unknown", codeTag, playerTag);
        }
    }

    /// <summary>Compares hashes in constant time, so neither the content nor the length of the key leaks through timing.</summary>
    public static bool KeyMatches(string given, string expected)
    {
        if (expected.Length == 0) return false;
        var a = SHA256.HashData(Encoding.UTF8.GetBytes(given));
        var b = SHA256.HashData(Encoding.UTF8.GetBytes(expected));
        return CryptographicOperations.FixedTimeEquals(a, b);
    }

    private static string Tag(string value) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(value)), 0, 6).ToLowerInvariant();

    private static async Task Write(HttpContext http, int status, bool success, string message, IReadOnlyList<KeyValuePair<string, int>> rewards)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json";
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteBoolean("success", success);
            w.WriteString("message", message);
            w.WriteStartObject("reward");
            foreach (var (name, amount) in rewards) w.WriteNumber(name, amount);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        await http.Response.Body.WriteAsync(buffer.ToArray());
    }
}
