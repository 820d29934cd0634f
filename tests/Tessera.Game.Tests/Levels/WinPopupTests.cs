/*
 * Opens the win popup in a headless world after a finished level and checks what it paid, which
 * adverts it asked for and which levels it offers next. The constructor installs a fake advert
 * provider, a game manager at its menu and a fixed local clock, partly through statics, so a test
 * relies on that setup having run. Win finishes a level and opens the popup without stepping a
 * frame; Leave waits for the payment to end and steps until the popup is gone. Coins are read back
 * from the economy and not from the popup, so a wrong balance cannot hide behind a right label.
 * The two tier tests call WinRewards directly and need no popup.
 */
using Tessera.Game.Economy;
using Tessera.Game.Levels;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;

namespace Tessera.Game.Tests.Levels;

/// <summary>The win popup: its reward tiers, paying once, the interstitial cadence and what it offers next.</summary>
public sealed class WinPopupTests : IDisposable
{
    /// <summary>
    /// Answers within the call: the callback has run before ShowInterstitialVideo returns, so
    /// requests can be compared straight after the action that caused them. A rewarded video is
    /// never available, which sends an advert-locked item down its refusal path.
    /// </summary>
    private sealed class Ads : IAds
    {
        /// <summary>
        /// Placements in the order they were requested, recorded whether or not the advert was then
        /// shown.
        /// </summary>
        public readonly List<string> interstitials = new();
        /// <summary>
        /// The answer an interstitial request gets. With the default, false, the request is
        /// recorded but counts as not shown, so the game keeps its counter.
        /// </summary>
        public bool shows;
        public bool AdvertShowing { get; set; }
        public bool initialized => true;
        public void Initialize() { }
        public bool IsRewardedVideoAvailable() => false;
        public void ShowRewardedVideo(Action<bool> result, string placement) => result(false);
        public void ShowInterstitialVideo(Action<bool> shown, string placement)
        {
            interstitials.Add(placement);
            shown(shows);
        }
        public void ShowBannerAd() { }
        public void HideBannerAd() { }
    }

    private readonly LevelTestEnv env = new();
    private readonly GameManager gm;
    private readonly Ads ads = new();

    public WinPopupTests()
    {
        EM.Ads = ads;
        gm = env.MakeManager(new RecordingBoard());
        gm.startLevelsAtStartup = false;
        gm.MenuStartup();
        // Half past nine in the evening of 10 March: 2024_03_10 becomes the daily key and two and
        // a half hours are left to midnight, and the daily checks count on both. xUnit builds a
        // new instance for each test, so a test that moves the clock does not disturb the next.
        Win_Popup.LocalNow = () => new DateTime(2024, 3, 10, 21, 30, 0);
    }

    public void Dispose()
    {
        env.Dispose();
    }

    /// <summary>Finishes a level of <paramref name="cells"/> cells as painting leaves it: 100 %, the stored string deleted.</summary>
    private Win_Popup Win(string key, int cells)
    {
        // These statics name the finished level and hold its cells, one character a cell, so they
        // are set before the popup opens. Win("1_0", 500) therefore lands in the 40 coin tier.
        GameManager.nextLevel = key;
        GameManager.levelData = new string('1', cells);
        GameManager.SaveLevelData(key, GameManager.levelData, 100);
        Assert.False(SaveManager.VarExists(key));
        PopupManager.Instance!.CallForPopup(Win_Popup.PopupName);
        return gm.winPopup!;
    }

    private void Leave(Win_Popup popup)
    {
        // The payment gets at most 300 frames. GoBack would also work earlier, but it cuts the
        // payment short, and callers want to see what follows a complete one.
        Assert.True(env.host.RunUntil(() => !popup.paying, 300));
        popup.GoBack();
        // A closed popup lives on for destroyTime; stepping just past it lets everything that
        // closing sets off finish before the test looks.
        env.host.StepSeconds(popup.destroyTime + 0.1f);
    }

    private static int Coins => EconomyManager.GetCurrency(CurrencyType.SoftCurrency);

