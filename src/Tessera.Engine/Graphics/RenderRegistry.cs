using Tessera.Engine.Core;

namespace Tessera.Engine.Graphics;

/// <summary>The world's live renderers by sorting order, and its enabled cameras.</summary>
internal sealed class RenderRegistry
{
    private readonly SortedDictionary<int, Bucket> buckets = new();
    private readonly List<Camera> cameras = new();
    private bool camerasDirty;

    internal sealed class Bucket
    {
        public readonly Broadcast<SpriteRenderer> sprites = new();
        public readonly Broadcast<TextMesh> texts = new();
    }

    public static RenderRegistry Of(World world) => world.Service(() => new RenderRegistry());

    public IEnumerable<KeyValuePair<int, Bucket>> Buckets => buckets;

    public int Count { get; private set; }

    public void Add(Renderer r)
    {
        if (!buckets.TryGetValue(r.sortingOrder, out var b)) buckets[r.sortingOrder] = b = new Bucket();
        r.token = r switch
        {
            SpriteRenderer s => b.sprites.Add(s),
            TextMesh t => b.texts.Add(t),
            _ => default,
        };
        Count++;
    }

    public void Remove(Renderer r)
    {
        if (!buckets.TryGetValue(r.sortingOrder, out var b)) return;
        bool removed = r switch
        {
            SpriteRenderer => b.sprites.Remove(r.token),
            TextMesh => b.texts.Remove(r.token),
            _ => false,
        };
        r.token = default;
        if (removed) Count--;
    }

    public void AddCamera(Camera c)
    {
        cameras.Add(c);
        camerasDirty = true;
    }

    public void RemoveCamera(Camera c)
    {
        cameras.Remove(c);
        camerasDirty = true;
    }

    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (camerasDirty)
            {
                // Stable: equal depths keep their enabling order.
                var sorted = cameras.OrderBy(c => c.depth).ToList();
                cameras.Clear();
                cameras.AddRange(sorted);
                camerasDirty = false;
            }
            return cameras;
        }
    }

    public void MarkCamerasDirty() => camerasDirty = true;

    public Camera? MainCamera
    {
        get
        {
            var list = Cameras;
            return list.Count > 0 ? list[0] : null;
        }
    }
}
