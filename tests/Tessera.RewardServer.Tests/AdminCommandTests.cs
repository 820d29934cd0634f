/*
 * Runs AdminCommand.Run in-process against a database in a fresh temporary folder and judges it by
 * exit code and printed text. The steps share that database, so the list after the rejected calls
 * shows that they changed nothing.
 */
using Microsoft.Extensions.Configuration;

namespace Tessera.RewardServer.Tests;

public class AdminCommandTests
{
    [Fact]
    public void Codes_are_added_listed_and_revoked_and_bad_arguments_change_nothing()
    {
        string folder = Directory.CreateTempSubdirectory("reward-admin-").FullName;
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["ConnectionStrings:Rewards"] = "Data Source=" + Path.Combine(folder, "rewards.db"),
        }).Build();
        string Run(out int rc, params string[] args)
        {
            var output = new StringWriter();
            rc = AdminCommand.Run(args, config, output);
            return output.ToString();
        }

        Run(out int added, "add", "Spring25", "SoftCurrency=250", "MagicWand=2", "--uses", "100");
        Assert.Equal(0, added);
        // Each case must return 2, among them a duplicate differing only in case, a negative
        // amount and a 22-character code.
        foreach (var bad in new[] { new[] { "add", "spring25", "SoftCurrency=5" }, ["add", "x", "Gold=5"], ["add", "y", "SoftCurrency=-5"],
                     ["add", "z"], ["add", "waytoolongforthegame21", "Bomb=1"], ["revoke", "nothere"], ["frobnicate"] })
        {
            Run(out int rc, bad);
            Assert.Equal(2, rc);
        }
        Assert.Contains("spring25\t{\"SoftCurrency\":250,\"MagicWand\":2}\tuses 0/100", Run(out _, "list"));

        Run(out int revoked, "revoke", "SPRING25");
        Assert.Equal(0, revoked);
        string list = Run(out _, "list");
        Assert.Contains("revoked", list);
        Assert.Single(list.Trim().Split('\n'));
        // Pooled connections can hold the database file open, which would make deleting the folder
        // fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, true);
    }
}
