/*
 * Exercises the achievement counters, the tiers they unlock, the rewards owed for them, and the
 * toasts and page that show them. The managers are static, so EconomyFixture sets up each test,
 * while the class plugs in its own services recorder and collects unlocks from the manager's
 * event. The counter tests call AchievementsManager directly and check the "total_" and
 * "finished_" save keys. The screen tests first build the economy's objects with Screens, then
 * step the headless host, because toasts, and the coins they pay, only move forward with frames.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Game.Economy;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Economy;

public class AchievementsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture exists before the
    /// constructor changes the static manager. xUnit makes a new instance, and so a new fixture,
    /// for each test.
    /// </summary>
    private readonly EconomyFixture f = new();
    private readonly List<AchievementData> unlocked = new();
    private readonly Reports reports = new();

    /// <summary>
    /// Stands in for the game services and keeps the calls in order, an event as id and amount,
    /// such as "event_tiles_painted+12", so that a test can compare the whole sequence.
    /// </summary>
    private sealed class Reports : IAchievementServices
    {
        public readonly List<string> unlocks = new(), events = new();
        public void UnlockAchievement(string id) => unlocks.Add(id);
        public void IncrementEvent(string id, int amount) => events.Add(id + "+" + amount);
    }

    public AchievementsTests()
    {
        AchievementsManager.Services = reports;
        AchievementsManager.OnAchievementUnlocked += unlocked.Add;
    }

    public void Dispose() => f.Dispose();

    private static AchievementData Tier(AchievementType type, int goal, int coins = 10, string id = "") => EconomyFixture.Tier(type, goal, coins, id);

    [Fact]
    public void AStepOverTwoGoalsUnlocksTheFirstNowAndTheSecondAtTheNextChange()
    {
        // The goals are given out of order (100, 10, 50) on purpose; the unlocks below still come
        // in rising order.
        AchievementsManager.LoadAchievements([Tier(AchievementType.TilesPainted, 100), Tier(AchievementType.TilesPainted, 10, 5), Tier(AchievementType.TilesPainted, 50, 7)]);
        // 60 passes both 10 and 50, but one change unlocks one tier.
        AchievementsManager.UpdateAchievement(AchievementType.TilesPainted, 60);
        Assert.Equal(new[] { 10 }, unlocked.Select(t => t.goalValue));
        // The total of 61 crosses no new goal. The change itself is what gets the goal of 50
        // looked at.
        AchievementsManager.UpdateAchievement(AchievementType.TilesPainted, 1);
        Assert.Equal(new[] { 10, 50 }, unlocked.Select(t => t.goalValue));
        // Owed in unlock order until a toast pays them.
        Assert.Equal(new[] { (CurrencyType.SoftCurrency, 5), (CurrencyType.SoftCurrency, 7) }, AchievementsManager.PendingRewards());
        // Unlocking only records the debt; the balance moves when a pending reward is paid.
        Assert.Equal(0, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
        Assert.True(AchievementsManager.PayNextPendingReward());
        Assert.Equal(5, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
        // The saved count is of unlocked tiers, not paid ones: it is 2 although one reward is
        // still owed.
        Assert.Equal(2, SaveManager.GetIntValue("finished_TilesPainted"));
        Assert.Equal(61, SaveManager.GetIntValue("total_TilesPainted"));
        Assert.Equal(100, AchievementsManager.GetFinalOrNextAchievement(AchievementType.TilesPainted)!.goalValue);
    }

    [Fact]
    public void UnlockedCountsAreTakenOffAtLoadAndLoadingTwiceRegistersNothingTwice()
    {
        // Stored before loading, because loading is where the two unlocked tiers are taken off the
        // front of the list.
        SaveManager.SaveValue("finished_TilesPainted", 2);
        var tiers = new[] { Tier(AchievementType.TilesPainted, 10), Tier(AchievementType.TilesPainted, 50), Tier(AchievementType.TilesPainted, 100) };
        AchievementsManager.LoadAchievements(tiers);
        AchievementsManager.LoadAchievements(tiers);
        Assert.Equal(3, AchievementsManager.TiersOf(AchievementType.TilesPainted).Count);
        // The left number is 2 with two tiers unlocked and still 2 below with all three, so it
        // follows the zero-based place of the tier on show.
        Assert.Equal("2/3", AchievementsManager.GetCurrentAndFinalAchievementIterators(AchievementType.TilesPainted));
        // The first call passes the last goal; the second shows that a finished counter unlocks
        // nothing more.
        AchievementsManager.SetAchievement(AchievementType.TilesPainted, 500);
        AchievementsManager.SetAchievement(AchievementType.TilesPainted, 501);
        Assert.Equal(new[] { 100 }, unlocked.Select(t => t.goalValue));
        // All unlocked: the last tier is shown, as the end of the list.
        Assert.Equal(100, AchievementsManager.GetFinalOrNextAchievement(AchievementType.TilesPainted)!.goalValue);
        Assert.Equal("2/3", AchievementsManager.GetCurrentAndFinalAchievementIterators(AchievementType.TilesPainted));
        // A counter without tiers gives null and "0/0" instead of an exception.
        Assert.Null(AchievementsManager.GetFinalOrNextAchievement(AchievementType.UseRoulette));
        Assert.Equal("0/0", AchievementsManager.GetCurrentAndFinalAchievementIterators(AchievementType.UseRoulette));
    }

    [Fact]
    public void CountersHoldToTheRangeIn64Bits()
    {
        // One below the maximum plus int.MaxValue does not fit in 32 bits and would wrap to a
        // negative number; the result has to stop at MaxValue.
        AchievementsManager.SetAchievement(AchievementType.TimePlayed, AchievementsManager.MaxValue - 1);
        AchievementsManager.UpdateAchievement(AchievementType.TimePlayed, int.MaxValue);
        Assert.Equal(AchievementsManager.MaxValue, AchievementsManager.GetAchievementProgress(AchievementType.TimePlayed));
        // Below the range the value is held at 0, and the held value is what gets saved.
        AchievementsManager.SetAchievement(AchievementType.TimePlayed, -4);
        Assert.Equal(0, SaveManager.GetIntValue("total_TimePlayed"));
    }

    [Fact]
    public void OnlyMappedCountersReportAGameServicesEvent()
    {
        // This counter has no event mapped to it: it counts, as the last assertion shows, but
        // reports nothing.
        AchievementsManager.UpdateAchievement(AchievementType.CompleteAllMonthLevels, 1);
        AchievementsManager.UpdateAchievement(AchievementType.TilesPainted, 12);
        // The overload by name reaches the same counters. A name that matches none is ignored
        // without an exception.
        AchievementsManager.UpdateAchievement("BuyitemsInStore", 1);
        AchievementsManager.UpdateAchievement("NoSuchCounter", 1);
        Assert.Equal(new[] { "event_tiles_painted+12", "event_items_bought+1" }, reports.events);
        Assert.Equal(1, AchievementsManager.GetAchievementProgress(AchievementType.CompleteAllMonthLevels));
    }

    [Fact]
    public void ARecordAppliedOverTheStoreIsReadBack()
    {
        AchievementsManager.LoadAchievements([Tier(AchievementType.DaysPlayed, 1), Tier(AchievementType.DaysPlayed, 5)]);
        // These writes bypass the manager, as a record applied over the store would, so it needs
        // ReloadFromStore to see them. With one tier finished, the goal of 5 is next.
        SaveManager.SaveValue("total_DaysPlayed", 3);
        SaveManager.SaveValue("finished_DaysPlayed", 1);
        AchievementsManager.ReloadFromStore();
        Assert.Equal(3, AchievementsManager.GetAchievementProgress(AchievementType.DaysPlayed));
        Assert.Equal(5, AchievementsManager.GetFinalOrNextAchievement(AchievementType.DaysPlayed)!.goalValue);
    }

    [Theory]
    [InlineData(AchievementType.TimePlayed, 90, 120, "1.5/2")]
    [InlineData(AchievementType.TimePlayed, 0, 1800, "0/30")]
    [InlineData(AchievementType.TilesPainted, 1234, 5000, "1,234/5,000")]
    [InlineData(AchievementType.TilesPainted, 0, 100, "0/100")]
    public void ProgressReadsInHoursForPlayTimeAndWithSeparatorsOtherwise(AchievementType type, int value, int goal, string expected)
    {
        // Play time is kept in minutes and divided by 60: 90 of 120 reads "1.5/2". The other rows
        // depend on the culture's group separator, so the culture is fixed and then put back even
        // when the assertion fails.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { Assert.Equal(expected, AchievementProgression.ProgressText(type, value, goal)); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>The economy's objects in a headless world, with a coin counter to fly to.</summary>
    private EconomyScreens Screens(params AchievementData[] tiers)
    {
        // This canvas takes the place of the bar that holds the coin counter; the null below
        // leaves out the second bar.
        var canvas = UIKit.Canvas("Top", null, 0);
        var e = EconomyScreens.Build(new GameObject("Main").transform, tiers, canvas.transform, null);
        f.host.Step(2);
        return e;
    }

    [Fact]
    public void ToastsRunOneAfterAnotherAndEachSendsItsOwnFlightOnce()
    {
        // The rewards lie on either side of the limit of ten icons: 3 coins fly as three icons, 20
        // as ten.
        var e = Screens(Tier(AchievementType.CompletedLevels, 1, 3, "achievement_masterpiece_maker"), Tier(AchievementType.FinishTutorial, 1, 20, "achievement_coloring_pro"));
        AchievementsManager.UpdateAchievement(AchievementType.CompletedLevels, 1);
        AchievementsManager.UpdateAchievement(AchievementType.FinishTutorial, 1);
        Assert.Equal(0, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
        Assert.Equal(2, e.achievements.toastAchievements.Count);
        // Two toasts are queued but only the first achievement has been reported; the second
        // report comes while the queue runs.
        Assert.Equal(new[] { "achievement_masterpiece_maker" }, reports.unlocks);

        var seen = new List<(string title, int launched, int coins)>();
        // Bounded to 600 frames, so a toast that gets stuck fails the assertions below instead of
        // hanging the run.
        for (int i = 0; i < 60 * 10 && e.achievements.toastAchievements.Count > 0; i++)
        {
            f.host.Step();
            // Both achievements use the same toast object for many frames, so an entry is taken
            // only on the first frame of a new title, with the icons and coins as they stood then.
            if (e.toast.isShowing && (seen.Count == 0 || seen[^1].title != e.toast.title!.text))
                seen.Add((e.toast.title!.text, e.particles.launched, EconomyManager.GetCurrency(CurrencyType.SoftCurrency)));
        }
        Assert.Empty(e.achievements.toastAchievements);
        Assert.False(e.achievements.toastRunning);
        Assert.Equal(new[] { "[CompletedLevels_Title]", "[FinishTutorial_Title]" }, seen.Select(s => s.title));
        // Three icons for the first reward before the second toast came in, then ten (of 20) for the second.
        Assert.Equal(3, seen[1].launched);
        // Each toast pays its own reward as it comes in: nothing before the first, 3 before the second.
        Assert.Equal(new[] { 0, 3 }, seen.Select(s => s.coins));
        f.host.StepSeconds(2f);
        // Three icons and ten make 13, while the balance is the full 3 + 20 = 23: the limit on
        // icons does not reduce the payment.
        Assert.Equal(13, e.particles.launched);
        Assert.Equal(23, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
        Assert.Empty(AchievementsManager.PendingRewards());
        Assert.Equal(new[] { "achievement_masterpiece_maker", "achievement_coloring_pro" }, reports.unlocks);
    }

    [Fact]
    public void AToastUnlockedDuringATransitionEntersAfterIt()
    {
        var e = Screens(Tier(AchievementType.DaysPlayed, 1));
        EM.Transition.TransitionEnter();
        AchievementsManager.UpdateAchievement(AchievementType.DaysPlayed, 1);
        // Long enough for a toast that ignored the transition to have come in.
        f.host.StepSeconds(2f);
        Assert.False(e.toast.isShowing);
        EM.Transition.TransitionExit();
        // The wait ends with the transition, so a third of a second is enough for the toast to
        // show.
        f.host.StepSeconds(0.32f);
        Assert.True(e.toast.isShowing);
    }

    [Fact]
    public void AToastUnlockedUnderAnOpenDialogWaitsUntilItCloses()
    {
        var e = Screens(Tier(AchievementType.CompletedLevels, 1));
        var popups = UIKit.Canvas("Popups", null, 5).AddComponent<PBNPopupManager>();
        var box = new GameObject("Win-Popup", popups.transform).AddComponent<Popup>();
        // The popup starts hidden and is opened by its name, the way the manager opens it in play.
        box.gameObject.SetActive(false);
        popups.Place(box);
        popups.CallForPopup("Win-Popup");
        f.host.Step();
        AchievementsManager.UpdateAchievement(AchievementType.CompletedLevels, 1);
        f.host.StepSeconds(3f);
        Assert.False(e.toast.isShowing);
        popups.ClosePopup("Win-Popup");
        // This covers both the closing of the dialog and the entry of the waiting toast.
        f.host.StepSeconds(0.7f);
        Assert.True(e.toast.isShowing);
    }

    [Fact]
    public void ThePageShowsEachCounterNextTierAndHidesCountersWithoutTiers()
    {
        var e = Screens(Tier(AchievementType.TimePlayed, 60), Tier(AchievementType.TimePlayed, 120, 25), Tier(AchievementType.FinishTutorial, 1));
        // 90 minutes pass the goal of 60 but not 120, so the row shows the second tier: "1.5/2"
        // hours, place "1/2", a bar at 90 / 120 = 0.75 and that tier's reward of 25.
        AchievementsManager.SetAchievement(AchievementType.TimePlayed, 90);
        AchievementsManager.SetAchievement(AchievementType.FinishTutorial, 1);
        var popups = UIKit.Canvas("Popups", null, 5).AddComponent<PBNPopupManager>();
        f.host.Step();
        popups.CallForPopup(EconomyScreens.AchievementsPopup);
        f.host.Step(3);
        var popup = popups.GetComponentsInChildren<AchievementsPage>().Single();
        // Rows of counters without tiers exist but are inactive, so the filter leaves the two
        // loaded here.
        var rows = popup.rows.Where(r => r.gameObject.activeSelf).ToList();
        Assert.Equal(new[] { AchievementType.TimePlayed, AchievementType.FinishTutorial }, rows.Select(r => r.type));
        var time = rows[0];
        Assert.Equal("1.5/2", time.progress_actualAchievement!.text);
        Assert.Equal("1/2", time.progress_achievements!.text);
        Assert.Equal(0.75f, time.slider!.fillAmount, 3);
        Assert.Equal("x25", time.reward!.text);
        var done = rows[1];
        // With its only tier unlocked, the row swaps the progress text for the done label.
        Assert.True(done.doneLabel!.gameObject.activeSelf);
        Assert.False(done.progress_actualAchievement!.gameObject.activeSelf);
        Assert.True(popups.CloseTopPopup());
    }
}
