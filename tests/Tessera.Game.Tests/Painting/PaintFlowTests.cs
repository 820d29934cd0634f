/*
 * Plays whole pointer gestures on a board and checks which cells are painted, what is saved and
 * how the camera reacts. Press, Move, Release and Scroll only change the scripted input, and the
 * game's per-frame handler picks the change up when the rig steps, so a gesture is a series of
 * input calls with a step after each. Where a touch begins matters: on the board it can paint,
 * while on the palette or over a popup it must leave the board alone. Ending a stroke, by release
 * or by pause, stores the progress.
 */
using System.Numerics;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests.Painting;

/// <summary>Whole gestures through the engine's scripted input, the board's per-tick handler and the real painting.</summary>
public class PaintFlowTests
{
    /// <summary>
    /// The first string is the top row, y = 7, because board y counts up from the bottom. Colour 2
    /// therefore fills y = 5 and colour 3 fills y = 2, and a tap at y = 6 or 7 meets colour 1, the
    /// selected one.
    /// </summary>
    private static readonly string[] Stripes =
    {
        "1111111111",
        "1111111111",
        "2222222222",
        "1111111111",
        "1111111111",
        "3333333333",
        "1111111111",
        "1111111111",
    };

    private static PaintRig Rig()
    {
        var rig = new PaintRig(Stripes);
        rig.UseEngineInput();
        rig.pm.camController.SetZoom(8);   // 60 px per cell
        rig.pm.camController.SetPosition(5, 4);
        // One frame runs with the new camera before any gesture, since the tests turn cells into
        // screen points through that camera.
        rig.Step();
        return rig;
    }

    [Fact]
    public void TapPaintsTheCrossAndTheStrokeEndSaves()
    {
        using var rig = Rig();
        rig.host.Input.Press(rig.Screen(4, 6));
        rig.Step();
        rig.host.Input.Release();
        rig.Step();
        var painted = rig.pm.gridDictionary.Where(c => c.Value.isCompleted).Select(c => c.Key).OrderBy(p => p).ToArray();
        Assert.Equal(new[] { (3, 6), (4, 6), (4, 7), (5, 6) }, painted);   // (4, 5) is colour 2
        Assert.Equal(GameManager.levelData, rig.pm.saveData.ToString());
        // Four of the 80 cells are painted, and 4 / 80 is 5 percent.
        Assert.Equal(5, SaveManager.GetIntValue("1_1_progress"));
    }

    [Fact]
    public void DragPaintsAlongThePathAndTheWheelZooms()
    {
        using var rig = Rig();
        rig.host.Input.Press(rig.Screen(0, 7));
        rig.Step();
        // The pointer jumps nine cells in a single sample, so the cells between are painted only
        // if the stroke fills in the path from the last position to the new one.
        rig.host.Input.Move(rig.Screen(9, 7));
        rig.Step();
        rig.host.Input.Release();
        rig.Step();
        for (int x = 0; x < 10; x++) Assert.True(rig.Cell(x, 7).isCompleted, $"({x}, 7)");
        // The drag runs along y = 7, and this colour 2 cell lies two rows below it.
        Assert.False(rig.Cell(5, 5).isCompleted);

        float zoom = rig.pm.camController.GetZoom();
        rig.host.Input.Scroll(1);
        rig.Step();
        Assert.True(rig.pm.camController.GetZoom() < zoom);
    }

    /// <summary>
    /// The popup is stretched over its whole parent, so the pointer is above both popup and board.
    /// Scrolling again after it closes proves that the popup was what held the wheel back.
    /// </summary>
    [Fact]
    public void TheWheelAndAClickOverAPopupNeverReachTheBoard()
    {
        using var rig = Rig();
        var over = new Tessera.Engine.Core.GameObject("Over", rig.winPopup.transform.parent);
        over.AddComponent<Tessera.Engine.UI.RectTransform>().Stretch();
        var popup = over.AddComponent<Tessera.Game.Shell.Popup>();
        popup.Open();
        rig.StepSeconds(0.5f);
        // The zoom is read once the popup has had time to open, so the comparison covers only the
        // scroll that follows.
        float zoom = rig.pm.camController.GetZoom();
        var cell = rig.Screen(4, 7);
        rig.host.Input.Move(cell);
        rig.host.Input.Scroll(2);
        rig.Step();
        Assert.Equal(zoom, rig.pm.camController.GetZoom());
        rig.host.Input.Press(cell);
        rig.Step();
        rig.host.Input.Release();
        rig.Step();
        Assert.False(rig.Cell(4, 7).isCompleted);

        // with the popup gone the wheel zooms again
        popup.Close();
        rig.StepSeconds(0.6f);
        rig.host.Input.Scroll(2);
        rig.Step();
        Assert.True(rig.pm.camController.GetZoom() < zoom);
    }

