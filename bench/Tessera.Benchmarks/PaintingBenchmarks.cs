using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;

namespace Tessera.Benchmarks;

/// <summary>
/// A 180 x 180 board (32,400 cells, 12 colours in bands) built through the real board build, headless:
/// one frame tick of a painting stroke (input, brush, painting, fill animations), and one colour
/// selection broadcast to every cell and palette button.
/// </summary>
[MemoryDiagnoser]
public class PaintingBenchmarks
{
    private const int Size = 180;
    private HeadlessHost host = null!;
    private PaintManager pm = null!;
    private PaintGameManager pgm = null!;
    private int row;
    private int selected = 1;

    [GlobalSetup]
    public void Setup()
    {
        SaveManager.InitInMemory();
        SaveManager.SetString(PlayedList.Key, "1_0, ");
        host = new HeadlessHost(540, 960);
        BuildScene();
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int band = (x / 15) % 12, i = (y * Size + x) * 4;
                rgba[i] = (byte)(band * 20);
                rgba[i + 1] = (byte)(255 - band * 20);
                rgba[i + 2] = 128;
                rgba[i + 3] = 255;
            }
        LevelTextureCache.SetTexture("bench.png", Texture2D.FromRgbaTopDown(Size, Size, rgba));
        bool built = false;
        pm.BoardBuilt += () => built = true;
        GameManager.nextLevel = "1_1";
        pgm.LoadGame("1_1", "bench.png");
        if (!host.RunUntil(() => built, 2000)) throw new InvalidOperationException("board not built");
        host.Step(30);
        pgm.camController.SetZoom(20);
        PaintManager.SetColor(1);
        host.Input.Press(Screen(1, 0));
        host.Step();
        int before = pm.numPainted;
        StrokeTick();
        if (pm.numPainted <= before || !PaintGameManager.isPainting)
            throw new InvalidOperationException($"the stroke does not paint ({before} -> {pm.numPainted}, painting {PaintGameManager.isPainting})");
    }

    private Vector2 Screen(float x, float y) => pgm.camController.GetWorldToScreenPosition(new Vector2(x, y));

    /// <summary>
    /// Stroke ticks moving two cells along a row of colour 1 (two frames per call, reported per tick);
    /// the row's cells are made unpainted again first, so every tick paints.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 2)]
    public void StrokeTick()
    {
        int y = row++ % Size;
        for (int x = 0; x < 15; x++) Unpaint(pm.gridDictionary[(x, y)]);
        Unpaint(pm.gridDictionary[(1, (y + 1) % Size)]);
        pgm.camController.SetPosition(7, y);
        host.Input.Move(Screen(3, y));
        host.Step();
        host.Input.Move(Screen(5, y));
        host.Step();
    }

    private void Unpaint(NumberObj cell)
    {
        if (!cell.isCompleted) return;
        cell.isCompleted = false;
        pm.saveData[cell.nPosition] = '0';
        pm.colorCount[cell.number].found--;
        pm.numPainted--;
    }

    /// <summary>Selecting a colour: the broadcast re-tints all 32,400 cells and the palette.</summary>
    [Benchmark]
    public void SelectColour()
    {
        selected = selected % 12 + 1;
        PaintManager.SetColor(selected);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        SaveManager.Shutdown();
    }

    private void BuildScene()
    {
        var screen = PaintingScreen.Build();
        pm = screen.paintManager;
        pgm = screen.gameManager;
        pgm.SetupInput(screen.boardPointer);
    }
}
