/*
 * Checks the achievement tier data and what happens to rewards that are owed but not yet paid.
 * TierDataTests loads the shipped tier file and tests rules that hold across it, then loads
 * damaged files and counts the log lines. RewardDurabilityTests finishes three tiers on a headless
 * host, reads the save folder through a second store while the first is still open, and then
 * starts again on the same folder. SaveManager is used statically, so its store is opened in the
 * constructor and must be shut down before the folder goes.
 */
using Tessera.Engine.Core;
using Tessera.Game.Economy;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;

namespace Tessera.Game.Tests.Economy;

public class TierDataTests
{
    [Fact]
    public void TheTierFileUsesEveryGameServicesIdOnceWithRisingGoalsAndAReward()
    {
        var tiers = AchievementTiers.Load(RepoFiles.Assets("config", AchievementTiers.FileName));
        Assert.Equal(196, GameServicesIds.Achievements.Distinct().Count());
        // Sorting both sides makes the file's order irrelevant, while a missing, extra or repeated
        // id still makes the sequences differ.
        Assert.Equal(GameServicesIds.Achievements.OrderBy(x => x), tiers.Select(t => t.servicesAchievementID).OrderBy(x => x));
        foreach (var family in tiers.GroupBy(t => t.achievementType))
        {
            var goals = family.Select(t => t.goalValue).ToList();
            // Zip pairs each goal with its successor, so 1, 5, 10 is checked as (1, 5) and (5,
            // 10). GroupBy keeps the file's order, so goals must rise as written, and two equal
            // goals fail.
            Assert.True(goals.Zip(goals.Skip(1)).All(p => p.First < p.Second), family.Key + " goals do not rise");
            Assert.All(family, t => Assert.True(t.reward.GetRewardAmount() > 0));
            // One family per counter: its ids share one base name.
            Assert.Single(family.Select(t => string.Join('_', t.servicesAchievementID.Split('_').Take(3))).Distinct());
        }
        Assert.Equal(30 * 60, tiers.Last(t => t.achievementType == AchievementType.TimePlayed).goalValue);
    }

    [Fact]
    public void ABadTierIsSkippedAndTheOthersKeptWhileABrokenFileGivesNoTiersAndALogLine()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        // The valid tier also holds a null in its reward list; it must be passed over without
        // costing the tier, leaving a total of 25.
        const string good = "{ \"achievementType\": \"BombUses\", \"goalValue\": 1, \"servicesAchievementID\": \"a\", \"reward\": { \"rewards\": [ null, { \"currency\": \"SoftCurrency\", \"amount\": 25 } ] } }";
        var kept = AchievementTiers.Load(folder.Write("bad.json", "{ \"tiers\": [ { \"achievementType\": \"Nope\" }, null, " + good + " ] }"));
        Assert.Equal(25, Assert.Single(kept).reward.GetRewardAmount());
        // The unknown type, the null tier and the null reward inside the good tier account for the
        // three warnings.
        Assert.Equal(3, log.At(LogLevel.Warning).Count(m => m.Contains("skipped")));

        // A file cut off in the middle of a string and a file that does not exist both give an
        // empty list, with one error line each.
        Assert.Empty(AchievementTiers.Load(folder.Write("cut.json", "{ \"tiers\": [ { \"achievem")));
        Assert.Empty(AchievementTiers.Load(Path.Combine(folder.Path, "missing.json")));
        Assert.Equal(2, log.At(LogLevel.Error).Count(m => m.Contains("Achievement tiers")));
    }
}

/// <summary>What a process killed right after the unlocks leaves on disk.</summary>
public class RewardDurabilityTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new();

    public RewardDurabilityTests()
    {
        SaveManager.Open(folder.Path);
    }

    public void Dispose()
    {
        // The store has its files open in the folder, so it is closed before the folder is
        // disposed.
        SaveManager.Shutdown();
        host.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void ThreeTiersWithTheirToastsStillQueuedKeepAllThreeRewardsForTheNextStart()
    {
        var tiers = new[]
        {
            EconomyFixture.Tier(AchievementType.CompletedLevels, 1, 30),
            EconomyFixture.Tier(AchievementType.TilesPainted, 100, 40),
            EconomyFixture.Tier(AchievementType.CompleteDailyLevels, 1, 50),
        };
        var screens = EconomyScreens.Build(new GameObject("Main").transform, tiers, null, null);
        host.Step(2);
        EconomyManager.SetCurrency(CurrencyType.SoftCurrency, 5);
        // Tiers are finished in another order than the array lists them, and 150 overshoots the
        // goal of 100; the checks on the disk below depend on both.
        AchievementsManager.UpdateAchievement(AchievementType.TilesPainted, 150);
        AchievementsManager.UpdateAchievement(AchievementType.CompletedLevels, 1);
        AchievementsManager.UpdateAchievement(AchievementType.CompleteDailyLevels, 1);
        host.Step();
        Assert.Equal(3, screens.achievements.toastAchievements.Count);
        // All three toasts are waiting and none is up, so no reward has been paid yet and the
        // balance on disk must still be 5.
        Assert.False(screens.toast.isShowing);

        // A second reader sees only what was committed: what a kill now leaves on disk.
        using (var disk = SqlitePreferenceStore.Open(Path.Combine(folder.Path, SqlitePreferenceStore.FileName)))
        {
            var secure = new SecurePreferences(disk, InstallationKey.LoadOrCreate(folder.Path));
            Assert.Equal(5, secure.GetInt("SoftCurrency", -1));
            // The debts stand in the order the tiers were finished, 40, 30, 50, not in the order
            // of the tier array.
            Assert.Equal("0:40,0:30,0:50", secure.GetString(AchievementsManager.PendingRewardsKey, ""));
            foreach (var counter in new[] { "CompletedLevels", "TilesPainted", "CompleteDailyLevels" })
                Assert.Equal(1, secure.GetInt("finished_" + counter, -1));
            // The counter keeps the full 150 and is not capped at the tier's goal.
            Assert.Equal(150, secure.GetInt("total_TilesPainted", -1));
        }

        // The next start, on what was on disk: the owed rewards are paid once, and not again.
        using var next = new HeadlessHost();
        // No Shutdown comes before this, so the second start has to work from what was committed
        // while playing.
        SaveManager.Open(folder.Path);
        EconomyStartup.ResetStatics();
        EconomyScreens.Build(new GameObject("Main").transform, tiers, null, null);
        next.Step(2);
        Assert.Equal(5 + 40 + 30 + 50, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
        Assert.Empty(AchievementsManager.PendingRewards());
        // With nothing owed the call returns false and must leave the balance at 125.
        Assert.False(AchievementsManager.PayNextPendingReward());
        Assert.Equal(125, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
    }
}
