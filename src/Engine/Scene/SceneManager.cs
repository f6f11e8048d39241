namespace Korvessa.Engine;

/// <summary>
/// The registered scenes (0 "Boot", 1 "Main" unless changed) and the loaded ones. Each registered scene has a
/// builder that creates its objects; loading runs the builder inside a template build, so every Awake of the
/// scene runs before any of its OnEnable and Start. New objects go to the active scene.
/// </summary>
public static class SceneManager
{
    private sealed record Registration(string Name, Action<Scene>? Build);

    private static readonly SortedDictionary<int, Registration> _registered = [];
    private static readonly List<Scene> _loaded = [];
    private static readonly List<SceneLoadOperation> _pendingLoads = [];
    private static Scene _active = null!;
    private static Scene? _keepAlive;
    private static Scene? _building;

    static SceneManager() => Reset();

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>Loaded scenes, the keep-alive one excluded.</summary>
    public static int sceneCount => _loaded.Count;

    public static int sceneCountInBuildSettings => _registered.Count;

    internal static Scene SceneForNewObjects => _building ?? _active;

    /// <summary>Registers (or replaces) the scene at <paramref name="buildIndex"/> with the builder that fills it.</summary>
    public static void Register(int buildIndex, string name, Action<Scene>? build)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        ArgumentException.ThrowIfNullOrEmpty(name);
        _registered[buildIndex] = new Registration(name, build);
    }

    public static Scene GetActiveScene() => _active;

    /// <summary>Makes a loaded scene the active one; false when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || !_loaded.Contains(scene)) return false;
        if (ReferenceEquals(scene, _active)) return true;
        var previous = _active;
        _active = scene;
        EventInvoker.Each(activeSceneChanged, previous, scene);

        return true;
    }

    public static Scene GetSceneAt(int index) => _loaded[index];

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded)
        {
            if (s.name == name) return s;
        }

        return null;
    }

    public static Scene? GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var s in _loaded)
        {
            if (s.buildIndex == buildIndex) return s;
        }

        return null;
    }

    /// <summary>Loads a registered scene now. Single mode unloads the loaded scenes first and makes the new one active.</summary>
    public static Scene LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_registered.TryGetValue(buildIndex, out var registration))
            throw new ArgumentException($"No scene is registered with build index {buildIndex}", nameof(buildIndex));
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in _loaded.ToArray()) Unload(s);
        }

        var scene = new Scene(registration.Name, buildIndex) { isLoaded = true };
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single || _loaded.Count == 1) _active = scene;
        var previousBuilding = _building;
        _building = scene;
        SceneBuild.Begin();
        try
        {
            registration.Build?.Invoke(scene);
        }
        finally
        {
            _building = previousBuilding;
            SceneBuild.End();
        }

        EventInvoker.Each(sceneLoaded, scene, mode);

        return scene;
    }

    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadScene(IndexOf(name), mode);

    /// <summary>
    /// Loads a registered scene once the current frame has run to its end (asked between frames or during input:
    /// after the next whole frame), so its LateUpdate work sees the old scene one last time.
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_registered.ContainsKey(buildIndex))
            throw new ArgumentException($"No scene is registered with build index {buildIndex}", nameof(buildIndex));
        // Whatever asked for the load finishes its frame (LateUpdate included) before the scene changes.
        bool midFrame = EngineLoop.IsStepping && !EngineLoop.InInputStage;
        var operation = new SceneLoadOperation(buildIndex, mode, Time.frameCount + (midFrame ? 1 : 2));
        _pendingLoads.Add(operation);
        return operation;
    }

    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        LoadSceneAsync(IndexOf(name), mode);

    /// <summary>Destroys every object of a loaded scene now and removes it. The last loaded scene cannot be unloaded.</summary>
    public static bool UnloadScene(Scene scene)
    {
        if (!_loaded.Contains(scene) || _loaded.Count == 1) return false;
        Unload(scene);
        if (ReferenceEquals(_active, scene)) _active = _loaded[0];
        return true;
    }

    internal static void RunPendingLoads()
    {
        if (_pendingLoads.Count == 0) return;
        var operations = _pendingLoads.Where(o => o.LoadAtFrame <= Time.frameCount).ToArray();
        if (operations.Length == 0) return;
        _pendingLoads.RemoveAll(o => o.LoadAtFrame <= Time.frameCount);
        foreach (var operation in operations)
        {
            try
            {
                operation.Complete(LoadScene(operation.BuildIndex, operation.Mode));
            }
            catch (Exception e)
            {
                Log.Exception(e);
                operation.Fail(e);
            }
        }
    }

    internal static void MoveToDontDestroyOnLoad(SceneObject root)
    {
        _keepAlive ??= new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        if (!ReferenceEquals(root.sceneValue, _keepAlive)) root.transform.MoveToScene(_keepAlive);
    }

    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.roots)
            {
                if (root.GetComponentInChildren<T>(includeInactive) is { } found) return found;
            }
        }

        return null;
    }

    internal static T[] FindAll<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.roots) root.GetComponentsInChildren(results, includeInactive);
        }

        return [.. results];
    }

    /// <summary>The loaded scenes followed by the keep-alive scene.</summary>
    internal static IEnumerable<Scene> AllScenes()
    {
        foreach (var s in _loaded) yield return s;
        if (_keepAlive is not null) yield return _keepAlive;
    }

    /// <summary>Drops every scene without calling back into objects, and registers the default scene list.</summary>
    internal static void Reset()
    {
        foreach (var scene in AllScenes().ToArray())
        {
            foreach (var root in scene.roots.ToArray()) MarkDestroyed(root);
            scene.isLoaded = false;
        }

        _loaded.Clear();
        _pendingLoads.Clear();
        _keepAlive = null;
        _building = null;
        _registered.Clear();
        _registered[0] = new Registration("Boot", null);
        _registered[1] = new Registration("Main", null);
        _active = new Scene("Untitled", -1) { isLoaded = true };
        _loaded.Add(_active);
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }

    private static void MarkDestroyed(SceneObject so)
    {
        foreach (var child in so.transform.children) MarkDestroyed(child.sceneObject);
        foreach (var c in so.components) c.destroyed = true;
        so.destroyed = true;
        so.activeInHierarchyValue = false;
    }

    private static void Unload(Scene scene)
    {
        // OnDestroy may create objects in the scene being unloaded; they go with it.
        for (int pass = 0; pass < 8 && scene.roots.Count > 0; pass++)
        {
            foreach (var root in scene.roots.ToArray()) root.DestroyTree();
        }

        scene.isLoaded = false;
        _loaded.Remove(scene);
        EventInvoker.Each(sceneUnloaded, scene);
    }

    private static int IndexOf(string name)
    {
        foreach (var (index, registration) in _registered)
        {
            if (registration.Name == name) return index;
        }

        throw new ArgumentException($"No scene is registered with the name \"{name}\"", nameof(name));
    }
}
