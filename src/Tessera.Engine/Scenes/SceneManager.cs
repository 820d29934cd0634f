using Tessera.Engine.Core;

namespace Tessera.Engine.Scenes;

/// <summary>A loaded scene: every object of it lives under <see cref="root"/>.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex, GameObject root)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        this.root = root;
    }

    public string name { get; }
    public int buildIndex { get; }
    public GameObject root { get; }
    /// <summary>Built and activated, not unloaded.</summary>
    public bool isLoaded { get; internal set; }

    public override string ToString() => name;
}

/// <summary>A background scene load. With <see cref="allowSceneActivation"/> false it stops at progress 0.9
/// (built, hidden) until activation is allowed.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(Scene scene) => this.scene = scene;

    public Scene scene { get; }
    public bool allowSceneActivation { get; set; } = true;
    internal bool built;

    internal void SetProgress(float value) => progress = value;
    internal void Finish() { progress = 1f; Complete(); }
}

/// <summary>A scene unload; done the frame after the scene's objects were destroyed.</summary>
public sealed class SceneUnloadOperation : AsyncOperation
{
    internal void Finish() { progress = 1f; Complete(); }
}

/// <summary>
/// Scenes by name or build index (the order of registration). A scene is a builder that fills a
/// root object; loading builds it hidden in the background and shows it on activation; unloading
/// destroys the root with everything under it. Objects moved out with <see cref="DontDestroyOnLoad"/> survive.
/// </summary>
public static class SceneManager
{
    // Registrations are kept like the running host: those of this code, else the last made anywhere.
    private static readonly FlowCurrent<List<(string name, Action<Scene> build)>> registered = new();

    private static List<(string name, Action<Scene> build)> registry => registered.Value ?? Fresh();

    private static List<(string name, Action<Scene> build)> Fresh()
    {
        var list = new List<(string name, Action<Scene> build)>();
        registered.Set(list);
        return list;
    }

    private static SceneSystem System => (EngineHost.Current ?? throw new InvalidOperationException("No engine host is running"))
        .Service(() => new SceneSystem(EngineHost.Current!.world));

    /// <summary>Adds a scene; its build index is the number of scenes registered before it.</summary>
    public static int Register(string name, Action<Scene> build)
    {
        var registry = registered.Own ?? Fresh();
        int existing = registry.FindIndex(r => r.name == name);
        if (existing >= 0)
        {
            registry[existing] = (name, build);
            return existing;
        }
        registry.Add((name, build));
        return registry.Count - 1;
    }

    /// <summary>Starts an empty list of scenes for this code (and what it starts).</summary>
    public static void ClearRegistrations() => Fresh();

    public static bool Exists(string name) => registry.Exists(r => r.name == name);

    public static string? NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < registry.Count ? registry[buildIndex].name : null;

    public static Scene? GetActiveScene() => System.active;

    public static void SetActiveScene(Scene scene)
    {
        if (scene.isLoaded) System.active = scene;
    }

    public static IReadOnlyList<Scene> loadedScenes => System.loaded;

    public static Scene? GetSceneByName(string name) => System.loaded.FirstOrDefault(s => s.name == name);

    /// <summary>Builds and activates a scene at once; the first one loaded becomes the active scene.</summary>
    public static Scene? LoadScene(string name)
    {
        var op = LoadSceneAsync(name);
        if (op == null) return null;
        System.Build(op);
        System.Activate(op);
        return op.scene;
    }

    /// <summary>Starts loading beside the loaded scenes; null (with an error line) for an unknown scene.</summary>
    public static SceneLoadOperation? LoadSceneAsync(string name)
    {
        int index = registry.FindIndex(r => r.name == name);
        if (index < 0)
        {
            EngineLog.Error("Scene '" + name + "' couldn't be loaded because it has not been registered");
            return null;
        }
        return System.Start(index, registry[index].name, registry[index].build);
    }

    public static SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        string? name = NameOf(buildIndex);
        if (name == null)
        {
            EngineLog.Error("Scene with build index " + buildIndex + " couldn't be loaded because it has not been registered");
            return null;
        }
        return LoadSceneAsync(name);
    }

    /// <summary>Destroys the scene's objects at the end of this frame.</summary>
    public static SceneUnloadOperation UnloadSceneAsync(Scene scene) => System.Unload(scene);

    /// <summary>Takes a top-level object of a scene out of it, so it survives the scene's unload.</summary>
    /// <remarks>The object leaves its scene once the current activation pass is over (at once outside one).</remarks>
    public static void DontDestroyOnLoad(GameObject go) => System.Persist(go);

    private sealed class SceneSystem
    {
        public readonly List<Scene> loaded = new();
        public Scene? active;
        private readonly List<SceneLoadOperation> loading = new();
        private readonly List<(Scene scene, SceneUnloadOperation op, int frame)> unloading = new();
        private readonly Dictionary<SceneLoadOperation, Action<Scene>> builders = new();
        private readonly World world;

        public SceneSystem(World world)
        {
            this.world = world;
            world.AddEarlySystem(Tick);
        }

        private readonly List<GameObject> persisting = new();
        private int activating;

        public bool IsRoot(GameObject go) => loaded.Exists(s => s.root == go) || loading.Exists(o => o.scene.root == go);

        public void Persist(GameObject go)
        {
            persisting.Add(go);
            if (activating == 0) FlushPersisting();
        }

        // Reparenting while a scene's objects are being shown would disturb that walk, so it waits for its end.
        private void FlushPersisting()
        {
            foreach (var go in persisting)
            {
                if (!go) continue;
                var top = go.transform;
                while (top.parent != null && !IsRoot(top.parent.gameObject)) top = top.parent;
                if (top.parent != null) top.SetParent(null);
            }
            persisting.Clear();
        }

        public SceneLoadOperation Start(int index, string name, Action<Scene> build)
        {
            var root = new GameObject(name);
            root.SetActive(false);
            var op = new SceneLoadOperation(new Scene(name, index, root));
            builders[op] = build;
            loading.Add(op);
            return op;
        }

        public void Build(SceneLoadOperation op)
        {
            if (op.built) return;
            op.built = true;
            var build = builders[op];
            builders.Remove(op);
            try { build(op.scene); }
            catch (Exception e) { EngineLog.Error("Building scene " + op.scene.name + " failed: " + e); }
            op.SetProgress(0.9f);
        }

        public void Activate(SceneLoadOperation op)
        {
            loading.Remove(op);
            op.scene.isLoaded = true;
            loaded.Add(op.scene);
            active ??= op.scene;
            activating++;
            try { op.scene.root.SetActive(true); }
            finally { activating--; }
            FlushPersisting();
            op.Finish();
        }

        public SceneUnloadOperation Unload(Scene scene)
        {
            var op = new SceneUnloadOperation();
            if (!scene.isLoaded)
            {
                op.Finish();
                return op;
            }
            scene.isLoaded = false;
            loaded.Remove(scene);
            if (active == scene) active = loaded.Count > 0 ? loaded[0] : null;
            EngineObject.Destroy(scene.root);
            unloading.Add((scene, op, world.frameCount));
            return op;
        }

        private void Tick()
        {
            for (int i = unloading.Count - 1; i >= 0; i--)
            {
                if (unloading[i].frame >= world.frameCount) continue;
                var op = unloading[i].op;
                unloading.RemoveAt(i);
                op.Finish();
            }
            foreach (var op in loading.ToList())
            {
                if (!op.built) Build(op);
                else if (op.allowSceneActivation) Activate(op);
            }
        }
    }
}
