/*
 * Checks the block-sliding mini game: how rows are drawn, how a released block snaps to columns,
 * and how mouse and pad drags behave. Most tests get a fresh board from Board, which builds the
 * real screen in a headless host from a seeded Random, then call the manager directly, feed it
 * pointer frames, or send pad taps through the host's input. The row-drawing tests need no board
 * and pass a Script of fixed numbers instead. Because DropManager.dragging and other game state is
 * static, the class resets it before and after each test.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.MiniGames;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.MiniGames;

public sealed class DropGameTests : IDisposable
{
    /// <summary>
    /// As a field initialiser this runs before the constructor body, so the host already exists
    /// when the static state is reset.
    /// </summary>
    private readonly HeadlessHost host = new();

    public DropGameTests() => StaticState.ResetAll();

    public void Dispose()
    {
        StaticState.ResetAll();
        host.Dispose();
    }

    /// <summary>Hands out the given numbers in turn.</summary>
    private sealed class Script(params int[] values) : Random
    {
        /// <summary>
        /// Counts calls. The modulo in Next starts the list again when it runs out, so a single
        /// value such as 90 answers every roll.
        /// </summary>
        private int at;
        public override int Next(int minValue, int maxValue) => values[at++ % values.Length];
    }

    /// <summary>
    /// The fixed default seed gives a test the same blocks on each run; pass another seed to vary
    /// the board. One step runs before the board is handed over.
    /// </summary>
    private DropManager Board(int seed = 1)
    {
        var canvas = UIKit.Canvas("Canvas", null, 0);
        var go = new GameObject("Blocks", canvas.transform);
        var game = DropScreen.Build(go, new Random(seed)).manager;
        host.Step();
        return game;
    }

    /// <summary>
    /// Columns are 0 to 7 and a block's position is its centre, so its first column is centre -
    /// (width - 1) / 2. Width 2 released at 3.9 gives 3.4, rounds to column 3 and ends at 3.5.
    /// Width 4 released at 7.0 gives 5.5, is held to column 4, the last start that fits, and ends
    /// at 5.5.
    /// </summary>
    [Theory]
    // width, released centre → centre after snapping
    [InlineData(2, 3.9f, 3.5f)]
    [InlineData(2, 4.1f, 4.5f)]
    [InlineData(1, 2.4f, 2f)]
    [InlineData(1, 2.6f, 3f)]
    [InlineData(3, 5.4f, 5f)]
    [InlineData(4, 7.0f, 5.5f)]
    [InlineData(4, -3f, 1.5f)]
    [InlineData(2, 9f, 6.5f)]
    public void A_released_block_snaps_to_whole_columns_within_the_board(int width, float x, float centre)
    {
        var game = Board();
        var tile = game.tiles.First();
        // The width is forced after the build, so each case tests the snapping whatever block the
        // seed put first.
        tile.size = width;
        game.TranslateTile(tile, x, isLimited: true);
        Assert.Equal(centre, tile.position.X, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 960)]
    public void The_board_fits_below_the_title_in_any_window(int width, int height)
    {
        // The shared host has the default window size, so it is replaced by one of the size under
        // test. Dispose later calls host.Dispose a second time, which must stay harmless.
        host.Dispose();
        using var h = new HeadlessHost(width, height);
        var canvas = UIKit.Canvas("Canvas", null, 0);
        var game = DropScreen.Build(new GameObject("Blocks", canvas.transform)).manager;
        h.Step(2);
        var page = game.board!.transform.parent!.gameObject.GetComponent<RectTransform>()!.GetCanvasRect();
        var board = game.board.GetCanvasRect();
        Assert.True(board.xMin >= page.xMin && board.xMax <= page.xMax && board.yMin >= page.yMin, $"board outside the page: {board}");
        // Canvas y grows upwards, so the title strip lies at yMax. The one unit of slack here and
        // below allows for rounding.
        Assert.True(board.yMax <= page.yMax - DropManager.TopMargin + 1, $"board over the title: {board}");
        foreach (var t in game.tiles)
        {
            var r = t.GetComponent<RectTransform>()!.GetCanvasRect();
            Assert.True(r.xMin >= board.xMin - 1 && r.xMax <= board.xMax + 1 && r.yMin >= board.yMin - 1 && r.yMax <= board.yMax + 1, $"block off the board: {r}");
        }
    }

    [Fact]
    public void A_four_wide_block_never_starts_beyond_column_four()
    {
        var game = Board();
        // Eight columns less a width of 4 leaves 0 to 4 as possible starts. The sweep begins left
        // of the board and ends beyond its right edge to exercise both limits.
        for (float x = -2; x < 12; x += 0.05f) Assert.InRange(game.GetXIntPosition(x, 0.5f, 4), 0, 4);
    }

    [Fact]
    public void A_row_without_a_gap_gets_one()
    {
        // A 0 stands for a gap one column wide. A full row of 4 + 4 loses one column from its
        // first block and gains a 0 at the end; a leading block of width 1 becomes the gap itself;
        // a row that already holds a 0 is returned unchanged. The total stays at 8 columns in each
        // case.
        Assert.Equal(new[] { 3, 4, 0 }, DropManager.FixGap(new() { 4, 4 }));
        Assert.Equal(new[] { 0, 3, 4 }, DropManager.FixGap(new() { 1, 3, 4 }));
        Assert.Equal(new[] { 2, 0, 4, 1 }, DropManager.FixGap(new() { 2, 0, 4, 1 }));
    }

    /// <summary>
    /// The table holds rising limits and the index of the first limit above the roll is the width:
    /// below 15 is a gap, below 40 width 1, below 65 width 2, below 85 width 3, below 100 width 4.
    /// </summary>
    [Fact]
    public void Drawing_skips_blocks_that_would_pass_the_edge_and_shuffling_orders_by_key()
    {
        // 90 → width 4, twice, and the row is full.
        Assert.Equal(new[] { 4, 4 }, DropManager.DrawRow(8, new[] { 15, 40, 65, 85, 100 }, new Script(90)));
        // At column 6 a width 3 (70) does not fit and is drawn again; 20 → width 1.
        Assert.Equal(new[] { 4, 2, 1, 1 }, DropManager.DrawRow(8, new[] { 15, 40, 65, 85, 100 }, new Script(90, 50, 70, 20, 20)));
        // A roll of 3 draws a gap, which uses up the only column even though its width is 0.
        Assert.Equal(new[] { 0 }, DropManager.DrawRow(1, new[] { 15, 40, 65, 85, 100 }, new Script(3)));
        // The four items get the keys 9, 1, 5 and 1 in turn. Sorting by key gives 3, 1, 0, 4, and
        // the two items with key 1 keep their order.
        Assert.Equal(new[] { 3, 1, 0, 4 }, DropManager.Shuffle(new() { 4, 3, 0, 1 }, new Script(9, 1, 5, 1)));
    }

    [Fact]
    public void Every_row_of_a_built_board_fills_the_columns_and_keeps_a_gap()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            var game = Board(seed);
            for (int row = 0; row < DropManager.Rows; row++)
            {
                var blocks = game.tiles.Where(t => t.position.Y == row).ToList();
                int covered = (int)blocks.Sum(t => t.size);
                // At least one block, and at most 7 of the 8 columns covered, so a gap is left in
                // the row.
                Assert.InRange(covered, 1, 7);
                // Blocks sit on whole columns and do not overlap.
                var cells = blocks.SelectMany(t => Enumerable.Range((int)(t.position.X - (t.size - 1) / 2), (int)t.size)).ToList();
                // A column listed twice would mean two blocks overlap there.
                Assert.Equal(cells.Count, cells.Distinct().Count());
                Assert.All(cells, c => Assert.InRange(c, 0, 7));
            }
        }
    }

    [Fact]
    public void Dragging_lights_the_covered_columns_ticks_at_most_every_tenth_of_a_second_and_snaps_on_release()
    {
        var game = Board();
        float now = 10;
        // The tick limit reads this clock, so the test decides how much time passes between
        // frames.
        game.clock = () => now;
        // A block one or two columns wide can move three columns towards the far side from any
        // start without meeting the edge.
        var tile = game.tiles.First(t => t.size == 2 || t.size == 1);
        // Turns a board position into a canvas point: (3.5, 4.5) is the board's middle in cells,
        // and cell is the size of one of them.
        var canvasAt = (Vector2 p) => game.board!.GetCanvasRect().center + (p - new Vector2(3.5f, 4.5f)) * game.cell;
        var start = tile.position;
        game.PointerFrame(canvasAt(start), false, false);
        game.PointerFrame(canvasAt(start), true, false);
        Assert.True(DropManager.dragging);
        int lit = game.bGCollumns.Count(c => c.lit);
        Assert.Equal((int)tile.size, lit);

        // Three columns within 0.1 s: one tick.
        int ticks = game.ticks;
        for (int i = 1; i <= 3; i++)
        {
            now += 0.02f;
            game.PointerFrame(canvasAt(start + new Vector2(start.X < 3 ? i : -i, 0)), false, false);
        }
        Assert.Equal(ticks + 1, game.ticks);
        Assert.Equal((int)tile.size, game.bGCollumns.Count(c => c.lit));

        // Three tenths of a column too far, so the release has to round back to exactly three
        // columns.
        var end = start + new Vector2(start.X < 3 ? 3.3f : -3.3f, 0);
        now += 0.5f;
        game.PointerFrame(canvasAt(end), false, true);
        Assert.False(DropManager.dragging);
        Assert.Equal(start.X + (start.X < 3 ? 3 : -3), tile.position.X, 3);
        Assert.Equal(start.Y, tile.position.Y);
        Assert.Equal(0, game.bGCollumns.Count(c => c.lit));
        Assert.Equal(tile.spriteBaseColor, tile.mySprite.color);
    }

    private void Pad(PadButton button)
    {
        // The extra steps give the game time to handle the tap before a test reads the result.
        host.Input.TapPad(button);
        host.Step(3);
    }

    [Fact]
    public void A_pad_slides_a_held_block_a_column_per_step_and_it_snaps_where_A_lets_go()
    {
        var game = Board();
        static (int left, int right) Columns(Tile t) => ((int)(t.position.X - (t.size - 1) / 2), (int)(t.position.X + (t.size - 1) / 2));
        // Picks a block whose right-hand neighbour column exists and is free, so that one step to
        // the right is a legal move.
        var tile = game.tiles.First(t =>
        {
            int next = Columns(t).right + 1;
            return next <= 7 && !game.tiles.Any(o => o != t && o.position.Y == t.position.Y && Columns(o).left <= next && next <= Columns(o).right);
        });
        var goal = tile.GetComponent<RectTransform>()!;
        Pad(PadButton.DPadUp);                            // the pad's first step puts its cursor on the board
        for (int i = 0; i < 30 && game.PadTarget != goal; i++)
        {
            // Goes to the right row first and then along it; a height difference of up to one unit
            // counts as the same row.
            var d = goal.GetCanvasRect().center - game.PadTarget!.GetCanvasRect().center;
            Pad(MathF.Abs(d.Y) > 1 ? (d.Y > 0 ? PadButton.DPadUp : PadButton.DPadDown) : (d.X > 0 ? PadButton.DPadRight : PadButton.DPadLeft));
        }
        Assert.Equal(goal, game.PadTarget);
        var start = tile.position;

        // A is held down instead of tapped, because the D-pad step has to arrive while the block
        // is still gripped.
        host.Input.PadDown(PadButton.A);
        host.Step(2);
        Assert.True(DropManager.dragging);
        Pad(PadButton.DPadRight);
        Assert.Equal((int)tile.size, game.bGCollumns.Count(c => c.lit));
        host.Input.PadUp(PadButton.A);
        host.Step(2);
        Assert.False(DropManager.dragging);
        Assert.Equal(start + new Vector2(1, 0), tile.position);
        Assert.Equal(goal, game.PadTarget);               // the cursor stays on the block it moved
    }

    [Fact]
    public void The_pads_cursor_frames_a_block_again_after_the_board_is_built_anew()
    {
        var game = Board();
        Pad(PadButton.DPadUp);
        // Looks the ring up under the current target on each call, since the rebuild replaces the
        // blocks. Single also fails if a block has two rings.
        GameObject Ring() => game.PadTarget!.GetComponentsInChildren<RectTransform>().Single(r => r.gameObject.name == "FocusRing").gameObject;
        Assert.True(Ring().activeInHierarchy);
        game.PlayGame();                                  // the page opened again: every block is new
        host.Step();
        Assert.Null(game.PadTarget);
        Pad(PadButton.DPadUp);
        Assert.NotNull(game.PadTarget);
        Assert.True(Ring().activeInHierarchy);
    }
}
