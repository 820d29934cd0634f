using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests.Painting;

public class ListPaintingTests
{
    private static readonly string[] Board =
    {
        "11112222",
        "11112222",
        "33334444",
        "33334444",
    };

    private static List<NumberObj> CellsOf(PaintRig rig, int colour) =>
        rig.pm.gridDictionary.Values.Where(c => c.number == colour).OrderBy(c => c.nPosition).ToList();

    [Fact]
    public void ListIsPaintedInOrderOverTimeThenSaved()
    {
        using var rig = new PaintRig(Board);
        var list = CellsOf(rig, 2).Concat(CellsOf(rig, 3)).ToList();
        float start = rig.world.time;
        rig.pm.PaintByList(list.Append(list[0]).ToList(), 0.5f);   // listed twice: painted and counted once
        Assert.Equal(2, list.Count(c => c.isCompleted));
        Assert.True(list[0].isCompleted && list[1].isCompleted);

        int before = 2;
        // Slow ticks of 0.1 s: several cells per tick, spread over the half second.
        for (int tick = 0; tick < 40 && list.Any(c => !c.isCompleted); tick++)
        {
            rig.Step(1, 0.1f);
            int done = list.Count(c => c.isCompleted);
            Assert.True(done > before, "at least one cell per tick");
            Assert.All(list.Take(done), c => Assert.True(c.isCompleted));   // strictly in list order
            before = done;
        }
        Assert.Equal(0.5f, rig.world.time - start, 3);
        Assert.False(SaveManager.VarExists("1_1_progress"));
        rig.Step();
        Assert.Equal(50, SaveManager.GetIntValue("1_1_progress"));
        Assert.Contains(("TilesPainted", 16), rig.achievements);
        Assert.Equal(16, rig.pm.numPainted);
        // Colour 2 (not selected) finished: its button plays "Out", the selection stays on 1.
        Assert.True(rig.PlayedOut(2));
        Assert.Equal(1, PaintManager.colorIDSelected);
    }

    [Fact]
    public void WithNoColourSelectedTheSearchStartsFromOne()
    {
        using var rig = new PaintRig(Board);
        PaintManager.colorIDSelected = -1;
        var all = rig.pm.gridDictionary.Values.Where(c => c.number != 3).ToList();
        rig.pm.PaintByList(all, 0.1f);
        rig.StepSeconds(0.3f);
        Assert.Equal(-1, PaintManager.colorIDSelected);
        rig.pm.ChooseNextColor();
        Assert.Equal(3, PaintManager.colorIDSelected);
    }

    [Fact]
    public void ListThatFinishesThePictureRunsTheWinWhateverIsSelected()
    {
        using var rig = new PaintRig(Board);
        PaintManager.colorIDSelected = -1;
        rig.pm.PaintByList(rig.pm.gridDictionary.Values.ToList(), 0.1f);
        rig.StepSeconds(2f);
        Assert.True(rig.winPopup.isOpen);
        Assert.Equal(100, SaveManager.GetIntValue("1_1_progress"));
        Assert.Single(rig.achievements, a => a.name == "CompletedLevels");
    }

    /// <summary>The progress string the player sees: one character per cell in board order.</summary>
    private static string Shown(IEnumerable<NumberObj> cells) =>
        new(cells.OrderBy(c => c.nPosition).Select(c => c.isCompleted ? '1' : '0').ToArray());

    /// <summary>Level 1_1 is stored exactly as shown, and the painted cells count toward the achievement.</summary>
    private static void AssertStoredAs(PaintRig rig, string shown, bool counted = true)
    {
        int painted = shown.Count(c => c == '1');
        Assert.InRange(painted, 3, shown.Length - 1);   // stopped part-way
        Assert.Equal(shown, SaveManager.GetString("1_1"));
        Assert.Equal(PaintManager.Percentage(painted, shown.Length), SaveManager.GetIntValue("1_1_progress"));
        if (counted) Assert.Contains(("TilesPainted", painted), rig.achievements);
    }

    [Fact]
    public void ReplacingTheBoardStopsListPaintingAndSavesWhatItPainted()
    {
        using var rig = new PaintRig(Board);
        var cells = rig.pm.gridDictionary.Values.ToList();
        rig.pm.PaintByList(cells, 1f);
        rig.Step(3);
        string shown = Shown(cells);

        // The next level (chosen before the board is replaced) reuses the same pooled cells; the old
        // routine must not paint them, and what it painted is stored under its own level.
        rig.Build(Board, null, "1_2");
        AssertStoredAs(rig, shown, counted: false);   // the rig forgets achievements on a build
        rig.Step(90);
        Assert.All(rig.pm.gridDictionary.Values, c => Assert.False(c.isCompleted));
        Assert.Equal(new string('0', 32), rig.pm.saveData.ToString());
        Assert.False(SaveManager.VarExists("1_2_progress"));
        Assert.Equal(shown, SaveManager.GetString("1_1"));
        Assert.Equal("1_1", GameManager.allPlayedLevels[0]);
    }

    [Fact]
    public void LeavingThePaintingScreenStopsListPaintingAndSavesWhatItPainted()
    {
        using var rig = new PaintRig(Board);
        rig.pgm.SetupInput(new ScriptedTouches());
        var cells = rig.pm.gridDictionary.Values.ToList();
        rig.pm.PaintByList(cells, 1f);
        rig.Step(3);
        rig.pgm.SetScreenShown(false);
        string shown = Shown(cells);
        AssertStoredAs(rig, shown);
        Assert.Equal(shown, GameManager.levelData);
        rig.Step(90);
        Assert.Equal(shown, Shown(cells));
    }
}
