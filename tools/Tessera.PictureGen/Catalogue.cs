using Tessera.PictureGen.Motifs;

namespace Tessera.PictureGen;

/// <summary>The categories in menu order and the feast days that get a fitting daily picture.</summary>
public static class Catalogue
{
    public static readonly IReadOnlyList<CategoryDef> Categories = new CategoryDef[]
    {
        new(1, "Animals", "animals", Animals.All),
        new(2, "Flowers and Plants", "plants", Plants.All),
        new(3, "Food", "food", Food.All),
        new(4, "Landscapes", "landscapes", Landscapes.All, 40),
        new(5, "Buildings and Vehicles", "buildings", Buildings.All),
        new(6, "Sea Life", "sea", SeaLife.All),
        new(7, "Patterns and Mandalas", "patterns", Patterns.All, 40),
        new(8, "Seasons and Holidays", "holidays", Holidays.All),
    };

    /// <summary>Motifs that belong to a season appear as daily pictures only in these months.</summary>
    public static readonly IReadOnlyList<(string motif, int[] months)> Seasonal = new (string, int[])[]
    {
        ("snowman", new[] { 12, 1, 2 }), ("snowflake", new[] { 11, 12, 1, 2 }), ("christmas tree", new[] { 12 }),
        ("candy cane", new[] { 12 }), ("bells", new[] { 12 }), ("gift", new[] { 12, 1 }),
        ("jack-o'-lantern", new[] { 10 }), ("ghost", new[] { 10, 11 }), ("easter egg", new[] { 3, 4 }),
        ("heart", new[] { 2 }), ("blossom", new[] { 3, 4, 5 }), ("maple leaf", new[] { 9, 10, 11 }),
        ("umbrella", new[] { 3, 4, 5, 9, 10, 11 }), ("fireworks", new[] { 12, 1 }),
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
