using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Tessera.Game.Shell;

namespace Tessera.Game.Economy;

/// <summary>What came back for one redemption request: whether it went through with a success status, the body, and the HTTP status (0 without an answer).</summary>
public readonly record struct RewardReply(bool ok, string body, int status = 0)
{
    /// <summary>The server's rate limit refused the request.</summary>
    public bool TooManyRequests => status == 429;
}

/// <summary>
/// Sends one redemption request; never throws: a failure is a reply that is not ok. A retry of the same
/// redemption sends the same <c>requestId</c>, and the server answers it as it answered the first.
/// </summary>
public interface IRewardTransport
{
    Task<RewardReply> Send(string code, string player, string requestId);
}

/// <summary>
/// The request over HTTPS: a URL-encoded form with the one field "code", the key, the player's id and
/// the redemption's id in the headers <see cref="RewardProtocol"/> names. With a pinned fingerprint, exactly that certificate is
/// trusted; without one, the system's checks hold. A plain-http address is refused, so the key
/// never travels in the clear.
/// </summary>
public sealed class HttpRewardTransport : IRewardTransport, IDisposable
{
    private readonly HttpClient client;
    private readonly Uri? endpoint;
    private readonly string key;

    public HttpRewardTransport(RewardSettings settings, TimeSpan? timeout = null)
    {
        key = settings.serverKey;
        if (Uri.TryCreate(settings.url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps) endpoint = uri;
        var handler = new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10) };
        string pin = NormalisePin(settings.certificateSha256);
        if (pin.Length > 0)
            handler.SslOptions.RemoteCertificateValidationCallback = (_, cert, _, _) => cert != null && Matches(cert, pin);
        client = new HttpClient(handler) { Timeout = timeout ?? TimeSpan.FromSeconds(15) };
    }

    private static string NormalisePin(string pin) => pin.Replace(":", "").Replace(" ", "").Trim().ToUpperInvariant();

    private static bool Matches(X509Certificate cert, string pin)
    {
        using var c = new X509Certificate2(cert);
        return CryptographicOperations.FixedTimeEquals(Convert.FromHexString(c.GetCertHashString(HashAlgorithmName.SHA256)), PinBytes(pin));
    }

    private static byte[] PinBytes(string pin)
    {
        try { return Convert.FromHexString(pin); }
        catch (FormatException) { return []; }
    }

    public async Task<RewardReply> Send(string code, string player, string requestId)
    {
        if (endpoint == null) return new(false, "");
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = new FormUrlEncodedContent([new("code", code)]) };
            request.Headers.TryAddWithoutValidation(RewardProtocol.KeyHeader, key);
            if (player.Length > 0) request.Headers.TryAddWithoutValidation(RewardProtocol.PlayerHeader, player);
            if (requestId.Length > 0) request.Headers.TryAddWithoutValidation(RewardProtocol.RequestHeader, requestId);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            using var response = await client.SendAsync(request).ConfigureAwait(false);
            string body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return new(response.IsSuccessStatusCode, body, (int)response.StatusCode);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or System.Security.Authentication.AuthenticationException or InvalidOperationException)
        {
            return new(false, "");
        }
    }

    public void Dispose() => client.Dispose();
}
