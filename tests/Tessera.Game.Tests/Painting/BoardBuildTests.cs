/*
 * Drives the painting screen through complete level loads and checks the board that results. Most
 * tests draw a texture with Picture and hand it to Build, which caches it, sets the stored
 * progress, calls LoadGame and steps frames until the paint manager has finished. The tests about
 * loading itself write PNG files into the temporary folder that Assets.root points at and call
 * LoadGame directly. Progress, selection, saved values and the transition are static state, so the
 * constructor and Dispose reset it around each test. Saved values that steer a load, such as
 * AllLevelsPlayed and RemoveAds, must be set before the load starts.
 */
using System.Numerics;
using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Painting;

/// <summary>The whole build of a board in a headless world: picture → cells, palette, tallies, framing.</summary>
// One test measures the heap of the whole process.
[Collection(ProcessWide.Name)]
public sealed class BoardBuildTests : IDisposable
{
    /// <summary>
    /// The window size is part of the expected numbers: the zoom and win camera checks are worked
    /// out for 1080 x 2400.
    /// </summary>
    private readonly HeadlessHost host = new(1080, 2400);
    private readonly PaintingScreen screen;
    private readonly LogCapture log = new();
    private readonly PlaceholderTransition transition = new();
    /// <summary>
    /// Counts finished transitions, so a test can tell that the cover was lifted exactly once, not
    /// merely that it is up or down now.
    /// </summary>
    private int transitionEnds;
    private readonly TempFolder temp = new("tessera-board-");
    private string root => temp.Path;

    public BoardBuildTests()
    {
        // The reset comes before the assignments below so that it cannot undo them, and the screen
        // is built last so that it starts with the test transition, the asset root and empty
        // progress in place.
        StaticState.ResetAll();
        EM.Transition = transition;
        transition.OnTransitionFinished += () => transitionEnds++;
        GameManager.levelData = "";
        Assets.root = root;
        screen = PaintingScreen.Build();
    }

    public void Dispose()
    {
        // The temporary folder goes last, after the save manager, the static state and the host
        // that might still refer to it.
        log.Dispose();
        SaveManager.Shutdown();
        StaticState.ResetAll();
        host.Dispose();
        temp.Dispose();
    }

    /// <summary>A picture with <paramref name="cells"/> opaque pixels in a 40-wide grid, two colours.</summary>
    private static Texture2D Picture(int cells, int width = 40)
    {
        // Rounds up, so a partly filled last row still gets its place: 90 cells at width 40 give
        // (90 + 39) / 40 = 3 rows, the last with 10 opaque pixels.
        int height = (cells + width - 1) / width;
        var t = new Texture2D(width, height);
        // Row 0 is the bottom of a texture, so filling starts at the highest y to follow board
        // order. With 90 cells, index 0 lands at (0, 2) and index 89 at (9, 0). Each index
        // divisible by 3 is red, and because index 0 is red, red becomes colour 1.
        for (int i = 0; i < cells; i++)
            t.SetPixel(i % width, height - 1 - i / width, i % 3 == 0 ? Color.red : Color.blue);
        return t;
    }

    private void Build(string key, Texture2D picture, string progress = "")
    {
        // LoadGame gets the same string as level key and as picture reference, so it finds this
        // texture in the cache and needs no file.
        LevelTextureCache.SetTexture(key, picture);
        // The progress is static and a previous build in the same test leaves its own string
        // there, so it is replaced before each load; the default empty string starts an unpainted
        // board.
        GameManager.levelData = progress;
        screen.gameManager.LoadGame(key, key);
        // A build spans frames. If it does not end within the host's limit, the test fails here
        // and not in a later, less clear assertion.
        Assert.True(host.StepUntil(() => !screen.paintManager.IsBuilding));
    }

    /// <summary>
    /// The pool keeps parked objects, so its count is not the board's cell count; only inUse tells
    /// them apart. The query is lazy and looks at the pool afresh on each enumeration.
    /// </summary>
    private IEnumerable<NumberObj> ShownCells() => screen.paintManager.pool.allNumbers.Where(n => n.inUse);

