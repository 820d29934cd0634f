using System.Globalization;
using Tessera.PictureGen;

// Usage: dotnet run --project tools/Tessera.PictureGen [-- --seed N] [--root DIR]
//        dotnet run --project tools/Tessera.PictureGen -- --preview SIZE OUT.png   (every motif at one size)
//        dotnet run --project tools/Tessera.PictureGen -- --closest N              (the N most alike pictures)
//        dotnet run --project tools/Tessera.PictureGen -- --sprites                (only the mini-games' sprites)
//        dotnet run --project tools/Tessera.PictureGen -- --icon DIR               (the game's icon in every size)
ulong seed = Generator.DefaultSeed;
string? root = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--seed" && i + 1 < args.Length && ulong.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out ulong s)) seed = s;
    else if (args[i] == "--root" && i + 1 < args.Length) root = args[++i];
    else if (args[i] == "--preview" && i + 2 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int size)
             && size >= Picture.MinSide && size <= Picture.MaxSide)
    {
        var pictures = Catalogue.Categories.SelectMany(c => c.Motifs)
            .Select(m => new PicturePlan("", m, size, seed).Render()).ToList();
        File.WriteAllBytes(args[i + 2], Generator.ContactSheet(pictures, 3, 13));
        return 0;
    }
    else if (args[i] == "--icon" && i + 1 < args.Length)
    {
        Icon.WriteAll(args[i + 1], Console.Out);
        return 0;
    }
    else if (args[i] == "--sprites")
    {
        // Only the mini-games' sprites, written under the assets folder.
        string? at = root ?? Generator.FindRepoRoot(Directory.GetCurrentDirectory());
        if (at == null || !File.Exists(Path.Combine(at, "Tessera.sln"))) { Console.Error.WriteLine("run inside the repository or pass --root first"); return 2; }
        GameSprites.WriteAll(at, seed, Console.Out);
        return 0;
    }
    else if (args[i] == "--closest" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out int count))
    {
        // The closest pairs of pictures the near-duplicate check sees, for choosing and reviewing motifs.
        var thumbs = Generator.Plan(seed).AllPictures().AsParallel().AsOrdered()
            .Select(p => (p.TextureReference + " " + p.Motif.Name, Likeness.Of(p.Render()))).ToList();
        foreach (var (d, a, b) in Likeness.Closest(thumbs, count))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{d:F3}  {a}  |  {b}"));
        return 0;
    }
    else { Console.Error.WriteLine($"unknown argument: {args[i]}"); return 2; }
}
root ??= Generator.FindRepoRoot(Directory.GetCurrentDirectory());
if (root == null) { Console.Error.WriteLine("run inside the repository or pass --root"); return 2; }
// The tool replaces whole output folders, so it only writes into a checkout of this repository.
if (!File.Exists(Path.Combine(root, "Tessera.sln"))) { Console.Error.WriteLine($"{root} is not a Tessera checkout"); return 2; }
Generator.WriteAll(Generator.Plan(seed), root, Console.Out);
return 0;
