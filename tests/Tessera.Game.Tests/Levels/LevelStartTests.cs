/*
 * Drives GameManager from startup to a loaded level and back to the menu. A start looks up the
 * picture, may ask through the level selection popup, covers the screen if a transition is set,
 * and then loads the board. RecordingBoard keeps each load, and ScriptedTransition holds the cover
 * until Finish is called, which lets a test look at the state in between. The played list must be
 * stored before MenuStartup, since that call uses it to choose between starting the first level
 * and showing the levels page.
 */
using Tessera.Engine.Graphics;
using Tessera.Game.Levels;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Tests.Shell;

namespace Tessera.Game.Tests.Levels;

public class LevelStartTests
{
    /// <summary>
    /// One entry in the played list is enough for MenuStartup to treat the player as returning.
    /// Call it after LevelTestEnv is built, because its constructor resets the static state.
    /// </summary>
    private static void MarkReturningPlayer() => SaveManager.SetString(PlayedList.Key, "1_2, ");

    [Fact]
    public void NewPlayerStartsFirstLevelAtOnceWithStartingStock()
    {
        using var env = new LevelTestEnv();
        var transition = new ScriptedTransition();
        EM.Transition = transition;
        var board = new RecordingBoard();
        var gm = env.MakeManager(board);
        (int, int, int)? stock = null;
        LevelServices.SetStartingStock = (w, b, k) => stock = (w, b, k);
        var menus = new List<int>();
        gm.MenuChanged += menus.Add;

        gm.MenuStartup();

        Assert.Equal(new[] { ("1_0", (string?)"levels/a/0.png", "") }, board.loads);
        // The very first level loads without a cover, so Finish is not needed here.
        Assert.Equal(0, transition.enters);
        Assert.Equal(new[] { 0 }, menus);
        Assert.Equal(new[] { true }, board.shown);
        // The levels page was not shown, yet it is remembered as the page that Back leads to from
        // the painting screen (menu 0).
        Assert.Equal(1, gm.lastActiveMenuIndex);
        Assert.Equal((3, 3, 3), stock);
        Assert.Equal(1, SaveManager.GetIntValue(GameManager.LevelsWithoutInterstitialKey));
    }

    [Fact]
    public void NewPlayerWithoutLevelZeroStartsTheFirstCatalogueLevel()
    {
        using var env = new LevelTestEnv();
        var board = new RecordingBoard();
        var gm = env.MakeManager(board);
        // With 1_0 gone the lowest entry is 1_1, so the start has to take its level from the
        // catalogue instead of assuming level 0.
        gm.categories[0].levels.RemoveAt(0);
        gm.MenuStartup();
        Assert.Equal("1_1", Assert.Single(board.loads).key);
    }

    [Fact]
    public void ReturningPlayerSeesLevelsPage()
    {
        using var env = new LevelTestEnv();
        MarkReturningPlayer();
        var board = new RecordingBoard();
        var gm = env.MakeManager(board);
        gm.MenuStartup();
        Assert.Empty(board.loads);
        Assert.Equal(1, gm.currentMenu);
        Assert.Equal(new[] { "1_2", "" }, GameManager.allPlayedLevels);
    }

    /// <summary>
    /// Untouched (0) starts at once, 37 asks with both answers, 100 asks with restart only, and an
    /// automatic start at 37 skips the question. Rows without a dialog return early, so their
    /// continueShown value is not checked.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, true)]
    [InlineData(37, false, true, true)]
    [InlineData(100, false, true, false)]
    [InlineData(37, true, false, true)]
    public void PercentageDecidesBetweenStartAndDialog(int percentage, bool automatic, bool dialog, bool continueShown)
    {
        using var env = new LevelTestEnv();
        MarkReturningPlayer();
        var board = new RecordingBoard();
        var gm = env.MakeManager(board);
        gm.MenuStartup();
        // Saved after MenuStartup on purpose: the percentage is looked up when the level is
        // started.
        SaveManager.SaveValue("1_1_progress", percentage);
        SaveManager.SetString("1_1", "0101");

        var thumb = Sprite.Create(new Texture2D(2, 2));
        gm.StartCategoryGame(1, 1, thumb, automatic);

        var selection = gm.levelSelectionPopup!;
        Assert.Equal(dialog, selection.isOpen);
        // This test sets no transition, so a start that needs no answer has loaded the board by
        // the time the call returns.
        Assert.Equal(dialog ? 0 : 1, board.loads.Count);
        if (!dialog) return;
        Assert.Same(thumb, selection.levelIMG!.sprite);
        Assert.Equal(continueShown, selection.continueShown);
        Assert.Equal(continueShown, selection.continueBtn!.activeSelf);
        if (continueShown)
        {
            selection.PressContinue();
            // Continue hands the stored "0101" to the board as level data.
            Assert.Equal(("1_1", (string?)"levels/a/1.png", "0101"), Assert.Single(board.loads));
        }
        else
        {
            selection.PressRestart();
            Assert.True(gm.warningDeletePopup!.isOpen);
            gm.warningDeletePopup.PressConfirm();
            // Confirming the restart removes the save before the load, so the board gets empty
            // level data and the progress value is gone.
            Assert.Equal(("1_1", (string?)"levels/a/1.png", ""), Assert.Single(board.loads));
            Assert.False(SaveManager.VarExists("1_1_progress"));
        }
    }

