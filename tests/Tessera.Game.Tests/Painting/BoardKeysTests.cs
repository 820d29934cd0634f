/*
 * Drives the board's keyboard control through BoardInput and checks what reaches the board and the
 * camera. Rig builds an InputRig over a FakeBoard; Type, or Press followed by Wait, scripts the
 * keys tick by tick, and the assertions read the selected colour, the call counters, the zoom and
 * the camera position. HighlightToggleTests leaves input aside: it calls the static
 * PaintManager.SetHighlight on a PaintRig board and reads cell colours and the stored preference.
 */
using Tessera.Engine.Input;
using Tessera.Game.Painting;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Painting;

public class BoardKeysTests
{
    // 12 colours on a 12 x 12 board: colour (x + y) % 12 + 1.
    private static InputRig Rig(int selected = 1)
    {
        // Every colour has 12 cells, one in each row, so a colour counts as finished only after
        // Finish has painted all of them.
        var board = new FakeBoard(12, 12, (x, y) => (x + y) % 12 + 1) { colorIDSelected = selected };
        return new InputRig(board, camX: 6, camY: 6);
    }

    /// <summary>
    /// The key counts as newly pressed for one tick only, because the rig clears the pressed set
    /// after it. The gap then runs the clock on with the key up, and that gap decides whether two
    /// digits join into one number.
    /// </summary>
    private static void Type(InputRig rig, KeyCode key, float gapAfter = 0.1f)
    {
        rig.touches.Press(key);
        rig.Tick();
        rig.touches.Release(key);
        rig.Wait(gapAfter);
    }

    private static void Finish(FakeBoard board, int colour)
    {
        // ToList ends the query before the loop writes to the dictionary it reads from.
        foreach (var p in board.cells.Where(c => c.Value.number == colour).Select(c => c.Key).ToList())
            board.cells[p] = (colour, true);
    }

    /// <summary>
    /// Selection starts at 7, so an expected 7 means the key was ignored. For 1 then 2 after 0.1 s,
    /// the 1 is followed by 12; after a full second the 2 is taken alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, 0.1f, 3)]
    [InlineData(new[] { 1, 2 }, 0.1f, 12)]    // a quick second digit extends the number
    [InlineData(new[] { 1, 2 }, 1.0f, 2)]     // a slow one starts a new number
    [InlineData(new[] { 4, 5 }, 0.1f, 5)]     // 45 names no colour: the 5 stands alone
    [InlineData(new[] { 1, 3 }, 0.1f, 3)]     // so does 13 beyond 12 colours
    [InlineData(new[] { 0 }, 0.1f, 7)]        // colour 0 does not exist: the selection stays
    [InlineData(new[] { 9 }, 0.1f, 7)]        // a finished colour is not chosen
    public void DigitsChooseColoursByNumber(int[] digits, float gap, int expected)
    {
        var rig = Rig(selected: 7);
        Finish(rig.board, 9);
        // Adding d relies on the digit key codes being consecutive from Alpha0.
        foreach (int d in digits) Type(rig, KeyCode.Alpha0 + d, gap);
        Assert.Equal(expected, rig.board.colorIDSelected);
    }

    /// <summary>
    /// The default gap of 0.1 s joins the two presses into 11, which exists among the 12 colours.
    /// </summary>
    [Fact]
    public void KeypadDigitsWorkLikeTheRowAbove()
    {
        var rig = Rig();
        Type(rig, KeyCode.Keypad1);
        Type(rig, KeyCode.Keypad1);
        Assert.Equal(11, rig.board.colorIDSelected);
    }

    [Theory]
    [InlineData(KeyCode.RightBracket, 12, 1)]
    [InlineData(KeyCode.LeftBracket, 1, 12)]
    [InlineData(KeyCode.RightBracket, 1, 3)]  // colour 2 is finished and skipped
    [InlineData(KeyCode.LeftBracket, 3, 1)]
    [InlineData(KeyCode.RightBracket, -1, 1)] // nothing selected yet: the first unfinished colour
    public void BracketsStepThroughUnfinishedColoursAndWrap(KeyCode key, int from, int expected)
    {
        var rig = Rig(from);
        // Only colour 2 is finished, so a step right from 1 lands on 3 and a step left from 3
        // lands on 1.
        Finish(rig.board, 2);
        Type(rig, key);
        Assert.Equal(expected, rig.board.colorIDSelected);
    }

