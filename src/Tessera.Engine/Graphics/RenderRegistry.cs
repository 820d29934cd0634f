using Tessera.Engine.Core;

namespace Tessera.Engine.Graphics;

/// <summary>
/// The world's live renderers by sorting order and layer, each bucket split into square chunks of
/// the world (renderers bigger than a chunk in a separate list), and the enabled cameras. A new
/// renderer, and one that moves, is placed lazily before the next collection, so a renderer made
/// and moved in the same frame is placed once, where it ends.
/// </summary>
internal sealed class RenderRegistry
{
    public const float ChunkSize = 16f;

    private readonly Dictionary<long, Bucket> buckets = new();
    private readonly List<Bucket> ordered = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> dirty = new();
    private bool camerasDirty;

    /// <summary>
    /// Renderers in no particular order, kept packed: removing one moves the last into its slot,
    /// and the array shrinks when it is mostly empty, so a visit costs what the list holds now.
    /// </summary>
    internal sealed class Slots<T> where T : Renderer
    {
        private const int MinCapacity = 4;
        private T[] items = new T[MinCapacity];

        public int count { get; private set; }
        public int capacity => items.Length;

        public void Add(T r)
        {
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            r.slot = count;
            items[count++] = r;
        }

        public void Remove(T r)
        {
            int i = r.slot;
            if ((uint)i >= (uint)count || !ReferenceEquals(items[i], r)) return;
            var last = items[--count];
            items[i] = last;
            last.slot = i;
            items[count] = null!;
            r.slot = -1;
            if (items.Length > MinCapacity && count <= items.Length / 4) Array.Resize(ref items, Math.Max(MinCapacity, items.Length / 2));
        }

        public void Invoke(Action<T, RenderCollector> action, RenderCollector arg)
        {
            for (int i = 0; i < count; i++) action(items[i], arg);
        }
    }

    internal sealed class Layer<T> where T : Renderer
    {
        public readonly Dictionary<long, Slots<T>> chunks = new();
        public readonly Slots<T> large = new();
        public int count;
        /// <summary>Tallest text line placed in this layer (never shrinks), for skipping tiny text wholesale.</summary>
        public float maxLineHeight;
    }

    internal sealed class Bucket
    {
        public int order;
        /// <summary>The renderers' object layer, matched against a camera's culling mask.</summary>
        public int layer;
        /// <summary>Sprites and batch renderers: everything but texts.</summary>
        public readonly Layer<Renderer> sprites = new();
        public readonly Layer<TextMesh> texts = new();
    }

    public static RenderRegistry Of(World world) => world.Service(() => new RenderRegistry());

    /// <summary>Buckets in sorting order (layers of one order in layer order).</summary>
    public List<Bucket> Buckets => ordered;

    /// <summary>Live renderers, placed or waiting to be.</summary>
    public int Count { get; private set; }

    public static long Key(int cx, int cy) => ((long)cx << 32) | (uint)cy;

    /// <summary>Registers a renderer; it is placed in its chunk at the next <see cref="Refresh"/>.</summary>
    public void Add(Renderer r)
    {
        if (r.registered) return;
        r.registered = true;
        Count++;
        Queue(r);
    }

    public void Remove(Renderer r)
    {
        if (!r.registered) return;
        r.registered = false;
        Count--;
        if (r.bucket != null) Unplace(r);
    }

    public void MarkDirty(Renderer r)
    {
        if (r.registered) Queue(r);
    }

    /// <summary>The renderer's sorting order or layer changed: it moves to its new bucket at the next refresh.</summary>
    public void Rebucket(Renderer r)
    {
        if (!r.registered) return;
        if (r.bucket != null) Unplace(r);
        Queue(r);
    }

    private void Queue(Renderer r)
    {
        if (r.dirtyQueued) return;
        r.dirtyQueued = true;
        dirty.Add(r);
    }

    /// <summary>Places every renderer added or moved since the last call.</summary>
    public void Refresh()
    {
        for (int i = 0; i < dirty.Count; i++)
        {
            var r = dirty[i];
            r.dirtyQueued = false;
            if (!r.registered) continue;
            var nb = r.bounds;
            var b = r.bucket;
            if (b != null && LocationOf(nb, out var key) == r.inLarge && (r.inLarge || key == r.chunkKey))
            {
                r.placedBounds = nb;
                if (r is TextMesh && b.texts.maxLineHeight < nb.height) b.texts.maxLineHeight = nb.height;
                continue;
            }
            if (b != null) Unplace(r);
            Place(BucketFor(r.sortingOrder, r.gameObject.layer), r, nb);
        }
        dirty.Clear();
    }

    private Bucket BucketFor(int order, int layer)
    {
        long id = ((long)order << 32) | (uint)layer;
        if (buckets.TryGetValue(id, out var b)) return b;
        buckets[id] = b = new Bucket { order = order, layer = layer };
        int at = 0;
        while (at < ordered.Count && (ordered[at].order < order || (ordered[at].order == order && ordered[at].layer < layer))) at++;
        ordered.Insert(at, b);
        return b;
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
        r.bucket = b;
        r.placedBounds = bounds;
        r.inLarge = LocationOf(bounds, out var key);
        r.chunkKey = key;
        switch (r)
        {
            case TextMesh t:
                PlaceIn(b.texts, t, r.inLarge, key);
                if (b.texts.maxLineHeight < bounds.height) b.texts.maxLineHeight = bounds.height;
                break;
            default: PlaceIn(b.sprites, r, r.inLarge, key); break;
        }
    }

    private static void PlaceIn<T>(Layer<T> layer, T r, bool large, long key) where T : Renderer
    {
        layer.count++;
        if (large) { layer.large.Add(r); return; }
        if (!layer.chunks.TryGetValue(key, out var chunk)) layer.chunks[key] = chunk = new Slots<T>();
        chunk.Add(r);
    }

    private static void Unplace(Renderer r)
    {
        var b = r.bucket!;
        switch (r)
        {
            case TextMesh t: UnplaceFrom(b.texts, t); break;
            default: UnplaceFrom(b.sprites, r); break;
        }
        r.bucket = null;
    }

    private static void UnplaceFrom<T>(Layer<T> layer, T r) where T : Renderer
    {
        layer.count--;
        if (r.inLarge) { layer.large.Remove(r); return; }
        if (!layer.chunks.TryGetValue(r.chunkKey, out var chunk)) return;
        chunk.Remove(r);
        if (chunk.count == 0) layer.chunks.Remove(r.chunkKey);
    }

    /// <summary>The slot list of a chunk (null when empty), for tests of placement.</summary>
    internal Slots<Renderer>? SpriteChunk(int order, int layer, int cx, int cy) =>
        buckets.TryGetValue(((long)order << 32) | (uint)layer, out var b) && b.sprites.chunks.TryGetValue(Key(cx, cy), out var s) ? s : null;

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