    [Fact]
    public void ANewLevelStartsUnpaintedWithOneZeroPerCell()
    {
        Build("a", Picture(90));
        var pm = screen.paintManager;
        Assert.Equal(new string('0', 90), GameManager.levelData);
        Assert.Equal(GameManager.levelData, pm.saveData.ToString());
        Assert.Equal(90, pm.gridDictionary.Count);
        Assert.All(pm.gridDictionary.Values, c => Assert.False(c.isCompleted));
        Assert.Equal(2, pm.colorButtons.Count);
        // Indices 0, 3, ... 87 are red, which makes 30 cells, and leaves 60 blue ones.
        Assert.Equal(30f, pm.colorCount[1].total);
        Assert.Equal(60f, pm.colorCount[2].total);
        Assert.Equal(0f, pm.progressBar.fillAmount);
        Assert.False(transition.isTransitionning);
        Assert.Equal(1, transitionEnds);
    }

    [Fact]
    public void RestoredProgressPaintsTheCellsByBoardOrderAndCountsThem()
    {
        // With any level on record this is not a first play. Otherwise the tutorial would start
        // and leave nothing selected, and the selection checks at the end would fail.
        SaveManager.SetString("AllLevelsPlayed", "x");
        // 4 x 2 picture: top row red red blue blue, bottom row blue blue blue blue
        var t = new Texture2D(4, 2);
        for (int x = 0; x < 4; x++)
        {
            t.SetPixel(x, 1, x < 2 ? Color.red : Color.blue);
            t.SetPixel(x, 0, Color.blue);
        }
        Build("r", t, "1x000001");
        var pm = screen.paintManager;
        // The stored string comes back normalised: the x at index 1 counts as painted and is
        // rewritten as 1.
        Assert.Equal("11000001", GameManager.levelData);
        Assert.True(pm.gridDictionary[(0, 1)].isCompleted);   // index 0: leftmost of the top row
        Assert.True(pm.gridDictionary[(1, 1)].isCompleted);
        Assert.True(pm.gridDictionary[(3, 0)].isCompleted);   // index 7: last of the bottom row
        Assert.False(pm.gridDictionary[(2, 1)].isCompleted);
        Assert.Equal(3, pm.numPainted);
        Assert.Equal(2f, pm.colorCount[1].found);
        Assert.Equal(3f / 8f, pm.progressBar.fillAmount, 4);
        Assert.False(pm.gridDictionary[(0, 1)].numberText.enabled);
        Assert.Equal(pm.gridDictionary[(0, 1)].finalColor, pm.gridDictionary[(0, 1)].backgroundSpriteRenderer.color);
        // Restored cells count for the board's progress but not as tiles painted by the player.
        Assert.Equal(0, PaintGameManager.tilesPainted);
        // colour 1 (red) is finished on restore, so the selection moved on to colour 2,
        // whose unpainted cells now show the selected tint
        Assert.Equal(2, PaintManager.colorIDSelected);
        Assert.Equal(NumberObj.ActiveColor, pm.gridDictionary[(2, 1)].backgroundSpriteRenderer.color);
    }

    [Fact]
    public void AStoredStringOfTheWrongLengthIsDropped()
    {
        // Nine characters for ten cells: the string is dropped as a whole, so not even the cells
        // it does cover are restored.
        Build("w", Picture(10), "111111111");
        Assert.Equal(new string('0', 10), GameManager.levelData);
        Assert.All(screen.paintManager.gridDictionary.Values, c => Assert.False(c.isCompleted));
    }

    [Fact]
    public void TheFirstPlayEverStartsTheTutorialAtColourOneAndSelectsNothing()
    {
        Build("t", Picture(12));
        Assert.True(screen.tutorial.isTutorialRunning);
        Assert.Equal(0, screen.tutorial.step);
        Assert.True(screen.tutorial.tutorialSteps[0].activeSelf);
        host.Step();
        var button = screen.paintManager.colorButtons[1].gameObject.GetComponent<Tessera.Engine.UI.RectTransform>()!.GetCanvasRect();
        var pointer = screen.tutorial.pointers[0].GetComponent<Tessera.Engine.UI.RectTransform>()!.GetCanvasRect();
        Assert.Equal(button.center.X, pointer.center.X, 2);
        Assert.Equal(button.center.Y, pointer.center.Y, 2);
        // -1 stands for no selection; the colour numbers themselves start at 1.
        Assert.Equal(-1, PaintManager.colorIDSelected);
    }

    [Fact]
    public void AReturningPlayerGetsColourOneSelected()
    {
        SaveManager.SetString("AllLevelsPlayed", "1_1");
        Build("s", Picture(12));
        Assert.Equal(1, PaintManager.colorIDSelected);
        Assert.False(screen.tutorial.isTutorialRunning);
        Assert.All(screen.tutorial.tutorialSteps, h => Assert.False(h.activeSelf));
    }

