namespace Engine.SceneManagement;

/// <summary>
/// Loads scenes by name. A name resolves to a builder registered with <see cref="Register"/>, else
/// to what <see cref="SceneSource"/> gives (the screen-description loader plugs in there). Loads and
/// unloads finish at the start of a later frame; an unknown name is logged as an error and its
/// operation completes with <see cref="AsyncOperation.error"/> set, leaving the loaded scenes alone.
/// </summary>
public static class SceneManager
{
    /// <summary>Name of the scene that exists before any load.</summary>
    public const string InitialSceneName = "Untitled";
    /// <summary>Name of the hidden scene that holds objects kept across loads.</summary>
    public const string KeptSceneName = "DontDestroyOnLoad";

    private static readonly Dictionary<string, SceneBuilder> builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> loaded = new();
    private static readonly List<PendingOperation> pending = new();
    private static Scene active = NewInitialScene();
    private static Scene kept = new(KeptSceneName) { isLoaded = true };
    private static Scene? buildTarget;

    /// <summary>Fallback lookup of a scene's builder by name (null: no such scene).</summary>
    public static Func<string, SceneBuilder?>? SceneSource { get; set; }

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>Where a new root object goes: the scene being built, else the active scene.</summary>
    internal static Scene CreationTarget => buildTarget ?? active;

    /// <summary>Loaded scenes (the kept-objects scene is not counted).</summary>
    public static int sceneCount => loaded.Count;

    public static Scene GetSceneAt(int index) => loaded[index];

    public static Scene GetActiveScene() => active;

    public static Scene? GetSceneByName(string name)
    {
        foreach (Scene s in loaded)
            if (s.name == name) return s;
        return null;
    }

    public static bool SetActiveScene(Scene scene)
    {
        if (!loaded.Contains(scene))
        {
            Log.Error($"cannot make scene '{scene.name}' active: it is not loaded");
            return false;
        }
        SwitchActive(scene);
        return true;
    }

    public static void Register(string name, SceneBuilder builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        builders[name] = builder;
    }

    public static bool Unregister(string name) => builders.Remove(name);

