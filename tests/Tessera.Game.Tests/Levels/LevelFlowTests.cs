using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Game.Economy;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;
using Tessera.Game.Tests.Painting;

namespace Tessera.Game.Tests.Levels;

/// <summary>
/// A level from the catalogue to the win and back, in a headless run with the real store on disk:
/// the menu starts it, scripted touches paint it through the board's input handler.
/// </summary>
public sealed class LevelFlowTests : IDisposable
{
    private static readonly string[] Picture =
    {
        "11112222",
        "11112222",
        "33334444",
        "33334444",
    };

    private readonly TempFolder temp = new("tessera-flow-");
    private string data => temp.Path;
    private readonly string assets;

    public LevelFlowTests()
    {
        assets = Path.Combine(data, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "levels"));
        File.WriteAllBytes(Path.Combine(assets, "levels", "a.png"), PaintScene.Picture(Picture).EncodeToPNG());
        StaticState.ResetAll();
        SaveManager.Open(Path.Combine(data, "prefs"));
        SaveManager.SetString(PlayedList.Key, "9_9, ");
        SaveManager.SaveValue(LevelIdMigration.DoneKey, 1); // stored by today's numbering
    }

    public void Dispose()
    {
        SaveManager.Shutdown();
        StaticState.ResetAll();
        temp.Dispose();
    }

    /// <summary>One run of the game: a host, the painting screen and the menu controller.</summary>
    private sealed class Run : IDisposable
    {
        public readonly HeadlessHost host = new(540, 960);
        public readonly PaintScene scene;
        public readonly GameManager gm;

        public Run(string assets)
        {
            Tessera.Engine.Assets.Assets.root = assets;
            GameManager.ResetStatics();
            PaintManager.colorIDSelected = -1;
            PaintManager.colorSelected.Clear();
            PaintGameManager.ResetInputFlags();
            scene = new PaintScene();
            gm = new GameObject("Menu").AddComponent<GameManager>();
            gm.assetsRoot = assets;
            gm.paintGM = scene.pgm;
            LevelPopups.Attach(gm, UIKit.Canvas("Popups", null, 500).transform);
            gm.categories = new List<CategoryLevels>
            {
                new() { categoryID = 1, levels = { new LevelAssetEntry { levelID = 1, textureReference = "levels/a.png" } } },
            };
            host.Step();
        }

        /// <summary>Steps (giving the picture load time on its thread) until the board is in play.</summary>
        public bool WaitForBoard() =>
            host.StepUntil(() => gm.currentMenu == 0 && !scene.pm.IsBuilding && scene.pm.gridDictionary.Count == 32 && !EM.Transition.HasTransition(), 20);

        public Vector2 Screen(float x, float y) => scene.pgm.camController.GetWorldToScreenPosition(new Vector2(x, y));

        /// <summary>Presses on a cell, drags along a row of cells and lifts.</summary>
        public void Stroke(int y, int fromX, int toX)
        {
            host.Input.Press(Screen(fromX, y));
            host.Step();
            host.Input.Move(Screen(toX, y));
            host.Step();
            host.Input.Release();
            host.Step();
        }

        public void SelectColour(int n)
        {
            scene.pm.colorButtons[n].button.Tap();
        }

        public void Dispose()
        {
            host.Dispose();
        }
    }

    [Fact]
    public void PaintedToTheEndStoresOneHundredDropsTheStringAndHeadsThePlayedList()
    {
        using var run = new Run(assets);
        run.gm.StartCategoryGame(1, 1, null);
        Assert.True(run.WaitForBoard());
        var camera = run.scene.pgm.camController;
        // Frame the picture clear of the bars and of the edges that drag the camera.
        camera.SetZoom(8);
        camera.SetPosition(3.5f, 1.5f);

        for (int colour = 1; colour <= 4 && !run.scene.pm.gridDictionary.Values.All(c => c.isCompleted); colour++)
        {
            if (PaintManager.colorIDSelected != colour) run.SelectColour(colour);
            var rows = run.scene.pm.gridDictionary.Where(c => c.Value.number == colour).Select(c => c.Key).GroupBy(p => p.y);
            foreach (var row in rows) run.Stroke(row.Key, row.Min(p => p.x), row.Max(p => p.x));
        }
        var missed = run.scene.pm.gridDictionary.Where(c => !c.Value.isCompleted).Select(c => $"{c.Key} n{c.Value.number} s{run.Screen(c.Key.x, c.Key.y)} ui{Tessera.Engine.UI.EventSystem.Raycast(run.Screen(c.Key.x, c.Key.y))?.name}").ToList();
        Assert.True(missed.Count == 0, string.Join("; ", missed));

        Assert.True(run.host.RunUntil(() => run.gm.winPopup!.isOpen, 300));
        Assert.Equal(100, SaveManager.GetIntValue("1_1_progress"));
        Assert.False(SaveManager.VarExists("1_1"));
        Assert.Equal(new[] { "1_1", "9_9", "" }, PlayedList.Parse(SaveManager.GetString(PlayedList.Key)));

        // 32 cells: the first tier, paid once; then the popup's button goes back to where the player came from.
        var popup = run.gm.winPopup!;
        Assert.True(popup.paying);
        Assert.Equal(30, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
        Assert.True(SaveManager.VarExists("1_1_rewarded"));
        run.gm.lastActiveMenuIndex = 1;
        popup.GoBack();   // Continue works at once, while it pays too
        Assert.Equal(1, run.gm.currentMenu);
    }

    [Fact]
    public void QuittingHalfwayAndStartingAgainResumesTheSameCells()
    {
        string painted;
        using (var run = new Run(assets))
        {
            run.gm.StartCategoryGame(1, 1, null);
            Assert.True(run.WaitForBoard());
            run.scene.pgm.camController.SetZoom(8);
            run.scene.pgm.camController.SetPosition(3.5f, 1.5f);
            run.Stroke(3, 0, 3);
            run.Stroke(2, 1, 2);
            painted = run.scene.pm.saveData.ToString();
            // Row 3 of colour 1, and row 2 from its first cell (the press's cross) to x = 2.
            Assert.Equal(7, painted.Count(c => c == '1'));
            run.host.Quit();
        }
        SaveManager.Shutdown();
        SaveManager.Open(Path.Combine(data, "prefs"));
        LevelTextureCache.Clear();

        using (var run = new Run(assets))
        {
            run.gm.MenuStartup();
            Assert.Equal(1, run.gm.currentMenu);
            run.gm.StartCategoryGame(1, 1, null);
            Assert.True(run.gm.levelSelectionPopup!.isOpen);
            Assert.Equal(21, run.gm.levelSelectionPopup.percentageCompleted);
            run.gm.levelSelectionPopup.PressContinue();
            Assert.True(run.WaitForBoard());
            Assert.Equal(painted, run.scene.pm.saveData.ToString());
            foreach (var cell in run.scene.pm.gridDictionary.Values)
                Assert.Equal(painted[cell.nPosition] == '1', cell.isCompleted);
            Assert.True(run.scene.pm.gridDictionary[(0, 3)].isCompleted);
            Assert.False(run.scene.pm.gridDictionary[(3, 2)].isCompleted);
        }
    }
}
