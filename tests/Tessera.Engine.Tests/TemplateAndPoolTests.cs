/*
 * Tests building objects from templates, reusing them through pools, handing work to the frame
 * thread, and broadcasting to a changing set of members. Template and dispatcher tests run on a
 * headless host whose Step does the deferred work: batch creation, destruction and posted actions.
 * Calls that queue such work therefore show no effect until a frame runs. The broadcast tests need
 * no host, since adding, removing and invoking act directly.
 */
using System.Collections;
using Tessera.Engine.Core;

namespace Tessera.Engine.Tests;

public class TemplateAndPoolTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Gives each built cell the next id, so ids show creation order. The batch test resets it
    /// because other tests also build cells.
    /// </summary>
    private static int serial;

    private sealed class Cell : MonoBehaviour
    {
        public int id;
        public bool awokeUnderParent;
        /// <summary>
        /// Captures the parent as it is during Awake; a copy attached to its parent only afterwards
        /// would record false.
        /// </summary>
        protected internal override void Awake() => awokeUnderParent = transform.parent?.name == "cells";
    }

    private static readonly Template cellTemplate = new("Cell", go =>
    {
        go.AddComponent<Cell>().id = serial++;
        new GameObject("Label", go.transform);
    });

    [Fact]
    public void InstantiatePlacesTheCopyUnderItsParentBeforeAwake()
    {
        var parent = new GameObject("cells");
        parent.transform.localPosition = new(5, 5, 0);
        var cell = cellTemplate.Instantiate<Cell>(parent.transform);
        Assert.True(cell.awokeUnderParent);
        // The parent sits at (5, 5, 0), so a zero local position means the copy lands on its
        // parent and does not keep the world origin.
        Assert.Equal(System.Numerics.Vector3.Zero, cell.transform.localPosition);
        Assert.NotNull(cell.transform.Find("Label"));
        Assert.True(cell.gameObject.activeInHierarchy);
    }

    [Fact]
    public void AsyncBatchSpreadsOverFramesAndYieldsObjectsInCreationOrder()
    {
        host.world.instantiateBudgetPerFrame = 40;
        var parent = new GameObject("cells");
        serial = 0;
        var op = cellTemplate.InstantiateAsync(100, parent.transform);
        Assert.False(op.isDone);
        Assert.Equal(0, parent.transform.childCount); // nothing is created inside the call

        var waiter = new GameObject("w").AddComponent<Waiter>();
        waiter.StartCoroutine(waiter.Wait(op));
        host.Step();
        Assert.Equal(40, parent.transform.childCount);
        // With a budget of 40 the batch of 100 takes three frames: 40, 40 and 20.
        host.Step(2);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        var ids = op.Result!.Select(g => g.GetComponent<Cell>()!.id).ToArray();
        Assert.Equal(Enumerable.Range(0, 100), ids);
        Assert.Same(op.Result, waiter.seen); // the waiting routine resumed in the frame the batch ended
    }

    private sealed class Waiter : MonoBehaviour
    {
        public IReadOnlyList<GameObject>? seen;
        public IEnumerator Wait(InstantiateOperation op)
        {
            yield return op;
            seen = op.Result;
        }
    }

    [Fact]
    public void EmptyBatchCompletesOnTheNextFrame()
    {
        var op = cellTemplate.InstantiateAsync(0);
        bool called = false;
        // Subscribing after the call is early enough, because even an empty batch does not
        // complete inside it.
        op.completed += _ => called = true;
        host.Step();
        Assert.True(called);
        Assert.Empty(op.Result!);
    }

    [Fact]
    public void PoolReusesReleasedObjectsAndRefusesDoubleRelease()
    {
        int created = 0;
        var pool = new ObjectPool<object>(() => { created++; return new object(); });
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        // The released object is handed out again, so the factory count stays at 2.
        Assert.Same(a, pool.Get());
        Assert.Equal(2, created);

        using var logs = new LogCapture();
        pool.Release(b);
        // The second release is logged and ignored. Were it stored, two later Get calls would
        // return the same object to two users.
        pool.Release(b);
        Assert.Equal(1, pool.CountInactive);
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Error);
        Assert.Same(b, pool.Get());
        Assert.NotSame(b, pool.Get());
    }

    [Fact]
    public void PoolHooksShowAndHideSceneObjects()
    {
        var pool = new ObjectPool<GameObject>(() => cellTemplate.Instantiate(),
            onGet: g => g.SetActive(true), onRelease: g => g.SetActive(false),
            onDestroy: EngineObject.Destroy, maxSize: 1);
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        pool.Release(b); // over the size limit: destroyed
        // Destruction waits for the end of a frame, so b counts as destroyed only after this.
        host.Step();
        Assert.False(a.activeSelf);
        Assert.True(b.destroyed);
        Assert.Equal(1, pool.CountAll);
    }
}

