/*
 * Runs the operator's code commands in process against a temporary database and reads their exit
 * codes and printed text. The steps build on one another: the final listing counts the rows left
 * by the earlier commands.
 */
using Microsoft.Extensions.Configuration;

namespace Tessera.RewardServer.Tests;

public class AdminCommandTests
{
    [Fact]
    public void Codes_are_added_listed_and_revoked_and_bad_arguments_change_nothing()
    {
        using var database = new TestDatabase();
        var config = new ConfigurationBuilder().AddCommandLine(database.Args).Build();
        // Each call gets a fresh writer, so the returned text belongs to that command alone.
        string Run(out int rc, params string[] args)
        {
            var output = new StringWriter();
            rc = AdminCommand.Run(args, config, output);
            return output.ToString();
        }

        Run(out int added, "add", "Spring25", "SoftCurrency=250", "MagicWand=2", "--uses", "100");
        Assert.Equal(0, added);
        // The first case repeats an existing code in other casing; the long one has 22 characters.
        // Each must exit with 2.
        foreach (var bad in new[] { new[] { "add", "spring25", "SoftCurrency=5" }, ["add", "x", "Gold=5"], ["add", "y", "SoftCurrency=-5"],
                     ["add", "z"], ["add", "waytoolongforthegame21", "Bomb=1"], ["add", "w", "Bomb=1", "--expires", "soon"],
                     ["add", "v", "Bomb=1", "--expires"], ["revoke", "nothere"], ["frobnicate"] })
        {
            Run(out int rc, bad);
            Assert.Equal(2, rc);
        }
        Assert.Contains("spring25\t{\"SoftCurrency\":250,\"MagicWand\":2}\tuses 0/100", Run(out _, "list"));
        Run(out int dated, "add", "Feb", "Bomb=1", "--expires", "2027-02-01");
        Assert.Equal(0, dated);
        Assert.Contains("feb\t{\"Bomb\":1}\tuses 0/once per player\texpires 2027-02-01 00:00", Run(out _, "list"));
        Run(out _, "revoke", "feb");

        Run(out int revoked, "revoke", "SPRING25");
        Assert.Equal(0, revoked);
        string list = Run(out _, "list");
        Assert.Contains("revoked", list);
        // Just spring25 and feb remain: the refused adds stored nothing, and revoking marks a code
        // without removing its row.
        Assert.Equal(2, list.Trim().Split('\n').Length);
        Assert.All(list.Trim().Split('\n'), line => Assert.EndsWith("revoked", line));
    }
}
