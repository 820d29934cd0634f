/*
 * Plays the first-picture tutorial and the advert bubble on a real board, with scripted touches
 * and keys and a stepped clock. xUnit makes a new instance for each test, so the board, the
 * recorded events and the fake adverts start fresh, and Dispose closes the board. Tutorial tests
 * begin with FirstPictureEver, act through Tap, Pan or keys, and read the visible hint. Bubble
 * tests rebuild the board to restart the bubble's clock, step to a chosen second, and answer the
 * advert through the callback kept in Ads.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Game.Economy;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Game.Tests.Painting;

/// <summary>The first-play tutorial driven by scripted touches, and the advert bubble on the game clock.</summary>
public sealed class TutorialAndBubbleTests : IDisposable
{
    /// <summary>A colour-2 block in colour 1: a press in the block's middle paints nothing of colour 1.</summary>
    private static readonly string[] Stripes =
    {
        "1111111111",
        "1111111111",
        "1112222111",
        "1112222111",
        "1112222111",
        "1112222111",
        "1111111111",
        "1111111111",
    };

    private readonly PaintRig rig = new(Stripes);
    private readonly Analytics analytics = new();
    private readonly Ads ads = new();
    private TutorialManager Tutorial => rig.scene.screen.tutorial;
    private BubbleAd Bubble => rig.scene.screen.adBubble;

    private sealed class Analytics : IAnalytics
    {
        public readonly List<string> events = new();
        public void Initialize() { }
        public void SendEvent(string name) => events.Add(name);
        public void InstalationSource() { }
        public void CleanAnalytic(string name) => events.Add(name);
        public void PowerUpUse(string type, string levelName) { }
        public void DailyReward(int value) { }
    }

    /// <summary>
    /// Does not answer a rewarded request by itself: a test decides when and how by calling
    /// pending, which holds the callback of the latest request.
    /// </summary>
    private sealed class Ads : IAds
    {
        public bool available = true;
        public readonly List<string> requests = new();
        public Action<bool>? pending;
        public bool initialized => true;
        public void Initialize() { }
        public bool IsRewardedVideoAvailable() => available;
        public void ShowRewardedVideo(Action<bool> result, string placement)
        {
            requests.Add(placement);
            pending = result;
        }
        public event Action<string, bool>? OnRewardedVideoEnded;
        /// <summary>The player closes the advert before its reward: no answer, only its end.</summary>
        public void CloseEarly() => OnRewardedVideoEnded?.Invoke(requests[^1], false);
        public void ShowInterstitialVideo(Action<bool> shown, string placement) => shown(false);
        public void ShowBannerAd() { }
        public void HideBannerAd() { }
    }

    public TutorialAndBubbleTests()
    {
        // Field initialisers run before this body, so the first board is built before these two
        // are installed. Tests build again to get a board that starts with them in place.
        EM.Analytics = analytics;
        EM.Ads = ads;
    }

    public void Dispose()
    {
        rig.Dispose();
    }

    /// <summary>
    /// The tutorial is for a player with no played levels, so the list is deleted before the build
    /// that starts it.
    /// </summary>
    private void FirstPictureEver()
    {
        SaveManager.DeleteData(PlayedList.Key);
        rig.Build(Stripes, null);
        rig.Step();
    }

    /// <summary>
    /// Press and release are stepped apart, so the game sees the finger down in one frame and up in
    /// the next.
    /// </summary>
    private void Tap(System.Numerics.Vector2 at)
    {
        rig.host.Input.Press(at);
        rig.Step();
        rig.host.Input.Release();
        rig.Step();
        rig.StepSeconds(1f); // let a find's camera flight end
    }

    /// <summary>A drag that starts inside the colour-2 block: a pan, never a stroke.</summary>
    private void Pan()
    {
        // The colour-2 block fills x 3 to 6 and y 2 to 5. With colour 1 selected nothing there can
        // be painted, so ten moves of 5 pixels, 50 in total, count as a pan.
        var start = rig.Screen(4, 4);
        rig.host.Input.Press(start);
        rig.Step();
        for (int i = 1; i <= 10; i++)
        {
            rig.host.Input.Move(start + new System.Numerics.Vector2(-5f * i, 0));
            rig.Step();
        }
        rig.host.Input.Release();
        rig.Step();
    }

    /// <summary>
    /// Gives the first visible hint, or -1 when none is visible. It cannot reveal a second one, so
    /// the finished tutorial is also checked for a single visible hint.
    /// </summary>
    private int ShownHint() => Array.FindIndex(Tutorial.tutorialSteps, h => h.activeSelf);

    [Fact]
    public void The_first_picture_teaches_picking_painting_and_panning()
    {
        FirstPictureEver();
        Assert.Equal((0, 0, true), (Tutorial.step, ShownHint(), Tutorial.isTutorialRunning));

        // Picking a colour takes the tutorial from step 0 to 2; step 1 does not show up here or in
        // the recorded events below.
        Tap(UIPointsCenter(rig.pm.colorButtons[1].transform));
        Assert.Equal(1, PaintManager.colorIDSelected);
        Assert.Equal((2, 2), (Tutorial.step, ShownHint()));

        Pan(); // a pan before step 3 finishes nothing
        Assert.Equal((2, true), (Tutorial.step, Tutorial.isTutorialRunning));

        Tap(rig.Screen(4, 6));
        Assert.True(rig.Cell(4, 6).isCompleted);
        Assert.Equal((3, 3), (Tutorial.step, ShownHint()));

        Pan();
        Assert.False(Tutorial.isTutorialRunning);
        Assert.Equal(TutorialManager.FinishedHint, ShownHint());
        Assert.Single(Tutorial.tutorialSteps, h => h.activeSelf);
        Assert.Contains(("FinishTutorial", 1), rig.achievements);
        // The end is reported as step -1, after 0, 2 and 3. The prefix filter leaves other events
        // out.
        Assert.Equal(new[] { "TutorialStep_0", "TutorialStep_2", "TutorialStep_3", "TutorialStep_-1" },
            analytics.events.Where(e => e.StartsWith("TutorialStep_", StringComparison.Ordinal)));

        // the next level puts the finishing hint away; a returning player gets no tutorial
        rig.Build(Stripes, null);
        Assert.Equal(-1, ShownHint());
    }

    [Fact]
    public void The_hints_follow_a_player_who_uses_the_keys()
    {
        FirstPictureEver();
        Assert.Equal(1, PaintManager.colorIDSelected);
        Assert.Equal(0, ShownHint());

        // colour 1 is already chosen: typing its number still counts as picking it
        rig.host.Input.TapKey(KeyCode.Alpha1);
        rig.StepSeconds(1f);
        Assert.Equal((2, 2), (Tutorial.step, ShownHint()));

        Tap(rig.Screen(4, 6));
        Assert.Equal((3, 3), (Tutorial.step, ShownHint()));

        // moving the board with an arrow key finishes it as a drag does
        rig.host.Input.KeyDown(KeyCode.RightArrow);
        rig.StepSeconds(0.3f);
        rig.host.Input.KeyUp(KeyCode.RightArrow);
        rig.Step();
        Assert.False(Tutorial.isTutorialRunning);
        Assert.Equal(TutorialManager.FinishedHint, ShownHint());
    }

    [Theory]
    [InlineData("en")]
    [InlineData("es")]
    public void The_loading_tip_names_the_find_button_as_it_is_shown(string language)
    {
        FirstPictureEver();
        // The label's text is read after the language is made current, so tip and label are
        // compared in the same language. The spaces around it make it match as a separate word.
        var find = rig.pm.colorButtons[1].buttonFind.gameObject.GetComponentInChildren<Tessera.Engine.UI.Text>(true)!;
        Localization.Load(RepoFiles.Assets("localisation"), null, language).MakeCurrent();
        Assert.Contains(" " + find.text + " ", Localization.Text("Hint_3"));
        Assert.DoesNotContain(language == "en" ? "magnif" : "lupa", Localization.Text("Hint_3"));
    }

    [Fact]
    public void A_stroke_at_step_zero_moves_straight_to_the_pan_step()
    {
        FirstPictureEver();
        Assert.Equal(1, PaintManager.colorIDSelected); // painted with the colour chosen at the start
        // (4, 6) is in a row of colour 1. Painting it takes the place of the picking step too, so
        // 0 goes to 3 without stopping at 2.
        Tap(rig.Screen(4, 6));
        Assert.Equal((3, 3), (Tutorial.step, ShownHint()));
    }

    [Fact]
    public void Cleaning_stops_the_tutorial_at_any_step()
    {
        FirstPictureEver();
        Tutorial.CleanTutorial();
        Assert.Equal((-1, false), (ShownHint(), Tutorial.isTutorialRunning));
        // Neither this direct call nor a real pan may wake a stopped tutorial, show a hint or
        // grant the achievement.
        Tutorial.TutorialZoomAndMove();
        Pan();
        Assert.Equal(-1, ShownHint());
        Assert.DoesNotContain(("FinishTutorial", 1), rig.achievements);
    }

    [Fact]
    public void The_first_pictures_hints_go_when_its_board_is_replaced_or_left()
    {
        FirstPictureEver();
        Tap(rig.Screen(4, 6));
        Assert.Equal(3, ShownHint()); // "drag the board"
        // Level 1_1 now counts as played, so building 1_2 must not start the tutorial again, and
        // the old hint has to go with the old board.
        SaveManager.SetString(PlayedList.Key, "1_1");
        rig.Build(Stripes, null, "1_2");
        Assert.Equal((-1, false), (ShownHint(), Tutorial.isTutorialRunning));
        Pan();
        Assert.Equal(-1, ShownHint());

        // Starts the tutorial afresh to check the other way out, which is hiding the painting
        // screen.
        FirstPictureEver();
        Assert.Equal(0, ShownHint());
        rig.pgm.SetScreenShown(false);
        Assert.Equal((-1, false), (ShownHint(), Tutorial.isTutorialRunning));
    }

    private static System.Numerics.Vector2 UIPointsCenter(Transform t) => UIPoints.ScreenCenter(t);

    // ---- the advert bubble ---------------------------------------------------------------------

    [Fact]
    public void With_the_default_times_the_bubble_shows_at_30_seconds_stays_120_and_returns_300_after_it_showed()
    {
        // The clock starts at 0 here. The steps reach 29.5 s (hidden), 30.5 (shown), 149.5 (still
        // shown), 151 (gone after its 120 s) and 329 (hidden, due at 330).
        rig.Build(Stripes, null);
        rig.StepSeconds(29.5f);
        Assert.False(Bubble.gameObject.activeSelf);
        rig.StepSeconds(1f);
        Assert.True(Bubble.gameObject.activeSelf);
        Assert.Equal("x2", Bubble.amount.text);
        rig.StepSeconds(119f);
        Assert.True(Bubble.gameObject.activeSelf);
        rig.StepSeconds(1.5f);
        Assert.False(Bubble.gameObject.activeSelf);
        rig.StepSeconds(178f);
        Assert.False(Bubble.gameObject.activeSelf);

        // due again 300 s after it showed; shown once an advert is available
        ads.available = false;
        // At 340 s the bubble is overdue, but there is no advert to offer. It waits instead of
        // losing its turn, and shows within two steps once there is one.
        rig.StepSeconds(11f);
        Assert.False(Bubble.gameObject.activeSelf);
        ads.available = true;
        rig.Step(2);
        Assert.True(Bubble.gameObject.activeSelf);

        // a new level hides it and restarts the clock
        rig.Build(Stripes, null);
        Assert.False(Bubble.gameObject.activeSelf);
        rig.StepSeconds(20f);
        Assert.False(Bubble.gameObject.activeSelf);
    }

    [Fact]
    public void Remote_times_and_weights_set_the_bubble_and_a_paid_advert_grants_the_offer()
    {
        // A wait of 5 s replaces the 30. Weights 0, 0 and 1 leave offer 2, the bucket, as the one
        // possible draw, and the reward of 3 gives the label x3.
        var remote = new Dictionary<string, int> { ["AdPOWWait_0"] = 5, ["AdPOWChance_0"] = 0, ["AdPOWChance_1"] = 0, ["AdPOWChance_2"] = 1, ["AdPOWReward"] = 3 };
        LevelServices.GetRemoteInt = (key, fallback) => remote.TryGetValue(key, out int v) ? v : fallback;
        int before = EconomyManager.GetCurrency(CurrencyType.Bucket);
        rig.Build(Stripes, null);
        rig.StepSeconds(5.5f);
        Assert.True(Bubble.gameObject.activeSelf);
        Assert.Equal(2, Bubble.pow);
        Assert.Equal("x3", Bubble.amount.text);

        Bubble.AdClick();
        Bubble.AdClick(); // ignored while the advert plays
        Assert.Equal(new[] { "POW_2" }, ads.requests);
        ads.pending!(true);
        Assert.Equal(before + 3, EconomyManager.GetCurrency(CurrencyType.Bucket));
        // The bubble stays for a moment after paying: still there at 0.55 s, gone by 0.65 s.
        rig.StepSeconds(0.55f);
        Assert.True(Bubble.gameObject.activeSelf);
        rig.StepSeconds(0.1f);
        Assert.False(Bubble.gameObject.activeSelf);
    }

    [Fact]
    public void An_advert_closed_early_leaves_the_bubble_tappable_and_a_tap_shows_a_new_advert()
    {
        rig.Build(Stripes, null);
        rig.StepSeconds(31f);
        var offer = BubbleAd.Offers[Bubble.pow];
        int before = EconomyManager.GetCurrency(offer);
        Bubble.AdClick();
        // Kept now because the next request overwrites pending. If the closed advert's late answer
        // paid as well, one offer would be granted twice.
        var closed = ads.pending!;
        ads.CloseEarly();
        Assert.False(Bubble.adClicked);
        Bubble.AdClick();
        Assert.Equal(2, ads.requests.Count);
        closed(true); // the closed advert's late answer pays nothing
        Assert.Equal(before, EconomyManager.GetCurrency(offer));
        ads.pending!(true);
        Assert.Equal(before + Bubble.rewardAmount, EconomyManager.GetCurrency(offer));
    }

    /// <summary>
    /// Draw 32 still gives offer 0 and draw 33 gives offer 1, so with the default weights the first
    /// offer takes the 33 draws from 0 to 32.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(32, 0)]
    [InlineData(33, 1)]
    [InlineData(98, 2)]
    public void The_offer_is_drawn_by_the_weights(int draw, int offer)
    {
        // Fixes the random number and ignores the range asked for, so the draw alone decides the
        // offer.
        Extensions.RandomRange = (_, _) => draw;
        rig.Build(Stripes, null);
        rig.StepSeconds(31f);
        Assert.Equal(offer, Bubble.pow);
        Assert.Same(CurrencyIcons.Currencies[(int)BubbleAd.Offers[offer]], Bubble.image.sprite);
    }

    [Fact]
    public void An_advert_without_reward_leaves_the_bubble_tappable_until_its_time_is_up()
    {
        rig.Build(Stripes, null);
        rig.StepSeconds(31f);
        int before = EconomyManager.GetCurrency(BubbleAd.Offers[Bubble.pow]);
        Bubble.AdClick();
        // An answer of false pays nothing and frees the bubble for another try, hence the two
        // requests.
        ads.pending!(false);
        Bubble.AdClick();
        Assert.Equal(2, ads.requests.Count);
        ads.pending!(false);
        Assert.Equal(before, EconomyManager.GetCurrency(BubbleAd.Offers[Bubble.pow]));
        ads.available = false;
        // Shown at 30 s, the bubble lasts until 150: at 31 + 118 = 149 it is still there, at 151
        // it is gone. Having no advert available does not take it away early.
        rig.StepSeconds(118f);
        Assert.True(Bubble.gameObject.activeSelf);
        rig.StepSeconds(2f);
        Assert.False(Bubble.gameObject.activeSelf);
    }

    [Fact]
    public void Building_the_painting_screen_starts_no_bubble_offer_and_logs_no_error()
    {
        // Opened before the second rig and read after that rig is disposed, so errors from both
        // its building and its closing are caught.
        using var log = new LogCapture();
        using (var another = new PaintRig(Stripes))
        {
            another.Step();
            Assert.False(another.scene.screen.adBubble.gameObject.activeSelf);
        }
        Assert.DoesNotContain(log.At(LogLevel.Error), e => e.Contains("AdBubble", StringComparison.Ordinal));
    }
}