    [Fact]
    public void PlusAndMinusZoomWhileHeldWithinTheBoardsLimits()
    {
        var rig = Rig();
        float start = rig.cam.GetZoom();
        rig.touches.Press(KeyCode.Plus);
        rig.Wait(0.2f);
        float closer = rig.cam.GetZoom();
        // Zoom starts at 10 and the limit is 7, so after 0.2 s it must lie between 7.01 and 9.5:
        // clearly moving, but not yet stopped by the limit. This proves a gradual zoom rather than
        // a jump.
        Assert.InRange(closer, rig.board.minZoom + 0.01f, start - 0.5f);
        rig.Wait(3f);
        Assert.Equal(rig.board.minZoom, rig.cam.GetZoom());
        // Plus has to be let go first, otherwise both zoom keys would be held during the next
        // wait.
        rig.touches.Release(KeyCode.Plus);

        rig.touches.Press(KeyCode.KeypadMinus);
        rig.Wait(5f);
        Assert.Equal(rig.board.maxZoom, rig.cam.GetZoom());
    }

    [Fact]
    public void ArrowsPanTheWayTheyPointAndStopAtTheBoardsEdge()
    {
        var rig = Rig();
        // Both arrows stay held to the end, so one run covers diagonal movement and then the stop
        // at each limit, x = 9 and y = 7.
        rig.touches.Press(KeyCode.RightArrow);
        rig.touches.Press(KeyCode.UpArrow);
        rig.Wait(0.1f);
        Assert.True(rig.cam.GetXValue() > 6f);
        Assert.True(rig.cam.GetYValue() > 6f);
        rig.Wait(5f);
        // Held on, the view stops where the camera limit keeps it on the board.
        Assert.Equal(12 - 3f, rig.cam.GetXValue());
        Assert.Equal(12 - 5f, rig.cam.GetYValue());
    }

    /// <summary>
    /// F passes the selected colour to FindColor, which the fake board records. F1 and Slash both
    /// toggle the help, hence the count of 2.
    /// </summary>
    [Fact]
    public void FindHighlightAndHelpKeys()
    {
        var rig = Rig(selected: 5);
        Type(rig, KeyCode.F);
        Type(rig, KeyCode.H);
        Type(rig, KeyCode.F1);
        Type(rig, KeyCode.Slash);
        Assert.Equal(new[] { 5 }, rig.board.finds);
        Assert.Equal(1, rig.board.highlightToggles);
        Assert.Equal(2, rig.board.helpToggles);
    }

    [Fact]
    public void AnotherDialogTakesTheKeysButTheHelpKeyStillWorks()
    {
        var rig = Rig(selected: 5);
        // With keysBlocked set, colour, find and zoom keys must do nothing: the selection stays 5
        // and the zoom stays at the rig's 10. Of the two help keys only F1 gets through, so the
        // count is 1.
        rig.touches.keysBlocked = true;
        Type(rig, KeyCode.Alpha2);
        Type(rig, KeyCode.RightBracket);
        Type(rig, KeyCode.F);
        rig.touches.Press(KeyCode.Plus);
        rig.Wait(0.5f);
        Type(rig, KeyCode.Slash);   // typed into the dialog's text field, as in a path
        Type(rig, KeyCode.F1);
        Assert.Equal(5, rig.board.colorIDSelected);
        Assert.Empty(rig.board.finds);
        Assert.Equal(10f, rig.cam.GetZoom());
        Assert.Equal(1, rig.board.helpToggles);
    }

    /// <summary>
    /// Stricter than a dialog: with gameUIShown false even F1 is ignored.
    /// </summary>
    [Fact]
    public void KeysWaitWhileTheMenuIsShown()
    {
        var rig = Rig(selected: 5);
        rig.input.gameUIShown = false;
        Type(rig, KeyCode.Alpha2);
        Type(rig, KeyCode.F1);
        Assert.Equal(5, rig.board.colorIDSelected);
        Assert.Equal(0, rig.board.helpToggles);
    }
}

public class HighlightToggleTests
{
    [Fact]
    public void HighlightOffDrawsTheSelectedColoursCellsLikeTheOthersAtOnceAndIsStored()
    {
        using var rig = new PaintRig(new[] { "12", "21" });
        // Rows are given from the top, so (0, 1) is the upper left cell, of colour 1, which is
        // drawn as the selected colour here.
        Assert.Equal(NumberObj.ActiveColor, rig.Cell(0, 1).SquareColor);
        PaintManager.SetHighlight(false);
        Assert.Equal(NumberObj.UnusedColor, rig.Cell(0, 1).SquareColor);
        // The fallback is 1, so reading 0 shows that the choice was really written.
        Assert.Equal(0, EM.Prefs.GetInt("HighlightCells", 1));

        // A new board reads the stored choice.
        rig.Build(new[] { "12", "21" }, null);
        Assert.False(PaintManager.highlightCells);
        PaintManager.SetHighlight(true);
        Assert.Equal(NumberObj.ActiveColor, rig.Cell(0, 1).SquareColor);
    }
}