    /// <summary>
    /// Rows sit on both sides of a bound: 499 is below 500 and pays 30, while 500 itself falls to
    /// the next tier and pays 40. A picture of 1000000 cells is below no bound and pays 0, not the
    /// highest reward.
    /// </summary>
    [Theory]
    [InlineData(1, 30)]
    [InlineData(499, 30)]
    [InlineData(500, 40)]
    [InlineData(749, 40)]
    [InlineData(750, 50)]
    [InlineData(1999, 90)]
    [InlineData(2999, 100)]
    [InlineData(3000, 120)]
    [InlineData(999999, 120)]
    [InlineData(1000000, 0)]
    public void TiersPayForPicturesStrictlyBelowTheirBound(int cells, int coins)
    {
        var (tiles, rewards) = WinRewards.Read();
        Assert.Equal(coins, WinRewards.For(cells, tiles, rewards));
    }

    [Fact]
    public void TiersComeFromRemoteConfiguration()
    {
        // Lowering the first bound to 400 pushes 450 cells out of the first tier into the second,
        // whose reward is overridden to 45. With the default bound of 500 the same picture would
        // pay 30. Keys not named here get their fallback.
        LevelServices.GetRemoteInt = (key, fallback) => key switch { "WinReward_1" => 45, "WinThreshold_0" => 400, _ => fallback };
        var (tiles, rewards) = WinRewards.Read();
        Assert.Equal(45, WinRewards.For(450, tiles, rewards));
    }

    [Fact]
    public void AFirstWinPaysAtOnceWithItsCellsFromTheBoardAndARepeatPaysNothing()
    {
        var popup = Win("1_0", 500);
        // Paid and marked before the first wait: leaving now loses neither.
        Assert.Equal(40, Coins);
        Assert.True(SaveManager.VarExists("1_0_rewarded"));
        Assert.True(popup.rewardIcon!.gameObject.activeSelf);
        Assert.Equal("+40", popup.rewardText!.text);
        Assert.True(popup.backButton!.activeSelf);   // Continue is there from the start
        Assert.True(popup.raycastBlocker!.activeSelf);
        Leave(popup);

        // Restarted and finished again: nothing more, no reward icon.
        SaveManager.DeleteData("1_0_progress");
        // The progress was deleted but the 1_0_rewarded mark was not, and the mark decides, so
        // finishing a picture again earns nothing.
        popup = Win("1_0", 500);
        Assert.False(popup.rewardIcon!.gameObject.activeSelf);
        // A repeat goes through the paying state too, although it has no coins to show; one second
        // is enough for it to end.
        Assert.True(popup.paying);
        env.host.StepSeconds(1f);
        Assert.False(popup.paying);
        Assert.Equal(40, Coins);
    }

    [Fact]
    public void ContinueDuringThePaymentLeavesAtOnceWithTheCoinsPaidAndTheBlockerUnderIt()
    {
        var popup = Win("1_0", 500);
        env.host.Step();
        Assert.True(popup.paying);
        var card = popup.raycastBlocker!.transform.parent!;
        Assert.Equal(card, popup.backButton!.transform.parent);
        // Later siblings lie above earlier ones, so the button still gets the tap while the
        // blocker is on. The indexes can be compared only because both share one parent, checked
        // just before.
        Assert.True(popup.backButton.transform.GetSiblingIndex() > popup.raycastBlocker.transform.GetSiblingIndex());

        popup.GoBack();
        Assert.False(popup.paying);
        Assert.False(popup.isOpen);
        env.host.StepSeconds(popup.destroyTime + 0.1f);
        Assert.Equal(40, Coins);
        Assert.False(popup.raycastBlocker.activeSelf);
    }

    [Fact]
    public void AnAdvertCoveringThePopupAsItOpensDelaysTheCoinLineUntilItCloses()
    {
        ads.AdvertShowing = true;
        var popup = Win("1_0", 500);
        Assert.Equal(40, Coins); // paid at once all the same
        // Longer than the 2.6 s in which the whole line plays once the advert is gone, so an icon
        // still hidden here means the advert holds it back, not that it is slow.
        env.host.StepSeconds(3f);
        Assert.False(popup.rewardIcon!.gameObject.activeSelf);
        Assert.True(popup.paying);

        ads.AdvertShowing = false;
        env.host.StepSeconds(0.1f);
        Assert.True(popup.rewardIcon.gameObject.activeSelf);
        Assert.Equal("+40", popup.rewardText!.text);
        env.host.StepSeconds(2.5f);
        Assert.False(popup.paying);
        Assert.Equal(40, Coins);
    }

