/*
 * Loads the generated catalogue through the game's own LevelCatalogue and compares ids, month
 * names and counts, in order, with Generator.Plan.
 */
using Tessera.Game.Levels;
using Tessera.Game.Shell;

namespace Tessera.PictureGen.Tests;

public class GameCatalogueTests
{
    [Fact]
    public void TheGameLoadsEveryGeneratedLevelAndDayWithoutComplaint()
    {
        var complaints = new List<string>();
        void Listen(Tessera.Engine.Core.LogLevel level, string line) => complaints.Add(line);
        // Lines of every level are collected, because a single logged line during loading is
        // enough to fail the test.
        DLog.Listener += Listen;
        LevelCatalogue catalogue;
        try { catalogue = LevelCatalogue.LoadFromFolder(Path.Combine(Repo.Root, "assets")); }
        finally { DLog.Listener -= Listen; }

        Assert.Empty(complaints);
        var plan = Generator.Plan();
        Assert.Equal(plan.Categories.Select(c => (c.Def.Id, c.Levels.Count)),
            catalogue.categories.Select(c => (c.categoryID, c.levels.Count)));
        Assert.Equal(plan.Months.Select(m => (m.Key, m.Days.Count)),
            catalogue.dailyCalendar.Select(m => (m.categoryName, m.levels.Count)));
        Assert.All(catalogue.dailyCalendar.SelectMany(m => m.levels), d => Assert.NotNull(d.textureReference));
    }
}
