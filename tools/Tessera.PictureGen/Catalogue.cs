using Tessera.PictureGen.Motifs;

namespace Tessera.PictureGen;

/// <summary>The categories in menu order and the feast days that get a fitting daily picture.</summary>
public static class Catalogue
{
    /// <summary>Motifs that belong to a season appear as daily pictures only in these months.</summary>
    public static readonly IReadOnlyList<(string motif, int[] months)> Seasonal = new (string, int[])[]
    {
        ("snowman", new[] { 12, 1, 2 }), ("snowflake", new[] { 11, 12, 1, 2 }), ("christmas tree", new[] { 12 }),
        ("candy cane", new[] { 12 }), ("bells", new[] { 12 }), ("gift", new[] { 12, 1 }),
        ("jack-o'-lantern", new[] { 10 }), ("ghost", new[] { 10, 11 }), ("easter egg", new[] { 3, 4 }),
        ("heart", new[] { 2 }), ("blossom", new[] { 3, 4, 5 }), ("maple leaf", new[] { 9, 10, 11 }),
        ("umbrella", new[] { 3, 4, 5, 9, 10, 11 }), ("fireworks", new[] { 12, 1 }),
    };

    public static readonly IReadOnlyList<CategoryDef> Categories = new CategoryDef[]
    {
        new(1, "Animals", "animals", WithScenes(Animals.All.Concat(MoreAnimals.All), Setting.Land, 2), 28, 88, Setting.Land),
        new(2, "Flowers and Plants", "plants", WithScenes(Plants.All.Concat(MoreThings.Plants), Setting.Land, 4), 28, 88, Setting.Land),
        new(3, "Food", "food", WithScenes(Food.All.Concat(MoreThings.Food), Setting.Table, 3), 28, 88, Setting.Table),
        new(4, "Landscapes", "landscapes", Landscapes.All.Concat(Enumerable.Range(0, 8).Select(Generated.Landscape)).ToArray(), 36, 96, null),
        new(5, "Buildings and Vehicles", "buildings", WithScenes(Buildings.All.Concat(MoreThings.Vehicles), Setting.Land, 4), 28, 88, Setting.Land),
        new(6, "Sea Life", "sea", WithScenes(SeaLife.All.Concat(MoreThings.Sea), Setting.Sea, 4), 28, 88, Setting.Sea),
        new(7, "Patterns and Mandalas", "patterns", Patterns.All.Concat(Enumerable.Range(0, 8).Select(Generated.Mandala)).ToArray(), 36, 96, null),
        new(8, "Seasons and Holidays", "holidays", WithScenes(Holidays.All.Concat(MoreThings.Holidays), Setting.Land, 4), 28, 88, Setting.Land),
        new(9, "Birds", "birds", Birds.All, 32, 80, Setting.Sky),
        new(10, "Space", "space", Space.All, 32, 80, Setting.Space),
        new(11, "Stained Glass and Mosaics", "glass",
            Glass.All.Take(15).Concat(Enumerable.Range(0, 5).Select(i => Glass.Mosaic(i, MosaicSubjects))).ToArray(), 40, 96, null),
        new(12, "Detailed", "detailed", Detailed.All, 96, 128, null, PaletteRules.MaxColors),
        // A long picture is an evening's work: none waits behind an advert.
        new(13, "Masterpieces", "masterpieces", Masterpieces, 160, 256, null, PaletteRules.MaxColors, AdLocks: 0),
    };

    /// <summary>
    /// Long pictures, 160 to 256 cells a side: members of the generated families far past those the
    /// other categories and the calendar take, so none repeats a picture seen elsewhere.
    /// </summary>
    private static Motif[] Masterpieces => Enumerable.Range(0, 12).Select(i => (i % 4) switch
    {
        0 => Generated.Landscape(500 + i),
        1 => Generated.Mandala(500 + i),
        2 => Glass.Window(500 + i),
        _ => Space.View(500 + i),
    }).ToArray();

    /// <summary>A motif of an object category by name.</summary>
    public static Motif Find(string name) =>
        Categories.Where(c => c.Setting != null).SelectMany(c => c.Motifs).First(m => m.Name == name && m.Of == null);

    // The motifs of a category as plain pictures, then some of them again in a scene, larger.
    private static Motif[] WithScenes(IEnumerable<Motif> motifs, Setting setting, int scenes)
    {
        var plain = motifs.ToArray();
        return plain.Concat(Enumerable.Range(0, scenes).Select(k =>
        {
            var motif = plain[2 * k + 1 < plain.Length ? 2 * k + 1 : 2 * k - plain.Length + plain.Length % 2];
            // A seasonal subject keeps to its season; the others go round the year, so the scenes differ.
            var months = Seasonal.FirstOrDefault(s => s.motif == motif.Name).months ?? new[] { 4, 7, 10, 1 };
            var backdrops = Scenes.For(setting, months[k % months.Length], motif.Name);
            return motif.In(backdrops[k / months.Length % backdrops.Count], 1);
        })).ToArray();
    }

    private static IReadOnlyList<Motif> MosaicSubjects =>
        new[] { Animals.All, SeaLife.All, Food.All, Plants.All, Birds.All, MoreAnimals.All, MoreThings.Sea, MoreThings.Food, MoreThings.Plants }
            .SelectMany(list => list.Select((m, k) => (m, k))).OrderBy(t => t.k).Select(t => t.m)
            .Where(m => !Seasonal.Any(s => s.motif == m.Name)).ToList();

    /// <summary>
    /// Families the daily calendar draws fresh members from; they start past the members that
    /// categories use, so no daily picture is also a level.
    /// </summary>
    public static readonly IReadOnlyList<Func<int, Motif>> GeneratedFamilies = new Func<int, Motif>[]
    {
        i => Generated.Landscape(i + 20), i => Generated.Mandala(i + 20), i => Glass.Window(i + 20),
        i => Space.View(i), i => Glass.Mosaic(i + 10, MosaicSubjects),
    };

    public static bool InSeason(string motif, int month)
    {
        foreach (var (name, months) in Seasonal)
            if (name == motif) return months.Contains(month);
        return true;
    }

    public static readonly IReadOnlyList<(DateOnly date, string motif)> DailyFeasts = new (DateOnly, string)[]
    {
        (new(2026, 10, 31), "jack-o'-lantern"), (new(2026, 12, 21), "snowflake"), (new(2026, 12, 24), "christmas tree"),
        (new(2026, 12, 25), "gift"), (new(2026, 12, 31), "fireworks"), (new(2027, 2, 14), "heart"),
        (new(2027, 3, 28), "easter egg"), (new(2027, 10, 31), "jack-o'-lantern"), (new(2027, 12, 21), "snowflake"),
        (new(2027, 12, 24), "christmas tree"), (new(2027, 12, 25), "gift"), (new(2027, 12, 31), "fireworks"),
    };
}
