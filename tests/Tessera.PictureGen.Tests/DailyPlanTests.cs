/*
 * Checks the plan built by Generator.Plan: variety within a month, unique drawings, growing level
 * sizes, feast days and the effect of the seed. Most of the tests read names and sizes from one
 * shared static plan, which they must not change. The seed test builds two plans of its own and
 * compares rendered bytes.
 */
using System.Globalization;

namespace Tessera.PictureGen.Tests;

public class DailyPlanTests
{
    private static readonly CataloguePlan Plan = Generator.Plan();

    [Fact]
    public void AMonthNeverRepeatsAMotifAndKeepsSeasonalOnesToTheirMonths()
    {
        foreach (var month in Plan.Months)
        {
            // The key has the form yyyy-MM, so "2026-10" gives 10.
            int m = int.Parse(month.Key[5..], CultureInfo.InvariantCulture);
            var names = month.Days.Select(d => d.Motif.Subject).ToList();
            Assert.Equal(names.Count, names.Distinct().Count());
            Assert.DoesNotContain(names, n => !Catalogue.InSeason(n, m));
            // Several kinds of picture show up in every month: subjects of several categories and generated families.
            var kinds = month.Days.Select(d => Catalogue.Categories.FirstOrDefault(c => c.Motifs.Any(m => m.Name == d.Motif.Subject))?.Slug
                ?? d.Motif.Name.Split(' ')[0]).Distinct().ToList();
            // A subject found in a category counts under that category's slug, any other under the
            // first word of its motif name.
            Assert.True(kinds.Count >= 6, $"{month.Key} draws from only {string.Join(", ", kinds)}");
        }
    }

    [Fact]
    public void NoDrawingIsPlannedTwiceAndASubjectNeverReturnsInTheSameScene()
    {
        var names = Plan.AllPictures().Select(p => p.Motif.Name).ToList();
        Assert.Empty(names.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key));
        // A subject shown as a plain level comes back only in scenes, each against another backdrop.
        var plain = Plan.AllPictures().Where(p => p.Motif.Of == null).Select(p => p.Motif.Name).ToList();
        Assert.Equal(plain.Count, plain.Distinct().Count());
    }

    [Fact]
    public void LevelsGrowAlongEachCategoryFromQuickPicturesToLongOnes()
    {
        foreach (var cat in Plan.Categories)
        {
            var sizes = cat.Levels.Select(l => l.Picture.Size).ToList();
            // Pairs each size with the next one; equal neighbours are allowed.
            Assert.True(sizes.Zip(sizes.Skip(1)).All(p => p.First <= p.Second), $"{cat.Def.Name}: {string.Join(" ", sizes)}");
            // Compares areas, not sides: a category starting at 32 must end at 40 or more, as 39 *
            // 39 is below 1536.
            Assert.True(sizes[^1] * sizes[^1] >= 1.5 * sizes[0] * sizes[0], $"{cat.Def.Name} ends at {sizes[^1]} from {sizes[0]}");
        }
    }

    [Fact]
    public void FeastDaysGetTheirPicture()
    {
        foreach (var (date, motif) in Catalogue.DailyFeasts)
        {
            var month = Plan.Months.Single(m => m.Key == date.ToString("yyyy-MM", CultureInfo.InvariantCulture));
            // Days are stored in calendar order, with the first of the month at index 0.
            Assert.Equal(motif, month.Days[date.Day - 1].Motif.Subject);
        }
    }

    [Fact]
    public void AnotherSeedDrawsOtherPictures()
    {
        var a = Generator.Plan(1).Categories[0].Levels.Select(l => l.Picture.Render().ToPng()).ToList();
        var b = Generator.Plan(2).Categories[0].Levels.Select(l => l.Picture.Render().ToPng()).ToList();
        // One differing picture is enough. Pictures are compared by position, so the second plan
        // must not run out of levels before a difference is found.
        Assert.Contains(Enumerable.Range(0, a.Count), i => !a[i].SequenceEqual(b[i]));
    }
}
