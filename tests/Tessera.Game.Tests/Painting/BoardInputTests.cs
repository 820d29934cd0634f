/*
 * Tests how touches and wheel notches become strokes, pans, pinches, colour picks and camera moves
 * on a fake board. A test builds an InputRig, sets touches in screen pixels (y down) and runs
 * ticks, during which the input handles them; it then reads the cells, the save count, the
 * haptics, the camera and the static PaintGameManager flags. Where a press lands decides its
 * course: on a cell of the selected colour it paints, on another colour it can become a pan or,
 * held still, a stroke. The last two tests run no tick and check the pointer's board point and the
 * cell walk of RunChecks directly.
 */
using System.Numerics;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Painting;

/// <summary>
/// At the rig's starting zoom of 10 in a 540 x 960 window a cell measures 960 / (2 * 10) = 48
/// pixels, which is the scale behind the pixel offsets in these tests.
/// </summary>
public class BoardInputTests : IDisposable
{
    // 20 x 20 board of colour 1 with a colour-2 cell at (11, 10) and a colour-2 band at x = 14..16.
    private static FakeBoard Board() => new(20, 20, (x, y) => (x == 11 && y == 10) || x is >= 14 and <= 16 ? 2 : 1);

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one and keeps saves in
    /// memory.
    /// </summary>
    public BoardInputTests() => SaveManager.InitInMemory();
    /// <summary>
    /// The flags are static and outlive a test's rig, and some tests end with a finger still down
    /// or a flag set by hand, so they are reset after each test.
    /// </summary>
    public void Dispose() => PaintGameManager.ResetInputFlags();

    /// <summary>
    /// A tap at (10, 10) reaches the four neighbours as well, but (11, 10) has colour 2 and is left
    /// out, so four cells are painted. They share one haptic, and the save comes once, with the
    /// release.
    /// </summary>
    [Fact]
    public void TapPaintsTheCrossOfTheSelectedColourAndSavesOnRelease()
    {
        var rig = new InputRig(Board());
        rig.touches.Down(0, rig.Screen(10, 10));
        rig.Tick();
        Assert.True(PaintGameManager.isPainting);
        rig.touches.Up(0);
        rig.Tick();

        var painted = rig.board.cells.Where(c => c.Value.completed).Select(c => c.Key).OrderBy(p => p).ToArray();
        Assert.Equal(new[] { (9, 10), (10, 9), (10, 10), (10, 11) }, painted);
        Assert.Equal(1, rig.board.saves);
        Assert.Equal(HapticStrength.touch, Assert.Single(rig.haptics));
        Assert.False(PaintGameManager.isPainting);
    }

    /// <summary>
    /// (15, 5) lies in the colour-2 band while colour 1 is selected, so the press only sets the
    /// time at which holding still would start a stroke.
    /// </summary>
    [Fact]
    public void TapOnAnotherColourPaintsNothingAndArmsTheStillPress()
    {
        var rig = new InputRig(Board());
        rig.touches.Down(0, rig.Screen(15, 5));
        rig.Tick();
        Assert.False(PaintGameManager.isPainting);
        Assert.Empty(rig.haptics);
        // The tick has already moved the clock on by one frame of 1/60 s, so that frame is taken
        // off to get the time at which the press was handled.
        Assert.Equal(rig.time - 1f / 60f + BoardInput.AutoPaintThreshold, rig.input.autoPaintActivationTime, 4);
        rig.touches.Up(0);
        rig.Tick();
        Assert.Equal(0, rig.board.PaintedCount);
        Assert.Equal(0, rig.board.saves);
    }

