/*
 * Checks what saving and resetting a level do to the store: the string of painted cells, the
 * percentage, the last level and the list of played levels. Each test opens a LevelTestEnv, fills
 * the store, runs MenuStartup on a manager and then sets the static nextLevel and levelData that
 * SaveLevelData works from. Stored values must be in place before MenuStartup wherever the test
 * relies on the played list being loaded from them.
 */
using Tessera.Game.Levels;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Levels;

public class SaveLevelDataTests
{
    [Fact]
    public void FirstPaintOfNewPlayerStoresKeyAndTrailingEmptyEntry()
    {
        using var env = new LevelTestEnv();
        var gm = env.MakeManager(new RecordingBoard());
        gm.MenuStartup();
        // One painted cell of four matches the 25 percent passed below. No level is chosen here,
        // so the save goes to "1_0", the level a new player starts on.
        GameManager.levelData = "1000";

        GameManager.SaveLevelData(25);

        Assert.Equal("1000", SaveManager.GetString("1_0"));
        Assert.Equal(25, SaveManager.GetIntValue("1_0_progress"));
        Assert.Equal("1_0", SaveManager.GetString(GameManager.LastLevelKey));
        // The stored list ends in a separator, which parses into a last, empty entry.
        Assert.Equal(new[] { "1_0", "" }, PlayedList.Parse(SaveManager.GetString(PlayedList.Key)));
    }

    [Fact]
    public void PlayedListIsRewrittenOnlyWhenTheOrderChanges()
    {
        using var env = new LevelTestEnv();
        SaveManager.SetString(PlayedList.Key, "1_2, 1_1, ");
        var gm = env.MakeManager(new RecordingBoard());
        gm.MenuStartup();

        // Already first: the stored text is left alone (a marker proves no rewrite).
        GameManager.nextLevel = "1_2";
        // The marker is written after startup, so the order being compared is the one in memory,
        // where "1_2" is already first. Any rewrite would replace the marker.
        SaveManager.SetString(PlayedList.Key, "marker");
        GameManager.SaveLevelData(5);
        Assert.Equal("marker", SaveManager.GetString(PlayedList.Key));

        GameManager.nextLevel = "1_1";
        // "1_1" moves to the front, so the order changes and the list is written, this time
        // replacing the marker.
        GameManager.SaveLevelData(5);
        Assert.Equal("1_1, 1_2, ", SaveManager.GetString(PlayedList.Key));
    }

    [Fact]
    public void FinishedLevelIsUploadedOnlyOnceTheFinishIsStored()
    {
        using var env = new LevelTestEnv();
        SaveManager.SetString(PlayedList.Key, "1_5");
        var gm = env.MakeManager(new RecordingBoard());
        gm.MenuStartup();
        var seen = new List<(bool hasString, int percent, string played)>();
        // The callback reads the store at the very moment of the upload, so it would expose an
        // upload that ran before the finish was saved.
        LevelServices.CloudUpload = () => seen.Add((SaveManager.VarExists("1_0"), SaveManager.GetIntValue("1_0_progress"),
            SaveManager.GetString(PlayedList.Key)));
        GameManager.nextLevel = "1_0";
        GameManager.levelData = "1110";
        GameManager.SaveLevelData(75);
        // At 75 percent the cell string is kept and no upload happens.
        Assert.True(SaveManager.VarExists("1_0"));
        Assert.Empty(seen);

        GameManager.levelData = "1111";
        GameManager.SaveLevelData(100);

        Assert.False(SaveManager.VarExists("1_0"));
        Assert.Equal(100, SaveManager.GetIntValue("1_0_progress"));
        // What the upload reads is the finished state: no string, 100 %, the level first in the list.
        Assert.Equal([(false, 100, "1_0, 1_5")], seen);
    }

    [Fact]
    public void CellsMergedInWhileTheBoardWasOpenStayPainted()
    {
        using var env = new LevelTestEnv();
        var gm = env.MakeManager(new RecordingBoard());
        gm.MenuStartup();
        GameManager.nextLevel = "1_0";
        // Another device's cells arrived in the store; the open board still holds only its own.
        SaveManager.SetString("1_0", "1100");
        // The two strings are joined cell by cell: "1100" and "0010" give "1110". The percentage
        // is then counted from the result, 3 of 4 cells or 75, and not taken from the 25 passed
        // in.
        GameManager.levelData = "0010";
        GameManager.SaveLevelData(25);
        Assert.Equal("1110", SaveManager.GetString("1_0"));
        Assert.Equal(75, SaveManager.GetIntValue("1_0_progress"));
    }

    [Fact]
    public void DailyLevelNeverBecomesLastLevel()
    {
        using var env = new LevelTestEnv();
        SaveManager.SetString(PlayedList.Key, "1_1, ");
        var gm = env.MakeManager(new RecordingBoard());
        gm.MenuStartup();
        // A known last level is stored first, so the test can show that the daily save leaves it
        // alone.
        SaveManager.SetString(GameManager.LastLevelKey, "1_1");
        gm.StartDailyGame(2024, 3, 7);
        GameManager.levelData = "01";

        GameManager.SaveLevelData(50);

        Assert.Equal("01", SaveManager.GetString("2024_03_07"));
        Assert.Equal(50, SaveManager.GetIntValue("2024_03_07_progress"));
        Assert.Equal("1_1", SaveManager.GetString(GameManager.LastLevelKey));
        // A daily level still moves to the front of the played list; just the last-level entry is
        // denied to it.
        Assert.Equal("2024_03_07", GameManager.allPlayedLevels[0]);
    }

    [Fact]
    public void ResetKeepsTheMostRecentLevelInTheListButDropsAnOlderOne()
    {
        using var env = new LevelTestEnv();
        SaveManager.SetString(PlayedList.Key, "1_2, 1_1, ");
        var gm = env.MakeManager(new RecordingBoard());
        gm.MenuStartup();

        GameManager.nextLevel = "1_1";
        // "1_1" is second in the list, so resetting it removes it.
        gm.ResetGame();
        Assert.Equal("1_2,", SaveManager.GetString(PlayedList.Key));

        GameManager.nextLevel = "1_2";
        // "1_2" heads the list, so it stays there after its reset and the stored text does not
        // change.
        gm.ResetGame();
        Assert.Equal("1_2,", SaveManager.GetString(PlayedList.Key));
        Assert.Equal(new[] { "1_2", "" }, GameManager.allPlayedLevels);
    }
}
