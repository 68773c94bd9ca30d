namespace Zorva.Engine.Scene;

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class GameScene
{
    internal GameScene(EngineHost host, string name)
    {
        Host = host;
        Name = name;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>The host the scene lives in.</summary>
    public EngineHost Host { get; }

    /// <summary>Whether the scene is loaded (false once an unload has been asked for).</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<GameObject> Roots => RootList;

    internal List<GameObject> RootList { get; } = [];

    /// <summary>Adds <paramref name="root"/> (detached, or a root of another scene) as the last root; it becomes live at once.</summary>
    public GameObject Add(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!IsLoaded)
            throw new InvalidOperationException($"Scene '{Name}' is not loaded.");
        root.MoveToScene(this);
        return root;
    }

    /// <summary>The object at a path whose first segment names a root of this scene.</summary>
    public GameObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path = path.TrimStart('/');
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var root in RootList)
        {
            if (root.Name != rootName || root.IsDestroyed)
                continue;
            var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