    /// <summary>
    /// The pointer jumps from one end to the other within a single tick, so the cells between can
    /// only come from walking the segment. The camera stands over the middle of the stroke to keep
    /// both ends in view.
    /// </summary>
    [Theory]
    [InlineData(3f, 10f, 14f, 12f)]            // shallow, across the colour-2 cell and band
    [InlineData(23.58f, 23.45f, 21.48f, 20.72f)] // steep diagonals: sampling one point per row or column skipped cells
    [InlineData(21.38f, 23.26f, 18.88f, 20.36f)]
    [InlineData(20.45f, 18.37f, 17.55f, 21.36f)]
    public void FastStrokePaintsEveryCellAlongItsPath(float x0, float y0, float x1, float y1)
    {
        // 40 x 40 board of colour 1 with a colour-2 cell at (11, 10) and a colour-2 band at x = 14..16.
        var rig = new InputRig(new FakeBoard(40, 40, (x, y) => (x == 11 && y == 10) || x is >= 14 and <= 16 ? 2 : 1),
            (x0 + x1) / 2, (y0 + y1) / 2);
        rig.touches.Down(0, rig.Screen(x0, y0));
        rig.Tick();
        rig.touches.Move(0, rig.Screen(x1, y1));
        rig.Tick();
        rig.touches.Up(0);
        rig.Tick();

        // Every cell the pointer's path crosses is painted (cell centres sit on whole numbers), none more than a cell off it.
        var a = new Vector2(x0 + 0.5f, y0 + 0.5f);
        // Both ends are shifted by half a cell so that rounding down gives the cell: a pointer at
        // 10.4 becomes 10.9 and falls in cell 10, one at 10.6 becomes 11.1 and falls in cell 11.
        var d = new Vector2(x1 + 0.5f, y1 + 0.5f) - a;
        for (int i = 0; i <= 1000; i++)
        {
            var p = a + d * (i / 1000f);
            int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y);
            // Cells of another colour under the path are passed over, as the stroke has to leave
            // them unpainted.
            if (rig.board.cells[(x, y)].number == 1) Assert.True(rig.board.Painted(x, y), $"({x}, {y})");
        }
        Assert.All(rig.board.cells.Where(c => c.Value.completed), c =>
        {
            Assert.InRange(c.Key.x, Math.Min(x0, x1) - 2, Math.Max(x0, x1) + 2);
            Assert.InRange(c.Key.y, Math.Min(y0, y1) - 2, Math.Max(y0, y1) + 2);
        });
        Assert.False(rig.board.Painted(11, 10));
        Assert.Equal(1, rig.board.saves);
    }

    /// <summary>
    /// The two waits bracket the threshold: after about 0.25 s the press is still idle, and by
    /// about 0.32 s it has become a stroke, announced by the strong haptic.
    /// </summary>
    [Fact]
    public void StillPressStartsAStrokeAfterThreshold()
    {
        var rig = new InputRig(Board());
        rig.touches.Down(0, rig.Screen(15, 8));
        rig.Tick();
        rig.Wait(0.25f);
        Assert.False(PaintGameManager.isPainting);
        rig.Wait(0.07f);
        Assert.True(PaintGameManager.isPainting);
        Assert.Equal(HapticStrength.strong, rig.haptics.Last());

        rig.touches.Move(0, rig.Screen(12, 8));
        rig.Tick();
        rig.touches.Up(0);
        rig.Tick();
        Assert.True(rig.board.Painted(12, 8));
        Assert.True(rig.board.Painted(13, 8));
        // (11, 8) has the selected colour and touches the stroke's last cell, yet stays unpainted:
        // this drag fills the cells on its path without the cross that a tap adds.
        Assert.False(rig.board.Painted(11, 8));
        Assert.Equal(1, rig.board.saves);
    }

    /// <summary>
    /// The press starts on colour 2, so moving it drags the board. Once it has moved, the
    /// still-press timer must not fire, or holding the finger at the end of a pan would start
    /// painting.
    /// </summary>
    [Fact]
    public void MovedPressPansAndNeverPaints()
    {
        var rig = new InputRig(Board());
        var start = rig.Screen(15, 8);
        rig.touches.Down(0, start);
        rig.Tick();
        // Move 0.5 cells in small steps, then hold still well past the still-press time.
        for (int i = 1; i <= 5; i++)
        {
            // 4.8 pixels are a tenth of a 48-pixel cell, so five steps make half a cell.
            rig.touches.Move(0, start + new Vector2(-4.8f * i, 0));
            rig.Tick();
        }
        Assert.True(PaintGameManager.isMoving);
        // The board point is taken only once the pan is running; from then on it has to stay under
        // the finger, however large the next move is.
        var grabbed = rig.cam.GetMouseToWorldPosition();
        rig.touches.Move(0, start + new Vector2(-150, -96));
        rig.Tick();
        var under = rig.cam.GetMouseToWorldPosition();
        Assert.Equal(grabbed.X, under.X, 3);
        Assert.Equal(grabbed.Y, under.Y, 3);
        Assert.NotEqual(10f, rig.cam.GetXValue());
        rig.Wait(0.5f);
        rig.touches.Up(0);
        rig.Tick();
        Assert.Equal(0, rig.board.PaintedCount);
        Assert.Equal(0, rig.board.saves);
        Assert.False(PaintGameManager.isMoving);
    }

    /// <summary>
    /// All cells have colour 2, so the press paints nothing and the drag could only pan. On a 4 x 4
    /// board the camera must stay where it was put, even with a 100-pixel move.
    /// </summary>
    [Fact]
    public void SmallBoardNeverPans()
    {
        var rig = new InputRig(new FakeBoard(4, 4, (_, _) => 2), 2, 3);
        rig.touches.Down(0, rig.Screen(2, 3));
        rig.Tick();
        rig.touches.Move(0, rig.Screen(2, 3) + new Vector2(100, 100));
        rig.Tick(3);
        Assert.False(PaintGameManager.isMoving);
        Assert.Equal((2f, 3f), (rig.cam.GetXValue(), rig.cam.GetYValue()));
    }

    /// <summary>
    /// The second press picks the colour of the cell under it only if it follows soon enough and
    /// that cell is still unpainted. On a cell of the selected colour the first tap already paints,
    /// so there is nothing left to pick.
    /// </summary>
    [Theory]
    [InlineData(11, 10, 0.1f, false, 2)]   // unpainted cell of another colour: selected
    [InlineData(11, 10, 0.4f, false, 1)]   // presses too far apart
    [InlineData(11, 10, 0.1f, true, 1)]    // painted cell: nothing selected
    [InlineData(10, 10, 0.1f, false, 1)]   // cell of the selected colour: painted, selection kept
    public void DoubleTapSelectsColour(int x, int y, float gap, bool prePainted, int expected)
    {
        var rig = new InputRig(Board());
        if (prePainted) rig.board.cells[(x, y)] = (rig.board.cells[(x, y)].number, true);
        rig.touches.Down(0, rig.Screen(x, y));
        rig.Tick();
        rig.touches.Up(0);
        rig.Tick();
        // The release has used up a frame of its own, which is taken off the wait so that the
        // presses stand about the given gap apart.
        rig.Wait(gap - 1f / 60f);
        rig.touches.Down(0, rig.Screen(x, y));
        rig.Tick();
        Assert.Equal(expected, rig.board.colorIDSelected);
    }

    /// <summary>
    /// Puts two fingers level on either side of the centre and moves them evenly to the new
    /// half-distance while the centre drifts. From 120 to 160 in 20 ticks, each finger moves 2
    /// pixels outwards per tick. The fingers stay down at the end, so callers can still see the
    /// pinch in progress. At least one tick is needed for the fingers to move.
    /// </summary>
    private static void Pinch(InputRig rig, Vector2 centre, float fromHalf, float toHalf, int ticks, Vector2 drift = default)
    {
        rig.touches.Down(0, centre - new Vector2(fromHalf, 0));
        rig.touches.Down(1, centre + new Vector2(fromHalf, 0));
        rig.Tick();
        for (int i = 1; i <= ticks; i++)
        {
            float h = fromHalf + (toHalf - fromHalf) * i / ticks;
            var c = centre + drift * i / ticks;
            rig.touches.Move(0, c - new Vector2(h, 0));
            rig.touches.Move(1, c + new Vector2(h, 0));
            rig.Tick();
        }
    }

    [Theory]
    [InlineData(200f, 20f, 20f)]   // fingers closing: zoom out to the largest zoom
    [InlineData(20f, 250f, 7f)]    // fingers spreading: zoom in to the smallest zoom
    public void PinchZoomStopsAtTheBounds(float from, float to, float expected)
    {
        var board = new FakeBoard(40, 40, (_, _) => 1);
        var rig = new InputRig(board, 20, 20);
        Pinch(rig, new Vector2(270, 480), from, to, 30);
        Assert.Equal(expected, rig.cam.GetZoom(), 3);
        Assert.True(PaintGameManager.isZooming);
        Assert.Equal(0, board.PaintedCount);
    }

    /// <summary>
    /// The pinch both spreads and drifts, so zoom and camera position change together. The board
    /// point first under the centre must end under the drifted centre, to one decimal.
    /// </summary>
    [Fact]
    public void BoardPointUnderTheFingersFollowsThem()
    {
        var board = new FakeBoard(60, 60, (_, _) => 1);
        var rig = new InputRig(board, 30, 30);
        var centre = new Vector2(270, 480);
        var grabbed = rig.cam.GetVectorToWorldPosition(centre);
        Pinch(rig, centre, 120, 160, 20, new Vector2(-60, 40));
        for (int i = 0; i < 5; i++)
        {
            // The first finger is sent again at its own place, giving the view five more ticks
            // with the fingers at rest before it is measured.
            rig.touches.Move(0, rig.touches.GetTouch(0).position);
            rig.Tick();
        }
        var now = rig.cam.GetVectorToWorldPosition(centre + new Vector2(-60, 40));
        Assert.InRange(rig.cam.GetZoom(), 7f, 9.9f);
        Assert.Equal(grabbed.X, now.X, 1);
        Assert.Equal(grabbed.Y, now.Y, 1);
        Assert.Equal(0, board.PaintedCount);
    }

    [Fact]
    public void WheelZoomKeepsThePointUnderThePointer()
    {
        var board = new FakeBoard(60, 60, (_, _) => 1);
        // Leaves room above the starting zoom of 10, so that zooming out is not cut off by the
        // upper bound.
        board.maxZoom = 40;
        var rig = new InputRig(board, 30, 30);
        var pointer = new Vector2(400, 300);
        // Pressing and releasing before the tick leaves the pointer at this place with no finger
        // held.
        rig.touches.Down(0, pointer);
        rig.touches.Up(0);
        rig.Tick();
        var before = rig.cam.GetVectorToWorldPosition(pointer);
        rig.touches.wheel = -1;
        rig.Tick();
        Assert.True(rig.cam.GetZoom() > 10f);
        var after = rig.cam.GetVectorToWorldPosition(pointer);
        Assert.Equal(before.X, after.X, 3);
        Assert.Equal(before.Y, after.Y, 3);
    }

    /// <summary>
    /// The zoom is multiplied by 1 - 0.12 * notches: one notch takes 10 to 8.8, and a tenth of a
    /// notch takes it to 9.88.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f, 0.88f)]     // a notch away from the user: 12 % closer
    [InlineData(540, 960, -1f, 1.12f)]
    [InlineData(1280, 720, 1f, 0.88f)]    // the same step on any window
    [InlineData(1080, 2400, -1f, 1.12f)]
    [InlineData(540, 960, 0.1f, 0.988f)]  // a touchpad's fine scroll keeps its small step
    public void WheelNotchZoomsAboutTwelvePercent(int w, int h, float notches, float factor)
    {
        var board = new FakeBoard(60, 60, (_, _) => 1);
        board.maxZoom = 40;
        var rig = new InputRig(board, 30, 30);
        // The touches and the camera each hold a window size, and the two must agree.
        rig.touches.screenWidth = rig.cam.screenWidth = w;
        rig.touches.screenHeight = rig.cam.screenHeight = h;
        rig.touches.wheel = notches;
        rig.Tick();
        Assert.Equal(10f * factor, rig.cam.GetZoom(), 3);
    }

    /// <summary>
    /// The stroke has to start on a paintable cell, away from the edge, before the finger is
    /// carried into the bottom quarter. With the setting off, the same drag leaves the camera
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void EdgeAssistMovesTheCameraTowardsTheEdge(int setting, bool moves)
    {
        EM.Prefs.SetInt("CameraAssistOn", setting);
        var rig = new InputRig(Board(), 10, 4);
        rig.touches.Down(0, rig.Screen(10, 10));
        rig.Tick();
        Assert.True(PaintGameManager.isPainting);
        var bottom = new Vector2(270, 960 - 100);   // bottom quarter, clear of the side edges
        rig.touches.Move(0, bottom);
        float y0 = rig.cam.GetYValue();
        rig.Tick();
        // The first tick moves the camera 5.4 pixels, about 0.11 of a cell. At that pace nine
        // ticks cover the one cell from 4 down to 3, where the camera stops, so the 20 further
        // ticks also prove the limit.
        if (moves) Assert.Equal(y0 - 5.4f / 48f, rig.cam.GetYValue(), 2);
        rig.Tick(20);
        Assert.Equal(moves ? 3f : 4f, rig.cam.GetYValue(), 3);
        Assert.Equal(10f, rig.cam.GetXValue(), 3);
    }

    /// <summary>
    /// Edge assist is on and each press lands on colour 1, so a stroke really is running near the
    /// edge. A tremble of at most 6 pixels across and 3 up must not count as carrying the finger
    /// there.
    /// </summary>
    [Theory]
    [InlineData(270f, 960 - 180f)]   // above the palette, in the bottom quarter
    [InlineData(20f, 480f)]          // at the left edge
    [InlineData(270f, 100f)]         // at the top edge
    public void ATapNearAnEdgeNeverMovesTheCamera(float x, float y)
    {
        EM.Prefs.SetInt("CameraAssistOn", 1);
        var rig = new InputRig(Board(), 10, 10);
        var before = rig.cam.GetPosition();
        rig.touches.Down(0, new Vector2(x, y));
        rig.Tick();
        Assert.True(PaintGameManager.isPainting);
        // a slow tap with a finger's tremble
        for (int i = 0; i < 12; i++)
        {
            rig.touches.Move(0, new Vector2(x + (i % 3) * 3, y - (i % 2) * 3));
            rig.Tick();
        }
        rig.touches.Up(0);
        rig.Tick();
        Assert.Equal(before, rig.cam.GetPosition());
    }

    /// <summary>
    /// Where a touch begins decides for its whole life: sliding onto the board, resting past the
    /// still-press time and moving on paint nothing. The release clears the flag, so the next touch
    /// paints as usual.
    /// </summary>
    [Fact]
    public void TouchStartingOnThePaletteNeverPaints()
    {
        var rig = new InputRig(Board());
        rig.touches.Down(0, new Vector2(270, 900));
        rig.Tick();
        Assert.True(PaintGameManager.isMouseOverUI);
        rig.touches.Move(0, rig.Screen(10, 10));
        rig.Tick();
        rig.Wait(0.5f);
        rig.touches.Move(0, rig.Screen(6, 10));
        rig.Tick();
        rig.touches.Up(0);
        rig.Tick();
        Assert.Equal(0, rig.board.PaintedCount);
        Assert.False(PaintGameManager.isMouseOverUI);

        rig.touches.Down(0, rig.Screen(10, 10));
        rig.Tick();
        Assert.True(rig.board.Painted(10, 10));
    }

    /// <summary>
    /// The flag is set by hand before the press, and it has to hold back the tap, the drag and the
    /// wheel alike, leaving the camera at its starting place and zoom.
    /// </summary>
    [Fact]
    public void NoInputDuringACameraMove()
    {
        var rig = new InputRig(Board());
        PaintGameManager.isAutoMoving = true;
        rig.touches.Down(0, rig.Screen(10, 10));
        rig.Tick();
        rig.touches.Move(0, rig.Screen(5, 10));
        rig.touches.wheel = 2;
        rig.Tick();
        Assert.Equal(0, rig.board.PaintedCount);
        Assert.Equal(10f, rig.cam.GetZoom());
        Assert.Equal((10f, 10f), (rig.cam.GetXValue(), rig.cam.GetYValue()));
    }

    /// <summary>
    /// A stroke can end without its finger lifting, and its cells must still be saved. The total of
    /// 2 is one save for each stroke, so lifting the fingers after the first was cut short adds
    /// none.
    /// </summary>
    [Fact]
    public void StrokeCutShortByASecondFingerOrAPauseIsSaved()
    {
        var rig = new InputRig(Board());
        rig.touches.Down(0, rig.Screen(10, 10));
        rig.Tick();
        rig.touches.Down(1, rig.Screen(5, 5));
        rig.Tick();
        Assert.False(PaintGameManager.isPainting);
        Assert.Equal(1, rig.board.saves);

        rig.touches.Up(0);
        rig.touches.Up(1);
        rig.Tick(2);
        rig.touches.Down(0, rig.Screen(5, 10));
        rig.Tick();
        rig.input.EndStroke();
        Assert.Equal(2, rig.board.saves);
        Assert.False(PaintGameManager.isPainting);
    }

    /// <summary>
    /// No tick runs between the changes, so the pointer's board point has to be right at once after
    /// a new zoom or window size, though the pointer itself has not moved.
    /// </summary>
    [Fact]
    public void PointerBoardPointFollowsEveryChangeOfTheView()
    {
        var rig = new InputRig(new FakeBoard(40, 40, (_, _) => 1), 20, 20);
        var pointer = new Vector2(400, 300);
        rig.touches.Down(0, pointer);
        Assert.Equal(rig.cam.GetVectorToWorldPosition(pointer), rig.cam.GetMouseToWorldPosition());
        rig.cam.SetZoom(15);
        Assert.Equal(rig.cam.GetVectorToWorldPosition(pointer), rig.cam.GetMouseToWorldPosition());
        rig.cam.screenWidth = 1080;
        rig.cam.screenHeight = 1920;   // the window was resized under a still pointer
        Assert.Equal(rig.cam.GetVectorToWorldPosition(pointer), rig.cam.GetMouseToWorldPosition());
    }

    /// <summary>
    /// Cells here are named by their lower corner, so (2, -1) covers x from 2 to 3 and y from -1 to
    /// 0. Neighbours in each list share a side, with no diagonal jumps, and swapping the ends gives
    /// the same cells in reverse.
    /// </summary>
    public static TheoryData<Vector2, Vector2, (int, int)[]> Segments => new()
    {
        // The slanted line crosses y = 1 at x = 2.2: cell (2, 0) lies under it too.
        { new(0.2f, 0.2f), new(3.7f, 1.6f), new[] { (0, 0), (1, 0), (2, 0), (2, 1), (3, 1) } },
        { new(3.7f, 1.6f), new(0.2f, 0.2f), new[] { (3, 1), (2, 1), (2, 0), (1, 0), (0, 0) } },
        { new(2.5f, -0.5f), new(2.9f, -0.1f), new[] { (2, -1) } },
        { new(0.5f, 0.5f), new(0.5f, 3.5f), new[] { (0, 0), (0, 1), (0, 2), (0, 3) } },
        // Steep, down to the left, across negative cells.
        { new(0.9f, 0.1f), new(-0.6f, -2.2f), new[] { (0, 0), (0, -1), (0, -2), (-1, -2), (-1, -3) } },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void SegmentCellsAreEveryCellTheSegmentCrossesInOrder(Vector2 a, Vector2 b, (int, int)[] expected) =>
        Assert.Equal(expected, BoardInput.RunChecks(a, b));
}