    [Fact]
    public void QuittingDuringThePopupKeepsTheRewardAndItsMark()
    {
        // A store in a folder, so that closing and reopening it plays the part of quitting the
        // game and starting it again.
        using var temp = new TempFolder("tessera-win-");
        string data = temp.Path;
        try
        {
            SaveManager.Open(data);
            // The economy's statics are reset for this store and again before it is reopened, so
            // the 30 coins read afterwards have to come from the store.
            EconomyStartup.ResetStatics();
            var first = Win("1_1", 480);
            env.host.StepSeconds(0.5f);   // mid-wait
            // The store closes while the popup is still waiting. Whatever is found after reopening
            // was therefore written within the first half second, and closing the popup below can
            // add nothing.
            SaveManager.Shutdown();
            first.Close();
            env.host.StepSeconds(first.destroyTime + 0.1f);
            EconomyStartup.ResetStatics();

            SaveManager.Open(data);
            Assert.Equal(30, Coins);
            Assert.True(WinRewards.Rewarded("1_1"));
            var popup = Win("1_1", 480);
            Assert.Equal(30, Coins);
            Assert.False(popup.rewardIcon!.gameObject.activeSelf);
        }
        finally
        {
            // The folder store is shut before temp is disposed at the end of the method.
            // SaveManager is static, so the in-memory store is put back for the clean-up that
            // follows.
            SaveManager.Shutdown();
            SaveManager.InitInMemory();
        }
    }

    /// <summary>
    /// With five levels completed, a counter of 1 is too low and 2 is enough. An advert shown at
    /// the win rules out a second on the return; one that was not shown lets the return ask again,
    /// as LevelQuit.
    /// </summary>
    public static TheoryData<int, int, bool, string[]> CadenceCases => new()
    {
        // completed levels, level starts since the last interstitial, shown, requests (win, then return)
        { 2, 9, true, Array.Empty<string>() },   // below the 3 finished levels of the first one
        { 5, 1, true, Array.Empty<string>() },
        { 5, 2, true, new[] { "LevelWin" } },
        { 5, 2, false, new[] { "LevelWin", "LevelQuit" } },
    };

    [Theory]
    [MemberData(nameof(CadenceCases))]
    public void InterstitialsFollowTheCadence(int completed, int counter, bool shown, string[] requests)
    {
        AchievementsManager.UpdateAchievement(AchievementType.CompletedLevels, completed);
        SaveManager.SaveValue(GameManager.LevelsWithoutInterstitialKey, counter);
        ads.shows = shown;
        // Starting from menu 0 makes the menu 1 found after GoBack a result of leaving the popup.
        gm.SetMenu(0);
        var popup = Win("1_2", 100);
        Assert.True(env.host.RunUntil(() => !popup.paying, 300));
        // Take(1) keeps only the request made at the win, and stays empty for the rows that expect
        // none.
        Assert.Equal(requests.Take(1), ads.interstitials);   // before input comes back
        popup.GoBack();
        Assert.Equal(requests, ads.interstitials);
        Assert.Equal(1, gm.currentMenu);
        // Only an advert that was really shown restarts the count: the row { 5, 2, false } asks
        // twice and still keeps its 2.
        int left = shown && requests.Length > 0 ? 0 : counter;
        Assert.Equal(left, SaveManager.GetIntValue(GameManager.LevelsWithoutInterstitialKey));
    }

    /// <summary>
    /// The popup keeps unused slots as inactive objects, so filtering on activeSelf gives the
    /// offers a player sees, in slot order.
    /// </summary>
    private static IEnumerable<string> Shown(IEnumerable<WinLevelItem> items) =>
        items.Where(i => i.gameObject.activeSelf).Select(i => i.levelKey);

