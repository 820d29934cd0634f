/*
 * Compares TickEvent with a multicast delegate at adding and removing all handlers and at raising
 * one frame. Setup fills one shared event of each kind for the frame benchmarks; the join and
 * leave benchmarks start from an empty event of their own, so the shared ones stay full.
 */
using BenchmarkDotNet.Attributes;
using Tessera.Game.Timing;

namespace Tessera.Benchmarks.Time;

/// <summary>
/// Many per-frame handlers (animated cells) joining and leaving the frame event: the ordered
/// registry against a plain multicast delegate.
/// </summary>
[MemoryDiagnoser]
public class TickEventBenchmarks
{
    private sealed class Cell
    {
        public float t;
        public void Tick(float dt) => t += dt;
    }

    private Action<float>[] handlers = Array.Empty<Action<float>>();
    private int[] leaveOrder = Array.Empty<int>();
    private readonly TickEvent registry = new();
    private Action<float>? multicast;

    [Params(1_000, 10_000)]
    public int Handlers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        handlers = Enumerable.Range(0, Handlers).Select(_ => (Action<float>)new Cell().Tick).ToArray();
        // 7919 shares no factor with 1,000 or 10,000, so the sort keys are all different and the
        // order is a repeatable shuffle: with 1,000 handlers, i = 1 gets key 919 and i = 2 gets
        // 838.
        leaveOrder = Enumerable.Range(0, Handlers).OrderBy(i => (i * 7919) % Handlers).ToArray();
        foreach (var h in handlers) { registry.Add(h); multicast += h; }
    }

    [Benchmark(Baseline = true, Description = "multicast: all join, all leave")]
    public void MulticastJoinLeave()
    {
        Action<float>? e = null;
        // Delegates are immutable, so each += and -= produces a new value to assign back.
        foreach (var h in handlers) e += h;
        foreach (int i in leaveOrder) e -= handlers[i];
    }

    [Benchmark(Description = "TickEvent: all join, all leave")]
    public void RegistryJoinLeave()
    {
        var e = new TickEvent();
        foreach (var h in handlers) e.Add(h);
        foreach (int i in leaveOrder) e.Remove(handlers[i]);
    }

    [Benchmark(Description = "multicast: one frame")]
    public void MulticastRaise() => multicast?.Invoke(0.016f);

    [Benchmark(Description = "TickEvent: one frame")]
    public void RegistryRaise() => registry.Raise(0.016f);
}
