/*
 * Checks how coroutines advance, wait, stop and fail as the host steps through frames of 0.1
 * seconds. The tests start iterators on a shared runner component, and these write step names,
 * some with the frame number, into one log. StartCoroutine runs an iterator up to its first yield
 * before it returns, so one entry exists before any Step and the expected counts include it.
 */
using System.Collections;
using Tessera.Engine.Core;

namespace Tessera.Engine.Tests;

public class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.1f);
    private readonly Runner runner;
    private readonly List<string> log = new();

    /// <summary>
    /// Field initializers run before this body, so the host and its world exist when the runner is
    /// created.
    /// </summary>
    public RoutineTests() => runner = new GameObject("runner").AddComponent<Runner>();
    public void Dispose() => host.Dispose();

    private sealed class Runner : MonoBehaviour { }

    /// <summary>
    /// Yields the same wait object after each step and logs "end" only on the resume that follows
    /// the last one. Three steps with a null wait therefore need three more frames to finish.
    /// </summary>
    private IEnumerator Steps(object? wait, int steps = 3)
    {
        for (int i = 0; i < steps; i++)
        {
            log.Add($"step{i}@{Time.frameCount}");
            yield return wait;
        }
        log.Add("end");
    }

    [Fact]
    public void FirstStepRunsInsideStartAndLaterStepsOncePerFrame()
    {
        host.Step(); // frame 1
        var co = runner.StartCoroutine(Steps(null));
        Assert.Equal(new[] { "step0@1" }, log);
        host.Step();
        host.Step();
        Assert.Equal(new[] { "step0@1", "step1@2", "step2@3" }, log);
        Assert.False(co.isDone);
        host.Step();
        Assert.Equal("end", log[^1]);
        Assert.True(co.isDone);
    }

    [Fact]
    public void RoutineStartedDuringFrameDoesNotStepTwiceInIt()
    {
        var starter = new GameObject("s").AddComponent<StartsInUpdate>();
        // Set after AddComponent but before the first Step, because Update reads it in frame 1.
        starter.body = () => Steps(null);
        host.Step();
        Assert.Equal(new[] { "step0@1" }, log);
        host.Step();
        Assert.Equal(new[] { "step0@1", "step1@2" }, log);
    }

    private sealed class StartsInUpdate : MonoBehaviour
    {
        public Func<IEnumerator>? body;
        private bool done;
        protected internal override void Update()
        {
            // Without this guard each frame's Update would start another routine.
            if (done) return;
            done = true;
            StartCoroutine(body!());
        }
    }

    [Theory]
    [InlineData(0.25f, 3)] // frames of 0.1 s: resumes at t = 0.3
    [InlineData(0.3f, 3)]  // exactly on a frame
    [InlineData(0f, 1)]    // zero seconds still waits for the next frame
    public void WaitForSecondsResumesAfterThatMuchGameTime(float seconds, int framesToResume)
    {
        runner.StartCoroutine(Steps(new WaitForSeconds(seconds), steps: 1));
        // For one frame to resume this is Step(0), which runs no frame and only checks that the
        // wait has not ended early.
        host.Step(framesToResume - 1);
        Assert.DoesNotContain("end", log);
        host.Step();
        Assert.Equal("end", log[^1]);
    }

    [Fact]
    public void WaitsOnConditionAsyncOperationNestedRoutineAndOtherRoutine()
    {
        bool flag = false;
        var op = new ManualOperation();
        runner.StartCoroutine(Waiter());

        IEnumerator Waiter()
        {
            yield return new WaitUntil(() => flag);
            log.Add("condition");
            yield return op;
            log.Add("operation");
            yield return Steps(null, 1);       // nested iterator runs its first step at once
            log.Add("nested");
            var other = runner.StartCoroutine(Steps(null, 2));
            yield return other;
            log.Add("other");
        }

        // Two frames pass with the condition still false, so the routine must stay suspended
        // without logging.
        host.Step(2);
        Assert.Empty(log);
        flag = true;
        host.Step();
        Assert.Equal(new[] { "condition" }, log);
        host.Step(2);
        op.Finish();
        host.Step();
        Assert.Equal("operation", log[1]);
        // Still the frame that logged "operation": the nested iterator took its first step without
        // waiting for another frame.
        Assert.StartsWith("step0@", log[2]);
        host.Step(10);
        Assert.Equal(new[] { "nested", "other" }, log.Where(l => l is "nested" or "other"));
        // The nested routine's "end" is entry 3 and "nested" is entry 4, so searching from 4 finds
        // the "end" of the other routine, which has to come before its waiter resumes.
        Assert.True(log.IndexOf("end", 4) < log.IndexOf("other"));
    }

    private sealed class ManualOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    [Fact]
    public void StopCoroutineEndsOnlyThatRoutine()
    {
        var a = runner.StartCoroutine(Steps(null, 5));
        var b = runner.StartCoroutine(Counting("b"));
        runner.StopCoroutine(a);
        host.Step(3);
        Assert.True(a.isDone);
        Assert.Equal(new[] { "step0@0" }, log.Where(l => l.StartsWith("step")));
        // One entry from the start plus three frames; stopping the first routine cost the second
        // nothing.
        Assert.Equal(4, log.Count(l => l == "b"));
        runner.StopAllCoroutines();
        host.Step();
        Assert.Equal(4, log.Count(l => l == "b"));
        Assert.True(b.isDone);
    }

    private IEnumerator Counting(string tag)
    {
        while (true)
        {
            log.Add(tag);
            yield return null;
        }
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("destroy")]
    public void RoutineEndsWithItsComponentsObject(string how)
    {
        var co = runner.StartCoroutine(Counting("tick"));
        host.Step();
        if (how == "hide") runner.gameObject.SetActive(false);
        else EngineObject.Destroy(runner.gameObject);
        host.Step(3);
        Assert.True(co.isDone);
        // One tick from the start and one from the first Step. Hiding ends the routine at once,
        // leaving 2, while Destroy waits for the end of the next frame, so a third tick gets in.
        Assert.Equal(how == "hide" ? 2 : 3, log.Count);
        Assert.Equal(0, host.world.routineCount);
    }

    [Fact]
    public void DisablingTheComponentKeepsItsRoutinesAndHiddenObjectCannotStartOne()
    {
        var co = runner.StartCoroutine(Counting("tick"));
        runner.enabled = false;
        host.Step(2);
        Assert.Equal(3, log.Count);
        Assert.False(co.isDone);

        using var logs = new LogCapture();
        runner.gameObject.SetActive(false);
        // A refused start still returns a routine object, already done, and the iterator body
        // never runs.
        var refused = runner.StartCoroutine(Counting("never"));
        Assert.True(refused.isDone);
        Assert.DoesNotContain("never", log);
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void ExceptionInsideARoutineEndsItWithAnErrorLine()
    {
        using var logs = new LogCapture();
        var co = runner.StartCoroutine(Failing());
        // The first step ended at the yield inside StartCoroutine, so the exception comes in the
        // first of these frames and the second runs without the routine.
        host.Step(2);
        Assert.True(co.isDone);
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Routine of runner"));

        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
    }
}
