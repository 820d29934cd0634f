/*
 * Tests scene loading, tweens and the animator against stepped game time. Scenes are registered as
 * callbacks that build objects under a scene root, and Probe components record in a static list
 * when those objects awake and are destroyed. Registrations and that list outlive a test instance,
 * so the constructor resets both before registering its two scenes, and Dispose clears the
 * registrations. Tween and animator tests step the host by seconds and read what their callbacks
 * wrote.
 */
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Scenes;

namespace Tessera.Engine.Tests;

public class SceneAndTweenTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private sealed class Probe : MonoBehaviour
    {
        /// <summary>
        /// Static because the scene callbacks create the probes and the tests hold no reference to
        /// them.
        /// </summary>
        public static readonly List<string> events = new();
        protected internal override void Awake() => events.Add("awake " + gameObject.name);
        protected internal override void OnDestroy() => events.Add("destroy " + gameObject.name);
    }

    public SceneAndTweenTests()
    {
        Probe.events.Clear();
        SceneManager.ClearRegistrations();
        // Registration order gives the scene index: First is 0 and Main is 1, which
        // LoadSceneAsync(1) relies on.
        SceneManager.Register("First", s => new GameObject("splash", s.root.transform).AddComponent<Probe>());
        SceneManager.Register("Main", s => new GameObject("menu", s.root.transform).AddComponent<Probe>());
    }

    public void Dispose()
    {
        SceneManager.ClearRegistrations();
        host.Dispose();
    }

    [Fact]
    public void AHeldBackLoadWaitsAtPointNineAndUnloadingSparesPersistentObjects()
    {
        var first = SceneManager.LoadScene("First")!;
        // Begins under the scene root and would be unloaded with it, were it not marked on the
        // next line.
        var keeper = new GameObject("keeper", first.root.transform);
        SceneManager.DontDestroyOnLoad(keeper);
        Assert.Same(first, SceneManager.GetActiveScene());

        var op = SceneManager.LoadSceneAsync(1)!;
        // Must be set before the first Step, or the scene could activate in it. While held back,
        // progress stops at 0.9 and no object of the scene awakes.
        op.allowSceneActivation = false;
        host.Step(5);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.DoesNotContain("awake menu", Probe.events);

        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Contains("awake menu", Probe.events);
        // Activating a further scene does not make it the active one. Main takes over only after
        // First is unloaded.
        Assert.Same(first, SceneManager.GetActiveScene());

        var unload = SceneManager.UnloadSceneAsync(first);
        host.Step(2);
        Assert.True(unload.isDone);
        Assert.Contains("destroy splash", Probe.events);
        Assert.DoesNotContain("destroy menu", Probe.events);
        Assert.True(keeper);
        Assert.Equal("Main", SceneManager.GetActiveScene()!.name);
    }

    /// <summary>
    /// Moves its object out of the scene root from within Awake, so the root's children change
    /// while the scene is being brought up.
    /// </summary>
    private sealed class Persist : MonoBehaviour
    {
        protected internal override void Awake() => SceneManager.DontDestroyOnLoad(gameObject);
    }

    [Fact]
    public void AnObjectThatPersistsItselfWhileItsSceneIsShownDoesNotHideItsSiblings()
    {
        GameObject? managers = null;
        SceneManager.Register("Boot", s =>
        {
            managers = new GameObject("managers", s.root.transform);
            managers.AddComponent<Persist>();
            // Comes after the object that leaves, so it is the sibling that would be missed if the
            // change disturbed the pass over the children.
            new GameObject("ui", s.root.transform).AddComponent<Probe>();
        });
        var boot = SceneManager.LoadScene("Boot")!;
        Assert.Contains("awake ui", Probe.events);
        // Only ui is left under the root.
        Assert.Equal(1, boot.root.transform.childCount);
        SceneManager.UnloadSceneAsync(boot);
        host.Step(2);
        Assert.Contains("destroy ui", Probe.events);
        Assert.True(managers);
    }

    [Fact]
    public void AnUnknownSceneIsRefused()
    {
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        // Only two scenes are registered, so index 7 is out of range and gives null, as an unknown
        // name does.
        Assert.Null(SceneManager.LoadSceneAsync(7));
        Assert.False(SceneManager.Exists("Nowhere"));
    }

    [Fact]
    public void TweensFollowGameTimeAndStopWithTheirOwner()
    {
        // Starts outside the tween's range, so the 0 checked below proves that the setter was
        // called on creation, before any frame.
        float value = -1;
        bool done = false;
        var tween = Tween.Float(0, 1, 0.4f, v => value = v);
        tween.onComplete += () => done = true;
        Assert.Equal(0, value);
        host.StepSeconds(0.2f);
        // Half of 0.4 s gives about 0.5. The range leaves room for whole frames not adding up to
        // exactly 0.2 s.
        Assert.InRange(value, 0.45f, 0.55f);
        // The total is now about 0.45 s, past the end, and the value must stop at exactly 1.
        host.StepSeconds(0.25f);
        Assert.Equal(1, value);
        Assert.True(done);

        var owner = new GameObject("owner");
        float other = 0;
        Tween.Float(0, 10, 1f, v => other = v, owner: owner);
        host.StepSeconds(0.5f);
        EngineObject.Destroy(owner);
        host.Step();
        // Read after the Step that carries out the destruction, because the tween may still
        // advance before it.
        float frozen = other;
        host.StepSeconds(1f);
        Assert.Equal(frozen, other);
        Assert.True(frozen < 10);
    }

    [Fact]
    public void AnimatorPlaysStatesFiresEndEventsAndFollowsTriggersAndBools()
    {
        var go = new GameObject("anim");
        var animator = go.AddComponent<Animator>();
        var log = new List<string>();
        // The callback gets the progress through the state as a fraction, not in seconds: 0.6 s
        // into a 0.5 s state it is held at 1.
        animator.AddState(new AnimatorState("Open", 0.5f, t => log.Add($"open {t:0.##}")) { onEnd = () => log.Add("open end") });
        animator.AddState(new AnimatorState("Close", 0.5f) { onEnd = () => log.Add("close end") });
        animator.AddState(new AnimatorState("On", 0.2f));
        animator.AddTrigger("Open", "Out", "Close");
        // The null source state does not tie the transition to one state; below it is taken from
        // Close.
        animator.AddBoolTransition(null, "lit", true, "On");

        animator.Play("Open");
        host.StepSeconds(0.6f);
        Assert.Contains("open end", log);
        Assert.Equal(1, log.Count(l => l == "open end"));
        // The last progress call comes before the end event, so "open 1" is the entry before "open
        // end".
        Assert.Equal("open 1", log[^2]);

        animator.SetTrigger("Out");
        // The trigger switches the state at once, without a Step.
        Assert.True(animator.IsInState("Close"));
        // Starts Close at its end point, so there is no end left to reach and onEnd must not fire.
        animator.Play("Close", 1f);
        host.StepSeconds(1f);
        Assert.DoesNotContain("close end", log);

        animator.SetBool("lit", true);
        Assert.True(animator.IsInState("On"));
        Assert.True(animator.GetBool("lit"));
    }
}