public class DispatcherTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private sealed class Probe : MonoBehaviour
    {
        /// <summary>
        /// Holds how many posted actions had run by the first Update; -1 means Update has not run
        /// yet.
        /// </summary>
        public int updatesSeen = -1;
        public List<int> threadIds = new();
        protected internal override void Update() { if (updatesSeen < 0) updatesSeen = threadIds.Count; }
    }

    [Fact]
    public async Task WorkPostedFromOtherThreadsRunsOnTheFrameThreadBeforeUpdate()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        var tasks = Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
        {
            // The list has no locking and needs none, since the posted actions run one after
            // another on the frame thread.
            for (int i = 0; i < 50; i++) MainThread.Post(() => probe.threadIds.Add(Environment.CurrentManagedThreadId));
        })).ToArray();
        await Task.WhenAll(tasks);
        Assert.Empty(probe.threadIds); // nothing runs until a frame drains the queue
        // Read after the await, with no other await before Step, so this is the thread that runs
        // the frame.
        int main = Environment.CurrentManagedThreadId;
        host.Step();
        Assert.Equal(400, probe.threadIds.Count);
        Assert.All(probe.threadIds, id => Assert.Equal(main, id));
        // 8 tasks times 50 posts, all done before the first Update.
        Assert.Equal(400, probe.updatesSeen);
    }

    [Fact]
    public async Task AwaitInsideAHookContinuesInALaterFrame()
    {
        var c = new GameObject("a").AddComponent<AsyncUser>();
        host.Step();
        // Start is suspended on this gate since frame 1. Completing it from another thread must
        // only queue the continuation, which then runs in frame 2 on the stepping thread.
        await Task.Run(() => c.gate.SetResult()); // completed on a pool thread
        Assert.Equal(0, c.continuedOnFrame);
        int main = Environment.CurrentManagedThreadId;
        host.Step();
        Assert.Equal(2, c.continuedOnFrame);
        Assert.Equal(main, c.continuationThread);
    }

    private sealed class AsyncUser : MonoBehaviour
    {
        public readonly TaskCompletionSource gate = new();
        public int continuedOnFrame, continuationThread;
        protected internal override async void Start()
        {
            await gate.Task;
            continuedOnFrame = Time.frameCount;
            continuationThread = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void FailingWorkIsLoggedAndTheRestStillRuns()
    {
        using var logs = new LogCapture();
        int ran = 0;
        // Posted first, so the second action runs only if the queue goes on after an exception.
        MainThread.Post(() => throw new InvalidOperationException("x"));
        MainThread.Post(() => ran++);
        host.Step();
        Assert.Equal(1, ran);
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Error);
    }
}

public class BroadcastTests
{
    [Fact]
    public void RemovedMembersAreNotCalledAndStaleTokensDoNothing()
    {
        var b = new Broadcast<List<int>>();
        var members = Enumerable.Range(0, 1000).Select(_ => new List<int>()).ToArray();
        var tokens = members.Select(b.Add).ToArray();
        for (int i = 0; i < 1000; i += 2) Assert.True(b.Remove(tokens[i]));
        Assert.False(b.Remove(tokens[0]));   // twice
        Assert.False(b.Remove(default));     // never added
        var reused = new List<int>();
        b.Add(reused);                        // takes a freed slot
        Assert.False(b.Remove(tokens[0]));   // the old token must not remove the new member

        b.Invoke((m, v) => m.Add(v), 7);
        // 500 of the 1000 members remain after the even ones are removed, plus the one added
        // later.
        Assert.Equal(501, b.Count);
        Assert.All(members.Where((_, i) => i % 2 == 0), m => Assert.Empty(m));
        Assert.All(members.Where((_, i) => i % 2 == 1), m => Assert.Equal(new[] { 7 }, m));
        Assert.Equal(new[] { 7 }, reused);
    }

    [Fact]
    public void MembersRemovedDuringInvokeAreSkippedAndAddedOnesWaitForTheNextPass()
    {
        var b = new Broadcast<object>();
        var calls = new List<object>();
        object first = new(), second = new(), late = new();
        b.Add(first);
        var secondToken = b.Add(second);
        b.Invoke(m =>
        {
            calls.Add(m);
            // Both changes happen while the pass is under way: second has not had its turn and
            // must lose it, and late must not be reached, so first is the only call.
            if (m == first) { b.Remove(secondToken); b.Add(late); }
        });
        Assert.Equal(new[] { first }, calls);
    }
}
