/*
 * Tests what a painted board does when its last cell is filled and when a colour is looked for,
 * using a PaintRig whose frames are stepped by hand. Finishing saves the win and starts a timed
 * camera move, after which the win popup opens; the tests stop at chosen times to check, interrupt
 * or replace that sequence. Rig rows are written top row first while cells count y from the
 * bottom, so in "12", "21" colour 1 lies at (0, 1) and (1, 0). The selected colour and the moving
 * and painting flags are static, so the order of the steps matters.
 */
using Tessera.Game.Economy;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Startup;

namespace Tessera.Game.Tests.Painting;

public class WinAndFindTests
{
    [Theory]
    [InlineData("1_1", false)]
    [InlineData("2024_03_07", true)]
    public void FinishingThePictureSavesMovesTheCameraAndOpensTheWinPopup(string key, bool daily)
    {
        using var rig = new PaintRig(new[] { "12", "21" }, null, key);
        rig.pm.PaintList(new List<(int x, int y)> { (0, 1), (1, 0) });
        PaintManager.SetColor(2);
        // The first call leaves the two cells of colour 2 open, so the win starts inside this one.
        rig.pm.PaintList(new List<(int x, int y)> { (1, 1), (0, 0) });

        Assert.True(PaintGameManager.isAutoMoving);
        Assert.True(rig.pm.winCamera.enabled);
        Assert.Equal(100, SaveManager.GetIntValue(key + "_progress"));
        // The entry under the bare key must be gone after the finish, while the progress entry
        // stays at 100.
        Assert.False(SaveManager.VarExists(key));
        Assert.Contains("Win", rig.sounds);
        Assert.Equal(daily, rig.achievements.Contains(("CompleteDailyLevels", 1)));
        Assert.Contains(("CompletedLevels", 1), rig.achievements);
        Assert.Contains(("TilesPainted", 4), rig.achievements);

        // Time is stepped in two parts: at 0.8 s the camera has arrived but the popup is still
        // waiting, and by 1.4 s the popup is open and the win camera is off.
        rig.StepSeconds(0.8f);
        Assert.False(PaintGameManager.isAutoMoving);
        Assert.Equal(rig.pgm.maxZoom, rig.pm.camController.GetZoom());
        Assert.False(rig.winPopup.isOpen);
        rig.StepSeconds(0.6f);
        Assert.True(rig.winPopup.isOpen);
        Assert.False(rig.pm.winCamera.enabled);

        // The win runs once per board.
        rig.pm.ChooseNextColor();
        Assert.Single(rig.achievements, a => a.name == "CompletedLevels");
    }

    [Fact]
    public void TheFinishCommitsItsRewardOwedSoAKillBeforeTheBoxPaysItOnceAtTheNextStart()
    {
        using var dir = new TempFolder();
        using var rig = new PaintRig(new[] { "11" });
        // Opened before the painting, so the finish is written to the folder that the snapshots
        // copy.
        SaveManager.Open(dir.Path);
        rig.pm.PaintList(new List<(int x, int y)> { (0, 0), (1, 0) });
        // A kill now: the disk holds what the next start finds.
        using var killedAtFinish = Snapshot(dir.Path);
        // What the box pays as it opens.
        var (tiles, rewards) = WinRewards.Read();
        // This settles the reward in the live store alone; the first snapshot was taken before it
        // and still owes the 30 coins.
        Assert.Equal(30, WinRewards.Pay("1_1", 2, tiles, rewards));
        using var killedAfterBox = Snapshot(dir.Path);

        try
        {
            SaveManager.Open(killedAtFinish.Path);
            EconomyStartup.ResetStatics();
            Assert.Equal(100, SaveManager.GetIntValue("1_1_progress"));
            Assert.True(WinRewards.Rewarded("1_1"));
            Assert.Equal(0, Coins);
            // PayLeftOwed returns how many rewards it paid, 1 and then 0. The Pay after it gives
            // null because the reward is settled by then, so the balance stays at 30.
            Assert.Equal(1, WinRewards.PayLeftOwed());
            Assert.Equal(30, Coins);
            Assert.Equal(0, WinRewards.PayLeftOwed());
            Assert.Null(WinRewards.Pay("1_1", 2, tiles, rewards));
            Assert.Equal(30, Coins);

            // Killed once the box had paid: nothing more is owed.
            SaveManager.Open(killedAfterBox.Path);
            EconomyStartup.ResetStatics();
            Assert.Equal(30, Coins);
            Assert.Equal(0, WinRewards.PayLeftOwed());
            Assert.Equal(30, Coins);
        }
        finally
        {
            // The finally block runs before the using variables are disposed, so the store is
            // closed before its folders go.
            SaveManager.Shutdown();
        }
    }

