/*
 * Checks the merge game from first box to restart: drops, box timer, offline catch-up, saved
 * boards, rewards, layout and input. Each test creates its own MergeRig, which owns the host, the
 * in-memory save and a clock that moves only when the test changes it. Saved values are written
 * first, then Open builds the page and restores them; calling Open again on the same rig plays a
 * restart. Tests act through pointer frames, mouse or pad and compare Levels(), where -100 is an
 * empty spot, -1 a box, -2 a gift box, and 0 or more an animal's level.
 */
using System.Numerics;
using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.MiniGames;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Game.Tests.MiniGames;

/// <summary>A merge page in a headless world over a memory store and a hand-set trusted clock.</summary>
internal sealed class MergeRig : IDisposable
{
    public readonly HeadlessHost host;
    public readonly MemoryPreferenceStore store;
    /// <summary>
    /// The time source reads this field on each call, so assigning to it moves the game's clock at
    /// once, even with a page open.
    /// </summary>
    public DateTime now = new(2027, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    public MergeGameManager game = null!;
    /// <summary>
    /// The page opened last, kept so that the next Open can destroy it.
    /// </summary>
    private GameObject? canvas;

    public MergeRig(int width = 540, int height = 960)
    {
        host = new HeadlessHost(width, height);
        // Clearing static state comes first; the save, clock and asset root set below must survive
        // it.
        StaticState.ResetAll();
        store = SaveManager.InitInMemory();
        EM.Time = new DeviceTimeSource { utcNow = () => now };
        AssetLoader.Of(host.world).root = RepoFiles.Assets();
    }

    /// <summary>Opens the page (a fresh view, as after a restart) and waits for its start-up.</summary>
    public MergeGameManager Open(MergeConfig? config = null, bool firstVisit = false)
    {
        // Marks the hint as seen, because an open hint blocks the board. A first visit only skips
        // this and does not clear the mark, so a hint closed earlier stays away.
        if (!firstVisit) EM.Prefs.SetInt(MergeGamePage.HintSeenKey, 1);
        // The old page goes before the new one is built, so two managers never work on the same
        // save.
        if (canvas != null) UnityObjectDestroy(canvas);
        canvas = UIKit.Canvas("Canvas", null, 0);
        var go = new GameObject("Merge", canvas.transform);
        game = MergeGameScreen.Build(go, config ?? new MergeConfig()).manager;
        // The board ignores play until its start-up is over, so callers get the game only once
        // canPlay is set.
        Assert.True(host.StepUntil(() => game.canPlay));
        return game;
    }

    /// <summary>A player past the first merge, with a stored board and the next box due in <paramref name="dueIn"/> seconds.</summary>
    public MergeGameManager OpenWith(string board, int dueIn)
    {
        // With no merge on record the game would run its opening sequence in place of restoring
        // the board. A negative dueIn makes the box overdue.
        MergeGameData.Merges = 1;
        SaveManager.Secure.SetString(MergeGameManager.BoardKey, board);
        SaveManager.Secure.SetDateTime(MergeGameManager.TimerKey, now.AddSeconds(dueIn));
        return Open();
    }

    private void UnityObjectDestroy(GameObject go)
    {
        EngineObject.Destroy(go);
        // The step lets the destruction take effect before anything new is created.
        host.Step();
    }

    /// <summary>A press and release on spot <paramref name="from"/>, released over spot <paramref name="to"/>.</summary>
    public void Drag(int from, int to)
    {
        // Both centres are read before the press, in canvas units, so the path does not follow a
        // layout that changes during the drag.
        var a = Centre(from);
        var b = Centre(to);
        // The flags are pressed and released. The pointer hovers, presses, passes the halfway
        // point, reaches the target and only then lets go, as a real drag would.
        game.PointerFrame(a, false, false);
        game.PointerFrame(a, true, false);
        game.PointerFrame((a + b) / 2, false, false);
        game.PointerFrame(b, false, false);
        game.PointerFrame(b, false, true);
    }

    public void Tap(int spot)
    {
        // Press and release at the same point, which opens a box instead of dragging it.
        var a = Centre(spot);
        game.PointerFrame(a, false, false);
        game.PointerFrame(a, true, false);
        game.PointerFrame(a, false, true);
    }

    /// <summary>The screen point of spot <paramref name="spot"/>'s centre.</summary>
    public Vector2 OnScreen(int spot) =>
        game.GetComponentInParent<Canvas>()!.CanvasToScreen(game.spots[spot].GetComponent<RectTransform>()!.GetCanvasRect()).center;

    /// <summary>A mouse press on spot <paramref name="from"/> dragged to spot <paramref name="to"/> and let go, through the engine's input.</summary>
    public void MouseDrag(int from, int to)
    {
        // The engine's input takes screen points, not canvas units. Each event gets its own step
        // so that press, moves and release reach the game as separate frames.
        host.Input.Press(OnScreen(from));
        host.Step();
        host.Input.Move((OnScreen(from) + OnScreen(to)) / 2);
        host.Step();
        host.Input.Move(OnScreen(to));
        host.Step();
        host.Input.Release();
        host.Step();
    }

    public void Pad(Tessera.Engine.Input.PadButton button)
    {
        host.Input.TapPad(button);
        host.Step(3);
    }

    /// <summary>Steps the pad's cursor with the D-pad until it is on spot <paramref name="spot"/>.</summary>
    public void PadTo(int spot)
    {
        // Needs a cursor already on the board, so send one pad step before the first call. If A is
        // held, the gripped animal travels along.
        var goal = game.spots[spot].GetComponent<RectTransform>()!;
        for (int i = 0; i < 12 && game.PadTarget != goal; i++)
        {
            var d = Centre(spot) - game.PadTarget!.GetCanvasRect().center;
            // Steps along the axis with the larger distance. The limit of 12 steps ends a walk
            // that gets stuck, and the assertion after the loop reports it.
            Pad(MathF.Abs(d.X) > MathF.Abs(d.Y)
                ? d.X > 0 ? Tessera.Engine.Input.PadButton.DPadRight : Tessera.Engine.Input.PadButton.DPadLeft
                : d.Y > 0 ? Tessera.Engine.Input.PadButton.DPadUp : Tessera.Engine.Input.PadButton.DPadDown);
        }
        Assert.Equal(goal, game.PadTarget);
    }

    /// <summary>Lays the board out for another page size, as a resized window does.</summary>
    public void Layout(float width, float height) => game.Layout(new Vector2(width, height));

    /// <summary>
    /// Read anew on each call, so it follows the current layout; a stored result goes stale when
    /// the board grows.
    /// </summary>
    public Vector2 Centre(int spot) => game.spots[spot].GetComponent<RectTransform>()!.GetCanvasRect().center;

    public void Dispose()
    {
        // Static state is cleared while the host still exists, in the same order as in the other
        // test classes.
        StaticState.ResetAll();
        host.Dispose();
    }
}

public sealed class MergeGameTests
{
    /// <summary>
    /// Its value is -100, as the stored board text in the first test shows.
    /// </summary>
    private const int E = MergeGameManager.EmptySpot;

