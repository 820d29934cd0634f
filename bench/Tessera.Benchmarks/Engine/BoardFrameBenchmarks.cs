using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;

namespace Tessera.Benchmarks.Engine;

/// <summary>
/// Per-frame cost of a 30,000-cell board (a square sprite and a number label per cell): picking
/// what a camera draws when zoomed in and zoomed out, one idle frame of the world, and one
/// broadcast to every cell.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmarks
{
    private HeadlessHost host = null!;
    private Camera camera = null!;
    private readonly RenderCollector collector = new();
    private readonly Broadcast<CellProbe> broadcast = new();

    [Params(30_000)]
    public int Cells;

    public sealed class CellProbe : MonoBehaviour
    {
        public int selected;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1080, 1920);
        int width = 200, height = Cells / width;
        var parent = new GameObject("cells");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var cell = new GameObject("cell", parent.transform);
                cell.transform.localPosition = new Vector3(x, y, 0);
                cell.AddComponent<SpriteRenderer>().color = new Color(0.4f, 0.4f, 0.4f);
                broadcast.Add(cell.AddComponent<CellProbe>());
                var label = new GameObject("n", cell.transform).AddComponent<TextMesh>();
                label.text = ((x * 7 + y) % 40 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                label.sortingOrder = 1;
            }
        camera = new GameObject("cam").AddComponent<Camera>();
        camera.transform.position = new Vector3(width / 2f, height / 2f, -10);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Zoom 10: about 11 x 20 cells in view, labels drawn.</summary>
    [Benchmark]
    public int CollectZoomedIn()
    {
        camera.orthographicSize = 10;
        return collector.Collect(camera).Count;
    }

    /// <summary>Whole board in view: every sprite, labels under 4 px skipped.</summary>
    [Benchmark]
    public int CollectWholeBoard()
    {
        camera.orthographicSize = 155;
        return collector.Collect(camera).Count;
    }

    /// <summary>One frame of the world with 30,000 idle components (no per-frame hooks).</summary>
    [Benchmark]
    public void IdleFrame() => host.Step();

    /// <summary>One "selected colour" notification reaching every cell.</summary>
    [Benchmark]
    public void BroadcastToEveryCell() => broadcast.Invoke(static (c, v) => c.selected = v, 3);
}
