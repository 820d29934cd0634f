/*
 * Checks painting on a small board: choosing a colour, painting a stroke of cells, moving on from
 * a finished colour, rounding percentages, saving, and the short fill animation. Tests that need a
 * board build a PaintRig, act through PaintManager, and read the result from cells, colour
 * buttons, sounds and saved values. The selected colour and the count of running fills are static,
 * so a rig is disposed at the end of the test that made it. The animation tests move the clock
 * themselves with Step.
 */
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Painting;

public class PaintingTests
{
    /// <summary>
    /// The last string is row y = 0, so (0, 3) is the top-left cell. The dot is a hole at (2, 0),
    /// which leaves 15 cells: four each of colours 1, 2 and 3, and three of colour 4.
    /// </summary>
    private static readonly string[] FourColours =
    {
        "1122",
        "1122",
        "3344",
        "33.4",
    };

    [Fact]
    public void SelectionReachesEveryShownCellAndButton()
    {
        using var rig = new PaintRig(FourColours);
        rig.sounds.Clear();
        PaintManager.SetColor(3);
        Assert.Equal(new[] { "ColorSwap" }, rig.sounds);
        Assert.Equal(NumberObj.ActiveColor, rig.Cell(0, 0).backgroundSpriteRenderer.color);
        Assert.Equal(NumberObj.UnusedColor, rig.Cell(0, 3).backgroundSpriteRenderer.color);
        Assert.True(rig.pm.colorButtons[3].activeGO!.activeSelf);
        Assert.False(rig.pm.colorButtons[1].activeGO!.activeSelf);

        // Same colour again: no sound, but the selection is broadcast again.
        rig.Cell(0, 0).backgroundSpriteRenderer.color = NumberObj.UnusedColor;
        PaintManager.SetColor(3);
        Assert.Single(rig.sounds);
        Assert.Equal(NumberObj.ActiveColor, rig.Cell(0, 0).backgroundSpriteRenderer.color);

        // A hidden (pooled) cell hears nothing.
        rig.Cell(1, 0).NotUsed();
        // Cell (1, 0) is colour 3 and lit, so if it still listened it would turn to UnusedColor as
        // (0, 0) does.
        PaintManager.SetColor(1);
        Assert.Equal(NumberObj.ActiveColor, rig.Cell(1, 0).backgroundSpriteRenderer.color);
        Assert.Equal(NumberObj.UnusedColor, rig.Cell(0, 0).backgroundSpriteRenderer.color);
    }

    [Fact]
    public void FinishedColoursButtonNoLongerSelectsIt()
    {
        using var rig = new PaintRig(FourColours);
        // A new board starts with colour 1 selected, so these four points finish it and the
        // selection moves to 2.
        rig.pm.PaintList(new List<(int x, int y)> { (0, 3), (1, 3), (0, 2), (1, 2) });
        Assert.Equal(2, PaintManager.colorIDSelected);
        rig.pm.colorButtons[1].button.OnPointerClick(new Tessera.Engine.UI.PointerEventData());
        Assert.Equal(2, PaintManager.colorIDSelected);
        rig.pm.colorButtons[3].button.OnPointerClick(new Tessera.Engine.UI.PointerEventData());
        Assert.Equal(3, PaintManager.colorIDSelected);
    }

