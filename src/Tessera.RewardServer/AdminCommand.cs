/*
 * Parses the maintainer's command line and applies it to the code store opened from the given
 * configuration. Run picks the command from the first argument, and Add checks all its arguments
 * before opening the store, so a rejected command line stores nothing. Success returns 0; failures
 * go through Fail, which prints any message and the usage text and returns 2. Database and
 * argument exceptions end the same way, while other exceptions reach the caller.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Tessera.Game.Shell;

namespace Tessera.RewardServer;

/// <summary>
/// "codes add CODE NAME=AMOUNT... [--uses N] [--expires DATE]", "codes list", "codes revoke CODE": the maintainer's
/// commands on the code table, with the server's own database settings.
/// </summary>
public static class AdminCommand
{
    /// <summary>The reward names the game pays.</summary>
    public static readonly string[] RewardNames = ["SoftCurrency", "HardCurrency", "MagicWand", "Bomb", "Bucket", "RemoveAds", "SkipAds"];

    /// <summary>The command's own options (every other "--" argument is a setting).</summary>
    public static readonly string[] Options = ["--uses", "--expires"];

    public const string Usage = """
        usage: codes add CODE NAME=AMOUNT... [--uses N] [--expires DATE]
                  NAME: SoftCurrency HardCurrency MagicWand Bomb Bucket RemoveAds SkipAds;
                  without --uses every player may redeem it once; DATE (UTC, 2027-02-01 or
                  2027-02-01T12:00): refused from then on
               codes list
               codes revoke CODE
        """;

    /// <summary>
    /// Expects args to start at the word after "codes", such as "add".
    /// </summary>
    public static int Run(string[] args, IConfiguration config, TextWriter output)
    {
        if (args.Length == 0) return Fail(output, "");
        try
        {
            switch (args[0])
            {
                case "add": return Add(args[1..], config, output);
                case "list":
                    // A code without a use limit prints like "uses 3/once per player", one with a
                    // limit like "uses 3/10".
                    foreach (var c in RewardServerApp.OpenStore(config).List())
                        output.WriteLine($"{c.Code}\t{RewardStore.RewardsJson(c.Rewards)}\tuses {c.Uses}/{(c.MaxUses?.ToString(CultureInfo.InvariantCulture) ?? "once per player")}" +
                            (c.Expires is { } e ? "\texpires " + e.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) : "") + (c.Revoked ? "\trevoked" : ""));
                    return 0;
                // A missing or extra argument fails this guard and falls to the default case,
                // which prints only the usage.
                case "revoke" when args.Length == 2:
                    if (RewardServerApp.OpenStore(config).Revoke(args[1])) { output.WriteLine("revoked " + RewardStore.Normalise(args[1])); return 0; }
                    return Fail(output, "no such code: " + args[1]);
                default: return Fail(output, "");
            }
        }
        catch (Exception e) when (e is System.Data.Common.DbException or ArgumentException)
        {
            return Fail(output, e.Message);
        }
    }

    private static int Add(string[] args, IConfiguration config, TextWriter output)
    {
        if (args.Length < 2) return Fail(output, "");
        // Normalising comes first, so the length check and the store see the same form of the
        // code.
        string code = RewardStore.Normalise(args[0]);
        if (code.Length == 0 || code.Length > RewardProtocol.MaxCodeLength || code.Contains(','))
            return Fail(output, $"a code has 1 to {RewardProtocol.MaxCodeLength} characters and no comma (the game refuses longer ones)");
        int? uses = null;
        DateTime? expires = null;
        var rewards = new List<KeyValuePair<string, int>>();
        for (int i = 1; i < args.Length; i++)
        {
            // NumberStyles.None accepts digits only, without sign or spaces. If the value is
            // missing, zero or not a number, the option falls through to the reward check and is
            // refused there.
            if (args[i] == "--uses" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
            {
                uses = n;
                i++;
                continue;
            }
            if (args[i] == "--expires")
            {
                // A time without an offset is read as UTC and one with an offset is converted, so
                // 12:00+02:00 becomes 10:00 UTC.
                if (i + 1 >= args.Length || !DateTime.TryParse(args[i + 1], CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var at))
                    return Fail(output, "not a date: " + (i + 1 < args.Length ? args[i + 1] : ""));
                expires = at;
                i++;
                continue;
            }
            // Bomb=3 gives the name Bomb and the amount 3. Names are case-sensitive, and an
            // unknown option also ends here as "not a reward".
            var parts = args[i].Split('=', 2);
            if (parts.Length != 2 || !RewardNames.Contains(parts[0]) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int amount) || amount <= 0)
                return Fail(output, "not a reward: " + args[i]);
            // Repeated names are refused, not summed: Bomb=3 Bomb=2 fails.
            if (rewards.Any(r => r.Key == parts[0])) return Fail(output, "reward named twice: " + parts[0]);
            rewards.Add(new(parts[0], amount));
        }
        // Reached without rewards when only options follow the code, as in "CODE --uses 5".
        if (rewards.Count == 0) return Fail(output, "a code needs at least one reward");
        if (!RewardServerApp.OpenStore(config).Add(code, rewards, uses, expires)) return Fail(output, "code exists already: " + code);
        output.WriteLine($"added {code} {RewardStore.RewardsJson(rewards)}");
        return 0;
    }

    private static int Fail(TextWriter output, string message)
    {
        if (message.Length > 0) output.WriteLine(message);
        output.Write(Usage);
        return 2;
    }
}
