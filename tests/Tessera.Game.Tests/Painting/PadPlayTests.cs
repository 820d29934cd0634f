/*
 * Drives a small striped board with a simulated game pad and checks the cursor, painting, camera,
 * colour choice and popups that follow. Each test builds its own rig, and PaintRig resets the
 * game's static state first, so the selected colour and the painting flag start afresh. Input
 * calls only change the scripted pad; the game reacts when the rig steps frames, so each check
 * comes after a step. Most tests first tap the pad to bring the cursor up, then place it with
 * MoveTo to start from a known cell.
 */
using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Game.Levels;
using Tessera.Game.Painting;

namespace Tessera.Game.Tests.Painting;

/// <summary>Playing the board with a game pad, through the engine's scripted pad and the board's one pointer path.</summary>
public class PadPlayTests
{
    /// <summary>
    /// Rows run from the top down while board y counts up from the bottom, so the first string is y
    /// = 7, the colour 2 row is y = 5 and the colour 3 row is y = 2. The remaining rows are colour
    /// 1, which is selected at the start.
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
        // At 960 px high and 60 px per cell the view shows 16 cells, so the zoom value is half the
        // visible height in cells. A smaller value means a closer view.
        rig.pm.camController.SetZoom(8);   // 60 px per cell
        rig.pm.camController.SetPosition(5, 4);
        rig.StepSeconds(0.5f);   // past the double-tap window of the start
        return rig;
    }

    private static PadCursor Cursor(PaintRig rig) => rig.pgm.input!.cursor;

    /// <summary>
    /// Two frames run after the tap, so callers can read the result straight away. Buttons that
    /// must stay down across steps use PadDown and PadUp instead.
    /// </summary>
    private static void Tap(PaintRig rig, PadButton button)
    {
        rig.host.Input.TapPad(button);
        rig.Step(2);
    }

    [Fact]
    public void TheCursorShowsOnceThePadIsUsedAndMovesACellPerPress()
    {
        using var rig = Rig();
        Assert.Null(rig.pgm.touchEffects!.CursorCell);
        Tap(rig, PadButton.DPadUp);
        Assert.True(Cursor(rig).active);
        // The starting cell is read only once the cursor is active, so the check measures the two
        // steps right and does not depend on where the cursor first appears.
        var start = Cursor(rig).cell;
        Tap(rig, PadButton.DPadRight);
        Tap(rig, PadButton.DPadRight);
        Assert.Equal((start.x + 2, start.y), Cursor(rig).cell);
        Assert.Equal(Cursor(rig).cell, rig.pgm.touchEffects!.CursorCell);
        Assert.Equal(0, rig.pm.numPainted);                        // moving alone never paints

        rig.host.Input.Press(rig.Screen(1, 1));                     // the mouse takes over: the cursor hides
        rig.Step();
        rig.host.Input.Release();
        rig.Step();
        Assert.Null(rig.pgm.touchEffects!.CursorCell);
    }

    [Fact]
    public void AHeldWhileTheCursorMovesPaintsAStrokeAndItsEndSaves()
    {
        using var rig = Rig();
        Tap(rig, PadButton.DPadUp);
        // The cursor starts six steps from the left edge, in the top row, which is all colour 1.
        // One held press therefore has to repeat at least six times within the 1.5 seconds to
        // reach x = 0.
        Cursor(rig).MoveTo((6, 7));
        rig.host.Input.PadDown(PadButton.A);
        rig.Step();
        Assert.True(PaintGameManager.isPainting);
        rig.host.Input.PadDown(PadButton.DPadLeft);
        rig.StepSeconds(1.5f);                                      // held: repeats, faster the longer
        Assert.Equal((0, 7), Cursor(rig).cell);                     // stops at the board's edge
        rig.host.Input.PadUp(PadButton.DPadLeft);
        rig.host.Input.PadUp(PadButton.A);
        rig.Step(2);
        Assert.False(PaintGameManager.isPainting);
        // The cursor travelled only from x = 6 to x = 0; x = 7 is painted as well because the
        // brush also covers the neighbours of the cell it is on. Cell 9 is beyond that reach and
        // must stay blank.
        for (int x = 0; x <= 7; x++) Assert.True(rig.Cell(x, 7).isCompleted, $"({x}, 7)");
        Assert.False(rig.Cell(9, 7).isCompleted);
        Assert.Equal(GameManager.levelData, rig.pm.saveData.ToString());
        Assert.True(rig.pm.numPainted > 0);
    }

    /// <summary>
    /// The press lands on a cell that cannot be painted, and the two steps up then enter colour 1
    /// rows. Those cells must be painted with A still down, while the camera stays exactly where it
    /// was.
    /// </summary>
    [Fact]
    public void APressOnAnotherColoursCellStillStrokesAndNeverDragsTheBoard()
    {
        using var rig = Rig();
        Tap(rig, PadButton.DPadUp);
        Cursor(rig).MoveTo((4, 5));                                 // colour 2, colour 1 selected
        var camera = rig.pm.camController.GetPosition();
        rig.host.Input.PadDown(PadButton.A);
        rig.Step();
        Tap(rig, PadButton.DPadUp);
        Tap(rig, PadButton.DPadUp);
        rig.host.Input.PadUp(PadButton.A);
        rig.Step(2);
        Assert.Equal((4, 7), Cursor(rig).cell);
        Assert.Equal(camera, rig.pm.camController.GetPosition());
        Assert.False(rig.Cell(4, 5).isCompleted);
        Assert.True(rig.Cell(4, 6).isCompleted);
        Assert.True(rig.Cell(4, 7).isCompleted);
    }

    [Fact]
    public void TheBumpersStepThroughTheUnfinishedColours()
    {
        using var rig = Rig();
        Assert.Equal(1, PaintManager.colorIDSelected);
        var picked = new List<int>();
        // Nothing is painted, so all three colours are still unfinished. From 1 the right bumper
        // gives 2, then 3, then wraps to 1, and the left bumper wraps back from 1 to 3.
        foreach (var button in new[] { PadButton.RightBumper, PadButton.RightBumper, PadButton.RightBumper, PadButton.LeftBumper })
        {
            Tap(rig, button);
            picked.Add(PaintManager.colorIDSelected);
        }
        Assert.Equal(new[] { 2, 3, 1, 3 }, picked);
    }

    [Fact]
    public void TheTriggersZoomTheRightStickPansAndTheCursorStaysInView()
    {
        using var rig = Rig();
        var cam = rig.pm.camController;
        float zoom = cam.GetZoom();
        rig.host.Input.PadTriggers(0, 1);
        rig.StepSeconds(0.3f);
        Assert.True(cam.GetZoom() < zoom, $"zoomed in to {cam.GetZoom()} from {zoom}");
        rig.host.Input.PadTriggers(1, 0);
        // Zooming out lasts twice as long as the zoom in before it, so the view ends wider than it
        // started and not merely back at its first value.
        rig.StepSeconds(0.6f);
        Assert.True(cam.GetZoom() > zoom, $"zoomed out to {cam.GetZoom()} from {zoom}");
        rig.host.Input.PadTriggers(0, 0);
        rig.host.Input.PadTriggers(0, 1);
        // A long zoom in makes the view narrow, which leaves the camera room to pan before it
        // meets a limit.
        rig.StepSeconds(1.5f);
        rig.host.Input.PadTriggers(0, 0);

        // The corner cell falls behind as the camera pans right. The checks below need the cursor
        // to be carried along: it must project inside the 540 by 960 screen and no longer be at
        // (0, 0).
        Cursor(rig).MoveTo((0, 0));
        float x = cam.GetXValue();
        rig.host.Input.PadSticks(Vector2.Zero, new Vector2(1, 0));
        rig.StepSeconds(0.5f);
        rig.host.Input.PadSticks(Vector2.Zero, Vector2.Zero);
        rig.Step();
        Assert.True(cam.GetXValue() > x + 0.5f, $"panned from {x} to {cam.GetXValue()}");
        var at = cam.GetWorldToScreenPosition(new Vector2(Cursor(rig).cell.x, Cursor(rig).cell.y));
        Assert.InRange(at.X, 0, 540);
        Assert.InRange(at.Y, 0, 960);
        Assert.NotEqual((0, 0), Cursor(rig).cell);
    }

    [Fact]
    public void YFindsTheSelectedColourAndPutsTheCursorOnItsCell()
    {
        using var rig = Rig();
        Tap(rig, PadButton.RightBumper);
        Tap(rig, PadButton.RightBumper);
        Assert.Equal(3, PaintManager.colorIDSelected);
        Tap(rig, PadButton.Y);
        // The search glides the camera over many frames, so the test waits for the automatic move
        // to end. The wait gives up after its limit and returns false, which fails the assertion.
        Assert.True(rig.host.RunUntil(() => !PaintGameManager.isAutoMoving, 300));
        rig.Step(2);
        Assert.Equal(2, Cursor(rig).cell.y);                         // colour 3's row
        rig.host.Input.TapPad(PadButton.A);
        rig.Step(3);
        // The column is taken from the cursor because the search may choose any cell of the row;
        // only y = 2 is fixed.
        Assert.True(rig.Cell(Cursor(rig).cell.x, 2).isCompleted);
    }

    [Fact]
    public void StartListsThePadsButtonsWhileThePadIsInUseAndTheKeysOnceTheKeyboardIs()
    {
        using var rig = Rig();
        // With German loaded, the names checked below can only match if they went through the
        // translation, whereas LB and RB must come out unchanged.
        Tessera.Game.Shell.Localization.Load(RepoFiles.Assets("localisation"), null, "de").MakeCurrent();
        var popup = KeysPopup.Attach(rig.winPopup.transform.parent!);
        Tap(rig, PadButton.Start);
        rig.StepSeconds(0.5f);
        Assert.True(Tessera.Game.Shell.PopupManager.Instance!.IsPopupOpen(KeysPopup.PopupName));
        Assert.Equal(KeysPopup.PadRows, popup.ShownRows.ToArray());
        // the pad's named buttons are in the player's language, its lettered ones as printed on it
        var shown = popup.GetComponentsInChildren<Tessera.Engine.UI.Text>().Select(t => t.text).ToList();
        Assert.Contains("Steuerkreuz", shown);
        Assert.Contains("Rechter Stick", shown);
        Assert.Contains("LB   RB", shown);
        // A key press alone switches the list while the popup stays open; it is not closed and
        // opened again.
        rig.host.Input.TapKey(KeyCode.LeftShift);
        rig.Step(2);
        Assert.Equal(KeysPopup.Rows, popup.ShownRows.ToArray());
        Assert.Contains("[   ]", popup.GetComponentsInChildren<Tessera.Engine.UI.Text>().Select(t => t.text));
        Tap(rig, PadButton.Start);                                   // Start again closes it
        rig.StepSeconds(0.5f);
        Assert.False(Tessera.Game.Shell.PopupManager.Instance!.IsPopupOpen(KeysPopup.PopupName));
    }

    [Fact]
    public void AStepUpFromTheTopRowTakesTheFocusToTheBarsBackArrowAndGearAndAStepDownReturnsToTheBoard()
    {
        using var rig = Rig();
        var screen = rig.scene.screen;
        var keys = screen.canvas.gameObject.GetComponent<Tessera.Game.Shell.DialogKeys>()!;
        int backs = 0;
        screen.backButton.onClick += () => backs++;
        Tap(rig, PadButton.DPadUp);
        // Eight rows need at most seven steps to the top and one more to leave, so twelve tries
        // are enough, and the limit keeps a cursor that never leaves from looping for ever.
        for (int i = 0; i < 12 && Cursor(rig).active; i++) Tap(rig, PadButton.DPadUp);
        Assert.False(Cursor(rig).active);
        Assert.Equal(PaintManager.gridHeight - 1, Cursor(rig).cell.y);    // it left from the top row
        Assert.Null(rig.pgm.touchEffects!.CursorCell);

        var bar = new HashSet<string>();
        for (int i = 0; i < 3; i++)
        {
            // The name is recorded before moving on, so the control that got the focus first is
            // counted too. The third press left must then end on the back arrow, which the A press
            // below relies on.
            bar.Add(keys.Focused!.name);
            Tap(rig, PadButton.DPadLeft);
        }
        Assert.Contains("Back", bar);
        Assert.Contains("Settings", bar);                          // the gear
        Assert.Equal(screen.backButton.gameObject, keys.Focused);
        Tap(rig, PadButton.A);
        Assert.Equal(1, backs);
        Assert.Equal(0, rig.pm.numPainted);                        // A was the arrow's, not the brush's

        Tap(rig, PadButton.DPadDown);
        Assert.True(Cursor(rig).active);
        Assert.NotNull(rig.pgm.touchEffects!.CursorCell);
    }
}
