/*
 * Keeps an object's component list and its shown state, and tells the world when components must
 * be switched on or off. Each object caches whether it and its ancestors are all shown; SetActive
 * and Transform.SetParent work that value out again, and UpdateHierarchyActive pushes a change
 * down the tree. Adding a component attaches it, stores it and, if the object is shown, activates
 * it at once. Lookups walk the component array and the Transform hierarchy and skip destroyed
 * components. A World must be running before an object can be constructed.
 */
namespace Tessera.Engine.Core;

/// <summary>
/// A scene object: a transform, a shown/hidden state and a list of components.
/// New objects belong to the running <see cref="World"/> and are shown.
/// </summary>
public sealed class GameObject : EngineObject
{
    // Sized to the components (grown one at a time: objects carry few).
    private Component[] components = Array.Empty<Component>();
    private int componentCount;
    internal readonly World world;
    private bool activeSelfField = true;
    internal bool activeInHierarchyField;

    public Transform transform { get; }

    public GameObject(string name = "GameObject") : this(name, null) { }

    /// <summary>Creates an object directly under <paramref name="parent"/> (no lifecycle runs while the parent is hidden).</summary>
    public GameObject(string name, Transform? parent)
    {
        world = World.Current ?? throw new InvalidOperationException(
            "No engine world is running: create a HeadlessHost (tests) or a MonoGameHost first.");
        this.name = name;
        transform = new Transform(this);
        if (parent != null) transform.AttachTo(parent);
        // Copies the parent's cached state directly; there are no components yet, so no hooks have
        // to run.
        activeInHierarchyField = parent == null || parent.gameObject.activeInHierarchyField;
    }

    private int layerField;

    /// <summary>
    /// The object's layer (0 to 31) for drawing: a camera draws only the layers in its
    /// <see cref="Graphics.Camera.cullingMask"/>. Not inherited by children.
    /// </summary>
    public int layer
    {
        get => layerField;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is 0 to 31");
            if (layerField == value) return;
            layerField = value;
            transform.RelayerRenderers();
        }
    }

    public bool activeSelf => activeSelfField;
    public bool activeInHierarchy => activeInHierarchyField;

    /// <summary>Shows or hides the object; hooks run on every component whose effective state changes.</summary>
    public void SetActive(bool value)
    {
        if (destroyed || activeSelfField == value) return;
        activeSelfField = value;
        // Showing an object under a hidden parent only records the flag: parentActive is false, so
        // the effective state stays false and no hook runs until the parent is shown.
        bool parentActive = transform.parent == null || transform.parent.gameObject.activeInHierarchyField;
        UpdateHierarchyActive(parentActive && value);
    }

    internal void UpdateHierarchyActive(bool nowActive)
    {
        // An unchanged state ends the walk here, so a child hidden by its own flag keeps its
        // subtree out of an ancestor's change.
        if (nowActive == activeInHierarchyField) return;
        // Set before the hooks run, because World.Activate reads it and a component added by a
        // hook must see the new state.
        activeInHierarchyField = nowActive;
        if (nowActive)
        {
            for (int i = 0; i < componentCount; i++) world.Activate(components[i]);
        }
        else
        {
            for (int i = 0; i < componentCount; i++) world.Deactivate(components[i]);
        }
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            child.UpdateHierarchyActive(nowActive && child.activeSelfField);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"Cannot create {type}"));
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// Shared by both AddComponent forms. The component is in the list before OnAttached and Awake
    /// run, so GetComponent already finds it there. On a hidden object, Awake and OnEnable wait
    /// until UpdateHierarchyActive shows it.
    /// </summary>
    private void AttachComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {name}");
        c.Attach(this);
        if (componentCount == components.Length) Array.Resize(ref components, componentCount + 1);
        components[componentCount++] = c;
        c.OnAttached();
        if (activeInHierarchyField) world.Activate(c);
    }

    /// <summary>
    /// Closes the gap so the others keep their order, then clears the vacated slot to drop the
    /// reference: removing B from A, B, C leaves A, C, null and a count of 2. A component not in
    /// the list is ignored.
    /// </summary>
    internal void RemoveComponent(Component c)
    {
        int i = Array.IndexOf(components, c, 0, componentCount);
        if (i < 0) return;
        componentCount--;
        Array.Copy(components, i + 1, components, i, componentCount - i);
        components[componentCount] = null!;
    }

    internal ReadOnlySpan<Component> Components => components.AsSpan(0, componentCount);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < componentCount; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // A hidden object rules out its whole subtree, since none of its descendants can be shown
        // in the hierarchy.
        if (!includeInactive && !activeInHierarchyField) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !go.activeInHierarchyField) return;
            foreach (var c in go.Components) if (c is T t && !c.destroyed) list.Add(t);
            foreach (var child in go.transform.children) Collect(child.gameObject, list, includeInactive);
        }
    }

    /// <summary>
    /// Starts at this object itself and takes the nearest match; hidden objects count too.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Creates a copy of a template under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);
}
