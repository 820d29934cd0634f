using System.Globalization;

namespace Tessera.PictureGen.Tests;

public class DailyPlanTests
{
    private static readonly CataloguePlan Plan = Generator.Plan();

    [Fact]
    public void A_month_never_repeats_a_motif_and_keeps_seasonal_ones_to_their_months()
    {
        foreach (var month in Plan.Months)
        {
            int m = int.Parse(month.Key[5..], CultureInfo.InvariantCulture);
            var names = month.Days.Select(d => d.Motif.Name).ToList();
            Assert.Equal(names.Count, names.Distinct().Count());
            Assert.DoesNotContain(names, n => !Catalogue.InSeason(n, m));
            // Several categories show up in every month.
            var categories = month.Days.Select(d => Catalogue.Categories.First(c => c.Motifs.Contains(d.Motif)).Id).Distinct();
            Assert.True(categories.Count() >= 6, $"{month.Key} draws from only {categories.Count()} categories");
        }
    }

    [Fact]
    public void Feast_days_get_their_picture()
    {
        foreach (var (date, motif) in Catalogue.DailyFeasts)
        {
            var month = Plan.Months.Single(m => m.Key == date.ToString("yyyy-MM", CultureInfo.InvariantCulture));
            Assert.Equal(motif, month.Days[date.Day - 1].Motif.Name);
        }
    }

    [Fact]
    public void Another_seed_draws_other_pictures()
    {
        var a = Generator.Plan(1).Categories[0].Levels.Select(l => l.Picture.Render().ToPng()).ToList();
        var b = Generator.Plan(2).Categories[0].Levels.Select(l => l.Picture.Render().ToPng()).ToList();
        Assert.Contains(Enumerable.Range(0, a.Count), i => !a[i].SequenceEqual(b[i]));
    }
}
