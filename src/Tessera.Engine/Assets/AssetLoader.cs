using Tessera.Engine.Core;
using Tessera.Engine.Graphics;

namespace Tessera.Engine.Assets;

/// <summary>Names an asset by its key: a path relative to the assets root, with '/' separators.</summary>
public sealed class AssetReference
{
    public AssetReference(string key) => this.key = key ?? "";

    public string key { get; }

    /// <summary>The key is a non-empty relative path that stays inside the assets root.</summary>
    public bool RuntimeKeyIsValid() => AssetLoader.NormaliseKey(key) != null;

    public AsyncOperationHandle<Texture2D> LoadAssetAsync() => Assets.LoadTextureAsync(this);

    public override string ToString() => key;
    public override bool Equals(object? obj) => obj is AssetReference r && r.key == key;
    public override int GetHashCode() => key.GetHashCode(StringComparison.Ordinal);
}

/// <summary>
/// Loads textures by key on a background thread (file read and decode) and completes each request
/// once, on the main thread, through the world's dispatcher. Loaded textures are shared per key and
/// counted: each successful handle holds one count until released; the last release frees the
/// texture.
/// </summary>
public sealed class AssetLoader : IDisposable
{
    private readonly Dispatcher dispatcher;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private string rootField;

    private sealed class Entry
    {
        public Texture2D? texture;
        public bool loading;
        public int refCount;
        public readonly List<AsyncOperationHandle<Texture2D>> waiting = new();
    }

    public AssetLoader(Dispatcher dispatcher, string root)
    {
        this.dispatcher = dispatcher;
        rootField = Path.GetFullPath(root);
    }

    /// <summary>The folder keys are relative to.</summary>
    public string root
    {
        get => rootField;
        set => rootField = Path.GetFullPath(value);
    }

    public static AssetLoader Of(World world) => world.Service(() => new AssetLoader(world.Dispatcher, DefaultRoot()));

    /// <summary>TESSERA_ASSETS, else an "assets" folder beside the program.</summary>
    public static string DefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable("TESSERA_ASSETS");
        return string.IsNullOrWhiteSpace(env) ? Path.Combine(AppContext.BaseDirectory, "assets") : env;
    }

    /// <summary>The key with '/' separators, or null when it is empty, rooted or leaves the root.</summary>
    internal static string? NormaliseKey(string? key)
    {
        if (string.IsNullOrWhiteSpace(key)) return null;
        var k = key.Replace('\\', '/');
        if (k.StartsWith('/') || Path.IsPathRooted(k) || k.Contains(':')) return null;
        var parts = k.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts.Any(p => p == ".." || p == ".")) return null;
        return string.Join('/', parts);
    }

    /// <summary>How many handles currently hold the texture of <paramref name="key"/>.</summary>
    public int RefCount(string key) => NormaliseKey(key) is { } k && entries.TryGetValue(k, out var e) ? e.refCount : 0;

    public bool IsLoaded(string key) => NormaliseKey(key) is { } k && entries.TryGetValue(k, out var e) && e.texture != null;

    public AsyncOperationHandle<Texture2D> LoadTextureAsync(string key)
    {
        var handle = new AsyncOperationHandle<Texture2D>(key ?? "");
        var k = NormaliseKey(key);
        if (k == null)
        {
            FailLater(handle, $"invalid asset key \"{key}\"");
            return handle;
        }
        if (entries.TryGetValue(k, out var entry))
        {
            if (entry.texture != null)
            {
                entry.refCount++;
                var tex = entry.texture;
                dispatcher.Post(() => handle.Succeed(tex, () => ReleaseKey(k)));
            }
            else entry.waiting.Add(handle);
            return handle;
        }
        entry = new Entry { loading = true };
        entry.waiting.Add(handle);
        entries[k] = entry;
        string path = Path.Combine(rootField, k.Replace('/', Path.DirectorySeparatorChar));
        Task.Run(() =>
        {
            Texture2D? loaded = null;
            string? error = null;
            try { loaded = Texture2D.FromImageBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(k)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                error = e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message;
            }
            dispatcher.Post(() => Finish(k, entry, loaded, error));
        });
        return handle;
    }

    public AsyncOperationHandle<Texture2D> LoadTextureAsync(AssetReference? reference)
    {
        if (reference == null)
        {
            var h = new AsyncOperationHandle<Texture2D>("");
            FailLater(h, "no asset reference");
            return h;
        }
        return LoadTextureAsync(reference.key);
    }

    private void Finish(string key, Entry entry, Texture2D? texture, string? error)
    {
        entry.loading = false;
        var waiting = entry.waiting.ToArray();
        entry.waiting.Clear();
        if (texture == null)
        {
            if (entries.TryGetValue(key, out var current) && current == entry) entries.Remove(key);
            EngineLog.Warning($"Asset load failed: {key}: {error}");
            foreach (var h in waiting) h.Fail(error ?? "load failed");
            return;
        }
        entry.texture = texture;
        entry.refCount += waiting.Length;
        foreach (var h in waiting) h.Succeed(texture, () => ReleaseKey(key));
    }

    private void FailLater(AsyncOperationHandle<Texture2D> handle, string error)
    {
        EngineLog.Warning($"Asset load failed: {error}");
        dispatcher.Post(() => handle.Fail(error));
    }

    /// <summary>Gives back what a successful handle holds; the last release of a key frees its texture.</summary>
    public void Release(AsyncOperationHandle<Texture2D>? handle) => handle?.Release();

    /// <summary>Gives back one count of <paramref name="key"/>.</summary>
    public void Release(string key)
    {
        ReleaseKey(key);
    }

    private void ReleaseKey(string key)
    {
        var k = NormaliseKey(key);
        if (k == null || !entries.TryGetValue(k, out var e) || e.texture == null || e.refCount <= 0)
        {
            EngineLog.Warning($"Release of an asset that is not loaded: {key}");
            return;
        }
        if (--e.refCount > 0) return;
        e.texture.Dispose();
        entries.Remove(k);
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) e.texture?.Dispose();
        entries.Clear();
    }
}

/// <summary>The running world's asset loader.</summary>
public static class Assets
{
    private static AssetLoader L => AssetLoader.Of(World.Current ?? throw new InvalidOperationException("No engine world is running"));

    /// <summary>The folder keys are relative to (TESSERA_ASSETS, else "assets" beside the program).</summary>
    public static string root { get => L.root; set => L.root = value; }

    public static AsyncOperationHandle<Texture2D> LoadTextureAsync(string key) => L.LoadTextureAsync(key);
    public static AsyncOperationHandle<Texture2D> LoadTextureAsync(AssetReference? reference) => L.LoadTextureAsync(reference);
    public static void Release(AsyncOperationHandle<Texture2D>? handle) => L.Release(handle);
    public static void Release(string key) => L.Release(key);
    public static int RefCount(string key) => L.RefCount(key);
}
