/*
 * Starts the menu over saves whose category levels were numbered from 1 and checks that
 * MenuStartup moves them to numbering from 0. A category key takes its progress and reward values
 * along, and the last level and the played list follow it, while day and file keys stay as they
 * are. Each start test deletes the value under LevelIdMigration.DoneKey before MenuStartup, so
 * that the save counts as not yet moved. The last test ties the level given to a new player to the
 * catalogue in the assets folder.
 */
using Tessera.Game.Levels;
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests.Levels;

public class LevelIdMigrationTests
{
    [Fact]
    public void AReturningPlayersProgressMovesToTheSamePicturesNewKeysOnce()
    {
        using var env = new LevelTestEnv();
        SaveManager.DeleteData(LevelIdMigration.DoneKey);
        // stored under the numbering from 1: levels 1 and 2 of category 3, level 1 finished in category 1
        SaveManager.SetString("3_1", "0110");
        SaveManager.SaveValue("3_1_progress", 50);
        SaveManager.SetString("3_2", "1");
        SaveManager.SaveValue("3_2_progress", 20);
        SaveManager.SaveValue("1_1_progress", 100);
        SaveManager.SaveValue("1_1_rewarded", 1);
        SaveManager.SetString("2024_03_07", "01");
        SaveManager.SaveValue("2024_03_07_progress", 40);
        SaveManager.SetString("file_ab12cd34", "11");
        SaveManager.SetString(GameManager.LastLevelKey, "3_2");
        SaveManager.SetString(PlayedList.Key, "3_2, 2024_03_07, 3_1, 1_1, file_ab12cd34, ");

        var gm = env.MakeManager(new RecordingBoard());
        gm.MenuStartup();

        Assert.Equal(("0110", 50), (SaveManager.GetString("3_0"), SaveManager.GetIntValue("3_0_progress")));
        Assert.Equal(("1", 20), (SaveManager.GetString("3_1"), SaveManager.GetIntValue("3_1_progress")));
        // The data of 3_2 now sits under 3_1, whose own data went to 3_0. Moving 3_2 first would
        // have overwritten "0110" with "1", so the values above also prove the order of the moves.
        Assert.False(SaveManager.VarExists("3_2"));
        Assert.False(SaveManager.VarExists("3_2_progress"));
        Assert.Equal((100, 1), (SaveManager.GetIntValue("1_0_progress"), SaveManager.GetIntValue("1_0_rewarded")));
        Assert.False(SaveManager.VarExists("1_1_progress"));
        Assert.Equal(("01", 40), (SaveManager.GetString("2024_03_07"), SaveManager.GetIntValue("2024_03_07_progress")));
        Assert.Equal("11", SaveManager.GetString("file_ab12cd34"));
        Assert.Equal("3_1", SaveManager.GetString(GameManager.LastLevelKey));
        // Order is kept and only category entries change. The last, empty entry comes from the
        // trailing ", " of the stored text.
        Assert.Equal(new[] { "3_1", "2024_03_07", "3_0", "1_0", "file_ab12cd34", "" }, GameManager.allPlayedLevels);
        // the moved keys are registered, so they reach a save record; the old ones are not
        Assert.Contains("3_0", SaveManager.stringKeys);
        Assert.Contains("1_0_rewarded", SaveManager.intKeys);
        Assert.DoesNotContain("3_2", SaveManager.stringKeys);

        // a second start moves nothing again
        gm.MenuStartup();
        // A second shift would turn the last level from 3_1 into 3_0.
        Assert.Equal("0110", SaveManager.GetString("3_0"));
        Assert.Equal("3_1", SaveManager.GetString(GameManager.LastLevelKey));
    }

    [Fact]
    public void ANewPlayerIsMarkedAsNumberedFromZeroAndStartsLevelZero()
    {
        using var env = new LevelTestEnv();
        SaveManager.DeleteData(LevelIdMigration.DoneKey);
        var board = new RecordingBoard();
        var gm = env.MakeManager(board);
        gm.MenuStartup();
        Assert.Equal("1_0", Assert.Single(board.loads).key);
        Assert.Equal(1, SaveManager.GetIntValue(LevelIdMigration.DoneKey));
    }

    [Fact]
    public void TheShippedCatalogueNamesTheNewPlayersLevelExactly()
    {
        using var env = new LevelTestEnv();
        var gm = new GameManager();
        gm.SetCatalogue(LevelCatalogue.LoadFromFolder(RepoFiles.Assets()));
        // Categories without levels are skipped, so levels[0] exists.
        var first = gm.GetCategories().First(c => c.levels.Count > 0);
        Assert.Equal((1, 0), (first.categoryID, first.levels[0].levelID));
        Assert.Equal((1, 0), gm.FirstLevel());
        Assert.Equal(first.levels[0].textureReference, gm.GetAssetReferenceWithIDs(1, 0));
    }
}