    [Fact]
    public void ThePoolReusesItsObjectsInOrderAndParksWhatASomewhatSmallerBoardDoesNotUse()
    {
        Build("p500", Picture(500));
        // A copy of the list, so that later builds can be compared with the objects as they were
        // after this one.
        var first = screen.paintManager.pool.allNumbers.ToList();
        Assert.Equal(500, first.Count);

        Build("p300", Picture(300));
        // The pool's own list, not a copy: it is read again after the next build and must then
        // show the growth to 600.
        var pool = screen.paintManager.pool.allNumbers;
        Assert.Equal(500, pool.Count);
        Assert.Equal(300, ShownCells().Count());
        Assert.All(pool.Take(300), n => Assert.True(n.inUse));
        Assert.All(pool.Skip(300), n => Assert.False(n.inUse));

        Build("p600", Picture(600));
        Assert.Equal(600, pool.Count);
        Assert.Equal(first, pool.Take(500));   // the same objects, in the same order
        Assert.Equal(600, ShownCells().Count());
    }

    [Fact]
    public void AfterALargeBoardThePoolTrimsToWhatAMuchSmallerOneNeedsPlusAMargin()
    {
        Build("p5000", Picture(5000));
        var pool = screen.paintManager.pool.allNumbers;
        var first = pool.ToList();

        Build("p100", Picture(100));
        // The margin is taken from the pool's own rule, so the test follows a change of the
        // margin's size but not of the trimming itself.
        int keep = 100 + NumberPool.Margin(100);
        Assert.Equal(first.Take(keep), pool);                       // the first objects, in order
        Assert.All(first.Skip(keep), n => Assert.False(n.inUse));   // the rest let go
        Assert.Equal(100, ShownCells().Count());

        // Within twice what it keeps, the pool is left as it is.
        Build("p120", Picture(120));
        Assert.Equal(first.Take(keep), pool);
        Assert.Equal(120, ShownCells().Count());
        // Growing again keeps the trimmed objects at the front and adds new ones behind them up to
        // 1000.
        Build("p1000", Picture(1000));
        Assert.Equal(1000, pool.Count);
        Assert.Equal(first.Take(keep), pool.Take(keep));
    }

    [Fact]
    public void ABoardOf256By256CellsHoldsAtMost256BytesOfManagedMemoryPerCell()
    {
        // A small board is built first so that one-time costs of the first load are already in the
        // baseline and are not charged to the large board's cells.
        Build("tiny", Picture(16, 4));
        long before = SettledHeap();
        Build("huge", Picture(256 * 256, 256));
        double perCell = (SettledHeap() - before) / (256.0 * 256);
        // about 190 bytes: the cell objects, the board's maps, progress, palette and textures
        Assert.InRange(perCell, 16, 256);

        static long SettledHeap()
        {
            // Objects with finalizers are freed only by a collection after those have run, so the
            // heap is collected, the finalizers awaited, and GetTotalMemory(true) collects again
            // before it reads.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            return GC.GetTotalMemory(true);
        }
    }

    [Fact]
    public void TheCameraFramesThePictureByTheZoomTable()
    {
        Build("z", Picture(32 * 32, 32));
        var pm = screen.paintManager;
        // 1080 x 2400: q = 2, so max(27.2, 41.6)
        Assert.Equal(41.6f, screen.gameManager.maxZoom, 3);
        Assert.Equal(41.6f, screen.camController.GetZoom(), 3);
        // The win camera shows the whole width of the picture on the tall window: 16 x 2400 / 1080.
        Assert.Equal(16f * 2400 / 1080, screen.winCamera.orthographicSize, 3);
        // Cells are centred on whole coordinates, so 32 of them run from 0 to 31 and their middle
        // is 15.5, not 16.
        Assert.Equal(new Vector3(15.5f, 15.5f, -10f), screen.winCamera.transform.position);
        var pos = screen.camController.GetPosition();
        Assert.Equal(15.5f, pos.X, 3);
        float expectedY = 16f + 0.5f - 0.75f * pm.extraYPadding * 41.6f;
        Assert.Equal(expectedY, pos.Y, 3);
        Assert.Equal(new Vector2(32 + 82.03f, 32 + 202.03f), pm.boardTransform.size);
    }

