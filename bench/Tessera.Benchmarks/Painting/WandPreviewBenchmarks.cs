using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Benchmarks.Painting;

/// <summary>
/// One tick of the magic wand's preview while the finger is held: on a 180 × 180 board whose
/// colour 1 has 10,000 cells scattered over it, the wand's query (every unpainted cell of the
/// colour, nearest first) and the pulsing tint of the listed cells, the aim moving between two
/// cells so that each tick lists the cells in a new order. Beside it, the same tick with the
/// "no longer listed" test done on the list itself rather than on a set, and the query alone.
/// </summary>
[MemoryDiagnoser]
public class WandPreviewBenchmarks
{
    public const int Size = 180, ColourCells = 10_000;

    private HeadlessHost host = null!;
    private PaintManager pm = null!;
    private readonly (int x, int y)[] aims = { (20, 30), (150, 140) };
    private int tick;

    [GlobalSetup]
    public void Setup()
    {
        SaveManager.InitInMemory();
        EM.ResetToPlaceholders();
        host = new HeadlessHost(540, 960);
        var screen = PaintingScreen.Build();
        pm = screen.paintManager;
        var random = new Random(7);
        var order = Enumerable.Range(0, Size * Size).OrderBy(_ => random.Next()).ToArray();
        var colourOne = new HashSet<int>(order.Take(ColourCells));
        for (int i = 0; i < Size * Size; i++)
        {
            int x = i % Size, y = Size - 1 - i / Size;
            var cell = new NumberObj();
            cell.Initialize(colourOne.Contains(i) ? 1 : 2, Color.white, x, y, i);
            pm.gridDictionary[(x, y)] = cell;
        }
        int found = GridFormulas.GetClosestObjects(pm.gridDictionary, aims[0], 1).Count;
        if (found != ColourCells) throw new InvalidOperationException($"{found} cells of colour 1");
        Preview();
    }

    private (int x, int y) NextAim() => aims[tick++ & 1];

    [Benchmark(Baseline = true)]
    public int Preview()
    {
        var cells = GridFormulas.GetClosestObjects(pm.gridDictionary, NextAim(), 1);
        pm.TintPreview(cells, tick * 0.016f);
        return cells.Count;
    }

    [Benchmark]
    public int PreviewWithListTest()
    {
        var cells = GridFormulas.GetClosestObjects(pm.gridDictionary, NextAim(), 1);
        foreach (var cell in pm.objectsPainted)
            if (!cells.Contains(cell)) cell.ResetPOWColor();
        pm.objectsPainted = new List<NumberObj>();
        pm.TintPreview(cells, tick * 0.016f);
        return cells.Count;
    }

    [Benchmark]
    public int QueryOnly() => GridFormulas.GetClosestObjects(pm.gridDictionary, NextAim(), 1).Count;

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
