using System.Collections;

namespace Tessera.Engine.Core;

/// <summary>A part attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached");
    public Transform transform => gameObject.transform;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    /// <summary>The component is enabled and its object is shown (hooks are live).</summary>
    internal bool live;

    internal void Attach(GameObject go)
    {
        owner = go;
        name = go.name;
    }

    /// <summary>Called once when attached, before any hook (engine components set defaults here).</summary>
    internal virtual void OnAttached() { }

    /// <summary>Engine-side enable/disable/destroy, run before the user hooks.</summary>
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }

    internal virtual bool IsEnabledFlag => true;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool enabledField = true;

    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            if (owner() is { } go && go.activeInHierarchy && !destroyed)
            {
                if (value) go.world.Activate(this);
                else go.world.DeactivateKeepRoutines(this);
            }
        }
    }

    private GameObject? owner() => destroyed ? null : gameObject;

    internal override bool IsEnabledFlag => enabledField;

    /// <summary>Enabled and on a shown object.</summary>
    public bool isActiveAndEnabled => live;
}

/// <summary>
/// Base of game components. Override the hooks you need: Awake when created (or first shown),
/// OnEnable/OnDisable each time shown/hidden, Start before the first Update, Update each frame,
/// FixedUpdate each fixed step, LateUpdate after routines, OnApplicationPause, OnApplicationQuit,
/// OnDestroy. Routines started here end when the object is hidden or destroyed.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    /// <summary>Running routines; made with the first one.</summary>
    internal List<Coroutine>? routines;
    /// <summary>Memberships in the world's per-frame lists; made only for components with such hooks.</summary>
    internal HookTokens? hookTokens;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool pause) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Starts a routine: its first step runs now, inside this call; later steps run once per frame
    /// after Update when what it waits for is ready.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(this, routine);
        if (destroyed || !gameObject.activeInHierarchy)
        {
            EngineLog.Warning($"Routine could not start: {name} is hidden or destroyed");
            co.Finish();
            return co;
        }
        (routines ??= new List<Coroutine>()).Add(co);
        gameObject.world.Routines.Start(co);
        return co;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine == null || routine.owner != this) return;
        routine.Finish();
        routines?.Remove(routine);
    }

    public void StopAllCoroutines()
    {
        if (routines == null) return;
        foreach (var co in routines) co.Finish();
        routines.Clear();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, as a routine of this component.</summary>
    public Coroutine Invoke(Action action, float seconds) => StartCoroutine(DelayCall(action, seconds));

    private static IEnumerator DelayCall(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);
}

/// <summary>A component's slots in the world's update, fixed-step, late-update, pause and quit lists.</summary>
internal sealed class HookTokens
{
    public BroadcastToken update, fixedStep, late, pause, quit;
}
