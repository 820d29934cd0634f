using Tessera.PictureGen.Motifs;

namespace Tessera.PictureGen;

/// <summary>
/// The mini-games' sprites: the merge game's animals (one per level, growing from small to large
/// creatures) and its two boxes, and the collectable items of world 1, drawn with the level motifs' kit.
/// </summary>
public static class GameSprites
{
    public const int Size = 64;
    public const string MergeFolder = "MergeGame";

    /// <summary>The merge game's animals in level order.</summary>
    public static readonly string[] MergeAnimals = { "ladybug", "chick", "frog", "rabbit", "cat", "fox", "pig", "bear" };

    /// <summary>World 1's collectable items, in item order.</summary>
    public static readonly string[] WorldItems =
        { "fish", "octopus", "crab", "whale", "jellyfish", "starfish", "turtle", "seashell", "shark", "pufferfish", "dolphin", "seahorse" };

    public const string CraneFolder = "Crane";

    /// <summary>The crane game's prizes in type order: a capsule of each colour with a toy inside (the gold one holds a star).</summary>
    public static readonly (string toy, int shell, int clear)[] CranePrizes =
    {
        ("panda", 0xE0474C, 0xF7D3D4), ("penguin", 0x3E7FD6, 0xD2E3F8), ("koala", 0x4DAA5A, 0xD5EED8),
        ("owl", 0x8A5CC8, 0xE2D6F4), ("fox", 0xEE8A2C, 0xFBE3C6), ("", 0xE8B824, 0xFFF3C4),
    };

    /// <summary>Pixels of an item picture per pixel of its drawing (JPEG blurs small pictures).</summary>
    public const int ItemScale = 4;

    /// <summary>File name (under the assets folder) and picture of every sprite.</summary>
    public static IEnumerable<(string path, Picture picture)> All(ulong seed)
    {
        var animals = Catalogue.Categories.SelectMany(c => c.Motifs).ToList();
        for (int i = 0; i < MergeAnimals.Length; i++)
        {
            var motif = animals.First(m => m.Name == MergeAnimals[i]);
            yield return ($"{MergeFolder}/animal_{i:000}.png", new PicturePlan("", motif, Size, seed + (ulong)i).Render());
        }
        for (int i = 0; i < CranePrizes.Length; i++)
            yield return ($"{CraneFolder}/prize_{i:000}.png", Capsule(i, seed + 200 + (ulong)i, animals));
        yield return ($"{MergeFolder}/box_special.png", new PicturePlan("", new Motif("box", (c, r) => Box(c, 0xC8894A, 0x8A5A2E, 0xE9C46A)), Size, seed).Render());
        yield return ($"{MergeFolder}/box_world.png", new PicturePlan("", new Motif("gift", (c, r) => Box(c, 0xD84A5A, 0x9A2A3A, 0xF2D04A)), Size, seed).Render());
    }

    /// <summary>A prize: a round capsule, clear above and coloured below, with the toy sitting in its lower cup.</summary>
    private static Picture Capsule(int index, ulong seed, IReadOnlyList<Motif> motifs)
    {
        var (toy, shell, clear) = CranePrizes[index];
        var c = new Canvas(Size);
        c.Circle(50, 50, 49, 0x2A2230);
        c.Circle(50, 50, 45, clear);
        if (toy.Length > 0)
        {
            var inside = new Canvas(34);
            motifs.First(m => m.Name == toy).Draw(inside, new Rng(seed));
            c.Paste(inside, 50, 44, bottom: false);
        }
        else c.Star(50, 44, 30, 13, 5, 0, 0xF5D04A);
        // The lower cup in front of the toy, its rim and a gleam on the clear half.
        c.Fill((u, v) => v >= 66 && (u - 50) * (u - 50) + (v - 50) * (v - 50) <= 45 * 45, shell);
        c.Fill((u, v) => v >= 64 && v < 68 && (u - 50) * (u - 50) + (v - 50) * (v - 50) <= 45 * 45, ColorMath.Darken(shell, 0.25));
        c.Ellipse(32, 24, 9, 5, 0xFFFFFF, -35);
        return Picture.FromCanvas(c);
    }

    /// <summary>A closed box: body, lid and a ribbon across both.</summary>
    private static void Box(Canvas c, int body, int dark, int ribbon)
    {
        c.RoundRect(12, 40, 88, 94, 4, body);
        c.Rect(12, 40, 88, 48, dark);
        c.RoundRect(6, 26, 94, 42, 4, body);
        c.Rect(44, 26, 56, 94, ribbon);
        c.Ellipse(38, 18, 12, 8, ribbon, -20);
        c.Ellipse(62, 18, 12, 8, ribbon, 20);
        c.Circle(50, 22, 6, dark);
        c.Outline(0x2A2230);
    }

    /// <summary>The item pictures: JPEG, the drawing scaled up over a pale sea-blue ground.</summary>
    public static IEnumerable<(string path, byte[] jpeg)> Items(ulong seed)
    {
        var motifs = Catalogue.Categories.SelectMany(c => c.Motifs).ToList();
        for (int i = 0; i < WorldItems.Length; i++)
        {
            var picture = new PicturePlan("", motifs.First(m => m.Name == WorldItems[i]), Size, seed + 100 + (ulong)i).Render();
            int side = Size * ItemScale;
            var rgb = new byte[side * side * 3];
            for (int y = 0; y < side; y++)
                for (int x = 0; x < side; x++)
                {
                    int o = (y * side + x) * 3;
                    int px = x * picture.Width / side, py = y * picture.Height / side;
                    int c = picture.Pixels[py * picture.Width + px];
                    if (c < 0) c = 0xDCEEF5;
                    rgb[o] = (byte)(c >> 16); rgb[o + 1] = (byte)(c >> 8); rgb[o + 2] = (byte)c;
                }
            using var ms = new MemoryStream();
            new StbImageWriteSharp.ImageWriter().WriteJpg(rgb, side, side, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms, 92);
            yield return ($"World_001/Items/{i:000}.JPG", ms.ToArray());
        }
    }

    public static void WriteAll(string root, ulong seed, TextWriter log)
    {
        foreach (var (path, jpeg) in Items(seed))
        {
            string file = Path.Combine(root, "assets", path.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, jpeg);
            log.WriteLine(path);
        }
        foreach (var (path, picture) in All(seed))
        {
            string file = Path.Combine(root, "assets", path.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, picture.ToPng());
            log.WriteLine(path);
        }
    }
}
