using System.Globalization;
using Tessera.PictureGen;

// Usage: dotnet run --project tools/Tessera.PictureGen [-- --seed N] [--root DIR]
ulong seed = Generator.DefaultSeed;
string? root = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--seed" && i + 1 < args.Length && ulong.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out ulong s)) seed = s;
    else if (args[i] == "--root" && i + 1 < args.Length) root = args[++i];
    else { Console.Error.WriteLine($"unknown argument: {args[i]}"); return 2; }
}
root ??= Generator.FindRepoRoot(Directory.GetCurrentDirectory());
if (root == null) { Console.Error.WriteLine("run inside the repository or pass --root"); return 2; }
// The tool replaces whole output folders, so it only writes into a checkout of this repository.
if (!File.Exists(Path.Combine(root, "Tessera.sln"))) { Console.Error.WriteLine($"{root} is not a Tessera checkout"); return 2; }
Generator.WriteAll(Generator.Plan(seed), root, Console.Out);
return 0;
