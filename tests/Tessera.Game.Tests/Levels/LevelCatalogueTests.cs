/*
 * Checks how the level catalogue is read from JSON, and above all that bad input costs as little
 * as possible. Parse gets the text and the assets folder, drops what it cannot use, logs the
 * reason and returns the rest. A bad level or category is left out, while a bad day in the
 * calendar keeps its slot with no picture, because a day is known by its position. Each test makes
 * its own LevelTestEnv, which supplies the assets folder and captures the log.
 */
using Tessera.Engine.Core;
using Tessera.Game.Levels;

namespace Tessera.Game.Tests.Levels;

public class LevelCatalogueTests
{
    /// <summary>
    /// Mixes good entries with one of each fault: a missing picture, a repeated level key, a path
    /// leading out of the assets folder, a key of a forbidden length, a category without an id, a
    /// repeated month and a month whose name is not a year and month.
    /// </summary>
    private const string Json = """
    { "categories": [
        { "categoryName": "Animals", "categoryID": 1, "levels": [
          { "levelID": 1, "textureReference": "levels/animals/01.png", "date": "2026-11-02", "isAd": false },
          { "levelID": 2, "textureReference": "levels/animals/missing.png", "date": "2026-11-02", "isAd": false },
          { "levelID": 1, "textureReference": "levels/animals/02.png", "date": "2026-11-03", "isAd": false },
          { "levelID": 3, "textureReference": "levels/animals/02.png", "date": "2026-11-04", "isAd": true },
          { "levelID": 4, "textureReference": "../outside.png" } ] },
        { "categoryID": 12345, "levels": [
          { "levelID": 1234, "textureReference": "levels/animals/01.png" },
          { "levelID": 5, "textureReference": "levels/animals/01.png" } ] },
        { "categoryName": "no id", "levels": [] } ],
      "dailyCalendar": [
        { "categoryName": "2026-10", "date": "2026-10-01", "levels": [
          { "textureReference": "daily/2026-10/01.png" },
          { "textureReference": "daily/2026-10/02.png" },
          { "textureReference": "daily/2026-10/03.png" } ] },
        { "categoryName": "2026-10", "date": "2026-10-05", "levels": [] },
        { "categoryName": "October", "levels": [] } ] }
    """;

    [Fact]
    public void BadEntriesAreLoggedAndLeftOut()
    {
        using var env = new LevelTestEnv();
        env.AddPicture("levels/animals/01.png");
        env.AddPicture("levels/animals/02.png");
        env.AddPicture("daily/2026-10/01.png");
        env.AddPicture("daily/2026-10/03.png");
        // The file outside the assets folder does exist, so level 4 is not left out merely because
        // nothing is found there.
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(env.assets)!, "outside.png"), new byte[] { 1 });

        var cat = LevelCatalogue.Parse(Json, env.assets);

        // The third category has no id and is gone; the second stays although it has no name.
        Assert.Equal(2, cat.categories.Count);
        var animals = cat.categories[0];
        Assert.Equal("Animals", animals.categoryName);
        Assert.Equal(new[] { 1, 3 }, animals.levels.Select(l => l.levelID));
        // Of the two levels with id 1 the first one listed wins, as its picture and date show.
        Assert.Equal("levels/animals/01.png", animals.levels[0].textureReference);
        Assert.Equal("2026-11-02", animals.levels[0].date);
        Assert.True(animals.levels[1].isAd);
        // The name given to a category that has none.
        Assert.Equal("Category", cat.categories[1].categoryName);
        // Level 1234 would have the key 12345_1234, which is 5 + 1 + 4 = 10 characters, as long as
        // a day's key such as 2026_10_01. Level 5 in the same category has a shorter key and
        // stays.
        Assert.Equal(new[] { 5 }, cat.categories[1].levels.Select(l => l.levelID));

        // One month; the day whose picture is missing keeps its slot so day 3 stays day 3.
        var month = Assert.Single(cat.dailyCalendar);
        Assert.Equal(new[] { "daily/2026-10/01.png", null, "daily/2026-10/03.png" }, month.levels.Select(l => l.textureReference));

        Assert.True(env.Logged("1_2 left out: picture"));
        Assert.True(env.Logged("1_1 left out: the key is listed twice"));
        Assert.True(env.Logged("12345_1234 left out: a category key may not be 10"));
        Assert.True(env.Logged("1_4 left out: picture"));
        Assert.True(env.Logged("2026-10 left out: the month is listed twice"));
        Assert.True(env.Logged("\"October\" left out"));
        Assert.True(env.Logged("day 2"));
        // A minimum rather than an exact count, so further messages about the same entries do not
        // break the test.
        Assert.True(env.log.At(LogLevel.Error).Count() >= 7);
    }

    /// <summary>
    /// The cases go from the outside in: text that is not JSON, a root that is not an object, a
    /// list that is a number, and list entries of the wrong type. None may throw; the result is
    /// empty and something is logged.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"categories\": 5 }")]
    [InlineData("{ \"categories\": [ { \"categoryID\": \"one\", \"levels\": [] }, 7 ] }")]
    public void BrokenFilesYieldAnEmptyCatalogue(string json)
    {
        using var env = new LevelTestEnv();
        var cat = LevelCatalogue.Parse(json, env.assets);
        Assert.Empty(cat.categories);
        Assert.Empty(cat.dailyCalendar);
        Assert.NotEmpty(env.log.Lines);
    }

    // A reference with a NUL or a lone surrogate cannot be a file name or a string; the level is left out, the rest loads.
    [Theory]
    [InlineData("levels/a\\u0000.png")]
    [InlineData("levels/\\ud800.png")]
    public void UnusableReferenceTextLeavesOnlyThatLevelOut(string reference)
    {
        using var env = new LevelTestEnv();
        env.AddPicture("levels/a.png");
        // The reference goes in as a JSON escape, so the text itself is plain and the unusable
        // character only appears once the string is decoded. The same reference is used for a
        // level and for a day, which are treated differently.
        string json = "{ \"categories\": [ { \"categoryID\": 1, \"levels\": [ " +
                      "{ \"levelID\": 0, \"textureReference\": \"" + reference + "\" }, " +
                      "{ \"levelID\": 1, \"textureReference\": \"levels/a.png\" } ] } ], " +
                      "\"dailyCalendar\": [ { \"categoryName\": \"2026-10\", \"levels\": [ { \"textureReference\": \"" + reference + "\" } ] } ] }";

        var cat = LevelCatalogue.Parse(json, env.assets);

        Assert.Equal(new[] { 1 }, cat.categories[0].levels.Select(l => l.levelID));
        // The day is still there, without a picture, whereas the level above was removed.
        Assert.Null(Assert.Single(Assert.Single(cat.dailyCalendar).levels).textureReference);
        // Asked directly with a real NUL in the name, the check has to answer false instead of
        // throwing.
        Assert.False(LevelCatalogue.PictureExists(env.assets, "levels/a\0.png"));
    }

    [Fact]
    public void MissingFileIsLoggedNotThrown()
    {
        using var env = new LevelTestEnv();
        // The environment has no catalogue file, so this is the path taken when the file cannot be
        // opened: an empty catalogue and a log line.
        var cat = LevelCatalogue.LoadFromFolder(env.assets);
        Assert.Empty(cat.categories);
        Assert.True(env.Logged("Catalogue not readable"));
    }
}
