/*
 * Checks what GameManager.SaveLevelData and ResetGame leave in the level preferences: the cell
 * string under the level key, the number under the key plus "_progress", the last level and the
 * played list, newest first. Each test opens a LevelTestEnv, stores any earlier list, runs
 * MenuStartup and then sets the static nextLevel or levelData that the save works from.
 */
using Tessera.Game.Levels;

namespace Tessera.Game.Tests.Levels;

public class SaveLevelDataTests
{
    [Fact]
    public void FirstPaintOfNewPlayerStoresKeyAndTrailingEmptyEntry()
    {
        using var env = new LevelTestEnv();
        var gm = env.MakeManager(new RecordingBoard());
        gm.MenuStartup();
        GameManager.levelData = "1000";

        GameManager.SaveLevelData(25);

        Assert.Equal("1000", LevelPrefs.GetString("1_0"));
        Assert.Equal(25, LevelPrefs.GetInt("1_0_progress"));
        Assert.Equal("1_0", LevelPrefs.GetString(GameManager.LastLevelKey));
        // The stored list ends with a separator, so parsing it yields an empty last entry.
        Assert.Equal(new[] { "1_0", "" }, PlayedList.Parse(LevelPrefs.GetString(PlayedList.Key)));
    }

    [Fact]
    public void PlayedListIsRewrittenOnlyWhenTheOrderChanges()
    {
        using var env = new LevelTestEnv();
        LevelPrefs.SetString(PlayedList.Key, "1_2, 1_1, ");
        var gm = env.MakeManager(new RecordingBoard());
        gm.MenuStartup();

        // Already first: the stored text is left alone (a marker proves no rewrite).
        GameManager.nextLevel = "1_2";
        LevelPrefs.SetString(PlayedList.Key, "marker");
        GameManager.SaveLevelData(5);
        Assert.Equal("marker", LevelPrefs.GetString(PlayedList.Key));

        GameManager.nextLevel = "1_1";
        GameManager.SaveLevelData(5);
        // The marker is gone and both levels are back, so the save works from the list in memory
        // and does not read the stored text again.
        Assert.Equal("1_1, 1_2, ", LevelPrefs.GetString(PlayedList.Key));
    }

    [Fact]
    public void FinishedLevelDropsItsProgressStringAndUploads()
    {
        using var env = new LevelTestEnv();
        var gm = env.MakeManager(new RecordingBoard());
        gm.MenuStartup();
        int uploads = 0;
        LevelServices.CloudUpload = () => uploads++;
        GameManager.levelData = "1111";
        GameManager.SaveLevelData(60);
        Assert.True(LevelPrefs.VarExists("1_0"));

        GameManager.SaveLevelData(100);

        // At 100 the cell string is removed while the number stays. The single upload belongs to
        // this save; the one at 60 triggered none.
        Assert.False(LevelPrefs.VarExists("1_0"));
        Assert.Equal(100, LevelPrefs.GetInt("1_0_progress"));
        Assert.Equal(1, uploads);
    }

    [Fact]
    public void DailyLevelNeverBecomesLastLevel()
    {
        using var env = new LevelTestEnv();
        LevelPrefs.SetString(PlayedList.Key, "1_1, ");
        var gm = env.MakeManager(new RecordingBoard());
        gm.MenuStartup();
        LevelPrefs.SetString(GameManager.LastLevelKey, "1_1");
        gm.StartDailyGame(2024, 3, 7);
        GameManager.levelData = "01";

        GameManager.SaveLevelData(50);

        // The daily key is the date with month and day padded to two digits. It goes to the front
        // of the played list, yet the last level stays 1_1.
        Assert.Equal("01", LevelPrefs.GetString("2024_03_07"));
        Assert.Equal(50, LevelPrefs.GetInt("2024_03_07_progress"));
        Assert.Equal("1_1", LevelPrefs.GetString(GameManager.LastLevelKey));
        Assert.Equal("2024_03_07", GameManager.allPlayedLevels[0]);
    }

    [Fact]
    public void ResetKeepsTheMostRecentLevelInTheListButDropsAnOlderOne()
    {
        using var env = new LevelTestEnv();
        LevelPrefs.SetString(PlayedList.Key, "1_2, 1_1, ");
        var gm = env.MakeManager(new RecordingBoard());
        gm.MenuStartup();

        GameManager.nextLevel = "1_1";
        gm.ResetGame();
        // 1_1 was second in the list, so its reset removes it. This path writes no space after the
        // last comma, unlike a save.
        Assert.Equal("1_2,", LevelPrefs.GetString(PlayedList.Key));

        GameManager.nextLevel = "1_2";
        gm.ResetGame();
        Assert.Equal("1_2,", LevelPrefs.GetString(PlayedList.Key));
        // The level at the front survives its own reset, in memory as well as in the stored text.
        Assert.Equal(new[] { "1_2", "" }, GameManager.allPlayedLevels);
    }
}
