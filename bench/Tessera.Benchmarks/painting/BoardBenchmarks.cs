using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;

namespace Tessera.Benchmarks.Painting;

/// <summary>A headless gameplay screen with a square picture of 64 colours.</summary>
public sealed class BoardRig : IDisposable
{
    public readonly HeadlessHost host = new(540, 960);
    public readonly PaintingScreen screen;
    public readonly Texture2D picture;

    public BoardRig(int size)
    {
        SaveManager.InitInMemory();
        screen = PaintingScreen.Build();
        picture = Picture(size);
        LevelTextureCache.Clear();
        LevelTextureCache.SetTexture("bench", picture);
    }

    /// <summary>A size × size picture of 64 colours in diagonal stripes, every pixel a cell.</summary>
    public static Texture2D Picture(int size)
    {
        var t = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int c = (x + y * 3) / 3 % 64;
                t.SetPixel(x, y, Color.FromBytes((byte)(c * 4), (byte)(255 - c * 3), (byte)(c * 37 % 256)));
            }
        return t;
    }

    public void Build()
    {
        GameManager.levelData = "";
        screen.gameManager.LoadGame("bench", "bench");
        while (screen.paintManager.IsBuilding || screen.paintManager.plan == null) host.Step();
    }

    public void Dispose()
    {
        LevelTextureCache.Clear();
        host.Dispose();
    }
}

/// <summary>Building a board: with an empty pool (every cell object made) and with a pool that holds enough.</summary>
[MemoryDiagnoser]
public class BoardBuildBenchmarks
{
    private BoardRig? rig;

    [Params(32, 128, 180)]
    public int Size { get; set; }

    [IterationSetup(Target = nameof(FreshPool))]
    public void NewRig() => rig = new BoardRig(Size);

    [IterationCleanup(Target = nameof(FreshPool))]
    public void DropRig() => rig?.Dispose();

    [Benchmark(Description = "build, fresh pool")]
    public void FreshPool() => rig!.Build();

    [GlobalSetup(Target = nameof(ReusedPool))]
    public void BuiltRig()
    {
        rig = new BoardRig(Size);
        rig.Build();
    }

    [GlobalCleanup(Target = nameof(ReusedPool))]
    public void Cleanup() => rig?.Dispose();

    [Benchmark(Description = "build, reused pool")]
    public void ReusedPool() => rig!.Build();
}

/// <summary>
/// One frame of a built board and the choice of what the camera draws (culling and text level of
/// detail), at the closest and the widest zoom.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmarks
{
    private BoardRig rig = null!;
    private readonly RenderCollector collector = new();

    [Params(32, 128, 180)]
    public int Size { get; set; }

    [Params("min", "max")]
    public string Zoom { get; set; } = "min";

    [GlobalSetup]
    public void Setup()
    {
        rig = new BoardRig(Size);
        rig.Build();
        var cam = rig.screen.camController;
        cam.SetZoom(Zoom == "min" ? rig.screen.gameManager.minZoom : rig.screen.gameManager.maxZoom);
        cam.SetPosition(Size / 2f, Size / 2f);
        rig.host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();

    [Benchmark(Description = "frame: update + draw list")]
    public int Frame()
    {
        rig.host.Step();
        return collector.Collect(rig.screen.boardCamera).Count;
    }
}

/// <summary>Managed memory held per cell of a built board (not a BenchmarkDotNet run).</summary>
public static class BoardMemory
{
    public static void Report()
    {
        foreach (int size in new[] { 32, 128, 180 })
        {
            var rig = new BoardRig(size);
            long withScreen = Settle();
            rig.Build();
            long after = Settle();
            int cells = rig.screen.paintManager.gridDictionary.Count;
            Console.WriteLine($"{size}x{size}: {cells} cells, {(after - withScreen) / (double)cells:F0} bytes per cell");
            GC.KeepAlive(rig);
            rig.Dispose();
        }
    }

    private static long Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
