/*
 * Measures a frame of the merge game in a headless world, with a nearly empty board or a full one
 * under a running drag. Setup writes the saved state, builds the screen and steps the world until
 * the game accepts play; Frame then moves the pointer and steps once. The drag begun in Setup is
 * never released, so the measured frames all continue it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.MiniGames;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Benchmarks.MiniGames;

/// <summary>
/// One frame tick of a headless world showing the merge game: a board with its single starting box,
/// and a full board of twelve animals with one of them dragged across it (the pointer moves every frame).
/// </summary>
[MemoryDiagnoser]
public class MergeBoardBenchmarks
{
    private HeadlessHost host = null!;
    private MergeGameManager game = null!;
    private Vector2 from, to;
    private int frame;

    [Params(false, true)]
    public bool FullBoard { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        SaveManager.InitInMemory();
        host = new HeadlessHost(540, 960);
        AssetLoader.Of(host.world).root = RepoAssets.Folder();
        // Has to be stored before the screen is built below, so that the game finds this board
        // when it starts. The twelve entries match the item count checked after loading.
        if (FullBoard)
        {
            MergeGameData.Merges = 100;
            SaveManager.Secure.SetString(MergeGameManager.BoardKey, "[0,1,2,3,4,5,6,7,0,1,2,3]");
            SaveManager.Secure.SetDateTime(MergeGameManager.TimerKey, DateTime.UtcNow.AddHours(1));
        }
        var canvas = UIKit.Canvas("Canvas", null, 0);
        game = MergeGameScreen.Build(new GameObject("Merge", canvas.transform), new MergeConfig()).manager;
        // Loading is waited for in real time, with a short sleep between frames, and gives up
        // after 20 seconds.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!game.canPlay && DateTime.UtcNow < until) { host.Step(); Thread.Sleep(1); }
        if (!game.canPlay || game.items.Count != (FullBoard ? 12 : 1)) throw new InvalidOperationException($"board not ready: {game.items.Count} items");
        host.Step(3);
        from = game.spots[0].GetComponent<RectTransform>()!.GetCanvasRect().center;
        // The remainder keeps the index valid on a board with fewer than twelve spots.
        to = game.spots[11 % game.totalSpaces].GetComponent<RectTransform>()!.GetCanvasRect().center;
        if (FullBoard)
        {
            // The pointer is first placed on the item, then pressed there; the check makes sure a
            // drag really began.
            game.PointerFrame(from, false, false);
            game.PointerFrame(from, true, false);
            if (!MergeGameManager.dragging) throw new InvalidOperationException("no drag");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        StaticState.ResetAll();
        SaveManager.Shutdown();
    }

    [Benchmark]
    public void Frame()
    {
        // Runs from 0 to 119/120 and jumps back to the start: frame 30 is a quarter of the way
        // across.
        float t = (frame++ % 120) / 120f;
        game.PointerFrame(Vector2.Lerp(from, to, t), false, false);
        host.Step();
    }
}
