using System.Collections;

namespace Tessera.Engine.Core;

/// <summary>Handle of a running routine; pass it to StopCoroutine, or yield it to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly MonoBehaviour owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal object? waitingOn;
    internal int lastStepFrame = -1;

    internal Coroutine(MonoBehaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    /// <summary>The routine has run to its end or was stopped.</summary>
    public bool isDone { get; private set; }

    internal void Finish()
    {
        isDone = true;
        stack.Clear();
        waitingOn = null;
    }
}

/// <summary>Something a routine can wait on; it resumes once <see cref="keepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits a number of seconds of game time, counted from when it is yielded.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;
    public float seconds { get; }
}

/// <summary>Waits a number of seconds of real time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
    public float seconds { get; }
}

/// <summary>Waits until the condition is true (checked once per frame).</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public override bool keepWaiting => !condition();
}

/// <summary>Waits while the condition is true (checked once per frame).</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    public override bool keepWaiting => condition();
}

/// <summary>Runs routines once per frame; owned by the world.</summary>
internal sealed class RoutineScheduler
{
    private readonly World world;
    private readonly List<Coroutine> running = new();

    private sealed class TimeWait { public float until; public bool realtime; }

    public RoutineScheduler(World world) => this.world = world;

    public int Count => running.Count;

    public void Start(Coroutine co)
    {
        running.Add(co);
        Step(co);
    }

    /// <summary>Advances every routine whose wait is over; each routine steps at most once per frame.</summary>
    public void Tick()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = running[i];
            if (co.isDone || co.lastStepFrame == world.frameCount) continue;
            if (IsWaiting(co.waitingOn)) continue;
            Step(co);
        }
        running.RemoveAll(c => c.isDone);
    }

    public void Clear()
    {
        foreach (var co in running) co.Finish();
        running.Clear();
    }

    private bool IsWaiting(object? wait) => wait switch
    {
        null => false,
        TimeWait t => (t.realtime ? world.realtimeSinceStartup : world.time) < t.until,
        CustomYieldInstruction c => SafeKeepWaiting(c),
        AsyncOperation op => !op.isDone,
        Coroutine other => !other.isDone,
        _ => false,
    };

    private static bool SafeKeepWaiting(CustomYieldInstruction c)
    {
        try { return c.keepWaiting; }
        catch (Exception e)
        {
            EngineLog.Error($"Routine wait condition failed: {e}");
            return false;
        }
    }

    private void Step(Coroutine co)
    {
        co.lastStepFrame = world.frameCount;
        co.waitingOn = null;
        while (!co.isDone && co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                EngineLog.Error($"Routine of {co.owner.name} ({co.owner.GetType().Name}) failed: {e}");
                End(co);
                return;
            }
            if (co.isDone) return; // stopped from inside its own step
            if (!moved)
            {
                co.stack.Pop();
                continue; // resume the enclosing routine in the same step
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.waitingOn = new TimeWait { until = world.time + w.seconds };
                    return;
                case WaitForSecondsRealtime w:
                    co.waitingOn = new TimeWait { until = world.realtimeSinceStartup + w.seconds, realtime = true };
                    return;
                default:
                    co.waitingOn = top.Current;
                    return;
            }
        }
        End(co);
    }

    private static void End(Coroutine co)
    {
        co.Finish();
        co.owner.routines?.Remove(co);
    }
}