    /// <summary>
    /// Read anew on each use, so it follows the store that is open at that moment.
    /// </summary>
    private static int Coins => EconomyManager.GetCurrency(CurrencyType.SoftCurrency);

    /// <summary>The store's files as a process killed now would leave them, in a folder of their own.</summary>
    private static TempFolder Snapshot(string dataDir)
    {
        // With SQLite's write-ahead log, committed changes can sit in the -wal file until a
        // checkpoint, so the database file alone could miss the latest ones. A file that does not
        // exist is skipped. The caller owns the returned folder and disposes it.
        var copy = new TempFolder();
        foreach (string name in new[] { InstallationKey.FileName, SqlitePreferenceStore.FileName, SqlitePreferenceStore.FileName + "-wal" })
            if (File.Exists(Path.Combine(dataDir, name))) File.Copy(Path.Combine(dataDir, name), Path.Combine(copy.Path, name));
        return copy;
    }

    [Fact]
    public void TheWinMoveEndsOnTheWholePictureAsTheBuildFramedIt()
    {
        var rows = Enumerable.Repeat("111111222222", 12).ToArray();
        using var rig = new PaintRig(rows);
        // Read before the camera is moved, because this is the framing the win move has to come
        // back to.
        var framed = rig.pm.camController.GetPosition();
        // Guards the test itself: without a real gap between the zoom limits, reaching maxZoom
        // would show little.
        Assert.True(rig.pgm.maxZoom > rig.pgm.minZoom + 2);
        rig.pm.camController.SetZoom(rig.pgm.minZoom);   // painted close up, off to one side
        rig.pm.camController.SetPosition(2, 3);
        foreach (int colour in new[] { 1, 2 })
        {
            PaintManager.SetColor(colour);
            rig.pm.PaintList(rig.pm.gridDictionary.Where(c => c.Value.number == colour).Select(c => c.Key).ToList());
        }
        rig.StepSeconds(0.8f);
        Assert.Equal(rig.pgm.maxZoom, rig.pm.camController.GetZoom());
        Assert.Equal(framed.X, rig.pm.camController.GetXValue(), 4);
        Assert.Equal(framed.Y, rig.pm.camController.GetYValue(), 4);
    }

    [Fact]
    public void PopupDuringAStrokeBlocksTheFingerBehindIt()
    {
        using var rig = new PaintRig(new[] { "1" });
        // The flag is set by hand in place of a real stroke. Opening the popup has to end the
        // stroke and mark the pointer as over the UI.
        PaintGameManager.isPainting = true;
        rig.pm.CallEndGamePopup();
        Assert.False(PaintGameManager.isPainting);
        Assert.True(PaintGameManager.isMouseOverUI);
        Assert.Contains("Also hide personal banner", rig.log);
    }

    [Fact]
    public void FindFliesToTheNearestUnpaintedCellOfTheColour()
    {
        // colour 2 at (1, 18) and (12, 8) of a 20 x 20 picture
        var rows = Enumerable.Range(0, 20).Select(row => new string('1', 20).ToCharArray()).ToArray();
        // Row 1 from the top is y = 19 - 1 = 18, and row 11 is y = 19 - 11 = 8.
        rows[1][1] = '2';
        rows[11][12] = '2';
        using var rig = new PaintRig(rows.Select(r => new string(r)).ToArray());
        // From (7.6, 9) the cell (12, 8) is about 4.5 away and (1, 18) about 11.2, so the first is
        // the one to find.
        rig.pm.camController.SetPosition(7.6f, 9f);
        rig.pm.FindColor(2);
        Assert.True(PaintGameManager.isAutoMoving);
        rig.StepSeconds(0.35f);
        Assert.False(PaintGameManager.isAutoMoving);
        // the camera stands a cell below the found one, as the build frames a tall window
        Assert.Equal((12f, 7f), (rig.pm.camController.GetXValue(), rig.pm.camController.GetYValue()));
        Assert.Equal(PaintManager.FindZoom, rig.pm.camController.GetZoom());

        // Nothing left of the colour: nothing happens.
        PaintManager.SetColor(2);
        // Colour 1 still has 398 open cells, so painting these two does not finish the board or
        // start a win move.
        rig.pm.PaintList(new List<(int x, int y)> { (1, 18), (12, 8) });
        PaintGameManager.isAutoMoving = false;
        rig.pm.camController.SetPosition(3, 3);
        rig.pm.FindColor(2);
        Assert.False(PaintGameManager.isAutoMoving);
        Assert.Equal(3f, rig.pm.camController.GetXValue());
    }