    [Fact]
    public void Opening_the_first_box_adds_a_second_and_merging_them_starts_the_box_timer()
    {
        using var rig = new MergeRig();
        var game = rig.Open();
        // A new player starts with a single box and no timer.
        Assert.Equal(new[] { -1, E, E, E, E, E }, game.Levels());

        rig.Tap(0);
        Assert.Equal(new[] { 0, -1, E, E, E, E }, game.Levels());
        // Opening gives level 0, which is saved as the highest level reached. The default of -1
        // tells a saved 0 from a missing value.
        Assert.Equal(0, SaveManager.Secure.GetInt(MergeGameManager.LevelKey, -1));
        rig.Tap(1);
        rig.Drag(0, 1);

        // Two animals of level 0 become one of level 1 on the spot where the drag ended, and the
        // spot it came from is emptied.
        Assert.Equal(new[] { E, 1, E, E, E, E }, game.Levels());
        Assert.Equal(1, MergeGameData.Merges);
        Assert.Equal(1, SaveManager.Secure.GetInt(MergeGameManager.LevelKey, -1));
        // The first merge starts the timer, with the default wait of 11 seconds. The MaxValue
        // default makes a timer that was not saved fail here.
        Assert.Equal(rig.now.AddSeconds(11), SaveManager.Secure.GetDateTime(MergeGameManager.TimerKey, DateTime.MaxValue));
        Assert.Equal("[-100,1,-100,-100,-100,-100]", SaveManager.Secure.GetString(MergeGameManager.BoardKey, ""));
    }