    [Fact]
    public void StrokePaintsOnlyUnpaintedCellsOfTheSelectedColour()
    {
        using var rig = new PaintRig(FourColours);
        // With colour 1 selected, the first two points can be painted. (2, 3) is colour 2, (2, 1)
        // is colour 4 and (9, 9) is outside the board, so those are passed over.
        var pts = new List<(int x, int y)> { (0, 3), (1, 3), (2, 3), (9, 9), (2, 1) };
        Assert.True(rig.pm.PaintList(pts));
        Assert.True(rig.Cell(0, 3).isCompleted && rig.Cell(1, 3).isCompleted);
        Assert.False(rig.Cell(2, 3).isCompleted);
        // One character per cell, row by row from the top, with none for the hole: the first two
        // are (0, 3) and (1, 3).
        Assert.Equal("110000000000000", rig.pm.saveData.ToString());
        Assert.Equal(2, PaintGameManager.tilesPainted);
        Assert.Equal(2f / 15f, rig.pm.progressBar.fillAmount, 5);
        Assert.Equal(0.5f, rig.pm.colorButtons[1].colorCounter.fillAmount, 5);
        // Nothing left to paint under the same points: false, nothing changes.
        Assert.False(rig.pm.PaintList(pts));
        Assert.Equal(2, PaintGameManager.tilesPainted);
        Assert.Equal(0, rig.pm.numPainted - 2);
    }

    [Theory]
    [InlineData(4, new[] { 3 }, 1)]      // the last colour wraps round to 1
    [InlineData(3, new[] { 4 }, 1)]      // 4 already finished: after 3 comes 1
    [InlineData(1, new[] { 2 }, 3)]      // 2 finished: after 1 comes 3
    public void FinishingTheSelectedColourSelectsTheNextUnfinished(int finish, int[] alreadyDone, int expected)
    {
        using var rig = new PaintRig(FourColours);
        foreach (int d in alreadyDone) PaintAll(rig, d);
        PaintManager.SetColor(finish);
        PaintAll(rig, finish);
        Assert.Equal(expected, PaintManager.colorIDSelected);
        Assert.True(rig.PlayedOut(finish));
        // Only the selected colour shows the ring and its find badge, not the finished ones.
        Assert.Equal(new[] { expected }, rig.pm.colorButtons.Where(b => b.Value.activeGO.activeSelf).Select(b => b.Key));
    }

    private static void PaintAll(PaintRig rig, int colour)
    {
        // PaintList paints just the selected colour, so it is chosen first. The matching keys are
        // copied to a list, so the query is not still reading gridDictionary while cells change.
        // Finishing the colour moves the selection on, so it is not the selected one afterwards.
        PaintManager.SetColor(colour);
        rig.pm.PaintList(rig.pm.gridDictionary.Where(c => c.Value.number == colour).Select(c => c.Key).ToList());
    }

    /// <summary>
    /// 0 and 1 of 300 are both lifted to 1, while 299 is 99.67 % and gives 99, which keeps 100 for
    /// a finished board.
    /// </summary>
    [Theory]
    [InlineData(300, 0, 1)]
    [InlineData(300, 1, 1)]
    [InlineData(300, 6, 2)]
    [InlineData(300, 299, 99)]
    [InlineData(300, 300, 100)]
    public void PercentageIsRoundedDownAndAtLeastOne(int cells, int painted, int expected)
    {
        Assert.Equal(expected, PaintManager.Percentage(painted, cells));
    }

    /// <summary>
    /// Unlike Percentage, the label may read 0%. Exact cases such as 371 of 700 catch a fraction
    /// that lands just under the whole percent and would be cut to 52%.
    /// </summary>
    [Theory]
    [InlineData(100, 53, "53%")]   // 53 / 100 in floats is just under 0.53
    [InlineData(100, 59, "59%")]
    [InlineData(700, 371, "53%")]
    [InlineData(300, 0, "0%")]
    [InlineData(300, 299, "99%")]
    [InlineData(300, 300, "100%")]
    public void ProgressLabelShowsTheWholePercentRoundedDown(int cells, int painted, string expected)
    {
        Assert.Equal(expected, PaintManager.PercentText(painted, cells));
    }

    [Fact]
    public void SavingStoresTheStringAndPercentage()
    {
        using var rig = new PaintRig(FourColours);
        PaintAll(rig, 1);
        rig.pm.SaveData();
        // Colour 1 is the left half of the two top rows, hence 1100 twice. 4 of 15 cells is 26.67
        // %, stored as 26.
        Assert.Equal("110011000000000", SaveManager.GetString("1_1"));
        Assert.Equal(26, SaveManager.GetIntValue("1_1_progress"));
        Assert.Equal("1_1", GameManager.allPlayedLevels[0]);
    }