    [Fact]
    public void StartWaitsForTheCoverAndStartsOnceWhenAskedTwice()
    {
        using var env = new LevelTestEnv();
        MarkReturningPlayer();
        var transition = new ScriptedTransition();
        EM.Transition = transition;
        var board = new RecordingBoard();
        var gm = env.MakeManager(board);
        gm.MenuStartup();
        SaveManager.SaveValue("1_1_progress", 40);
        gm.StartCategoryGame(1, 1, null);

        // Two clicks on Continue: the second comes while the first start is covering the screen.
        gm.levelSelectionPopup!.PressContinue();
        // The cover of the first start is still running. Neither call may begin a second cover or
        // replace the waiting 1_1 with 1_2.
        gm.StartGame();
        gm.StartCategoryGame(1, 2, null);
        Assert.Empty(board.loads);
        Assert.Equal(1, transition.enters);
        Assert.True(env.Logged(GameManager.TooFastWarning));

        // Raises OnTransitionFinished, the moment at which the waiting level is loaded.
        transition.Finish();
        Assert.Equal("1_1", Assert.Single(board.loads).key);
        Assert.Equal(0, gm.currentMenu);

        // Once loaded, later starts go through again and the old subscription is gone.
        gm.StartDailyGame(2024, 3, 7);
        // A handler left over from the first start would add a third load here.
        transition.Finish();
        Assert.Equal(new[] { "1_1", "2024_03_07" }, board.loads.Select(l => l.key));
    }

    /// <summary>
    /// Four ways to lack a picture: category 1 has no level 9, the file of 1_1 is deleted, the
    /// March list ends at day 30, and there is no list for 2024-04.
    /// </summary>
    [Theory]
    [InlineData("category-unknown")]
    [InlineData("category-file-gone")]
    [InlineData("day-31")]
    [InlineData("month-unknown")]
    public void LevelWithoutPictureIsRefusedBeforeCovering(string which)
    {
        using var env = new LevelTestEnv();
        MarkReturningPlayer();
        var transition = new ScriptedTransition();
        EM.Transition = transition;
        var board = new RecordingBoard();
        var gm = env.MakeManager(board);
        gm.MenuStartup();
        // A known value that a refused start has to leave untouched.
        GameManager.nextLevel = "1_2";

        switch (which)
        {
            case "category-unknown": gm.StartCategoryGame(1, 9, null); break;
            case "category-file-gone":
                // The catalogue entry stays and only the file goes, so the refusal depends on a
                // look at the disk.
                File.Delete(Path.Combine(env.assets, "levels/a/1.png"));
                gm.StartCategoryGame(1, 1, null);
                break;
            case "day-31": gm.StartDailyGame(2024, 3, 31); break;
            case "month-unknown": gm.StartDailyGame(2024, 4, 1); break;
        }

        // A refusal after TransitionEnter would leave the screen covered with nothing to load.
        Assert.Equal(0, transition.enters);
        Assert.Empty(board.loads);
        Assert.Equal("1_2", GameManager.nextLevel);
        Assert.True(env.Logged("not started"));
    }

    [Fact]
    public void PictureLookups()
    {
        using var env = new LevelTestEnv();
        var gm = env.MakeManager(new RecordingBoard());
        gm.MenuStartup();
        Assert.Equal("levels/a/2.png", gm.GetAssetReferenceWithIDs(1, 2));
        Assert.Null(gm.GetAssetReferenceWithIDs(2, 2));
        // Adds a picture under a key whose category is not in the catalogue list; the lookup that
        // gave null before now finds it.
        gm.DictAddLevelData("2_2", new LevelAssetEntry { levelID = 2, textureReference = "x.png" });
        Assert.Equal("x.png", gm.GetAssetReferenceWithIDs(2, 2));
        // Days count from 1: day 30 is the last of 30 entries, while 31 and 0 fall outside the
        // list and give null.
        Assert.Equal("daily/2024-03/30.png", gm.GetAssetReferenceWithIDs(2024, 3, 30));
        Assert.Null(gm.GetAssetReferenceWithIDs(2024, 3, 31));
        Assert.Null(gm.GetAssetReferenceWithIDs(2024, 3, 0));
    }
}