    [Fact]
    public void OffersTheLatestUnfinishedPictureTodaysAndSuggestionsFromTheCatalogue()
    {
        // Played: the finished one, a daily key, an unfinished level; level 2 of the catalogue is started.
        SaveManager.SaveValue("1_1_progress", 40);
        SaveManager.SaveValue("2024_03_09_progress", 50);
        SaveManager.SaveValue(OwnPictures.KeyPrefix + "cat_progress", 30);
        SaveManager.SaveValue(PictureFileLevel.KeyPrefix + "0a1b_progress", 30);
        // The empty key at the end has to be passed over as well, just like the daily, own and
        // file keys before it.
        GameManager.allPlayedLevels = new List<string> { "2024_03_09", OwnPictures.KeyPrefix + "cat", PictureFileLevel.KeyPrefix + "0a1b", "1_1", "" };
        var popup = Win("1_0", 100);

        Assert.Equal(new[] { "1_1" }, Shown(popup.continueLevel));   // the daily, own and file keys are passed over
        // A started level is continued without the dialog, while the untouched suggestion checked
        // further down keeps it.
        Assert.True(popup.continueLevel[0].skipWarningPopup);
        Assert.True(popup.dailyLevel!.gameObject.activeSelf);
        Assert.Equal("2024_03_10", popup.dailyLevel.levelKey);
        // The countdown of every daily item: to one second into the next day, shown from a second back.
        Assert.Equal(Tessera.Game.Timing.Timer.FormatTime(new TimeSpan(2, 30, 2)), popup.dailyLevel.countdown!.text);
        // Past midnight, with the popup still open, the item offers the new day.
        Win_Popup.LocalNow = () => new DateTime(2024, 3, 11, 0, 0, 2);
        // Two seconds past midnight lies beyond the first second of the day, to which the
        // countdown runs, and 1.2 s of frames is enough for the item to notice.
        env.host.StepSeconds(1.2f);
        Assert.Equal("2024_03_11", popup.dailyLevel.levelKey);
        // One category: one suggestion, the only level neither finished nor already offered.
        Assert.Equal(new[] { "1_2" }, Shown(popup.otherLevels));
        Assert.False(popup.otherLevels[0].skipWarningPopup);
    }

    [Fact]
    public void WithEverythingFinishedNothingIsOfferedButTheRewardIsPaidAndNotificationsAreAskedOnce()
    {
        // With 1_0 finished by Win, these are the remaining candidates: the other two levels of
        // the category and today's picture.
        foreach (var key in new[] { "1_1", "1_2", "2024_03_10" }) SaveManager.SaveValue(key + "_progress", 100);
        GameManager.allPlayedLevels = new List<string> { "2024_03_10", "1_1", "1_2" };
        var popup = Win("1_0", 10);
        Assert.Empty(Shown(popup.continueLevel));
        Assert.Empty(Shown(popup.otherLevels));
        Assert.False(popup.dailyLevel!.gameObject.activeSelf);
        Assert.True(popup.showNotificationPrompt);
        Assert.Equal(30, Coins);
        Assert.False(EM.Prefs.HasKey("NotificationPermission"));
        Leave(popup);
        Assert.True(EM.Prefs.HasKey("NotificationPermission"));   // asked after the reward
    }

    [Fact]
    public void AStartedSuggestionTakesAContinueSlotAndAnItemStartsItsLevel()
    {
        // 1_2 has progress but is missing from allPlayedLevels, so it is found through the
        // catalogue. The only played level, 1_0, is finished and leaves the continue slot free for
        // it.
        SaveManager.SaveValue("1_2_progress", 30);
        SaveManager.SaveValue("1_1_progress", 100);
        GameManager.allPlayedLevels = new List<string> { "1_0" };
        var popup = Win("1_0", 100);
        Assert.Equal(new[] { "1_2" }, Shown(popup.continueLevel));
        Assert.Empty(Shown(popup.otherLevels));

        Assert.True(env.host.RunUntil(() => !popup.paying, 300));
        popup.continueLevel[0].Tap();
        Assert.Equal("1_2", GameManager.nextLevel);
        Assert.False(popup.isOpen);
        Assert.False(gm.levelSelectionPopup!.isOpen);   // continued without the dialog
    }

