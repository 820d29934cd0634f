using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Tessera.Game.Shell;

namespace Tessera.RewardServer;

/// <summary>The settings of the reward endpoint.</summary>
public sealed class RewardServerOptions
{
    /// <summary>The shared key the game sends in the auth header. No default: the server will not start without one.</summary>
    public string ServerKey { get; set; } = "";
    /// <summary>Lets the server run on the key every copy of the game ships (for development only).</summary>
    public bool AllowPublicKey { get; set; }
    /// <summary>Requests one player id may make per window before it gets 429.</summary>
    public int PermitsPerPlayer { get; set; } = 30;
    /// <summary>Requests one client address may make per window (many players may share one address).</summary>
    public int PermitsPerAddress { get; set; } = 600;
    public double WindowSeconds { get; set; } = RewardProtocol.RateWindowSeconds;
    public int MaxCodeLength { get; set; } = RewardProtocol.MaxCodeLength;
    /// <summary>Addresses of the proxies whose forwarded-for header names the client; none: the header is ignored.</summary>
    public string[] TrustedProxies { get; set; } = [];
    /// <summary>The header a trusted proxy puts the client's address in.</summary>
    public string ForwardedForHeader { get; set; } = "X-Forwarded-For";
    /// <summary>How long a stopping server waits for requests in flight.</summary>
    public double ShutdownSeconds { get; set; } = 20;
}

/// <summary>Answers the game's redemption request: a form with the field "code", the key in a header.</summary>
public static class RewardEndpoint
{
    public const string Path = RewardProtocol.Path, KeyHeader = RewardProtocol.KeyHeader, PlayerHeader = RewardProtocol.PlayerHeader,
        RequestHeader = RewardProtocol.RequestHeader;
    public const int MaxIdLength = 128;

    public const string GrantedMessage = "Reward granted.", AlreadyUsedMessage = "You have already used this code.",
        UsedUpMessage = "This code has been used up.", ExpiredMessage = "This code has expired.", UnknownMessage = "Unknown code.",
        NoPlayerMessage = "A player id is required.";

    public static async Task Handle(HttpContext http, RewardStore store, RewardServerOptions options, ILogger logger, RewardMetrics metrics)
    {
        long started = Stopwatch.GetTimestamp();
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
        var elapsed = Stopwatch.GetElapsedTime(started);
        metrics.Observe(outcome, elapsed);
        // Never the key nor the code itself: the code's hash tells a maintainer which code without making it usable.
        logger.LogInformation("redeem {Outcome} status={Status} code={CodeHash} player={PlayerHash} client={Client} ms={Elapsed:0.0}",
            outcome, status, codeTag, playerTag, http.Connection.RemoteIpAddress?.ToString() ?? "-", elapsed.TotalMilliseconds);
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
        string player = PlayerId(http);
        if (player.Length == 0)
        {
            // Without an id nothing tells one player's second redemption from another player's first.
            await Write(http, 400, false, NoPlayerMessage, []);
            return (400, "no-player", "-", "-");
        }
        string request = http.Request.Headers[RequestHeader].ToString();
        if (request.Length > MaxIdLength) request = "";
        string codeTag = Tag(RewardStore.Normalise(code)), playerTag = Tag(player);

        var result = await store.RedeemAsync(code, player, request, http.RequestAborted);
        var (message, name) = result.Outcome switch
        {
            RedeemOutcome.Granted => (GrantedMessage, "granted"),
            RedeemOutcome.Repeat => (GrantedMessage, "repeat"),
            RedeemOutcome.AlreadyUsed => (AlreadyUsedMessage, "already-used"),
            RedeemOutcome.UsedUp => (UsedUpMessage, "used-up"),
            RedeemOutcome.Expired => (ExpiredMessage, "expired"),
            _ => (UnknownMessage, "unknown"),
        };
        await Write(http, 200, result.Success, message, result.Rewards);
        return (200, name, codeTag, playerTag);
    }

    /// <summary>The player id header, or "" when it is missing or too long.</summary>
    public static string PlayerId(HttpContext http)
    {
        string player = http.Request.Headers[PlayerHeader].ToString();
        return player.Length > MaxIdLength ? "" : player;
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