    [Fact]
    public void FillAnimationRunsNineFramesThenTakesTheFinalColour()
    {
        using var rig = new PaintRig(FourColours);
        var cell = rig.Cell(0, 3);
        float start = rig.world.time;
        rig.pm.PaintList(new List<(int x, int y)> { (0, 3) });
        Assert.True(cell.frame.enabled);
        Assert.False(cell.numberText.enabled);
        Assert.Equal(1, cell.shownFrame);
        Assert.Equal(1, NumberObj.AnimatingCount);
        var frames = new List<int>();
        // The limit ends the loop even if the fill never does; the count check below then fails
        // instead of the test hanging.
        for (int i = 0; i < 30 && NumberObj.AnimatingCount > 0; i++)
        {
            rig.Step();
            frames.Add(cell.shownFrame);
        }
        Assert.Equal(0, NumberObj.AnimatingCount);
        Assert.False(cell.frame.enabled);
        Assert.Equal(cell.finalColor, cell.backgroundSpriteRenderer.color);
        Assert.InRange(rig.world.time - start, 0.26f, 0.3f);
        // A cell with no fill running shows frame 0, so zeros are left out. The rest must already
        // be in rising order; a frame may repeat.
        Assert.Equal(frames.Where(f => f != 0).OrderBy(f => f), frames.Where(f => f != 0));
    }

    [Fact]
    public void FillAnimationShowsItsFirstFrameAtOnceWhateverTheClock()
    {
        // Forty fills started one step apart catch a first frame that depends on where the clock
        // stands. The single 2 stays unpainted, so the last stroke does not complete the board.
        using var rig = new PaintRig(new[] { new string('1', 40) + "2" });
        var late = new List<float>();
        for (int x = 0; x < 40; x++)
        {
            rig.Step();
            rig.pm.PaintList(new List<(int x, int y)> { (x, 0) });
            if (rig.Cell(x, 0).shownFrame != 1) late.Add(rig.world.time);
        }
        Assert.Empty(late);
    }

    [Fact]
    public void WithEffectsOffACellIsPaintedAtOnce()
    {
        using var rig = new PaintRig(FourColours);
        EM.Prefs.SetInt("ParticlesOn", 0);
        rig.pm.PaintList(new List<(int x, int y)> { (0, 3) });
        Assert.Equal(0, NumberObj.AnimatingCount);
        Assert.Equal(rig.Cell(0, 3).finalColor, rig.Cell(0, 3).backgroundSpriteRenderer.color);
        Assert.False(rig.Cell(0, 3).frame.enabled);
    }

    [Fact]
    public void PooledCellReusedWhileFillingStartsTheNewBoardUnpainted()
    {
        using var rig = new PaintRig(FourColours);
        var reused = rig.Cell(0, 3);
        rig.pm.PaintList(new List<(int x, int y)> { (0, 3) });
        Assert.Equal(1, NumberObj.AnimatingCount);

        // The next board hands the same object out first, while its fill still runs.
        rig.Build(new[] { "3311", "3311" }, null);
        // The top-left cell is (0, 3) on four rows and (0, 1) on two. The checks below mean
        // something just because both are one object.
        Assert.Same(reused, rig.Cell(0, 1));
        rig.Step(30);
        Assert.Equal(0, NumberObj.AnimatingCount);
        Assert.False(reused.isCompleted);
        Assert.True(reused.numberText.enabled);
        Assert.False(reused.frame.enabled);
        Assert.Equal(0, reused.shownFrame);
        // Numbers follow first appearance, so the digit 3, which comes first here, becomes colour
        // 1.
        Assert.Equal(1, reused.number);   // the selected colour on the new board
        Assert.Equal(NumberObj.ActiveColor, reused.backgroundSpriteRenderer.color);
    }
}