public class BackKeyTests
{
    [Fact]
    public void BackAnswersTheTopPopupElseLeavesThePaintingScreen()
    {
        using var env = new LevelTestEnv();
        SaveManager.SetString(PlayedList.Key, "1_1, ");
        var gm = env.MakeManager(new RecordingBoard());
        gm.MenuStartup();
        gm.lastActiveMenuIndex = 1;
        // Level 1_2 has no stored progress, so it starts without a question and the painting
        // screen is up at once.
        gm.StartCategoryGame(1, 2, null);
        Assert.Equal(0, gm.currentMenu);

        // The win popup answers the back key like its Continue, at once (the coins are paid as it opens): back to the page the player came from.
        PopupManager.Instance!.CallForPopup(Win_Popup.PopupName);
        var win = gm.winPopup!;
        Assert.True(win.isOpen && win.paying);
        Assert.True(gm.BackKeyPressed());
        Assert.False(win.isOpen);
        Assert.False(win.paying);
        Assert.Equal(1, gm.currentMenu);

        // Back on the painting screen, the first press only closes the question; the second finds
        // no popup open and leaves for menu 1.
        gm.SetMenu(0);
        PopupManager.Instance.CallForPopup(GameManager.WarningDeletePopup);
        gm.BackKeyPressed();
        Assert.False(gm.warningDeletePopup!.isOpen);
        Assert.Equal(0, gm.currentMenu);
        gm.BackKeyPressed();
        Assert.Equal(1, gm.currentMenu);
    }
}

public class MenuSceneHooksTests
{
    [Fact]
    public void StartupRunsInTheSceneAndPauseAndQuitFlushTheStore()
    {
        using var env = new LevelTestEnv();
        // The returned store counts its saves. It replaces the earlier one, so the marker and the
        // played list are written after it.
        var store = SaveManager.InitInMemory();
        SaveManager.SaveValue(LevelIdMigration.DoneKey, 1);
        SaveManager.SetString(PlayedList.Key, "1_1, ");
        int logins = 0;
        LevelServices.CheckDailyLogin = () => logins++;
        var host = env.host;
        var gm = new Tessera.Engine.Core.GameObject("menu").AddComponent<GameManager>();
        // Used only for its catalogue and the picture files it writes. It is not part of the
        // scene, and its MenuStartup is not called.
        var template = env.MakeManager(new RecordingBoard());
        gm.assetsRoot = env.assets;
        gm.categories = template.categories;
        gm.dailyCalendar = template.dailyCalendar;

        host.Step();
        Assert.Equal(1, gm.currentMenu);
        // 4.9 and then 0.2 seconds straddle the five second mark at which the daily login check
        // runs.
        host.StepSeconds(4.9f);
        Assert.Equal(0, logins);
        host.StepSeconds(0.2f);
        Assert.Equal(1, logins);

        // Startup may have saved already, so pause and quit are counted from here: one save each.
        int saves = store.SaveCount;
        host.Pause(true);
        Assert.Equal(saves + 1, store.SaveCount);
        host.Pause(false);
        // Resuming checks the login again without the five second wait.
        Assert.Equal(2, logins);
        host.Quit();
        Assert.Equal(saves + 2, store.SaveCount);
        Assert.True(SaveManager.VarExists(Tessera.Game.Persistence.SaveManager.StringKeysName));
    }

    [Theory]
    [InlineData(540, 54f)]
    [InlineData(1200, 120f)]
    public void SwipeDistanceIsATenthOfTheRunningScreenWidth(int width, float expected)
    {
        using var env = new LevelTestEnv(width);
        SaveManager.SetString(PlayedList.Key, "1_1, ");
        var host = env.host;
        var gm = new Tessera.Engine.Core.GameObject("menu").AddComponent<GameManager>();
        gm.assetsRoot = env.assets;

        // The first step runs the component's startup, so the distance is read only after it. A
        // width of 540 gives 54.
        host.Step();

        Assert.Equal(expected, gm.minSwipeDistance, 3);
    }
}