    [Fact]
    public void APressThatBeganOnThePaletteNeverPaintsOrPansTheBoardItSlidesOnto()
    {
        using var rig = Rig();
        var camera = rig.pm.camController.GetPosition();
        rig.host.Input.Press(new Vector2(270, 900));
        rig.Step();
        rig.host.Input.Move(rig.Screen(4, 7));
        rig.Step();
        rig.StepSeconds(0.5f);   // past the hold that starts a stroke on the board
        // A second move after the hold gives a wrongly started stroke or pan something to act on;
        // without it a pan would leave the camera unmoved and go unnoticed.
        rig.host.Input.Move(rig.Screen(7, 7));
        rig.Step();
        rig.host.Input.Release();
        rig.Step();
        Assert.DoesNotContain(rig.pm.gridDictionary.Values, c => c.isCompleted);
        Assert.Equal(camera, rig.pm.camController.GetPosition());
    }

    [Fact]
    public void AFingerRestingOnThePaletteLeavesAStrokeOnTheBoardAStroke()
    {
        using var rig = Rig();
        float zoom = rig.pm.camController.GetZoom();
        rig.host.Input.Press(rig.Screen(1, 7));
        rig.Step();
        // The second finger lands while the first is still drawing. If it counted as a touch on
        // the board, the pair could be taken for a pinch, so the test checks the zoom as well as
        // the painted cells.
        rig.host.Input.Press(new Vector2(270, 900), finger: 1);
        rig.Step();
        rig.host.Input.Move(rig.Screen(8, 7));
        rig.Step();
        rig.host.Input.Release();
        rig.host.Input.Release(finger: 1);
        rig.Step();
        for (int x = 1; x <= 8; x++) Assert.True(rig.Cell(x, 7).isCompleted, $"({x}, 7)");
        Assert.Equal(zoom, rig.pm.camController.GetZoom());
    }

    [Fact]
    public void TouchOnThePaletteCanceledByFocusLossDoesNotSwallowTheNextTap()
    {
        using var rig = Rig();
        rig.host.Input.Press(new Vector2(270, 900));
        rig.Step();
        Assert.True(PaintGameManager.isMouseOverUI);
        // Cancelling ends the touch without a release. The over-UI flag is static and must be
        // cleared here too, or it would still block the next tap on the board.
        rig.host.Input.CancelAll();
        rig.Step();
        Assert.False(PaintGameManager.isMouseOverUI);

        rig.host.Input.Press(rig.Screen(4, 7));
        rig.Step();
        rig.host.Input.Release();
        rig.Step();
        Assert.True(rig.Cell(4, 7).isCompleted);
    }

    [Fact]
    public void PaletteTouchesAndCameraMovesNeverPaint()
    {
        using var rig = Rig();
        rig.host.Input.Press(new Vector2(270, 900));
        rig.Step();
        rig.host.Input.Move(rig.Screen(4, 7));
        // Thirty frames are half a second at the rig's default step, so the finger rests on a
        // colour 1 cell long enough for a hold and still must not paint.
        rig.Step(30);
        rig.host.Input.Release();
        rig.Step();
        Assert.Equal(0, rig.pm.numPainted);

        // Finding a colour sets the camera moving by itself. The tap comes at once, while that
        // move is under way, and must be ignored although the finger goes down on the board.
        rig.pm.FindColor(3);
        rig.host.Input.Press(rig.Screen(4, 7));
        rig.Step();
        rig.host.Input.Release();
        rig.Step();
        Assert.Equal(0, rig.pm.numPainted);
    }