    public static bool Exists(string name) => Resolve(name) is not null;

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        pending.Add(new PendingOperation(op, name ?? "", mode, Unload: false));
        return op;
    }

    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        pending.Add(new PendingOperation(op, name ?? "", LoadSceneMode.Additive, Unload: true));
        return op;
    }

    /// <summary>
    /// Loads a scene at once, for start-up between frames (a host's first scene). Inside a frame use
    /// <see cref="LoadSceneAsync"/>, which does not pull objects away from under running callbacks.
    /// Returns false (and logs why) when the scene does not exist.
    /// </summary>
    public static bool LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadNow(name ?? "", mode) is null;

    /// <summary>Start of a frame: finishes the loads and unloads asked for before it.</summary>
    internal static void ProcessPending()
    {
        if (pending.Count == 0) return;
        PendingOperation[] batch = pending.ToArray();
        pending.Clear();
        foreach (PendingOperation p in batch)
        {
            string? error = p.Unload ? UnloadNow(p.Name) : LoadNow(p.Name, p.Mode);
            p.Operation.Complete(error);
        }
    }

    /// <summary>Loads a scene at once; returns an error text, or null when it loaded.</summary>
    internal static string? LoadNow(string name, LoadSceneMode mode)
    {
        SceneBuilder? builder = Resolve(name);
        if (builder is null)
        {
            string error = $"scene '{name}' does not exist";
            Log.Error(error);
            return error;
        }
        if (mode == LoadSceneMode.Single)
            foreach (Scene s in loaded.ToArray()) UnloadScene(s);

        var scene = new Scene(name) { building = true };
        loaded.Add(scene);
        Scene? outerTarget = buildTarget;
        buildTarget = scene;
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            buildTarget = outerTarget;
            scene.building = false;
        }
        scene.isLoaded = true;
        if (mode == LoadSceneMode.Single || !loaded.Contains(active)) SwitchActive(scene);
        World.ActivateRoots(scene.roots.ToArray());
        Raise(sceneLoaded, scene, mode);
        return null;
    }

    private static string? UnloadNow(string name)
    {
        Scene? scene = GetSceneByName(name);
        if (scene is null)
        {
            string error = $"cannot unload scene '{name}': it is not loaded";
            Log.Error(error);
            return error;
        }
        if (loaded.Count == 1)
        {
            string error = $"cannot unload scene '{name}': it is the only loaded scene";
            Log.Error(error);
            return error;
        }
        UnloadScene(scene);
        if (active == scene) SwitchActive(loaded[0]);
        return null;
    }

    private static void UnloadScene(Scene scene)
    {
        foreach (GameObject root in scene.roots.ToArray()) World.DestroyNow(root);
        scene.roots.Clear();
        scene.isLoaded = false;
        loaded.Remove(scene);
        Raise(sceneUnloaded, scene);
    }

    private static SceneBuilder? Resolve(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (builders.TryGetValue(name, out SceneBuilder? b)) return b;
        try
        {
            return SceneSource?.Invoke(name);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    private static void SwitchActive(Scene scene)
    {
        if (active == scene) return;
        Scene previous = active;
        active = scene;
        Action<Scene, Scene>? handlers = activeSceneChanged;
        if (handlers is null) return;
        try { handlers(previous, scene); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void Raise<T>(Action<Scene, T>? handlers, Scene scene, T arg)
    {
        if (handlers is null) return;
        foreach (Delegate d in handlers.GetInvocationList())
        {
            try { ((Action<Scene, T>)d)(scene, arg); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private static void Raise(Action<Scene>? handlers, Scene scene)
    {
        if (handlers is null) return;
        foreach (Delegate d in handlers.GetInvocationList())
        {
            try { ((Action<Scene>)d)(scene); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    // ---- kept objects and lookup --------------------------------------------------------

    internal static void KeepAcrossLoads(Object? obj)
    {
        GameObject? go = obj switch
        {
            GameObject g => g,
            Component c when c.HasOwner => c.gameObject,
            _ => null,
        };
        if (go is null || go.destroyed) return;
        if (go.transform.parentValue is not null)
        {
            Log.Warning($"'{go.name}' is not a root object; its root '{go.transform.root.gameObject.name}' is kept instead");
            go = go.transform.root.gameObject;
        }
        if (go.sceneValue == kept) return;
        go.sceneValue?.roots.Remove(go);
        kept.roots.Add(go);
        World.SetSceneRecursive(go, kept);
    }

    /// <summary>The scenes searched by find: loaded ones, then the kept objects.</summary>
    private static IEnumerable<Scene> Searchable()
    {
        foreach (Scene s in loaded) yield return s;
        yield return kept;
    }

    internal static GameObject? FindByPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        bool absolute = path[0] == '/';
        string trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        string first = slash < 0 ? trimmed : trimmed[..slash];
        string rest = slash < 0 ? "" : trimmed[(slash + 1)..];

        foreach (Scene s in Searchable())
            foreach (GameObject root in s.roots)
            {
                if (root.name != first) continue;
                GameObject? hit = Descend(root, rest);
                if (hit is not null) return hit;
            }
        if (absolute) return null;
        foreach (Scene s in Searchable())
            foreach (GameObject root in s.roots)
            {
                GameObject? hit = SearchBelow(root, first, rest);
                if (hit is not null) return hit;
            }
        return null;
    }

    private static GameObject? Descend(GameObject from, string rest)
    {
        Transform? t = rest.Length == 0 ? from.transform : from.transform.Find(rest);
        return t is not null && t.gameObject.activeInHierarchy ? t.gameObject : null;
    }

    private static GameObject? SearchBelow(GameObject node, string first, string rest)
    {
        foreach (Transform child in node.transform.children)
        {
            GameObject go = child.gameObject;
            if (go.name == first)
            {
                GameObject? hit = Descend(go, rest);
                if (hit is not null) return hit;
            }
            GameObject? deeper = SearchBelow(go, first, rest);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    internal static GameObject? FindWithTag(string tag)
    {
        foreach (Scene s in Searchable())
            foreach (GameObject root in s.roots)
            {
                GameObject? hit = FindTag(root, tag);
                if (hit is not null) return hit;
            }
        return null;
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        if (!go.activeInHierarchy) return null;
        if (go.tag == tag) return go;
        foreach (Transform child in go.transform.children)
        {
            GameObject? hit = FindTag(child.gameObject, tag);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Every root object of the loaded scenes and the kept ones (for the draw-list walk and resets).</summary>
    internal static void CollectRoots(List<GameObject> results)
    {
        foreach (Scene s in Searchable()) results.AddRange(s.roots);
    }

    internal static IReadOnlyList<Scene> LoadedScenes => loaded;
    internal static Scene KeptScene => kept;

    /// <summary>Destroys every object (callbacks run) and returns to a single empty scene.</summary>
    internal static void Reset()
    {
        pending.Clear();
        var roots = new List<GameObject>();
        CollectRoots(roots);
        foreach (GameObject root in roots) World.DestroyNow(root);
        foreach (Scene s in loaded) s.isLoaded = false;
        loaded.Clear();
        builders.Clear();
        SceneSource = null;
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
        buildTarget = null;
        kept = new Scene(KeptSceneName) { isLoaded = true };
        active = NewInitialScene();
    }

    private static Scene NewInitialScene()
    {
        var s = new Scene(InitialSceneName) { isLoaded = true };
        loaded.Add(s);
        return s;
    }

    private readonly record struct PendingOperation(AsyncOperation Operation, string Name, LoadSceneMode Mode, bool Unload);
}
