/*
 * Checks when a component's hooks run, how hiding, destroying, pausing and quitting affect them,
 * and how a transform combines with its parent. The hook tests build an object with a Recorder
 * through Make, advance the headless host frame by frame and compare the recorded names with the
 * expected sequence. Showing and hiding act at once, while Start, Update and destruction wait for
 * a Step, so where an assertion stands relative to Step matters. Objects join the current host's
 * world, so the host has to exist before the first GameObject is made.
 */
using Tessera.Engine.Core;

namespace Tessera.Engine.Tests;

public class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no world, object or frame count
    /// carries over from one test to the next.
    /// </summary>
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// With active false the object is hidden before the Recorder is added, so Awake is held back
    /// until the object is first shown.
    /// </summary>
    private static Recorder Make(out GameObject go, bool active = true, Transform? parent = null)
    {
        go = new GameObject("obj", parent);
        if (!active) go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        return r;
    }

    [Fact]
    public void A_host_made_by_other_code_leaves_this_code_its_own_host_world_and_objects()
    {
        HeadlessHost? other = null;
        EngineHost? seenThere = null;
        Recorder? madeThere = null;
        // The second host is made on a thread of its own, where it becomes current without
        // replacing this thread's host. Join ensures the captured variables are set before they
        // are read.
        var thread = new Thread(() =>
        {
            other = new HeadlessHost();
            seenThere = EngineHost.Current;
            madeThere = new GameObject("there").AddComponent<Recorder>();
        });
        thread.Start();
        thread.Join();

        Assert.Same(other, seenThere);
        Assert.Same(host, EngineHost.Current);
        Assert.Same(host.world, World.Current);
        var here = Make(out _);
        host.Step();
        Assert.Contains("r.Update", here.log);
        Assert.DoesNotContain("r.Update", madeThere!.log); // it lives in the other world
        // Disposed from this thread, the other host must still leave this thread's current host in
        // place.
        other!.Dispose();
        Assert.Same(host, EngineHost.Current);
    }

    [Fact]
    public void HooksRunInOrderAcrossFramesShowHideAndDestroy()
    {
        var r = Make(out var go);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, r.log);

        host.Step(); // 1/60 s: shorter than one fixed step
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update" }, r.log);

        r.log.Clear();
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable" }, r.log);

        r.log.Clear();
        EngineObject.Destroy(go);
        Assert.Empty(r.log); // deferred to the end of the frame
        // Hooks of this frame may still run before the deferred destruction, so the checks below
        // index from the end of the log.
        host.Step();
        Assert.Equal("r.OnDisable", r.log[^2]);
        Assert.Equal("r.OnDestroy", r.log[^1]);
        Assert.DoesNotContain("r.Start", r.log);
        Assert.True(go.destroyed);
        Assert.False(go);

        r.log.Clear();
        host.Step(3);
        Assert.Empty(r.log);
    }

    [Fact]
    public void StartRunsOnceBeforeFirstUpdateEvenAfterHideAndShow()
    {
        var r = Make(out var go);
        // Hidden after Awake and OnEnable but before any frame, so Start stays pending and runs
        // once the object is shown again.
        go.SetActive(false);
        host.Step();
        Assert.DoesNotContain("r.Start", r.log);
        go.SetActive(true);
        host.Step(2);
        Assert.Single(r.log, "r.Start");
        int start = r.log.IndexOf("r.Start"), update = r.log.IndexOf("r.Update");
        Assert.True(start < update);
    }

    [Fact]
    public void ObjectCreatedHiddenAwakesOnlyWhenFirstShownAndChildFollowsParent()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var r = Make(out var child, parent: parent.transform);
        Assert.Empty(r.log);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, r.log);

        r.log.Clear();
        child.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "r.OnDisable" }, r.log); // child stays hidden by its own flag
    }

    [Fact]
    public void DisabledComponentGetsNoUpdateButKeepsItsObjectShown()
    {
        var r = Make(out var go);
        host.Step();
        r.enabled = false;
        // Drops the OnDisable that was logged as soon as enabled became false.
        r.log.Clear();
        host.Step(2);
        Assert.Empty(r.log);
        r.enabled = true;
        host.Step();
        Assert.Equal("r.OnEnable", r.log[0]);
        Assert.Contains("r.Update", r.log);
        Assert.True(go.activeInHierarchy);
    }

    [Fact]
    public void FixedUpdateRunsOncePerFixedStepOfGameTime()
    {
        var r = Make(out _);
        host.world.fixedDeltaTime = 0.02f;
        host.StepFrame(0.05f);   // two steps, 0.01 carried
        host.StepFrame(0.01f);   // carried 0.02: one more
        host.StepFrame(0.001f);  // none
        // The two counts match by different routes: fixed steps are 2 + 1 + 0, while Update runs
        // once for each of the three frames, whatever its length.
        Assert.Equal(3, r.log.Count(h => h == "r.FixedUpdate"));
        Assert.Equal(3, r.log.Count(h => h == "r.Update"));
    }

    [Fact]
    public void PauseResumeAndQuitReachLiveComponentsOnly()
    {
        var live = Make(out _);
        var hidden = Make(out var hiddenGo);
        // Awake was already logged under the default tag, so the last check looks for hook names
        // and not for a prefix.
        hidden.tag = "h";
        hiddenGo.SetActive(false);
        host.Pause(true);
        host.Pause(true); // repeated focus loss is one pause
        host.Pause(false);
        host.Quit();
        host.Quit();
        // Skips Awake and OnEnable. No frame was stepped, so there is no Start or Update in
        // between.
        Assert.Equal(new[] { "r.Pause(True)", "r.Pause(False)", "r.Quit" }, live.log.Skip(2));
        Assert.DoesNotContain(hidden.log, h => h.Contains("Pause") || h.Contains("Quit"));
    }

    [Fact]
    public void DestroyingParentDestroysChildrenAndDestroyedComponentIsGone()
    {
        var parent = new GameObject("p");
        var r = Make(out var child, parent: parent.transform);
        var extra = parent.AddComponent<Recorder>();
        extra.tag = "x";
        // Destroys the component alone; its object lives on and can still be queried.
        EngineObject.Destroy(extra);
        host.Step();
        Assert.Null(parent.GetComponent<Recorder>());
        Assert.Equal("x.OnDestroy", extra.log[^1]);

        EngineObject.Destroy(parent);
        host.Step();
        Assert.True(child.destroyed);
        Assert.Contains("r.OnDestroy", r.log);
    }

    [Fact]
    public void ExceptionInAHookIsLoggedAndOtherComponentsStillRun()
    {
        using var logs = new LogCapture();
        new GameObject("bad").AddComponent<Throws>();
        var r = Make(out _);
        host.Step(2);
        Assert.Equal(2, r.log.Count(h => h == "r.Update"));
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Update of bad"));
    }

    private sealed class Throws : MonoBehaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void TransformComposesParentPositionAndScale()
    {
        var parent = new GameObject("p");
        parent.transform.localPosition = new(10, 20, 0);
        parent.transform.localScale = new(2, 2, 1);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new(1, 1, 0);
        // Parent position plus scaled local position: 10 + 2 * 1 = 12 and 20 + 2 * 1 = 22.
        Assert.Equal(new System.Numerics.Vector3(12, 22, 0), child.transform.position);

        // Keeping the world placement moves the parent's share into the local values, so the scale
        // becomes 2 as well. The later call with false leaves the local values untouched.
        child.transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(new System.Numerics.Vector3(12, 22, 0), child.transform.localPosition);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 1), child.transform.localScale);

        child.transform.SetParent(parent.transform, worldPositionStays: false);
        Assert.Equal(new System.Numerics.Vector3(12, 22, 0), child.transform.localPosition);
        // The child already sits under this parent, so the reverse link would close a loop and is
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.transform.SetParent(child.transform));
    }
}
