/*
 * Runs the game against a reward server started by the test and follows one code from both ends:
 * the window's log and coin pixels, and the use count in the server's store. The server's address,
 * key and certificate thumbprint go into environment variables, so they must be set before the
 * Window is constructed.
 */
using Tessera.RewardServer;
using Tessera.RewardServer.Tests;

namespace Tessera.EndToEnd;

/// <summary>A reward code typed in the real window, redeemed at the real server on loopback over pinned HTTPS.</summary>
public sealed partial class PaintingOnScreenTests
{
    internal sealed partial class Window
    {
        public void Key(string key) => Xdo("key", "--window", windowId!, key);

        public void Type(string text) => Xdo("type", "--delay", "40", text);
    }

    // The field's paper-coloured box in the middle of the form.
    private static readonly (byte r, byte g, byte b) FieldPaper = (247, 242, 232);

    [Fact]
    public async Task A_code_typed_in_the_window_pays_once_and_its_repeat_is_refused()
    {
        var server = await RunningServer.Start();
        try
        {
            server.store.Add("Spring25", [new("SoftCurrency", 250), new("MagicWand", 2)], maxUses: null);
            Environment.SetEnvironmentVariable("TESSERA_REWARD_URL", server.endpoint.ToString());
            Environment.SetEnvironmentVariable("TESSERA_REWARD_KEY", RunningServer.Key);
            Environment.SetEnvironmentVariable("TESSERA_REWARD_CERT_SHA256", RewardServerApp.Thumbprint(server.certificate));
            string data = Path.Combine(dir, "data"), shots = Path.Combine(dir, "shots");
            // Scoped to the try block, so the window is disposed before the finally block stops
            // the server.
            using var w = new Window(x.Screen.Display, data, shots);
            int inkBefore = CoinInk(w.WaitFor(s => CoinInk(s) > 10, "the coin balance"));

            // The settings' hidden section: the gear, "All settings", three taps on the version line.
            w.Click(115, 48);
            w.Click(270, 565);
            for (int i = 0; i < 3; i++) w.QuickClick(270, 861);
            w.WaitFor(s => s.Count(FieldPaper, 56, 787, 338, 835, 6) > 9000, "the settings' reward-code field");
            w.Click(196, 811);
            w.Type("Spring25");
            w.Key("Return");
            WaitForLog(w, "Reward: SoftCurrency - Amount: 250");
            Assert.Equal(1, server.store.List().Single().Uses);
            w.Key("Escape");
            w.WaitFor(s => CoinInk(s) > inkBefore * 1.5, "the coin balance counting up");

            w.Key("F6");
            w.WaitFor(s => s.Count(FieldPaper, 60, 400, 480, 520, 6) > 15000, "the reward-code popup");
            // The same code in capitals: being refused as already used, not as unknown, shows that
            // case is ignored.
            w.Type("SPRING25");
            w.Key("Return");
            WaitForLog(w, "Failed: Code has already been used.");
            Assert.Equal(1, server.store.List().Single().Uses);
            Assert.DoesNotContain(RunningServer.Key, w.Log);
        }
        finally
        {
            // These variables belong to the whole test process, so games started by later tests
            // would inherit them; null removes them.
            foreach (var name in new[] { "TESSERA_REWARD_URL", "TESSERA_REWARD_KEY", "TESSERA_REWARD_CERT_SHA256" }) Environment.SetEnvironmentVariable(name, null);
            await server.DisposeAsync();
        }
    }

    /// <summary>
    /// Polls the whole log so far, so a line logged earlier returns at once; wait for text that has
    /// not appeared yet. After 30 seconds it throws with the log attached.
    /// </summary>
    private static void WaitForLog(Window w, string line)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!w.Log.Contains(line, StringComparison.Ordinal))
        {
            if (DateTime.UtcNow > until) throw new InvalidOperationException($"never logged \"{line}\"\n" + w.Log);
            Thread.Sleep(200);
        }
    }
}
