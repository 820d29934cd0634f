/*
 * Checks which server keys let the reward server be built and started. The cases pass settings as
 * command-line arguments to RewardServerApp.Build, which must either throw a configuration
 * exception or give an app that starts and stops. The shipped key is read from the game's
 * configuration at run time, so the tests follow it when it changes.
 */
using System.Text.Json;

namespace Tessera.RewardServer.Tests;

/// <summary>The server never runs without a key of its own: none built in, and not the one every copy of the game ships.</summary>
public class KeyTests
{
    /// <summary>The key in the game's shipped configuration, read from the file the game reads.</summary>
    private static string ShippedKey()
    {
        // Climbs from the test's output folder to the one holding the solution file, so the
        // build's folder depth does not matter.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tessera.sln"))) dir = dir.Parent;
        // Comments and trailing commas are accepted because the strict default parser would throw
        // on them.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir!.FullName, "assets", "config", "game.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return doc.RootElement.GetProperty("rewardCodes").GetProperty("serverKey").GetString()!;
    }

    /// <summary>
    /// Each row holds a label, the settings and a part of the expected refusal; null there means
    /// that the server must start.
    /// </summary>
    public static TheoryData<string, string[], string?> Cases => new()
    {
        { "no key anywhere", [], "No server key" },
        { "an empty key", ["--RewardServer:ServerKey="], "No server key" },
        { "the shipped key", ["--RewardServer:ServerKey={shipped}"], "every copy of the game ships" },
        { "the shipped key, development", ["--RewardServer:ServerKey={shipped}", "--RewardServer:AllowPublicKey=true"], null },
        { "a key of its own", ["--RewardServer:ServerKey=operator-secret-81"], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_server_starts_only_with_a_key_of_its_own_or_the_shipped_one_in_development(string _, string[] settings, string? refusal)
    {
        using var database = new TestDatabase();
        string[] args = [.. database.Args, .. settings.Select(a => a.Replace("{shipped}", ShippedKey()))];
        if (refusal != null)
        {
            // The refusal must come from Build itself, before anything is started.
            var e = Assert.Throws<RewardServerConfigException>(() => RewardServerApp.Build(args, RewardServerApp.CreateSelfSigned(), 0));
            Assert.Contains(refusal, e.Message);
            // The message may end up in logs, so it must explain the refusal without quoting the
            // key.
            Assert.DoesNotContain(ShippedKey(), e.Message);
            return;
        }
        await using var app = RewardServerApp.Build(args, RewardServerApp.CreateSelfSigned(), 0);
        await app.StartAsync();
        await app.StopAsync();
    }

    [Fact]
    public void The_public_key_hash_is_the_shipped_configuration_key()
    {
        // Calls the check directly, with AllowPublicKey left at its default, so neither a database
        // nor a certificate is involved.
        Assert.Throws<RewardServerConfigException>(() => RewardServerApp.CheckKey(new RewardServerOptions { ServerKey = ShippedKey() }));
        Assert.Equal("", new RewardServerOptions().ServerKey);
    }
}
