namespace Zorva.Engine.Scene;

/// <summary>Scenes registered by name, loaded additively, found by path.</summary>
/// <remarks>
/// A load asked for during a frame builds the scene in the completions phase of the next frame; an unload queues
/// the scene's roots for destruction and finishes at the end of the frame.
/// </remarks>
public sealed class SceneManager
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, Action<GameScene>> _builders = new(StringComparer.Ordinal);
    private readonly List<GameScene> _loaded = [];
    private readonly List<(GameScene Scene, SceneOperation Operation)> _pendingLoads = [];
    private readonly List<(GameScene Scene, SceneOperation Operation)> _pendingUnloads = [];

    internal SceneManager(EngineHost host) => _host = host;

    /// <summary>The loaded scenes in load order.</summary>
    public IReadOnlyList<GameScene> Loaded => _loaded;

    /// <summary>The scene new roots go to when no parent is given.</summary>
    public GameScene? ActiveScene { get; private set; }

    /// <summary>Registers the builder of a scene; it adds the scene's roots when the scene loads.</summary>
    public void Register(string name, Action<GameScene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    /// <summary>Whether a scene of that name is registered.</summary>
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>The loaded scene called <paramref name="name"/>.</summary>
    public GameScene? GetScene(string name) => _loaded.FirstOrDefault(s => s.Name == name && s.IsLoaded);

    /// <summary>Makes <paramref name="scene"/> the one new roots go to.</summary>
    public void SetActiveScene(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || scene.Host != _host)
            throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded here.");
        ActiveScene = scene;
    }

    /// <summary>Creates an empty scene, loaded at once (the first one becomes active).</summary>
    public GameScene CreateScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var scene = new GameScene(_host, name);
        _loaded.Add(scene);
        ActiveScene ??= scene;
        return scene;
    }

    /// <summary>Loads a registered scene beside those already loaded; it is built on the next frame.</summary>
    public SceneOperation LoadAsync(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"No scene called '{name}' is registered.", nameof(name));
        var operation = new SceneOperation(name);
        _pendingLoads.Add((new GameScene(_host, name), operation));
        return operation;
    }

    /// <summary>Unloads the loaded scene called <paramref name="name"/>, destroying its roots at the end of the frame.</summary>
    public SceneOperation UnloadAsync(string name) =>
        Unload(GetScene(name) ?? throw new ArgumentException($"No scene called '{name}' is loaded.", nameof(name)));

    /// <summary>Unloads <paramref name="scene"/>, destroying its roots at the end of the frame.</summary>
    public SceneOperation Unload(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var operation = new SceneOperation(scene.Name);
        scene.IsLoaded = false;
        foreach (var root in scene.RootList.ToArray())
            root.Destroy();
        _pendingUnloads.Add((scene, operation));
        if (ActiveScene == scene)
            ActiveScene = _loaded.FirstOrDefault(s => s.IsLoaded);
        return operation;
    }

    /// <summary>The object at a path such as "Canvas/MainCanvas/NovelPage", searching the loaded scenes in order.</summary>
    public GameObject? Find(string path)
    {
        foreach (var scene in _loaded)
            if (scene.IsLoaded && scene.Find(path) is { } found)
                return found;
        return null;
    }

    /// <summary>Whether an object exists at <paramref name="path"/> (destroyed ones do not, pending ones still do).</summary>
    public bool Exists(string path) => Find(path) is not null;

    /// <summary>Copies <paramref name="source"/> and its children, named "&lt;name&gt;(Clone)", under <paramref name="parent"/>.</summary>
    /// <remarks>Without a parent the copy becomes the last root of the active scene. Awake/OnEnable run before this returns.</remarks>
    public GameObject Instantiate(GameObject source, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var copy = ObjectCopier.Copy(source);
        copy.Name = source.Name + "(Clone)";
        Place(copy, parent);
        return copy;
    }

    internal void Place(GameObject root, GameObject? parent)
    {
        if (parent is not null)
        {
            root.SetParent(parent);
            return;
        }
        var scene = ActiveScene ?? throw new InvalidOperationException("No scene is loaded to hold the new object.");
        scene.Add(root);
    }

    internal void RunPendingLoads()
    {
        var pending = _pendingLoads.ToArray();
        _pendingLoads.Clear();
        foreach (var (scene, operation) in pending)
        {
            _loaded.Add(scene);
            ActiveScene ??= scene;
            try
            {
                _builders[scene.Name](scene);
                operation.Finish(scene);
            }
            catch (Exception exception)
            {
                _host.Log.Exception(exception, $"building scene '{scene.Name}'");
                Unload(scene);
                operation.Fail(exception);
            }
        }
    }

    internal void FinishUnloads()
    {
        foreach (var (scene, operation) in _pendingUnloads)
        {
            _loaded.Remove(scene);
            operation.Finish(scene);
        }
        _pendingUnloads.Clear();
    }

    internal void UnloadAllNow()
    {
        foreach (var scene in _loaded.ToArray())
            Unload(scene);
        _host.LifeCycle.ApplyDestroys();
        FinishUnloads();
        ActiveScene = null;
    }
}
