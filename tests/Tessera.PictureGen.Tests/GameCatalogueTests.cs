/*
 * Loads the assets folder through the game's own catalogue loader and compares the result with the
 * generator's plan, so that both sides agree on the format.
 */
using Tessera.Game.Levels;
using Tessera.Game.Shell;

namespace Tessera.PictureGen.Tests;

public class GameCatalogueTests
{
    [Fact]
    public void TheGameLoadsEveryGeneratedLevelAndDayWithoutComplaint()
    {
        LevelCatalogue catalogue;
        using (var log = new LogCapture())
        {
            catalogue = LevelCatalogue.LoadFromFolder(Path.Combine(Repo.Root, "assets"));
            // Counts alone could hide entries the loader complained about, so the captured log
            // must be empty too.
            Assert.Empty(log.Lines);
        }
        var plan = Generator.Plan();
        // Sequence equality also fixes the order of the categories, not just their ids and sizes.
        Assert.Equal(plan.Categories.Select(c => (c.Def.Id, c.Levels.Count)),
            catalogue.categories.Select(c => (c.categoryID, c.levels.Count)));
        Assert.Equal(plan.Months.Select(m => (m.Key, m.Days.Count)),
            catalogue.dailyCalendar.Select(m => (m.categoryName, m.levels.Count)));
        Assert.All(catalogue.dailyCalendar.SelectMany(m => m.levels), d => Assert.NotNull(d.textureReference));
    }
}
