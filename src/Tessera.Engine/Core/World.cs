/*
 * Turns each call of Frame into an ordered run of hooks over the components that are live at that
 * moment. Activate and Deactivate decide who takes part: they flip a component's live flag, add it
 * to or take it out of one broadcast list per overridden hook, and Activate queues a behaviour's
 * first Start. Frame walks those lists, empties the start queue before the fixed steps and again
 * before Update, and handles queued destruction last. Exceptions thrown by hooks, early systems
 * and template batches are logged, so the rest of the frame still runs.
 */
using System.Reflection;

namespace Tessera.Engine.Core;

/// <summary>
/// The running world: clock, scene objects and their hooks, routines, dispatcher and batches.
/// A host owns one and steps it once per frame with <see cref="Frame"/>. Frame order: dispatcher,
/// early systems (input, UI events), template batches, Start, fixed steps, Update, routines,
/// LateUpdate, end-of-frame destruction.
/// </summary>
public sealed class World : IDisposable
{
    private static readonly FlowCurrent<World> current = new();

    /// <summary>The world that new scene objects join: the one this code (or the code that started it) created last and has not disposed.</summary>
    public static World? Current => current.Value;

    internal readonly Dispatcher dispatcher = new();
    internal readonly RoutineScheduler Routines;
    /// <summary>
    /// Inactive root under which Template.Instantiate builds its copies. Being inactive it holds
    /// back their hooks until SetParent moves the finished copy out, so Awake sees all components
    /// and children in place.
    /// </summary>
    internal readonly GameObject staging;

    private readonly Broadcast<MonoBehaviour> updaters = new(), fixedUpdaters = new(), lateUpdaters = new();
    private readonly Broadcast<MonoBehaviour> pauseReceivers = new(), quitReceivers = new();
    private readonly List<MonoBehaviour> pendingStart = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<InstantiateOperation> instantiations = new();
    private readonly List<Action> earlySystems = new();
    /// <summary>
    /// Game time not yet used up by fixed steps, carried from frame to frame.
    /// </summary>
    private double fixedAccumulator;

    public World(int screenWidth, int screenHeight)
    {
        // Must come before the staging object is made, because a new GameObject joins the current
        // world.
        current.Set(this);
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
        Routines = new RoutineScheduler(this);
        SyncContext = new MainThreadSynchronizationContext(dispatcher);
        staging = new GameObject("[staging]");
        staging.SetActive(false);
    }

    public Dispatcher Dispatcher => dispatcher;
    public SynchronizationContext SyncContext { get; }

    // Clock
    public int frameCount { get; private set; }
    public float time { get; private set; }
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float fixedTime { get; private set; }
    /// <summary>
    /// Caps the frame's real delta before timeScale is applied. After a 2 s stall at scale 1 the
    /// game advances 1/3 s, about 16 fixed steps of 0.02 s, instead of 100.
    /// </summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    public float timeScale { get; set; } = 1f;
    public float realtimeSinceStartup { get; private set; }
    /// <summary>True inside FixedUpdate, so Time.deltaTime reads the fixed step there.</summary>
    internal bool inFixedStep;

    public int screenWidth { get; set; }
    public int screenHeight { get; set; }

    /// <summary>
    /// The languages of the texts on screen, the shown one first: the renderer adds fonts for the
    /// scripts among them that the main font lacks.
    /// </summary>
    public IReadOnlyList<string> textLanguages { get; set; } = Array.Empty<string>();

    /// <summary>Frame rate and main-thread time per frame, as recorded by the window host.</summary>
    public FrameTiming frameTiming { get; } = new();

    public bool paused { get; private set; }
    public bool quitting { get; private set; }

    /// <summary>Objects created per frame by asynchronous template batches (shared by all batches).</summary>
    public int instantiateBudgetPerFrame { get; set; } = 1000;

    /// <summary>Live routines (diagnostics and tests).</summary>
    public int routineCount => Routines.Count;

    /// <summary>Registers work that runs every frame after the dispatcher and before Update.</summary>
    public void AddEarlySystem(Action system) => earlySystems.Add(system);

