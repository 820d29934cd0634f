/*
 * Runs HttpRewardTransport against a server on loopback and checks both the reply it returns and
 * the bytes that reached the other end. A typical test creates a OneShotServer with a canned
 * answer, points a transport at its port, sends one code and, where the bytes matter, then awaits
 * the server's recorded request. One self-signed certificate is shared by the whole class, and the
 * pin a test passes decides whether the TLS handshake goes through. Failures are expected to come
 * back as replies with ok false, not as exceptions.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Tessera.Game.Economy;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Economy;

/// <summary>The redemption request over real TLS on loopback, against a one-request server that records the bytes.</summary>
public class RewardTransportTests
{
    private static readonly X509Certificate2 Certificate = MakeCertificate();

    /// <summary>
    /// Both the key and the first certificate are disposed on return, so the result is exported as
    /// PKCS#12 and loaded again, which gives an instance that carries its own private key.
    /// </summary>
    private static X509Certificate2 MakeCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=reward test", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        // Naming the loopback address makes the certificate match the host in the test URL, so a
        // refusal without a pin comes from the untrusted issuer and not from a wrong name.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    /// <summary>
    /// 64 upper-case hex digits without separators, since a SHA-256 hash has 32 bytes.
    /// </summary>
    private static string Pin => Certificate.GetCertHashString(HashAlgorithmName.SHA256);

    /// <summary>Accepts one connection; <paramref name="reply"/> null closes it without an answer, "hang" never answers.</summary>
    private sealed class OneShotServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, so parallel tests do not collide; the chosen
        /// number can be read only after Start.
        /// </summary>
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// Ends with the full request text, or with "" when the handshake failed. With "hang" it
        /// completes only after the ten-second delay.
        /// </summary>
        public readonly Task<string> received;
        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        public OneShotServer(string? reply)
        {
            listener.Start();
            // Serve runs up to its first await inside the constructor, so the accept is already
            // waiting when a test reads Port and sends.
            received = Serve(reply);
        }

        private async Task<string> Serve(string? reply)
        {
            using var client = await listener.AcceptTcpClientAsync();
            using var tls = new SslStream(client.GetStream());
            // A client that turns the certificate down can surface here as either exception; the
            // empty string then tells the test that no request arrived.
            try { await tls.AuthenticateAsServerAsync(Certificate); }
            catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException) { return ""; }
            var bytes = new List<byte>();
            var buffer = new byte[4096];
            while (true)
            {
                // ASCII decoding gives one character per byte, so the index found below is also a
                // byte offset and can be compared with bytes.Count.
                string text = Encoding.ASCII.GetString(bytes.ToArray());
                int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (end >= 0)
                {
                    var length = text.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                    int need = length == null ? 0 : int.Parse(length.Split(':')[1].Trim());
                    // The 4 is the blank line's own length. For the body code=a%26b%3Dc+d, need is
                    // 16, so reading goes on until end + 20 bytes are in. Without a Content-Length
                    // header the body counts as empty.
                    if (bytes.Count >= end + 4 + need) break;
                }
                int n = await tls.ReadAsync(buffer);
                if (n == 0) break;
                bytes.AddRange(buffer.AsSpan(0, n).ToArray());
            }
            string request = Encoding.UTF8.GetString(bytes.ToArray());
            // The connection stays open far longer than the test's one-second limit, so it is the
            // transport's own timeout that ends the send.
            if (reply == "hang") await Task.Delay(10_000);
            else if (reply != null)
            {
                try { await tls.WriteAsync(Encoding.UTF8.GetBytes(reply)); }
                catch (IOException) { } // the client went away
            }
            return request;
        }

        /// <summary>
        /// Stops only the listening; an accepted connection is closed by Serve through its using
        /// declarations.
        /// </summary>
        public void Dispose() => listener.Stop();
    }

    /// <summary>
    /// The length counts UTF-8 bytes, not characters, so a body with non-ASCII text would still be
    /// framed correctly.
    /// </summary>
    private static string Http(int status, string body) =>
        $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    private static HttpRewardTransport Transport(int port, string pin, double timeout = 10) =>
        new(new RewardSettings { url = $"https://127.0.0.1:{port}/rewarded.php", serverKey = "k&y=1", certificateSha256 = pin }, TimeSpan.FromSeconds(timeout));

    [Fact]
    public async Task The_request_is_one_url_encoded_field_with_the_key_header_to_the_pinned_server()
    {
        const string body = """{"success":true,"message":"ok","reward":{"Bomb":1}}""";
        using var server = new OneShotServer(Http(200, body));
        // Rewrites the pin as lower-case pairs with colons, AB12 becoming ab:12, so the test
        // passes only if the transport accepts that spelling as well as the plain one.
        using var transport = Transport(server.Port, string.Join(":", Enumerable.Range(0, Pin.Length / 2).Select(i => Pin.Substring(i * 2, 2))).ToLowerInvariant());

        var reply = await transport.Send("a&b=c d", "p-1", "r-7");
        string request = await server.received;

        Assert.Equal(new RewardReply(true, body, 200), reply);
        Assert.StartsWith("POST /rewarded.php HTTP/1.1\r\n", request);
        Assert.Contains("\r\nX-Unity-Auth: k&y=1\r\n", request);
        Assert.Contains("\r\nX-Player-Id: p-1\r\n", request);
        Assert.Contains("\r\nX-Tessera-Request-Id: r-7\r\n", request);
        Assert.Contains("\r\nContent-Type: application/x-www-form-urlencoded\r\n", request);
        // The ampersand, equals sign and space in the code arrive as %26, %3D and +. The blank
        // line directly before "code=" shows that it is the first and only field, while the key
        // header above keeps its & and = unescaped.
        Assert.EndsWith("\r\n\r\ncode=a%26b%3Dc+d", request);
    }

    [Fact]
    public async Task Another_certificate_than_the_pinned_one_is_refused_before_anything_is_sent()
    {
        using var server = new OneShotServer(Http(200, "{}"));
        // As long as a real SHA-256 pin but a different value, so the comparison itself has to
        // refuse it.
        using var transport = Transport(server.Port, new string('A', 64));
        Assert.False((await transport.Send("code", "p", "r")).ok);
        Assert.Equal("", await server.received);
    }

    [Fact]
    public async Task Without_a_pin_a_self_signed_server_fails_the_system_checks()
    {
        using var server = new OneShotServer(Http(200, "{}"));
        using var transport = Transport(server.Port, "");
        Assert.False((await transport.Send("code", "p", "r")).ok);
    }

    [Theory]
    [InlineData("error status")]
    [InlineData("closed")]
    [InlineData("timeout")]
    public async Task Errors_resets_and_timeouts_are_replies_that_are_not_ok(string kind)
    {
        // The 500 answer carries a body that claims success, so only the status can make the reply
        // not ok.
        string? reply = kind switch { "error status" => Http(500, """{"success":true}"""), "closed" => null, _ => "hang" };
        using var server = new OneShotServer(reply);
        using var transport = Transport(server.Port, Pin, timeout: 1);
        Assert.False((await transport.Send("code", "p", "r")).ok);
    }

    [Fact]
    public async Task The_servers_rate_limit_comes_back_as_its_status()
    {
        using var server = new OneShotServer(Http(429, ""));
        using var transport = Transport(server.Port, Pin);
        var reply = await transport.Send("code", "p", "r");
        Assert.Equal((false, true), (reply.ok, reply.TooManyRequests));
    }

    [Fact]
    public async Task A_plain_http_address_is_never_contacted()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var transport = new HttpRewardTransport(new RewardSettings { url = $"http://127.0.0.1:{port}/rewarded.php" });
        Assert.False((await transport.Send("code", "p", "r")).ok);
        // Pending would be true if a connection were waiting in the backlog, so false shows that
        // not even a TCP connect was made.
        Assert.False(listener.Pending());
    }
}