    [Fact]
    public void AnAdvertLockedSuggestionWithoutAnAdvertStaysInThePopupAndSaysSo()
    {
        var notices = new Tessera.Game.Tests.Shell.RecordingNotice();
        EM.Notice = notices;
        Localization.Load(RepoFiles.Assets("localisation"), null, "en").MakeCurrent();
        // levels[2] is 1_2. With 1_0 and 1_1 finished it is the only level left to suggest, so the
        // locked item is sure to appear.
        gm.categories[0].levels[2].isAd = true;
        SaveManager.SaveValue("1_1_progress", 100);
        GameManager.allPlayedLevels = new List<string> { "1_0" };
        var popup = Win("1_0", 100);
        var slot = Assert.Single(popup.otherLevels, s => s.gameObject.activeSelf);
        Assert.Equal("1_2", slot.levelKey);
        Assert.True(slot.adMarker!.activeSelf);

        Assert.True(env.host.RunUntil(() => !popup.paying, 300));
        // A refused tap must change nothing: the popup stays open for another choice and nextLevel
        // still names the finished level.
        slot.Tap();
        Assert.True(popup.isOpen);
        Assert.Equal("1_0", GameManager.nextLevel);
        Assert.Equal(["No advert is available right now"], notices.shown);

        // the lock's gem price opens it instead
        Assert.True(slot.gemUnlock!.activeSelf);
        Assert.Equal("100", slot.gemPrice!.text);
        // Exactly the price, so a balance of 0 afterwards shows that the full 100 was taken.
        Tessera.Game.Economy.EconomyManager.SetCurrency(Tessera.Game.Economy.CurrencyType.HardCurrency, 100);
        slot.UnlockWithGems();
        Assert.Equal(0, Tessera.Game.Economy.EconomyManager.GetCurrency(Tessera.Game.Economy.CurrencyType.HardCurrency));
        Assert.True(AdvertLock.Unlocked("1_2"));
        Assert.Equal("1_2", GameManager.nextLevel);
        Assert.False(popup.isOpen);
    }

    [Fact]
    public void ItemsHoldOnePictureUseWhileShownAndGiveItBackWhenHidden()
    {
        // The pictures of today's daily level and of the two unfinished category levels, held once by the test.
        string[] pictures = { "daily/2024-03/10.png", "levels/a/1.png", "levels/a/2.png" };
        foreach (var p in pictures) LevelTextureCache.SetTexture(p, new Tessera.Engine.Graphics.Texture2D(2, 2));
        SaveManager.SaveValue("1_1_progress", 20);
        GameManager.allPlayedLevels = new List<string> { "1_1" };
        // The second round would expose a use leaked or given back twice in the first, because its
        // counts would no longer start from one.
        for (int round = 0; round < 2; round++)
        {
            var popup = Win("1_0", 100);
            // One use is the test's own and the other belongs to an item: the daily item, the
            // continue slot and the suggestion show one of these pictures each.
            Assert.All(pictures, p => Assert.Equal(2, LevelTextureCache.UsesOf(p)));
            // An item given another level lets go of the first picture before it takes the next.
            popup.continueLevel[0].Init(gm, "1_2", popup.loading, skipWarningPopup: true);
            // The first picture is back to the test's use alone. The second now has three: the
            // test, the suggestion and the continue slot that was just given 1_2.
            Assert.Equal(1, LevelTextureCache.UsesOf("levels/a/1.png"));
            Assert.Equal(3, LevelTextureCache.UsesOf("levels/a/2.png"));
            Leave(popup);
            Assert.All(pictures, p => Assert.Equal(1, LevelTextureCache.UsesOf(p)));
            Assert.Same(popup.loading, popup.continueLevel[0].picture.sprite);   // never a released picture
            SaveManager.DeleteData("1_0_progress");
        }
    }

    [Fact]
    public void LeavingTheWinPopupLetsTheFinishedPicturesOrderGoWhileAStartedOneKeepsItsOwn()
    {
        // Four entries, one for each cell of the four-cell picture finished below.
        string order = PaintOrder.Encode(new[] { 3, 0, 2, 1 });
        SaveManager.SetString("1_0_order", order);
        SaveManager.SetString("1_1_order", order);
        SaveManager.SaveValue("1_1_progress", 50);
        var popup = Win("1_0", 4);
        Assert.True(PictureShare.HasOrder("1_0"));   // kept past the finish while the Timelapse button is offered
        Leave(popup);
        Assert.False(PictureShare.HasOrder("1_0"));
        Assert.True(PictureShare.HasOrder("1_1"));
    }
}
