/*
 * Runs the painting screen and the menu together, as the app builds them, on a catalogue with the
 * single level "2_1". What is saved before the screens are built decides the start: with no played
 * list the level opens for painting, with one the levels page comes up. Each test therefore
 * prepares its saves first, then builds, steps the host until the wanted screen is ready and only
 * then acts. Static state is reset before and after each test.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;
using Tessera.Game.Tests.Painting;

namespace Tessera.Game.Tests.Levels;

public sealed class MenuScreenTests : IDisposable
{
    private readonly TempFolder temp = new("tessera-menu-");
    private string assets => temp.Path;

    public MenuScreenTests()
    {
        Directory.CreateDirectory(Path.Combine(assets, "levels"));
        // Two lines of four cells make 8 cells in four colours, the number the tests wait for
        // while the board is being built.
        File.WriteAllBytes(Path.Combine(assets, "levels", "a.png"), PaintScene.Picture(new[] { "1122", "3344" }).EncodeToPNG());
        File.WriteAllText(Path.Combine(assets, LevelCatalogue.FileName), """
            { "categories": [ { "categoryName": "Shapes", "categoryID": 2, "levels": [
              { "levelID": 1, "textureReference": "levels/a.png", "date": "2026-11-02", "isAd": false } ] } ],
              "dailyCalendar": [] }
            """);
        StaticState.ResetAll();
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        temp.Dispose();
    }

    /// <summary>The painting screen with the menu over it, on the test's catalogue.</summary>
    private (PaintingScreen painting, MenuScreen menu) BuildScreens()
    {
        // The asset root has to point at the test's folder before the screens are built, because
        // they look up the catalogue's pictures there.
        Tessera.Engine.Assets.Assets.root = assets;
        var root = new GameObject("App");
        var painting = PaintingScreen.Build(root.transform);
        return (painting, MainScene.BuildMenu(root.transform, painting, assets));
    }

    [Fact]
    public void NewPlayerPaintsAtOnceAndBackShowsTheLevelsPageWithProgress()
    {
        using var host = new HeadlessHost(540, 960);
        var (painting, menu) = BuildScreens();

        // The cell count alone is not enough: the board must also have finished building before it
        // can be painted on or left.
        Assert.True(host.StepUntil(() => painting.paintManager.gridDictionary.Count == 8 && !painting.paintManager.IsBuilding, 20));
        Assert.Equal("2_1", GameManager.nextLevel);
        Assert.False(menu.levelsPage.activeSelf);

        // A new player starts with no colour selected (the tutorial points at the palette).
        Assert.Equal(-1, PaintManager.colorIDSelected);
        // Both cells painted next carry number 1 in the picture, so that colour is selected first.
        // They are 2 of 8 cells, hence the 25 per cent and the Quarter shade expected on the
        // levels page.
        PaintManager.SetColor(1);
        painting.paintManager.PaintList(new List<(int x, int y)> { (0, 1), (1, 1) });
        painting.paintManager.SaveData();
        host.Input.TapKey(KeyCode.Escape);
        host.Step(2);
        Assert.True(menu.levelsPage.activeSelf);
        var item = Assert.Single(menu.rows).levels.Single();
        Assert.Equal((25, LevelShade.Quarter), (item.percentage, item.shade));

        // Tapping the level asks whether to continue it.
        item.Tap();
        Assert.True(menu.gameManager.levelSelectionPopup!.isOpen);
    }

    [Fact]
    public void TheBackArrowOnTheBoardLeavesForTheLevelsPage()
    {
        using var host = new HeadlessHost(540, 960);
        var (painting, menu) = BuildScreens();
        Assert.True(host.StepUntil(() => painting.paintManager.gridDictionary.Count == 8 && !painting.paintManager.IsBuilding, 20));

        painting.backButton.Tap();
        host.Step(2);
        Assert.True(menu.levelsPage.activeSelf);
    }

    [Fact]
    public void KeepPaintingOffersTheLastUnfinishedCataloguePicturePastAFinishedFilePicture()
    {
        // The space after the comma matters: the second key has to be trimmed to match "2_1". The
        // last level names a finished file picture, so the card has to look further back to the
        // unfinished one at 77.
        SaveManager.SetString(PlayedList.Key, "file_0a1b, 2_1");
        SaveManager.SetString(GameManager.LastLevelKey, "file_0a1b");
        SaveManager.SaveValue(LevelKeys.ProgressKey("file_0a1b"), 100);
        SaveManager.SaveValue(LevelKeys.ProgressKey("2_1"), 77);
        using var host = new HeadlessHost(540, 960);
        var (_, menu) = BuildScreens();
        Assert.True(host.StepUntil(() => menu.gameManager.currentMenu == 1, 20));
        menu.LoadMenu();
        Assert.True(menu.lastLevelItem.gameObject.activeInHierarchy);
        Assert.Equal("2_1", menu.lastLevelItem.levelKey);

        // Now both played pictures are at 100, so nothing is left to continue and the card must
        // disappear instead of keeping its earlier level.
        SaveManager.SaveValue(LevelKeys.ProgressKey("2_1"), 100);
        menu.LoadMenu();
        Assert.False(menu.lastLevelItem.gameObject.activeInHierarchy);
    }

    [Fact]
    public void TheWholeKeepPaintingCardStartsItsPicture()
    {
        SaveManager.SetString(PlayedList.Key, "2_1");
        SaveManager.SetString(GameManager.LastLevelKey, "2_1");
        SaveManager.SaveValue(LevelKeys.ProgressKey("2_1"), 40);
        using var host = new HeadlessHost(540, 960);
        var (_, menu) = BuildScreens();
        // The press below is a real pointer press, so the test waits for the transition to end as
        // well as for the page to open.
        Assert.True(host.StepUntil(() => menu.gameManager.currentMenu == 1 && !EM.Transition.isTransitionRunning, 20));
        menu.LoadMenu();
        host.Step(2);
        var half = menu.lastLevelItem.transform.parent!.gameObject;
        // Each canvas found on the way up overwrites the one before, so the loop ends with the
        // outermost, whose conversion to window pixels is used.
        Canvas? root = null;
        for (var t = half.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
        // the caption beside the thumbnail, well clear of the thumbnail itself
        var caption = half.GetComponentsInChildren<Text>().First(t => t.gameObject.name == "Label");
        var at = root!.CanvasToScreen(caption.rectTransform.GetCanvasRect()).center;
        // Guards the test itself: a point on the thumbnail would be answered by the thumbnail's
        // own click and prove nothing about the rest of the card.
        Assert.False(root.CanvasToScreen(menu.lastLevelItem.gameObject.GetComponent<RectTransform>()!.GetCanvasRect()).Contains(at));
        Assert.True(menu.levelsPage.activeSelf);
        host.Input.Press(at);
        host.Step();
        host.Input.Release();
        host.Step(3);
        // the card continues its picture: the board replaces the levels page
        Assert.False(menu.levelsPage.activeSelf);
        Assert.Equal("2_1", GameManager.nextLevel);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(2, false)]
    public void ARatingIsOfferedWhenTheLevelsPageOpensAfterEnoughLevels(int played, bool offered)
    {
        SaveManager.SetString(PlayedList.Key, string.Join(",", Enumerable.Range(1, played).Select(i => "2_" + i)));
        // The remote threshold is replaced by 3 for this one key, and other keys get their
        // fallback. Four played levels are past it and two are short of it.
        LevelServices.GetRemoteInt = (key, fallback) => key == "RateMeAtLevel" ? 3 : fallback;
        using var host = new HeadlessHost(540, 960);
        var (_, menu) = BuildScreens();
        Assert.True(host.StepUntil(() => menu.levelsPage.activeSelf, 20));
        // The stored preference is the trace an offer leaves, so its presence stands for the offer
        // itself.
        Assert.Equal(offered, EM.Prefs.HasKey("RateMe"));
    }
}