    [Fact]
    public void StrokeInterruptedByPauseIsSaved()
    {
        using var rig = Rig();
        rig.host.Input.Press(rig.Screen(4, 7));
        rig.Step();
        Assert.True(PaintGameManager.isPainting);
        // No frame is stepped after the pause: the stroke has to end and be stored within the call
        // itself, as a paused game may not get another frame.
        rig.host.Pause(true);
        Assert.False(PaintGameManager.isPainting);
        Assert.Equal(rig.pm.saveData.ToString(), SaveManager.GetString("1_1"));
        // Even one painted cell of 80 is 1.25 percent, so any saved stroke gives at least 1.
        Assert.True(SaveManager.GetIntValue("1_1_progress") >= 1);
    }

    [Fact]
    public void TapsShowAnEffectThatFades()
    {
        using var rig = Rig();
        var view = rig.pgm.touchEffects!;
        rig.host.Input.Press(rig.Screen(4, 6));
        rig.Step();
        // The press and the release each add an effect, so two are alive after the release, and
        // both must have gone half a second later.
        Assert.Equal(1, view.ActiveCount);
        rig.host.Input.Release();
        rig.Step();
        Assert.Equal(2, view.ActiveCount);
        rig.StepSeconds(0.5f);
        Assert.Equal(0, view.ActiveCount);
    }

    [Fact]
    public void AFastStrokeAcrossA256CellBoardAtTheWidestZoomPaintsEveryCellItCrosses()
    {
        // 256 x 256 in upright stripes of 16 cells of two colours, opened at the widest zoom (about 2 pixels a cell)
        var row = string.Concat(Enumerable.Range(0, 256).Select(x => x / 16 % 2 == 0 ? '1' : '2'));
        using var rig = new PaintRig(Enumerable.Repeat(row, 256).ToArray());
        Assert.Equal(rig.pgm.maxZoom, rig.pm.camController.GetZoom());
        var from = new Vector2(8, 8);
        var to = new Vector2(248, 248);
        int selected = rig.Cell(8, 8).number;
        // The start cell's colour is selected so that the press begins a stroke. Since the stripes
        // are upright, the diagonal then keeps entering and leaving that colour.
        PaintManager.SetColor(selected);
        rig.Step();

        // corner to corner in four pointer samples, 60 cells apart on each axis
        rig.host.Input.Press(rig.Screen(from.X, from.Y));
        rig.Step();
        for (int i = 1; i <= 4; i++)
        {
            var p = Vector2.Lerp(from, to, i / 4f);
            rig.host.Input.Move(rig.Screen(p.X, p.Y));
            rig.Step();
        }
        rig.host.Input.Release();
        rig.Step();

        var crossed = new HashSet<(int, int)>();
        // The expected cells are found apart from the game's own path code. About 42 samples fall
        // in each of the 241 diagonal cells, so none is skipped, and rounding works because cell
        // centres lie on whole coordinates.
        for (int i = 0; i <= 10_000; i++)
        {
            var p = Vector2.Lerp(from, to, i / 10_000f);
            crossed.Add(((int)MathF.Round(p.X), (int)MathF.Round(p.Y)));
        }
        var ofColour = crossed.Where(c => rig.pm.gridDictionary[c].number == selected).ToList();
        // About half of the diagonal, 120 cells, has the selected colour. This check stops the
        // next one from passing on an empty or very short list.
        Assert.True(ofColour.Count > 100);
        Assert.All(ofColour, c => Assert.True(rig.pm.gridDictionary[c].isCompleted, $"{c} crossed and not painted"));
        // the brush stays within two cells of the path and never paints another colour
        Assert.All(rig.pm.gridDictionary.Where(c => c.Value.isCompleted), c =>
        {
            Assert.Equal(selected, c.Value.number);
            // The path runs along x = y, so x - y tells how far a cell lies from it: (10, 8) gives
            // 2 and is just allowed, (11, 8) gives 3 and fails.
            Assert.InRange(c.Key.x - c.Key.y, -2, 2);
        });
        Assert.Equal(GameManager.levelData, rig.pm.saveData.ToString());
    }
}