public class PictureGameTests
{
    [Fact]
    public void PictureOutsideTheCatalogueStartsUnderItsOwnKey()
    {
        using var env = new LevelTestEnv();
        SaveManager.SetString(PlayedList.Key, "1_1, ");
        SaveManager.SetString("file_ab12cd34", "0110");
        SaveManager.SaveValue("file_ab12cd34_progress", 50);
        var board = new RecordingBoard();
        var gm = env.MakeManager(board);
        // Startup then opens no page and starts no level, which leaves currentMenu at -1.
        gm.startLevelsAtStartup = false;
        gm.MenuStartup();
        Assert.Equal(-1, gm.currentMenu);
        LevelTextureCache.SetTexture("file:ab12cd34", new Tessera.Engine.Graphics.Texture2D(2, 2));
        try
        {
            // Both are refused: the first has a cached texture but a key shaped like a day, the
            // second a file key but no cached texture.
            gm.StartPictureGame("2026_01_01", "file:ab12cd34");
            gm.StartPictureGame("file_nothere", "file:nothere");
            Assert.Empty(board.loads);

            gm.StartPictureGame("file_ab12cd34", "file:ab12cd34");
            Assert.Equal(("file_ab12cd34", (string?)"file:ab12cd34", "0110"), Assert.Single(board.loads));
            // At 50 percent a category level would ask first; a picture file goes straight on with
            // its saved data.
            Assert.False(gm.levelSelectionPopup!.isOpen);
        }
        finally
        {
            // The cache is static, so it is emptied even when an assertion fails.
            LevelTextureCache.Clear();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APictureOpenedFromAFileLeadsBackToTheLevelsPage(bool returningPlayer)
    {
        using var env = new LevelTestEnv();
        if (returningPlayer) SaveManager.SetString(PlayedList.Key, "1_1, ");
        var gm = env.MakeManager(new RecordingBoard());
        gm.startLevelsAtStartup = false;
        gm.MenuStartup();
        LevelTextureCache.SetTexture("file:ab12cd34", new Tessera.Engine.Graphics.Texture2D(2, 2));
        try
        {
            var transition = new ScriptedTransition();
            EM.Transition = transition;
            Assert.True(gm.StartPictureGame("file_ab12cd34", "file:ab12cd34"));
            // The start may or may not wait for a cover, so Finish is called only if one is
            // running.
            if (transition.isTransitionRunning) transition.Finish();
            Assert.Equal(0, gm.currentMenu);

            // Back covers the screen first, then shows the levels page.
            Assert.True(gm.OnBackKey());
            Assert.Equal(0, gm.currentMenu);
            transition.Finish();
            Assert.Equal(1, gm.currentMenu);
            // The cover has been lifted again once the levels page is up.
            Assert.False(transition.HasTransition());
        }
        finally
        {
            LevelTextureCache.Clear();
        }
    }

    [Theory]
    [InlineData("broken.png")]
    [InlineData("empty.png")]
    [InlineData("clear.png")]
    [InlineData("missing.png")]
    [InlineData("cut.jpg")]
    public void AnUnusablePictureFileIsNamedInANoticeAndLandsOnTheLevelsPage(string name)
    {
        using var env = new LevelTestEnv();
        string path = Path.Combine(env.assets, name);
        byte[]? content = name switch
        {
            "broken.png" => new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2 },
            "empty.png" => Array.Empty<byte>(),
            "clear.png" => new Tessera.Game.Palette.RgbaImage(8, 8).EncodePng(), // fully transparent
            "cut.jpg" => Convert.FromHexString("ffd8ffe000104a46494600010100"), // its first segment runs past the end
            _ => null,
        };
        // Null stands for missing.png: nothing is written and the path leads nowhere.
        if (content != null) File.WriteAllBytes(path, content);
        var transition = new ScriptedTransition();
        EM.Transition = transition;
        var notice = new RecordingNotice();
        EM.Notice = notice;
        var board = new RecordingBoard();
        var gm = env.MakeManager(board);
        gm.startLevelsAtStartup = false;
        gm.MenuStartup();

        var routine = PictureFileLevel.Open(gm, path);
        // Runs the routine to its end by hand, without stepping any frames.
        while (routine.MoveNext()) { }

        Assert.Contains(name, Assert.Single(notice.shown));
        Assert.Empty(board.loads);
        Assert.Equal(1, gm.currentMenu);
        // The cover is lifted after the failure too, so the player is not left behind it.
        Assert.Equal(1, transition.exits);
    }
}
