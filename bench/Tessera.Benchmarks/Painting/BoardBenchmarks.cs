using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;

namespace Tessera.Benchmarks.Painting;

/// <summary>Where the board camera looks in a frame benchmark.</summary>
public enum BoardView { Widest, ClosestCentre, ClosestBottomLeft, ClosestBottomRight, ClosestTopLeft, ClosestTopRight }

/// <summary>A headless gameplay screen with a square picture of 64 colours.</summary>
public sealed class BoardRig : IDisposable
{
    public static readonly int[] Sizes = { 32, 64, 128, 180, 256 };

    public readonly HeadlessHost host;
    public readonly PaintingScreen screen;
    public int size { get; private set; }
    private readonly RenderCollector collector = new();
    private readonly DrawList pieces = new();

    public BoardRig(int size, HeadlessHost? host = null)
    {
        this.host = host ?? new HeadlessHost(540, 960);
        SaveManager.InitInMemory();
        screen = PaintingScreen.Build();
        Use(size);
    }

    /// <summary>The picture the next <see cref="Build"/> plays.</summary>
    public void Use(int newSize)
    {
        size = newSize;
        LevelTextureCache.Clear();
        LevelTextureCache.SetTexture("bench", Picture(newSize));
    }

    /// <summary>
    /// A size × size picture of 64 colours in diagonal stripes (three cells wide, one below 64² so
    /// that every size has all 64 colours and the same palette), every pixel a cell.
    /// </summary>
    public static Texture2D Picture(int size)
    {
        var t = new Texture2D(size, size);
        int band = size < 64 ? 1 : 3;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int c = (x + y * 3) / band % 64;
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

    /// <summary>Puts the board camera at the widest zoom, or at the closest one at the centre or inside a corner.</summary>
    public void Look(BoardView view)
    {
        var cam = screen.camController;
        var gm = screen.gameManager;
        if (view == BoardView.Widest)
        {
            cam.SetZoom(gm.maxZoom);
            cam.SetPosition(size / 2f, size / 2f);
        }
        else
        {
            float zoom = gm.minZoom;
            cam.SetZoom(zoom);
            float halfH = zoom, halfW = zoom * host.world.screenWidth / host.world.screenHeight;
            float left = halfW - 0.5f, right = size - 0.5f - halfW, bottom = halfH - 0.5f, top = size - 0.5f - halfH;
            var (x, y) = view switch
            {
                BoardView.ClosestBottomLeft => (left, bottom),
                BoardView.ClosestBottomRight => (right, bottom),
                BoardView.ClosestTopLeft => (left, top),
                BoardView.ClosestTopRight => (right, top),
                _ => (size / 2f, size / 2f),
            };
            cam.SetPosition(x, y);
        }
        host.Step();
    }

    /// <summary>
    /// One frame as the window runs it, apart from the GPU: the world's frame, then what the board
    /// camera draws (culling, levels of detail, the pieces of the cells in view). Returns the pieces.
    /// </summary>
    public int Frame()
    {
        host.Step();
        var camera = screen.boardCamera;
        var visible = collector.Collect(camera);
        int drawn = visible.Count;
        for (int i = 0; i < visible.Count; i++)
        {
            if (visible[i] is not BatchRenderer batch) continue;
            pieces.Clear();
            batch.Emit(camera.viewRect, camera.pixelsPerUnit, collector.minTextPixels, pieces);
            drawn += pieces.Items.Count;
        }
        return drawn;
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

    [Params(32, 180)]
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

/// <summary>One frame of a built board (world frame and draw list) at the widest zoom and at the closest zoom in the centre and a corner.</summary>
[MemoryDiagnoser]
public class BoardFrameBenchmarks
{
    private BoardRig rig = null!;

    [Params(32, 180, 256)]
    public int Size { get; set; }

    [Params(BoardView.Widest, BoardView.ClosestCentre, BoardView.ClosestBottomLeft)]
    public BoardView View { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        rig = new BoardRig(Size);
        rig.Build();
        rig.Look(View);
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();

    [Benchmark(Description = "frame: update + draw list")]
    public int Frame() => rig.Frame();
}