    [Fact]
    public void The_mouse_drags_an_animal_onto_its_equal_through_the_boards_pointer_events()
    {
        using var rig = new MergeRig();
        // The next box is 60 seconds off and the clock stands still, so none can drop in during
        // the drag.
        var game = rig.OpenWith("[0,-100,-100,0,-100,-100]", 60);
        rig.MouseDrag(0, 3);
        Assert.Equal(new[] { E, E, E, 1, E, E }, game.Levels());
    }

    [Fact]
    public void A_pad_opens_a_box_with_A_and_merges_two_animals_by_holding_A_across_the_board()
    {
        using var rig = new MergeRig();
        var game = rig.OpenWith("[0,-1,-100,0,-100,-100]", 60);
        Assert.Null(game.PadTarget);
        rig.Pad(PadButton.DPadDown);                      // the pad's first step puts its cursor on the board
        Assert.NotNull(game.PadTarget);
        rig.PadTo(1);
        rig.Pad(PadButton.A);
        Assert.True(game.Levels()[1] >= 0, "the box did not open");
        // The test does not assume which level a box opens into; it remembers it to check later
        // that the drag left spot 1 alone.
        int opened = game.Levels()[1];

        rig.PadTo(0);
        rig.Layout(1280, 720);                            // the window turned under the resting cursor
        rig.host.Input.PadDown(PadButton.A);
        rig.host.Step(2);
        rig.PadTo(3);                                     // held: the animal travels with the cursor
        rig.host.Input.PadUp(PadButton.A);
        rig.host.Step(2);
        var levels = game.Levels();
        // The two animals of level 0 meet on spot 3 as level 1, and the opened one is still on
        // spot 1.
        Assert.Equal((E, opened, 1), (levels[0], levels[1], levels[3]));
        Assert.Equal(1, SaveManager.Secure.GetInt(MergeGameManager.LevelKey, -1));
    }

    [Fact]
    public void Dragging_swaps_different_levels_moves_onto_empty_spots_and_returns_when_dropped_outside()
    {
        using var rig = new MergeRig();
        var game = rig.OpenWith("[0,2,-100,1,-100,-100]", 5);

        // Different levels change places; the drop onto spot 2 below is a plain move because that
        // spot is empty.
        rig.Drag(0, 1);
        Assert.Equal(new[] { 2, 0, E, 1, E, E }, game.Levels());
        rig.Drag(3, 2);
        Assert.Equal(new[] { 2, 0, 1, E, E, E }, game.Levels());
        var a = rig.Centre(2);
        game.PointerFrame(a, true, false);
        // A point far outside the page, so there is no spot under the pointer at the release.
        game.PointerFrame(new Vector2(-500, -500), false, false);
        game.PointerFrame(new Vector2(-500, -500), false, true);
        Assert.Equal(new[] { 2, 0, 1, E, E, E }, game.Levels());
        // Checks the picture as well as the data: the animal must be back at the exact centre of
        // its spot.
        Assert.Equal(a, game.spots[2].item!.GetComponent<RectTransform>()!.GetCanvasRect().center);
    }

    [Fact]
    public void A_player_who_quit_between_the_first_opening_and_the_first_merge_can_still_merge()
    {
        using var rig = new MergeRig();
        rig.Open();
        rig.Tap(0);
        var game = rig.Open();
        // Before the first merge a restart brings back two closed boxes, whatever was already
        // opened, so a pair to merge is always at hand.
        Assert.Equal(new[] { -1, -1, E, E, E, E }, game.Levels());
        rig.Tap(0);
        rig.Tap(1);
        rig.Drag(0, 1);
        Assert.Equal(1, MergeGameData.Merges);
    }

