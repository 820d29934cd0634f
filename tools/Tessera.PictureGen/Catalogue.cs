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

    public static readonly IReadOnlyList<(DateOnly date, string motif)> DailyFeasts = new (DateOnly, string)[]
    {
        (new(2026, 10, 31), "jack-o'-lantern"), (new(2026, 12, 21), "snowflake"), (new(2026, 12, 24), "christmas tree"),
        (new(2026, 12, 25), "gift"), (new(2026, 12, 31), "fireworks"), (new(2027, 2, 14), "heart"),
        (new(2027, 3, 28), "easter egg"), (new(2027, 10, 31), "jack-o'-lantern"), (new(2027, 12, 21), "snowflake"),
        (new(2027, 12, 24), "christmas tree"), (new(2027, 12, 25), "gift"), (new(2027, 12, 31), "fireworks"),
    };
}