    [Theory]
    [InlineData(true, 0, true)]    // first tutorial step: picking the colour also finds it
    [InlineData(true, 2, false)]
    [InlineData(false, 0, false)]
    public void PaletteClickFindsTheColourOnlyAtTheTutorialsFirstStep(bool tutorial, int step, bool finds)
    {
        using var rig = new PaintRig(new[] { "1222222222", "2222222221" });
        var manager = rig.scene.screen.tutorial;
        if (tutorial)
        {
            manager.StartTutorial(rig.pm.colorButtons[1].transform, number => rig.pm.FindColor(number));
            manager.step = step;
        }
        else manager.HideHints();
        // The nearest cell of colour 1 is then (9, 0), two cells away, so a find has a distance to
        // travel and shows in isAutoMoving.
        rig.pm.camController.SetPosition(7, 0);
        rig.pm.colorButtons[1].button.Tap();
        Assert.Equal(1, PaintManager.colorIDSelected);
        Assert.Equal(finds, PaintGameManager.isAutoMoving);
        // The tap leaves a running tutorial at step 2 whether it began at 0 or at 2; with the
        // hints hidden the step is -1.
        Assert.Equal(tutorial ? 2 : -1, manager.step);
    }

    [Fact]
    public void LeavingTheScreenDuringACameraMoveGivesInputBack()
    {
        using var rig = new PaintRig(new[] { "1222222222", "2222222221" });
        rig.pgm.SetupInput(new ScriptedTouches());
        rig.pm.camController.SetPosition(7, 0);
        rig.pm.FindColor(1);
        rig.Step(3);
        Assert.True(PaintGameManager.isAutoMoving);
        rig.pgm.SetScreenShown(false);
        Assert.False(PaintGameManager.isAutoMoving);
        float x = rig.pm.camController.GetXValue();
        rig.Step(30);
        // An unchanged x after 30 more frames shows that the move was dropped where it stood, not
        // just that the flag was cleared. The win move differs: leaving the screen takes it to its
        // end.
        Assert.Equal(x, rig.pm.camController.GetXValue());
    }

    /// <summary>
    /// Returns a rig whose win move has just begun, with no frame stepped since. The caller owns
    /// and disposes it.
    /// </summary>
    private static PaintRig FinishedPicture()
    {
        var rig = new PaintRig(new[] { "12", "21" });
        rig.pgm.SetupInput(rig.scene.screen.boardPointer);
        rig.pm.PaintList(new List<(int x, int y)> { (0, 1), (1, 0) });
        PaintManager.SetColor(2);
        rig.pm.PaintList(new List<(int x, int y)> { (1, 1), (0, 0) });
        Assert.True(rig.pm.winCamera.enabled);
        return rig;
    }

    [Theory]
    [InlineData(0.3f)]   // during the camera move
    [InlineData(1.0f)]   // after it, while the popup waits its half second
    public void LeavingTheScreenDuringTheWinMoveStillCompletesTheWin(float after)
    {
        using var rig = FinishedPicture();
        rig.StepSeconds(after);
        Assert.False(rig.winPopup.isOpen);
        rig.pgm.SetScreenShown(false);
        Assert.True(rig.winPopup.isOpen);
        Assert.False(rig.pm.winCamera.enabled);
        Assert.False(PaintGameManager.isAutoMoving);
        Assert.Equal(rig.pgm.maxZoom, rig.pm.camController.GetZoom());
        rig.winPopup.Close();
        // Two seconds outlast the wait for the popup, so a timer left running would open it a
        // second time here.
        rig.StepSeconds(2f);
        Assert.False(rig.winPopup.isOpen);   // opened once

        // The next board is seen through the board camera and takes paint.
        rig.pgm.SetScreenShown(true);
        rig.Build(new[] { "11", "11" }, null, "1_2");
        Assert.False(rig.pm.winCamera.enabled);
        rig.host.Input.Press(rig.Screen(0, 0));
        rig.Step();
        rig.host.Input.Release();
        rig.Step();
        Assert.True(rig.Cell(0, 0).isCompleted);
    }

    [Fact]
    public void ReplacingTheBoardDuringTheWinMoveSwitchesTheWinCameraOff()
    {
        using var rig = FinishedPicture();
        rig.StepSeconds(0.3f);
        rig.Build(new[] { "11", "11" }, null, "1_2");
        // An undisturbed win opens its popup within 1.4 s, so 0.3 s plus these 2 s are enough to
        // show that it was cancelled.
        rig.StepSeconds(2f);
        Assert.False(rig.pm.winCamera.enabled);
        Assert.False(PaintGameManager.isAutoMoving);
        Assert.False(rig.winPopup.isOpen);   // the win popup of the old picture does not open over the new one
    }
}
