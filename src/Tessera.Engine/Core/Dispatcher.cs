using System.Collections.Concurrent;

namespace Tessera.Engine.Core;

/// <summary>
/// Runs work on the main thread: <see cref="Post"/> from any thread; the queue is drained once
/// per frame before Update.
/// </summary>
public sealed class Dispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    public int Pending => queue.Count;

    /// <summary>
    /// Runs what was posted before this call; work posted while draining waits for the next drain.
    /// The world drains its own once per frame; a dispatcher made alone (tests) is drained by its owner.
    /// </summary>
    /// <returns>How many actions ran.</returns>
    public int Drain()
    {
        int n = queue.Count, ran = 0;
        for (; ran < n && queue.TryDequeue(out var action); ran++)
        {
            try { action(); }
            catch (Exception e) { EngineLog.Error($"Main-thread work failed: {e}"); }
        }
        return ran;
    }
}

/// <summary>Continues awaited work on the main thread through the world's dispatcher.</summary>
internal sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    private readonly Dispatcher dispatcher;
    public MainThreadSynchronizationContext(Dispatcher dispatcher) => this.dispatcher = dispatcher;
    public override void Post(SendOrPostCallback d, object? state) => dispatcher.Post(() => d(state));
    public override SynchronizationContext CreateCopy() => this;
}

/// <summary>The running world's dispatcher.</summary>
public static class MainThread
{
    /// <summary>Queues work for the main thread of the running world.</summary>
    public static void Post(Action action) =>
        (World.Current ?? throw new InvalidOperationException("No engine world is running")).dispatcher.Post(action);
}
