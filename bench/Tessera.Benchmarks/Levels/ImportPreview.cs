using System.Diagnostics;
using System.Globalization;
using StbImageWriteSharp;
using Tessera.Benchmarks.Painting;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Game.Levels;
using Tessera.Game.Palette;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;
using Tessera.PaletteCli;

namespace Tessera.Benchmarks.Levels;

/// <summary>
/// <c>import-preview [--rounds N]</c>: a 4000 × 3000 photo (JPEG and PNG) made into a "huge" board
/// as a drop does it: the file read and decoded, scaled to 256 on the longer side, reduced to the
/// default number of colours, the preview's texture made, kept as an own picture ("Paint"), and the
/// board built from it; then the whole drop through the game's own preview popup in a headless main
/// scene (frames stepped about every millisecond) until the preview is ready. Each step is timed per
/// round, and beside them the decode alone with the managed decoder the game used before and with
/// the native one it uses now; the table gives medians, the fastest and the slowest round.
/// </summary>
public static class ImportPreview
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void Run(string[] args)
    {
        int i = Array.IndexOf(args, "--rounds");
        int rounds = i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], Inv) : 7;
        string folder = Directory.CreateTempSubdirectory("tessera-import-").FullName;
        try
        {
            var photo = TestPictures.Photo(4000, 3000, 7);
            string jpeg = Path.Combine(folder, "photo.jpg"), png = Path.Combine(folder, "photo.png");
            using (var s = File.Create(jpeg)) new ImageWriter().WriteJpg(photo.Pixels, photo.Width, photo.Height, ColorComponents.RedGreenBlueAlpha, s, 90);
            File.WriteAllBytes(png, photo.EncodePng());
            Console.WriteLine(string.Create(Inv, $"A 4000 × 3000 photo ({new FileInfo(jpeg).Length / 1e6:F1} MB JPEG, {new FileInfo(png).Length / 1e6:F1} MB PNG) at \"huge\" ({OwnPictures.Sizes[^1]}) and {OwnPictures.DefaultColors} colours, {rounds} rounds after a warm-up, {Environment.ProcessorCount} cores; ms:"));
            Console.WriteLine();
            Console.WriteLine("| file | step | median | fastest | slowest |");
            Console.WriteLine("|---|---|---:|---:|---:|");
            foreach (string file in new[] { jpeg, png })
            {
                var steps = new Dictionary<string, List<double>>();
                for (int round = -1; round < rounds; round++)
                {
                    var times = Once(file, folder);
                    times.Add(("drop to preview through the popup", Dropped(file)));
                    if (round < 0) continue;
                    foreach (var (name, ms) in times) (steps.TryGetValue(name, out var l) ? l : steps[name] = new()).Add(ms);
                }
                foreach (var (name, list) in steps)
                {
                    list.Sort();
                    Console.WriteLine(string.Create(Inv, $"| {Path.GetExtension(file)[1..].ToUpperInvariant()} | {name} | {list[list.Count / 2]:F1} | {list[0]:F1} | {list[^1]:F1} |"));
                }
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static List<(string, double)> Once(string file, string dataFolder)
    {
        var result = new List<(string, double)>();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        byte[] bytes = File.ReadAllBytes(file);
        var sw = Stopwatch.StartNew();
        var managed = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        result.Add(("decode only, the managed decoder used before", sw.Elapsed.TotalMilliseconds));
        GC.KeepAlive(managed);
        sw.Restart();
        var native = RgbaImage.Decode(bytes, minLongerSide: OwnPictures.Sizes[^1]);
        result.Add(("decode only, the native decoder", sw.Elapsed.TotalMilliseconds));
        GC.KeepAlive(native);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var total = Stopwatch.StartNew();
        sw.Restart();
        var (source, error) = LevelPictureImporter.Read(file);
        if (source == null) throw new InvalidOperationException(error);
        result.Add(("read and decode", sw.Elapsed.TotalMilliseconds));
        sw.Restart();
        var scaled = LevelPictureImporter.ScaleToFit(source, OwnPictures.Sizes[^1]);
        result.Add(("scale to 256", sw.Elapsed.TotalMilliseconds));
        sw.Restart();
        var (pixels, message) = OwnPictures.Prepare(source, "photo", OwnPictures.Sizes[^1], OwnPictures.DefaultColors);
        if (pixels == null) throw new InvalidOperationException(message);
        result.Add(("prepare (scale and colours)", sw.Elapsed.TotalMilliseconds));
        sw.Restart();
        var texture = pixels.ToTexture();
        texture.Dispose();
        result.Add(("preview texture", sw.Elapsed.TotalMilliseconds));
        result.Add(("drop to preview", total.Elapsed.TotalMilliseconds - result[3].Item2));
        GC.KeepAlive(scaled);

        using var rig = new BoardRig(32);
        OwnPictures.dataFolder = dataFolder;
        sw.Restart();
        string key = OwnPictures.Add(pixels);
        result.Add(("keep as own picture (\"Paint\")", sw.Elapsed.TotalMilliseconds));
        OwnPictures.dataFolder = null;
        var board = LevelTextureCache.GetTexture(OwnPictures.ReferencePrefix + key)!;
        LevelTextureCache.SetTexture("bench", board);
        sw.Restart();
        rig.Build();
        result.Add(("board build", sw.Elapsed.TotalMilliseconds));
        if (rig.screen.paintManager.gridDictionary.Count != pixels.Width * pixels.Height) throw new InvalidOperationException($"the board has {rig.screen.paintManager.gridDictionary.Count} cells");
        return result;
    }

    /// <summary>From the drop to the preview ready, through the game's main scene and its preview popup (size "huge").</summary>
    private static double Dropped(string file)
    {
        using var host = new HeadlessHost(540, 960);
        SaveManager.InitInMemory();
        StaticState.ResetAll();
        EM.Prefs.SetInt(OwnPicturePopup.SizeKey, OwnPictures.Sizes.Length - 1);
        string assets = RepoAssets.Folder();
        Tessera.Engine.Assets.Assets.root = assets;
        var app = new GameObject("App");
        app.AddComponent<PBNPopupManager>();
        var main = MainScene.Build(app.transform, assets);
        host.Step(2);
        var sw = Stopwatch.StartNew();
        host.input.DropFiles(new[] { file });
        if (!host.StepUntil(() => main.ownPicture.prepared != null, 30)) throw new InvalidOperationException("no preview");
        double ms = sw.Elapsed.TotalMilliseconds;
        StaticState.ResetAll();
        return ms;
    }
}