    /// <summary>Steps one frame: <paramref name="unscaledDelta"/> seconds since the previous one.</summary>
    public void Frame(float unscaledDelta, float? realtime = null)
    {
        // The caller's context is put back in the finally block, so awaits inside the frame resume
        // through the dispatcher while the host's own code is unaffected.
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        try
        {
            frameCount++;
            unscaledDeltaTime = Math.Max(0f, unscaledDelta);
            // A host that passes its own clock sets this value directly; otherwise the unscaled
            // deltas are summed, without the cap or the time scale.
            realtimeSinceStartup = realtime ?? realtimeSinceStartup + unscaledDeltaTime;
            deltaTime = Math.Min(unscaledDeltaTime, maximumDeltaTime) * timeScale;
            time += deltaTime;

            dispatcher.Drain();
            for (int i = 0; i < earlySystems.Count; i++) Safe(earlySystems[i], "early system");
            AdvanceInstantiations();
            RunPendingStarts();

            if (fixedDeltaTime > 0)
            {
                fixedAccumulator += deltaTime;
                inFixedStep = true;
                // With 0.02 s steps, a 0.05 s frame runs two and leaves 0.01 s; the next 0.05 s
                // frame makes 0.06 s and runs three. The small tolerance keeps rounding from
                // putting off a step that is due, and can leave the accumulator slightly below
                // zero.
                while (fixedAccumulator >= fixedDeltaTime - 1e-6)
                {
                    fixedAccumulator -= fixedDeltaTime;
                    fixedTime += fixedDeltaTime;
                    // Activate registers a behaviour before its Start has run, so the started
                    // check holds back one that was switched on during these steps.
                    fixedUpdaters.Invoke(static mb => { if (mb.started && mb.live) Call(mb, HookKind.FixedUpdate); });
                }
                inFixedStep = false;
            }

            RunPendingStarts(); // components made during fixed steps
            updaters.Invoke(static mb => { if (mb.started && mb.live) Call(mb, HookKind.Update); });
            // Runs after Update, so routines see this frame's updated state. A routine started
            // earlier in the frame has already taken its first step in Start and is skipped here
            // through lastStepFrame.
            Routines.Tick();
            lateUpdaters.Invoke(static mb => { if (mb.started && mb.live) Call(mb, HookKind.LateUpdate); });
            FlushDestroyQueue();
        }
        finally
        {
            // Reset here too, in case an exception leaves the fixed loop early; otherwise
            // Time.deltaTime would go on returning the fixed step.
            inFixedStep = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>The application lost (true) or regained (false) focus.</summary>
    public void SetPaused(bool pause)
    {
        if (paused == pause) return;
        paused = pause;
        pauseReceivers.Invoke(static (mb, p) => Call(mb, HookKind.Pause, p), pause);
    }

    /// <summary>The application is closing: OnApplicationQuit on every live component, once.</summary>
    public void Quit()
    {
        if (quitting) return;
        quitting = true;
        quitReceivers.Invoke(static mb => Call(mb, HookKind.Quit));
    }

    private readonly Dictionary<Type, object> services = new();

    /// <summary>A per-world service (renderer registry, UI events, asset loader), made on first use.</summary>
    internal T Service<T>(Func<T> create) where T : class
    {
        // The key is the type argument, not the type of the instance, so callers must name the
        // same T to share one service. The entry is stored only after create returns, so create
        // must not ask for the same T.
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        services[typeof(T)] = made;
        return made;
    }

    internal T? TryService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void Dispose()
    {
        Routines.Clear();
        foreach (var s in services.Values) (s as IDisposable)?.Dispose();
        services.Clear();
        // Cleared last, so services being disposed can still reach this world through Current if
        // it was the current one.
        current.Clear(this);
    }

    internal void AddInstantiation(InstantiateOperation op) => instantiations.Add(op);

    private void AdvanceInstantiations()
    {
        // At least one copy per frame, so batches progress even with a budget of zero or less.
        // Batches are served in order of arrival: with 1000 per frame, batches of 600 and 700 get
        // 600 and 400 in the first frame, and the last 300 in the next.
        int budget = Math.Max(1, instantiateBudgetPerFrame);
        while (budget > 0 && instantiations.Count > 0)
        {
            var op = instantiations[0];
            try { budget -= op.Advance(budget); }
            catch (Exception e)
            {
                EngineLog.Error($"Template batch failed: {e}");
                // A batch that threw is dropped, so it can't fail again each frame and hold up
                // those behind it. Copies it already placed stay in the scene.
                instantiations.RemoveAt(0);
                continue;
            }
            if (op.isDone) instantiations.RemoveAt(0);
        }
    }

    // Lifecycle

    internal void Activate(Component c)
    {
        if (c.destroyed || c.live) return;
        var mb = c as MonoBehaviour;
        if (!c.awoken)
        {
            // Set before the call, so an Awake that causes another Activate doesn't run twice.
            // Awake comes before the enabled check, so a disabled component gets it as well.
            c.awoken = true;
            if (mb != null) Call(mb, HookKind.Awake);
        }
        // Checked again because Awake may have disabled, destroyed, hidden or already activated
        // this component.
        if (!c.IsEnabledFlag || c.destroyed || !c.gameObject.activeInHierarchy || c.live) return;
        c.live = true;
        try { c.EngineEnable(); }
        catch (Exception e) { EngineLog.Error($"Enabling {c} failed: {e}"); }
        if (mb == null) return;
        var hooks = HookTable.For(mb.GetType());
        if (hooks.any)
        {
            // Tokens are stored before OnEnable runs, so a behaviour that switches itself off in
            // OnEnable is properly taken out of the lists by Deactivate.
            var t = mb.hookTokens ??= new HookTokens();
            if (hooks.update) t.update = updaters.Add(mb);
            if (hooks.fixedUpdate) t.fixedStep = fixedUpdaters.Add(mb);
            if (hooks.lateUpdate) t.late = lateUpdaters.Add(mb);
            if (hooks.pause) t.pause = pauseReceivers.Add(mb);
            if (hooks.quit) t.quit = quitReceivers.Add(mb);
        }
        Call(mb, HookKind.OnEnable);
        if (!mb.started && !mb.startQueued)
        {
            // The flag keeps a behaviour toggled several times before its Start from being queued
            // twice.
            mb.startQueued = true;
            pendingStart.Add(mb);
        }
    }

    internal void Deactivate(Component c, bool stopRoutines = true)
    {
        if (!c.live) return;
        // Cleared first, so a nested Deactivate from the hooks below returns at once.
        c.live = false;
        try { c.EngineDisable(); }
        catch (Exception e) { EngineLog.Error($"Disabling {c} failed: {e}"); }
        if (c is not MonoBehaviour mb) return;
        if (mb.hookTokens is { } t)
        {
            // Hooks the type doesn't override still hold the default token, so Remove has to
            // accept one.
            updaters.Remove(t.update);
            fixedUpdaters.Remove(t.fixedStep);
            lateUpdaters.Remove(t.late);
            pauseReceivers.Remove(t.pause);
            quitReceivers.Remove(t.quit);
            t.update = t.fixedStep = t.late = t.pause = t.quit = default;
        }
        if (stopRoutines) mb.StopAllCoroutines();
        Call(mb, HookKind.OnDisable);
    }

    /// <summary>
    /// The scheduler doesn't look at live, so routines kept this way go on stepping while their
    /// owner is off.
    /// </summary>
    internal void DeactivateKeepRoutines(Component c) => Deactivate(c, stopRoutines: false);

    private void RunPendingStarts()
    {
        // Count is read again on each pass, so behaviours activated by another's Start get theirs
        // in the same run. One switched off meanwhile is skipped, and its cleared flag lets the
        // next Activate queue it again.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var mb = pendingStart[i];
            mb.startQueued = false;
            if (mb.destroyed || mb.started || !mb.live) continue;
            mb.started = true;
            Call(mb, HookKind.Start);
        }
        pendingStart.Clear();
    }

    internal void QueueDestroy(EngineObject o)
    {
        if (o.destroyQueued) return;
        o.destroyQueued = true;
        destroyQueue.Add(o);
    }

    private void FlushDestroyQueue()
    {
        // Objects queued by an OnDestroy during this loop are appended and destroyed in the same
        // flush.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            destroyQueue[i].destroyQueued = false;
            switch (destroyQueue[i])
            {
                case GameObject go: DestroyNow(go); break;
                case Component c: DestroyNow(c); break;
            }
        }
        destroyQueue.Clear();
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        // Switches the tree off first, since DestroyTree doesn't call Deactivate itself and live
        // components would stay in the broadcast lists.
        go.UpdateHierarchyActive(false);
        DestroyTree(go);
        go.transform.DetachFromParent();
    }

