namespace Lanesplit.Engine;

/// <summary>The scenes of one engine instance: which can be built by name, which are loaded, which is active.</summary>
public sealed class SceneManager
{
    /// <summary>The name of the scene that holds objects kept across scene changes.</summary>
    public const string KeptSceneName = "DontDestroyOnLoad";

    private readonly GameHost _host;
    private readonly Dictionary<string, Action<GameHost, Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneOperation> _pending = new();
    private readonly List<GameObject> _scratch = new();
    private Scene? _building;
    private Scene? _kept;

    internal SceneManager(GameHost host)
    {
        _host = host;
    }

    /// <summary>The scene new objects go to: the active one.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>The loaded scenes, in load order (the scene of kept objects is not listed).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>How many scenes have been loaded so far (each load counts, the same scene's again too).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Number of frames a background load or unload takes before it is done.</summary>
    public int BackgroundFrames { get; set; } = 1;

    internal Scene? SceneForNewObjects => _building ?? ActiveScene ?? EnsureFallbackScene();

    /// <summary>Makes a scene known by name; <paramref name="build"/> creates its objects.</summary>
    public void Register(string name, Action<GameHost, Scene> build) => _builders[name] = build;

    /// <summary>Whether a scene of that name can be loaded.</summary>
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>The loaded scene of that name, or null.</summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Whether a scene of that name is loaded.</summary>
    public bool IsLoaded(string name) => GetSceneByName(name) is not null;

    /// <summary>Makes a loaded scene the active one.</summary>
    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == _kept) return false;
        ActiveScene = scene;
        return true;
    }

    /// <summary>Loads a scene at once (used by hosts and tests to set up the first scene).</summary>
    public Scene LoadNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        _host.ClaimThread();
        if (mode == LoadSceneMode.Single)
        {
            for (int i = _loaded.Count - 1; i >= 0; i--) UnloadNow(_loaded[i]);
        }
        var scene = new Scene(name) { IsLoaded = true };
        LoadCount++;
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single || ActiveScene is null) ActiveScene = scene;
        var previous = _building;
        _building = scene;
        _host.Objects.BeginDeferredWake();
        try
        {
            build(_host, scene);
        }
        finally
        {
            _building = previous;
            _host.Objects.EndDeferredWake();
        }
        return scene;
    }

    /// <summary>Loads a scene at the end of this frame, as the only scene or beside the others.</summary>
    public SceneOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(name, true, mode, 0);

    /// <summary>Loads a scene in the background; it is done on a later frame.</summary>
    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(name, true, mode, BackgroundFrames);

    /// <summary>Unloads a loaded scene in the background; it is done on a later frame.</summary>
    public SceneOperation UnloadSceneAsync(string name) => Queue(name, false, LoadSceneMode.Single, BackgroundFrames);

    /// <summary>Keeps an object (moved to the root) across scene changes.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null) root = root.Parent;
        var ro = root.GameObject;
        _kept ??= new Scene(KeptSceneName) { IsLoaded = true };
        ro.Scene?.RemoveRoot(ro);
        ro.SetSceneOfRoot(_kept);
        _kept.AddRoot(ro);
    }

    /// <summary>The scene of kept objects, if any object was kept.</summary>
    public Scene? KeptScene => _kept;

    private SceneOperation Queue(string name, bool isLoad, LoadSceneMode mode, int frames)
    {
        if (isLoad && !_builders.ContainsKey(name)) throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        var op = new SceneOperation(name, isLoad, mode, _host.Time.FrameCount + frames);
        _pending.Add(op);
        return op;
    }

    /// <summary>Applies the loads and unloads that are due (end of frame).</summary>
    internal void ApplyDue()
    {
        for (int i = 0; i < _pending.Count;)
        {
            var op = _pending[i];
            if (op.DueFrame > _host.Time.FrameCount) { i++; continue; }
            _pending.RemoveAt(i);
            if (op.IsLoad)
            {
                LoadNow(op.SceneName, op.Mode);
            }
            else
            {
                var scene = GetSceneByName(op.SceneName);
                if (scene is not null) UnloadNow(scene);
            }
            op.Finish();
        }
    }

    private void UnloadNow(Scene scene)
    {
        _scratch.Clear();
        scene.GetRootGameObjects(_scratch);
        foreach (var obj in _scratch) _host.Objects.DestroyNow(obj);
        _scratch.Clear();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene) ActiveScene = _loaded.Count > 0 ? _loaded[0] : null;
    }

    private Scene EnsureFallbackScene()
    {
        // Objects made before any scene is loaded (in tests, say) go to an untitled scene.
        var scene = new Scene("Untitled") { IsLoaded = true };
        _loaded.Add(scene);
        ActiveScene = scene;
        return scene;
    }
}
