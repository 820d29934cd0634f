using Tessera.Engine.Core;

namespace Tessera.Engine.Graphics;

/// <summary>
/// The world's live renderers by sorting order, each order split into square chunks of the world
/// (renderers bigger than a chunk in a separate list), and the enabled cameras. A renderer that
/// moves is re-placed lazily, before the next collection.
/// </summary>
internal sealed class RenderRegistry
{
    public const float ChunkSize = 16f;

    private readonly Dictionary<int, Bucket> buckets = new();
    private readonly List<Bucket> ordered = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> dirty = new();
    private bool camerasDirty;

    internal sealed class Layer<T> where T : Renderer
    {
        public readonly Dictionary<long, Broadcast<T>> chunks = new();
        public readonly Broadcast<T> large = new();
        public int count;
        /// <summary>Tallest text line placed in this layer (never shrinks), for skipping tiny text wholesale.</summary>
        public float maxLineHeight;
    }

    internal sealed class Bucket
    {
        public int order;
        public readonly Layer<SpriteRenderer> sprites = new();
        public readonly Layer<TextMesh> texts = new();
    }

    public static RenderRegistry Of(World world) => world.Service(() => new RenderRegistry());

    /// <summary>Buckets in sorting order.</summary>
    public List<Bucket> Buckets => ordered;

    public int Count { get; private set; }

    public static long Key(int cx, int cy) => ((long)cx << 32) | (uint)cy;

    public void Add(Renderer r)
    {
        if (!buckets.TryGetValue(r.sortingOrder, out var b))
        {
            buckets[r.sortingOrder] = b = new Bucket { order = r.sortingOrder };
            int at = 0;
            while (at < ordered.Count && ordered[at].order < b.order) at++;
            ordered.Insert(at, b);
        }
        Place(b, r, r.bounds);
        Count++;
    }

    public void Remove(Renderer r)
    {
        if (!r.token.IsValid || !buckets.TryGetValue(r.sortingOrder, out var b)) return;
        Unplace(b, r);
        Count--;
    }

    public void MarkDirty(Renderer r)
    {
        if (r.dirtyQueued || !r.token.IsValid) return;
        r.dirtyQueued = true;
        dirty.Add(r);
    }

    /// <summary>Re-places every renderer that moved since the last call.</summary>
    public void Refresh()
    {
        for (int i = 0; i < dirty.Count; i++)
        {
            var r = dirty[i];
            r.dirtyQueued = false;
            if (!r.token.IsValid || !buckets.TryGetValue(r.sortingOrder, out var b)) continue;
            var nb = r.bounds;
            if (LocationOf(nb, out var key) == r.inLarge && (r.inLarge || key == r.chunkKey))
            {
                r.placedBounds = nb;
                if (r is TextMesh t && b.texts.maxLineHeight < nb.height) b.texts.maxLineHeight = nb.height;
                continue;
            }
            Unplace(b, r);
            Place(b, r, nb);
        }
        dirty.Clear();
    }

    /// <summary>True when the bounds go to the large list; otherwise <paramref name="key"/> is the chunk of their centre.</summary>
    private static bool LocationOf(Rect bounds, out long key)
    {
        key = 0;
        if (bounds.width > ChunkSize || bounds.height > ChunkSize || float.IsNaN(bounds.x) || float.IsNaN(bounds.y)) return true;
        var c = bounds.center;
        key = Key((int)MathF.Floor(c.X / ChunkSize), (int)MathF.Floor(c.Y / ChunkSize));
        return false;
    }

    private static void Place(Bucket b, Renderer r, Rect bounds)
    {
        r.placedBounds = bounds;
        r.inLarge = LocationOf(bounds, out var key);
        r.chunkKey = key;
        switch (r)
        {
            case SpriteRenderer s: r.token = PlaceIn(b.sprites, s, r.inLarge, key); break;
            case TextMesh t:
                r.token = PlaceIn(b.texts, t, r.inLarge, key);
                if (b.texts.maxLineHeight < bounds.height) b.texts.maxLineHeight = bounds.height;
                break;
        }
    }

    private static BroadcastToken PlaceIn<T>(Layer<T> layer, T r, bool large, long key) where T : Renderer
    {
        layer.count++;
        if (large) return layer.large.Add(r);
        if (!layer.chunks.TryGetValue(key, out var chunk)) layer.chunks[key] = chunk = new Broadcast<T>();
        return chunk.Add(r);
    }

    private static void Unplace(Bucket b, Renderer r)
    {
        switch (r)
        {
            case SpriteRenderer: UnplaceFrom(b.sprites, r); break;
            case TextMesh: UnplaceFrom(b.texts, r); break;
        }
        r.token = default;
    }

    private static void UnplaceFrom<T>(Layer<T> layer, Renderer r) where T : Renderer
    {
        bool removed = r.inLarge ? layer.large.Remove(r.token)
            : layer.chunks.TryGetValue(r.chunkKey, out var chunk) && chunk.Remove(r.token);
        if (removed) layer.count--;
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
