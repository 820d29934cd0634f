using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;

namespace Tessera.Benchmarks.Levels;

/// <summary>
/// The levels page on catalogues of 200, 2,000 and 20,000 levels (categories of 100, each level its
/// own 48×48 picture, a quarter of them played): ordering every row, starting the menu until the
/// thumbnails in view show their pictures, and coming back to it from the painting screen.
/// </summary>
[MemoryDiagnoser]
// One call per iteration: every iteration starts from a fresh world (or a fresh painting screen).
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class MenuBenchmarks
{
    private const int PerCategory = 100;

    /// <summary>Levels in the catalogue, in categories of 100.</summary>
    [Params(200, 2000, 20000)]
    public int Levels { get; set; } = 2000;

    private int Categories => Levels / PerCategory;
    private string assets = "";
    private HeadlessHost? host;
    private MenuScreen? menu;
    private CategoryLevels[] catalogue = Array.Empty<CategoryLevels>();

    [GlobalSetup]
    public void Setup()
    {
        assets = Directory.CreateTempSubdirectory("tessera-menu-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(assets, "levels"));
        var json = new StringBuilder("{ \"categories\": [");
        var random = new Random(7);
        for (int c = 1; c <= Categories; c++)
        {
            json.Append(c > 1 ? "," : "").Append("{ \"categoryName\": \"C").Append(c).Append("\", \"categoryID\": ").Append(c).Append(", \"levels\": [");
            for (int l = 0; l < PerCategory; l++)
            {
                string file = $"levels/{c}_{l}.png";
                var t = new Texture2D(48, 48);
                var colour = new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble());
                for (int y = 0; y < 48; y++) for (int x = 0; x < 48; x++) t.SetPixel(x, y, (x / 8 + y / 8) % 2 == 0 ? colour : Color.white);
                File.WriteAllBytes(Path.Combine(assets, file), t.EncodeToPNG());
                string date = new DateTime(2026, 1, 1).AddDays(random.Next(0, 360)).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                json.Append(l > 0 ? "," : "").Append("{ \"levelID\": ").Append(l).Append(", \"textureReference\": \"").Append(file)
                    .Append("\", \"date\": \"").Append(date).Append("\", \"isAd\": false }");
            }
            json.Append("] }");
        }
        json.Append("], \"dailyCalendar\": [] }");
        File.WriteAllText(Path.Combine(assets, LevelCatalogue.FileName), json.ToString());
        catalogue = LevelCatalogue.LoadFromFolder(assets).categories.ToArray();
        if (catalogue.Sum(c => c.levels.Count) != Categories * PerCategory) throw new InvalidOperationException("catalogue not read whole");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(assets, true); } catch (IOException) { }
    }

    private void FreshState()
    {
        StaticState.ResetAll();
        SaveManager.InitInMemory();
        EM.ResetToPlaceholders();
        var played = new List<string>();
        var random = new Random(3);
        for (int c = 1; c <= Categories; c++)
            for (int l = 0; l < PerCategory; l += 4)
            {
                string key = LevelKeys.CategoryKey(c, l);
                played.Add(key);
                SaveManager.SaveValue(LevelKeys.ProgressKey(key), random.Next(0, 3) switch { 0 => 100, 1 => 40, _ => 5 });
            }
        SaveManager.SetString(PlayedList.Key, string.Join(", ", played));
    }

    private bool InViewShown() => menu!.rows.Take(3).All(r => r.levels.Take(r.itemsPerLine).All(i => i.holdsPicture));

    private void StepUntilShown()
    {
        for (int frame = 0; !InViewShown(); frame++)
        {
            if (frame > 2000) throw new InvalidOperationException("thumbnails in view never loaded");
            host!.Step();
        }
    }

    // Run like the others (one call per iteration), so the ratios compare within one job.
    [IterationSetup(Target = nameof(OrderEveryRow))]
    public void BeforeOrder() { }

    [Benchmark(Baseline = true)]
    public int OrderEveryRow()
    {
        var today = new DateTime(2026, 12, 24);
        int n = 0;
        foreach (var c in catalogue) n += CategoryOrder.Order(c, today, _ => 0).levels.Count;
        return n;
    }

    [IterationSetup(Target = nameof(StartMenu))]
    public void BeforeStart()
    {
        FreshState();
        host = new HeadlessHost(540, 960);
        Tessera.Engine.Assets.Assets.root = assets;
    }

    [IterationCleanup(Targets = new[] { nameof(StartMenu), nameof(ReturnToMenu) })]
    public void AfterIteration()
    {
        host?.Dispose();
        host = null;
        StaticState.ResetAll();
    }

    /// <summary>Building the menu over the painting screen until the first lines in view show their pictures.</summary>
    [Benchmark]
    public void StartMenu()
    {
        var root = new GameObject("App");
        menu = MainScene.BuildMenu(root.transform, PaintingScreen.Build(root.transform), assets);
        for (int frame = 0; menu.gameManager.currentMenu != 1; frame++)
        {
            if (frame > 2000) throw new InvalidOperationException("menu never shown");
            host!.Step();
        }
        StepUntilShown();
    }

    [IterationSetup(Target = nameof(ReturnToMenu))]
    public void BeforeReturn()
    {
        BeforeStart();
        StartMenu();
        menu!.gameManager.SetMenu(0);
        host!.Step(2);
    }

    /// <summary>From the painting screen back to the levels page: rows set up again, pictures in view shown again.</summary>
    [Benchmark]
    public void ReturnToMenu()
    {
        menu!.gameManager.GoToMenu();
        StepUntilShown();
    }

    /// <summary>One timed start and return per catalogue size, for a quick look (the "menu-scale" command).</summary>
    public static void Scale(string[] args)
    {
        // One untimed start first, so the first size timed does not pay for the JIT.
        var warm = new MenuBenchmarks { Levels = 200 };
        warm.Setup();
        warm.BeforeStart();
        warm.StartMenu();
        warm.AfterIteration();
        warm.Cleanup();
        foreach (int levels in args.Length > 1 ? args[1..].Select(a => int.Parse(a, CultureInfo.InvariantCulture)) : new[] { 200, 2000, 20000 })
        {
            var b = new MenuBenchmarks { Levels = levels };
            b.Setup();
            try
            {
                b.BeforeStart();
                long bytes = GC.GetTotalAllocatedBytes(true);
                var watch = System.Diagnostics.Stopwatch.StartNew();
                b.StartMenu();
                double start = watch.Elapsed.TotalMilliseconds;
                long startBytes = GC.GetTotalAllocatedBytes(true) - bytes;
                b.menu!.gameManager.SetMenu(0);
                b.host!.Step(2);
                watch.Restart();
                b.ReturnToMenu();
                double back = watch.Elapsed.TotalMilliseconds;
                b.AfterIteration();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{levels} levels: start {start:F1} ms, {startBytes / 1e6:F1} MB; return {back:F2} ms"));
            }
            finally { b.Cleanup(); }
        }
    }
}