    [Theory]
    [InlineData(2, 6)]
    [InlineData(3, 7)]
    [InlineData(10, 8)]
    public void Spots_unlock_with_the_total_of_merges(int merges, int spaces)
    {
        // Entry n is the number of merges that opens spot n, counted from 0. Two merges reach only
        // the six zeros, 3 open the seventh spot and 10 the eighth.
        var config = new MergeConfig { fusionsPerSpace = new[] { 0, 0, 0, 0, 0, 0, 3, 10 } };
        Assert.Equal(spaces, config.GetTotalSpaces(merges));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_drag_keeps_its_target_while_the_board_grows_a_row_under_a_still_pointer(int width, int height)
    {
        using var rig = new MergeRig(width, height);
        var game = rig.OpenWith("[0,1,1,2,-100,3]", 50);
        // One merge short of the seventh spot, so that the next change of the total makes the
        // board grow.
        MergeGameData.Merges = 2;
        var a = rig.Centre(1);
        var b = rig.Centre(2);
        game.PointerFrame(a, false, false);
        game.PointerFrame(a, true, false);
        game.PointerFrame(b, false, false);
        MergeGameData.Merges = 3; // a seventh spot: every spot moves
        // Guards the test itself: if spot 2 had not moved, a still pointer would hit it anyway.
        Assert.NotEqual(b, rig.Centre(2));
        game.PointerFrame(b, false, false);
        game.PointerFrame(b, false, true);
        // The pointer never left point b, so the drop still counts for spot 2, where 1 + 1 becomes
        // 2, although the spot now lies elsewhere.
        Assert.Equal(new[] { 0, E, 2, 2, E, 3, E }, game.Levels());

        // Once the pointer moves, the drag follows it over the new layout again.
        var c = rig.Centre(3);
        game.PointerFrame(c, false, false);
        game.PointerFrame(c, true, false);
        // Point b is only a stop on the way here. The layout changes after it, and the move to
        // spot 4's new centre decides the drop.
        game.PointerFrame(b, false, false);
        rig.Layout(width + 200, height);
        game.PointerFrame(rig.Centre(4), false, false);
        game.PointerFrame(rig.Centre(4), false, true);
        Assert.Equal(new[] { 0, E, 2, E, 2, 3, E }, game.Levels());
    }

    /// <summary>
    /// With a gift every 5 merges, 5 and 10 bring none and 15 is the first, so being a multiple is
    /// not enough: the total must also be above 10.
    /// </summary>
    [Theory]
    [InlineData(25, new[] { 25, 50, 75 }, new[] { 10, 24, 26 })]
    [InlineData(5, new[] { 15, 20 }, new[] { 5, 10 })]
    public void Special_gift_boxes_arrive_at_multiples_above_ten(int every, int[] gifts, int[] none)
    {
        using var rig = new MergeRig();
        MergeGameData.Merges = 1;
        // Twelve thresholds of 0 keep all spots open for any total, so the number of spots plays
        // no part.
        var game = rig.Open(new MergeConfig { fusionsPerSpace = Enumerable.Repeat(0, 12).ToArray(), specialGiftEveryXFusions = every });
        foreach (int m in gifts.Concat(none))
        {
            // Empties the board between rounds, in the item list as well as on the spots, so that
            // spot 0 shows only what this total produced.
            foreach (var spot in game.spots) { if (spot.item != null) { game.items.Remove(spot.item); spot.item = null; } }
            game.Merge(m);
            Assert.Equal(gifts.Contains(m) ? MergeItem.GiftBox : E, game.Levels()[0]);
        }
    }

    [Fact]
    public void A_gift_box_opens_into_level_three_and_levels_wrap_round_the_animal_sprites()
    {
        using var rig = new MergeRig();
        var game = rig.OpenWith("[-2,7,7,-100,-100,-100]", 5);
        rig.Tap(0);
        Assert.Equal(3, game.Levels()[0]);
        rig.Drag(1, 2);
        Assert.Equal(8, game.Levels()[2]);
        // Level 8 is past the last sprite and starts again at the first.
        Assert.Same(game.GetAnimalSpriteLevel(0), game.spots[2].item!.spriteRenderer!.sprite);
        // Same would also pass for two nulls, so the sprite must be shown to exist.
        Assert.NotNull(game.GetAnimalSpriteLevel(0));
    }

    /// <summary>
    /// With a wait of 11 seconds, 30 seconds overdue means one box plus two whole waits: 3 boxes,
    /// and the timer moves on by 2 × 11 = 22. At 60 seconds, 1 + 5 boxes would be owed, but three
    /// free spots limit it to 3, again 22 seconds.
    /// </summary>
    [Theory]
    // seconds overdue, free spots → boxes added, timer moved by
    [InlineData(60, 3, 3, 22)]
    [InlineData(30, 5, 3, 22)]
    [InlineData(5, 5, 1, 0)]
    public void Offline_time_is_caught_up_with_several_boxes(int overdue, int free, int added, int moved)
    {
        using var rig = new MergeRig();
        MergeGameData.Merges = 1;
        // Level 4 animals fill the spots that are not meant to be free: 3 free gives 4, 4, 4 and
        // then three empty ones.
        var board = Enumerable.Range(0, 6).Select(i => i < 6 - free ? 4 : E).ToArray();
        SaveManager.Secure.SetString(MergeGameManager.BoardKey, "[" + string.Join(",", board) + "]");
        var due = rig.now.AddSeconds(-overdue);
        SaveManager.Secure.SetDateTime(MergeGameManager.TimerKey, due);
        var game = rig.Open();
        Assert.Equal(added, game.Levels().Count(l => l == -1));
        Assert.Equal(due.AddSeconds(moved), game.hatTime);
    }

    [Fact]
    public void After_a_partial_catch_up_the_next_tick_adds_a_box_and_restarts_the_timer_from_now()
    {
        using var rig = new MergeRig();
        var game = rig.OpenWith("[4,-100,-100,-100,-100,-100]", -30);
        Assert.Equal(3, game.Levels().Count(l => l == -1));
        // The timer was 30 seconds overdue and moved on by 22, so it is still 8 seconds in the
        // past and the next tick finds it due.
        Assert.Equal(rig.now.AddSeconds(-8), game.hatTime);
        game.CheckTimer(1);
        Assert.Equal(4, game.Levels().Count(l => l == -1));
        // A box added by a tick starts a full wait from the present, now + 11, and not from the
        // old due time, which would give now + 3.
        Assert.Equal(rig.now.AddSeconds(11), game.hatTime);
    }

    [Fact]
    public void Taps_shorten_the_wait_and_a_full_board_holds_the_box_back()
    {
        using var rig = new MergeRig();
        var game = rig.OpenWith("[4,3,2,1,0,-100]", 5);
        // The box is due in 5 seconds. After three taps it is still missing at 1 second but there
        // at 2, so together they save at least three seconds.
        for (int i = 0; i < 3; i++) MergeGameData.TapBox();
        rig.now = rig.now.AddSeconds(1);
        game.CheckTimer(1);
        Assert.Equal(E, game.Levels()[5]);
        rig.now = rig.now.AddSeconds(1);
        game.CheckTimer(1);
        Assert.Equal(-1, game.Levels()[5]);

        rig.now = rig.now.AddSeconds(60);
        game.CheckTimer(1);
        // With no free spot the wait is over and the bar stays full, but the box is held back and
        // the number of items stays at 6.
        Assert.Equal(1f, game.tabImg!.fillAmount);
        Assert.Equal(6, game.items.Count);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":1}")]
    [InlineData("[1,2")]
    public void A_malformed_stored_board_gives_an_empty_board_that_fills_with_boxes(string stored)
    {
        using var rig = new MergeRig();
        // At 1000 seconds overdue far more than six boxes are owed, so each spot left empty by the
        // unreadable text gets one.
        var game = rig.OpenWith(stored, -1000);
        Assert.Equal(new[] { -1, -1, -1, -1, -1, -1 }, game.Levels());
    }