    private void DestroyTree(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Length; i++) FinishComponent(comps[i]);
        go.destroyed = true;
        var children = go.transform.children;
        // Children stay linked to their destroyed parent, so this list isn't changed by the
        // recursion; DestroyNow detaches only the top object.
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].gameObject);
    }

    internal void DestroyNow(Component c)
    {
        if (c.destroyed) return;
        Deactivate(c);
        FinishComponent(c);
        c.gameObject.RemoveComponent(c);
    }

    private static void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is MonoBehaviour mb)
        {
            mb.StopAllCoroutines();
            // A behaviour that never woke gets no OnDestroy, which keeps the two hooks paired.
            if (mb.awoken) Call(mb, HookKind.OnDestroy);
        }
        try { c.EngineDestroy(); }
        catch (Exception e) { EngineLog.Error($"Destroying {c} failed: {e}"); }
        c.destroyed = true;
    }

    private static void Safe(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { EngineLog.Error($"{what} failed: {e}"); }
    }

    internal enum HookKind { Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy, Pause, Quit }

    internal static void Call(MonoBehaviour mb, HookKind kind, bool arg = false)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Awake: mb.Awake(); break;
                case HookKind.OnEnable: mb.OnEnable(); break;
                case HookKind.Start: mb.Start(); break;
                case HookKind.Update: mb.Update(); break;
                case HookKind.FixedUpdate: mb.FixedUpdate(); break;
                case HookKind.LateUpdate: mb.LateUpdate(); break;
                case HookKind.OnDisable: mb.OnDisable(); break;
                case HookKind.OnDestroy: mb.OnDestroy(); break;
                case HookKind.Pause: mb.OnApplicationPause(arg); break;
                case HookKind.Quit: mb.OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            EngineLog.Error($"{kind} of {mb.name} ({mb.GetType().Name}) failed: {e}");
        }
    }

    /// <summary>Which per-frame hooks a component type overrides, so empty ones are never called.</summary>
    private sealed class HookTable
    {
        // read without a lock on every behaviour switched on (thousands when a page shows)
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HookTable> cache = new();
        public bool update, fixedUpdate, lateUpdate, pause, quit;
        public bool any => update || fixedUpdate || lateUpdate || pause || quit;

        /// <summary>
        /// Reflection runs when a type is first seen; later activations of that type reuse the
        /// cached table.
        /// </summary>
        public static HookTable For(Type t) => cache.GetOrAdd(t, static t => new HookTable
        {
            update = Overrides(t, nameof(MonoBehaviour.Update)),
            fixedUpdate = Overrides(t, nameof(MonoBehaviour.FixedUpdate)),
            lateUpdate = Overrides(t, nameof(MonoBehaviour.LateUpdate)),
            pause = Overrides(t, nameof(MonoBehaviour.OnApplicationPause)),
            quit = Overrides(t, nameof(MonoBehaviour.OnApplicationQuit)),
        });

        private static bool Overrides(Type t, string method)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            // GetMethod returns the most derived version, so a declaring type other than
            // MonoBehaviour means that the type or one of its bases replaces the empty hook.
            return m != null && m.DeclaringType != typeof(MonoBehaviour);
        }
    }
}