    [Theory]
    [InlineData(false, Tessera.Game.Services.Ads.AdOverlay.BannerHeight)]
    [InlineData(true, 0f)]
    public void TheBottomBarStandsOnTheBannersStripUnlessThePlayerIsAdFree(bool adFree, float room)
    {
        // Stored before the load because the bar is placed during it; the second build below shows
        // that the value is read again for each picture.
        SaveManager.SaveValue("RemoveAds", adFree ? 1 : 0);
        Build("b", Picture(32 * 32, 32));
        var gm = screen.gameManager;
        Assert.Equal(room, gm.bottom.anchoredPosition.Y);
        // the board is framed clear of the bar where it stands (both bars in pixels by one scale)
        var window = gm.Window();
        // (a tall window's top edge is the top bar with the counts row under it)
        Assert.Equal((PaintingScreen.BottomBarHeight + room) / (PaintingScreen.TopBarHeight + PaintingLayout.CountsDrop), window.BottomBar / window.TopBar, 3);
        // ad-free bought later: the next picture gives the strip back
        SaveManager.SaveValue("RemoveAds", 1);
        Build("c", Picture(16 * 16, 16));
        Assert.Equal(0f, gm.bottom.anchoredPosition.Y);
    }

    [Fact]
    public void PaletteButtonsOfThePreviousBoardAreDestroyed()
    {
        Build("b1", Picture(30));
        var old = screen.paintManager.colorButtons.Values.ToList();
        // One colour only, so the new palette must hold a single button and any button left over
        // from the two-colour board would show.
        var t = new Texture2D(2, 1);
        t.SetPixel(0, 0, Color.green);
        t.SetPixel(1, 0, Color.green);
        Build("b2", t);
        host.Step();
        // The assertion uses the engine object's conversion to bool, which is false once the
        // object is destroyed; the references themselves are not null.
        Assert.All(old, b => Assert.False(b));
        Assert.Single(screen.paintManager.colorButtons);
    }

    [Fact]
    public void APictureLoadedFromTheAssetsIsCachedForTheNextStart()
    {
        File.WriteAllBytes(Path.Combine(root, "pic.png"), Picture(20).EncodeToPNG());
        GameManager.levelData = "";
        screen.gameManager.LoadGame("k", "pic.png");
        // Before the background load has delivered the picture, IsBuilding alone may still be
        // false, so the wait also asks for a plan.
        Assert.True(host.StepUntil(() => screen.paintManager.plan != null && !screen.paintManager.IsBuilding));
        Assert.Equal(20, screen.paintManager.gridDictionary.Count);
        // The cache is keyed by the picture reference, not by the level key "k".
        Assert.Equal(1, LevelTextureCache.UsesOf("pic.png"));
    }

    [Theory]
    [InlineData(null, "Texture reference is not assigned.")]
    [InlineData("missing.png", "Failed to load texture.")]
    [InlineData("corrupt.png", "Failed to load texture.")]
    [InlineData("empty.png", "The picture has no opaque pixel; there is nothing to paint.")]
    public void ABoardThatCannotBeBuiltLiftsTheCoverAndTellsThePlayer(string? reference, string error)
    {
        var notice = new LoggedNotice();
        EM.Notice = notice;
        // No pixel is ever set, so this file decodes properly and fails only at the later check
        // for something to paint, unlike the missing and the corrupt one.
        File.WriteAllBytes(Path.Combine(root, "empty.png"), new Texture2D(8, 8).EncodeToPNG());
        File.WriteAllBytes(Path.Combine(root, "corrupt.png"), new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3, 4, 5 });
        // The cover is put up first, as otherwise there would be nothing for the failed load to
        // lift.
        transition.TransitionEnter();
        screen.gameManager.LoadGame("f", reference);
        // The picture loads in the background: under load that takes a while.
        host.StepUntil(() => notice.Last != null && !transition.isTransitionning && !screen.paintManager.IsBuilding);
        Assert.Contains(error, log.At(LogLevel.Error));
        Assert.False(transition.isTransitionning);
        Assert.NotNull(notice.Last);
        Assert.False(screen.paintManager.IsBuilding);
    }

    [Fact]
    public void ASecondLoadWhileBuildingCancelsTheFirst()
    {
        File.WriteAllBytes(Path.Combine(root, "slow.png"), Picture(50).EncodeToPNG());
        screen.gameManager.LoadGame("first", "slow.png");
        // The pictures differ in size, 50 cells against 7, so the final counts tell which load
        // won. This one comes from the cache and can overtake the first, which has to read its
        // file.
        Build("second", Picture(7));
        host.StepUntil(() => screen.paintManager.gridDictionary.Count == 7 && !screen.paintManager.IsBuilding);
        Assert.Equal(7, screen.paintManager.gridDictionary.Count);
        Assert.Equal(7, ShownCells().Count());
    }
}