    [Fact]
    public void Restore_reads_a_short_board_and_ignores_the_rest_of_a_long_one()
    {
        using var rig = new MergeRig();
        MergeGameData.Merges = 1;
        // The timer lies in the future, so no catch-up box fills the spots the short board leaves
        // empty.
        SaveManager.Secure.SetDateTime(MergeGameManager.TimerKey, rig.now.AddSeconds(5));
        SaveManager.Secure.SetString(MergeGameManager.BoardKey, "[3,5]");
        Assert.Equal(new[] { 3, 5, E, E, E, E }, rig.Open().Levels());
        SaveManager.Secure.SetString(MergeGameManager.BoardKey, "[1,1,1,1,1,1,1,1]");
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1 }, rig.Open().Levels());
    }

    [Theory]
    [InlineData(-1L)]
    [InlineData(1L)]
    [InlineData(long.MaxValue / 2)]
    public void Timer_arithmetic_holds_at_the_ends_of_the_calendar(long seconds)
    {
        // Starts half a second from either end of the calendar, so even the smallest case runs
        // over it. The result must stop at the limit, where a plain DateTime addition would throw.
        var t = seconds < 0 ? DateTime.MinValue.AddSeconds(0.5) : DateTime.MaxValue.AddSeconds(-0.5);
        var r = CastleTime.SafeAdd(t, seconds < 0 ? seconds * 10 : seconds);
        Assert.Equal(seconds < 0 ? DateTime.MinValue : DateTime.MaxValue, r);
    }

    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(1280, 720, 0)]
    [InlineData(1280, 720, 80)]
    [InlineData(400, 960, 80)]
    public void The_board_fits_between_the_title_and_the_timer_in_any_window(int width, int height, int merges)
    {
        using var rig = new MergeRig(width, height);
        // Set before the page opens. A total of 80 opens more than the six starting spots, which
        // makes the layout tighter.
        MergeGameData.Merges = merges;
        var game = rig.Open();
        rig.host.Step(2);
        var page = game.board!.transform.parent!.gameObject.GetComponent<RectTransform>()!.GetCanvasRect();
        // Spots not yet unlocked are inactive and are left out of the check.
        foreach (var spot in game.spots.Where(s => s.gameObject.activeSelf))
        {
            var r = spot.GetComponent<RectTransform>()!.GetCanvasRect();
            Assert.True(r.xMin >= page.xMin && r.xMax <= page.xMax, $"spot outside the page sideways: {r}");
            Assert.True(r.yMax <= page.yMax - MergeGameManager.TopMargin + 1 && r.yMin >= page.yMin + MergeGameManager.BottomMargin - 1, $"spot over the title or the timer: {r}");
        }
    }

    [Theory]
    // a merge to a new level pays level × 5 coins and unlocks that level's item
    [InlineData("[1,1,-100,-100,-100,-100]", 1, "merge", 10, new[] { 1 })]
    // a level reached before pays nothing again
    [InlineData("[1,1,-100,-100,-100,-100]", 2, "merge", 0, new int[0])]
    // a gift box jumping from level 0 to 3 pays and unlocks each level on the way
    [InlineData("[-2,-100,-100,-100,-100,-100]", 0, "open", 30, new[] { 0, 1, 2 })]
    public void Each_new_animal_level_pays_its_coins_once_and_unlocks_its_collection_item(string board, int reachedBefore, string action, int coins, int[] items)
    {
        using var rig = new MergeRig();
        var notices = new Tessera.Game.Tests.Shell.RecordingNotice();
        EM.Notice = notices;
        // Collection items exist only within this table, so the world needs enough of them for the
        // levels reached here.
        EM.Data = new GameConfigData { worldItems = new[] { 0, 12 } };
        // The highest level reached so far decides what counts as new, so it must be saved before
        // the page opens.
        SaveManager.Secure.SetInt(MergeGameManager.LevelKey, reachedBefore);
        rig.OpenWith(board, 60);
        if (action == "merge") rig.Drag(0, 1);
        else rig.Tap(0);

        // Merging 1 + 1 gives level 2 and pays 2 × 5 = 10. The gift box passes levels 1, 2 and 3
        // and pays 5 + 10 + 15 = 30. Level n unlocks item n - 1.
        Assert.Equal(coins, Tessera.Game.Economy.EconomyManager.GetCurrency(Tessera.Game.Economy.CurrencyType.SoftCurrency));
        Assert.Equal(items, Enumerable.Range(0, 12).Where(Collection.IsUnlocked).ToArray());
        Assert.Equal(items.Length, notices.shown.Count);
    }

    [Fact]
    public void The_first_visit_shows_a_hint_that_holds_the_board_until_closed_and_never_comes_back()
    {
        using var rig = new MergeRig();
        var game = rig.Open(firstVisit: true);
        var page = game.GetComponentInParent<MergeGamePage>()!;
        Assert.True(page.hint!.activeSelf);
        rig.Tap(0);
        // The tap had no effect: the box is still closed behind the hint.
        Assert.Equal(-1, game.Levels()[0]);

        // Escape closes the hint, not the page
        page.Back();
        Assert.False(page.hint.activeSelf);
        Assert.True(page.gameObject.activeSelf);
        rig.Tap(0);
        Assert.Equal(0, game.Levels()[0]);

        // The same save is opened again without setting the mark by hand, so only the closing
        // above can have recorded it.
        game = rig.Open(firstVisit: true);
        Assert.False(game.GetComponentInParent<MergeGamePage>()!.hint!.activeSelf);
    }

    [Fact]
    public void An_animal_wears_its_level_on_a_badge_a_third_of_its_height_and_a_box_wears_none()
    {
        using var rig = new MergeRig();
        var game = rig.OpenWith("[2,-1,-100,-100,-100,-100]", 60);
        rig.host.Step();
        var animal = game.spots[0].item!;
        var box = game.spots[1].item!;
        Assert.True(animal.badge!.activeSelf);
        // Levels count from 0 on the board, while the badge counts from 1, so level 2 reads 3.
        Assert.Equal("3", animal.label!.text);
        Assert.False(box.badge!.activeSelf);
        float itemHeight = animal.GetComponent<RectTransform>()!.GetCanvasRect().height;
        float badgeHeight = animal.badge.GetComponent<RectTransform>()!.GetCanvasRect().height;
        // The badge is measured against the item, so the share holds whatever size the layout
        // gives the spots.
        Assert.InRange(badgeHeight / itemHeight, 0.33f, 0.4f);
        // in the default 540 × 960 window the number stands at least 24 pixels high, not 10
        Assert.True(badgeHeight * game.GetComponentInParent<Canvas>()!.scaleFactor >= 24, $"badge {badgeHeight} units high");
    }

    [Fact]
    public void Counters_clamp_and_repair_negative_values()
    {
        using var rig = new MergeRig();
        // Starts at a value no valid count can have, so a 0 afterwards proves that the event ran
        // and carried the clamped number, not -5.
        int raised = -1;
        MergeGameData.MergeChange += v => raised = v;
        MergeGameData.Merges = -5;
        Assert.Equal(0, raised);
        // Writes past the property to imitate a damaged save. Reading must return 0 and also store
        // it; the default of 9 would show up if the key were missing.
        SaveManager.Secure.SetInt("totalBoxTaps", -3);
        Assert.Equal(0, MergeGameData.BoxTaps);
        Assert.Equal(0, SaveManager.Secure.GetInt("totalBoxTaps", 9));
        // The largest int is cut to MaxCount, and opening one more box must stay there instead of
        // overflowing to a negative count.
        MergeGameData.BoxOpen = int.MaxValue;
        MergeGameData.OpenBox();
        Assert.Equal(MergeGameData.MaxCount, MergeGameData.BoxOpen);
    }
}

