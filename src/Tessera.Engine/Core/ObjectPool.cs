/*
 * Recycles objects through a stack, so the one released last is handed out first. freeSet mirrors
 * the stack by reference to detect double releases, and CountAll follows creation and destruction
 * so that CountActive can be worked out from it.
 */
namespace Tessera.Engine.Core;

/// <summary>A pool of reusable objects: <see cref="Get"/> takes a free one or creates one, <see cref="Release"/> returns it.</summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly Stack<T> free = new();
    private readonly HashSet<T> freeSet = new(ReferenceEqualityComparer.Instance);
    private readonly Func<T> create;
    private readonly Action<T>? onGet, onRelease, onDestroy;
    private readonly int maxSize;

    public ObjectPool(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null,
        Action<T>? onDestroy = null, int maxSize = 10000)
    {
        this.create = create;
        this.onGet = onGet;
        this.onRelease = onRelease;
        this.onDestroy = onDestroy;
        this.maxSize = maxSize;
    }

    /// <summary>Objects created by the pool and not destroyed.</summary>
    public int CountAll { get; private set; }
    public int CountInactive => free.Count;
    public int CountActive => CountAll - free.Count;

    public T Get()
    {
        T item;
        if (free.Count > 0)
        {
            item = free.Pop();
            freeSet.Remove(item);
        }
        else
        {
            item = create();
            CountAll++;
        }
        onGet?.Invoke(item);
        return item;
    }

    public void Release(T item)
    {
        if (!freeSet.Add(item))
        {
            EngineLog.Error($"Object released to its pool twice: {item}");
            return;
        }
        onRelease?.Invoke(item);
        // A full pool destroys the returned item instead of keeping it, after onRelease has run;
        // its freeSet entry, made by the check above, must go too.
        if (free.Count >= maxSize)
        {
            freeSet.Remove(item);
            CountAll--;
            onDestroy?.Invoke(item);
            return;
        }
        free.Push(item);
    }

    /// <summary>
    /// Destroys only the free items; those handed out stay in CountAll and can still be released
    /// later.
    /// </summary>
    public void Clear()
    {
        while (free.Count > 0)
        {
            var item = free.Pop();
            onDestroy?.Invoke(item);
            CountAll--;
        }
        freeSet.Clear();
    }
}
