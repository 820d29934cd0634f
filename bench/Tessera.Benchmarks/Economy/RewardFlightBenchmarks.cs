using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Game.Economy;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;

namespace Tessera.Benchmarks.Economy;

/// <summary>
/// One frame tick of the main loop, headless, with a coin counter and the flying-currency effect
/// in the scene: idle, and while ten icons fly and the counter counts up (both started again as
/// soon as they end, so every measured frame has them moving).
/// </summary>
[MemoryDiagnoser]
public class RewardFlightBenchmarks
{
    private HeadlessHost host = null!;
    private ParticleManager particles = null!;
    private CurrencyUI counter = null!;
    private int balance;

    [GlobalSetup]
    public void Setup()
    {
        SaveManager.InitInMemory();
        EM.ResetToPlaceholders();
        EconomyStartup.ResetStatics();
        host = new HeadlessHost(540, 960);
        var top = UIKit.Canvas("Top", null, 0);
        var screens = EconomyScreens.Build(new GameObject("Main").transform, Array.Empty<AchievementData>(), top.transform, null);
        particles = screens.particles;
        counter = screens.counters[0];
        host.Step(5);
        // Warm the pool with one reward: icons that landed fly again, so it holds what one reward needs.
        Restart();
        host.StepSeconds(3f);
        if (particles.launched != 10 || particles.flying != 0) throw new InvalidOperationException($"pool not warm: {particles.launched} launched, {particles.flying} flying");
        // The measured frame really flies and counts: three rewards in 300 frames, each counted to its end.
        for (int i = 0; i < 300; i++) FlightAndCountUpFrame();
        if (particles.launched < 40 || counter.displayedValue > balance || counter.displayedValue < balance - 250)
            throw new InvalidOperationException($"the frames do not fly and count: {particles.launched} launched, showing {counter.displayedValue} of {balance}");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 720; i++) FlightAndCountUpFrame();
        Console.WriteLine($"// 720 frames with rewards: {GC.GetAllocatedBytesForCurrentThread() - before} bytes allocated");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        EconomyStartup.ResetStatics();
        SaveManager.Shutdown();
    }

    /// <summary>A reward of 250: ten icons to the counter and its count-up, as the counter's notification gives it.</summary>
    private void Restart()
    {
        var target = UIPoints.ScreenCenter(counter.transform);
        particles.SpawnParticles(new Vector2(270, 600), target, 250);
        int from = balance;
        balance = balance >= 1_000_000 ? 0 : balance + 250;
        counter.ChangeCurrency(from, balance);
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame() => host.Step();

    [Benchmark]
    public void FlightAndCountUpFrame()
    {
        if (particles.flying == 0 && !counter.isCounting) Restart();
        host.Step();
    }
}
