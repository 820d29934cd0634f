namespace Tessera.Engine.Core;

/// <summary>
/// A stored recipe for a scene object: <c>build</c> fills a fresh, not yet shown object with its
/// components and children; the copy's hooks run when it is placed under its parent.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    public string name { get; }

    /// <summary>
    /// Creates one copy under <paramref name="parent"/> (at local position zero); a copy made with
    /// <paramref name="active"/> false lands hidden, its OnEnable waiting for its first show.
    /// </summary>
    public GameObject Instantiate(Transform? parent = null, bool active = true)
    {
        var world = World.Current ?? throw new InvalidOperationException("No engine world is running");
        var go = new GameObject(name, world.staging.transform);
        build(go);
        if (!active) go.SetActive(false);
        go.transform.SetParent(parent, false);
        return go;
    }

    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template {name} has no {typeof(T).Name}");

    /// <summary>
    /// Creates <paramref name="count"/> copies spread over the next frames (a budget per frame);
    /// the operation's result lists them in creation order.
    /// </summary>
    public InstantiateOperation InstantiateAsync(int count, Transform? parent = null)
    {
        var world = World.Current ?? throw new InvalidOperationException("No engine world is running");
        var op = new InstantiateOperation(this, Math.Max(0, count), parent);
        world.AddInstantiation(op);
        return op;
    }
}

/// <summary>An asynchronous batch of template copies.</summary>
public sealed class InstantiateOperation : AsyncOperation<IReadOnlyList<GameObject>>
{
    private readonly Template template;
    private readonly Transform? parent;
    private readonly List<GameObject> created;

    internal InstantiateOperation(Template template, int count, Transform? parent)
    {
        this.template = template;
        this.parent = parent;
        Count = count;
        created = new List<GameObject>(count);
    }

    public int Count { get; }

    /// <summary>Creates up to <paramref name="budget"/> objects; returns how many were made.</summary>
    internal int Advance(int budget)
    {
        int made = 0;
        while (created.Count < Count && made < budget)
        {
            created.Add(template.Instantiate(parent));
            made++;
        }
        progress = Count == 0 ? 1f : (float)created.Count / Count;
        if (created.Count >= Count) Complete(created);
        return made;
    }
}
