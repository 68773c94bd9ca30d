using System.Text;

namespace Zorva.Engine.Scene;

/// <summary>A named node of the scene graph with a rectangle transform, components and children.</summary>
/// <remarks>
/// A new object is detached: it gets no life-cycle calls until it is added under a live object or as a root of
/// a loaded scene. Activation and reparenting take effect at once; destruction is queued to the end of the frame.
/// </remarks>
public sealed partial class GameObject
{
    private readonly List<GameObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    /// <summary>Creates a detached object.</summary>
    public GameObject(string name = "GameObject")
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Transform = new RectTransform(this);
        Children = new GameObjectChildren(this);
        Components = new ComponentList(this);
    }

    /// <summary>The object's name, one segment of its path.</summary>
    public string Name { get; set; }

    /// <summary>The rectangle transform, in design units.</summary>
    public RectTransform Transform { get; }

    /// <summary>The children in sibling order; <c>Add</c> works in object initialisers.</summary>
    public GameObjectChildren Children { get; }

    /// <summary>The components in the order they were added; <c>Add</c> works in object initialisers.</summary>
    public ComponentList Components { get; }

    /// <summary>The parent, or null for a root or a detached object.</summary>
    public GameObject? Parent { get; private set; }

    /// <summary>The scene this object's root belongs to, or null while detached.</summary>
    public GameScene? Scene { get; private set; }

    /// <summary>The host of the scene, or null while detached.</summary>
    public EngineHost? Host => Scene?.Host;

    /// <summary>Whether the object itself is marked active.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Whether the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Whether the object has been queued for destruction.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Whether the object has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the object is neither destroyed nor queued for it: what an answer that comes later checks
    /// before it touches the object.</summary>
    public bool IsLive => !IsDestroyed && !IsDestroyPending;

    /// <summary>The number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The position among its siblings (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => Siblings?.IndexOf(this) ?? 0;
        set
        {
            var siblings = Siblings;
            if (siblings is null)
                return;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
            Transform.Invalidate();
        }
    }

    /// <summary>The names from the root down to this object, joined by '/'.</summary>
    public string Path
    {
        get
        {
            var builder = new StringBuilder(Name);
            for (var node = Parent; node is not null; node = node.Parent)
                builder.Insert(0, '/').Insert(0, node.Name);
            return builder.ToString();
        }
    }

    internal IReadOnlyList<GameObject> ChildList => _children;

    internal IReadOnlyList<Component> ComponentItems => _components;

    private List<GameObject>? Siblings => Parent?._children ?? Scene?.RootList;

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    public GameObject GetChild(int index) => _children[index];

    /// <summary>The descendant at a relative path such as "Frame/OkButton"; null when any segment is missing.</summary>
    /// <remarks>Inactive objects are found too; the first child with a matching name wins.</remarks>
    public GameObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        foreach (var segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.FindChild(segment);
            if (node is null)
                return null;
        }
        return node;
    }

    /// <summary>The first direct child called <paramref name="name"/>.</summary>
    public GameObject? FindChild(string name)
    {
        foreach (var child in _children)
            if (child.Name == name && !child.IsDestroyed)
                return child;
        return null;
    }

    /// <summary>Marks the object active or inactive; OnEnable/OnDisable run at once below it.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>Moves the object under <paramref name="parent"/> (null: a root of its scene) at <paramref name="index"/> (-1: last).</summary>
    public void SetParent(GameObject? parent, int index = -1)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' was destroyed.");
        for (var node = parent; node is not null; node = node.Parent)
            if (node == this)
                throw new InvalidOperationException($"'{Name}' cannot be its own ancestor.");
        if (parent is not null && Scene is not null && parent.Host != Host)
            throw new InvalidOperationException(parent.Scene is null
                ? $"'{Name}' is live and cannot move under the detached '{parent.Name}'."
                : "Objects cannot move between hosts.");

        var targetScene = parent is null ? Scene : parent.Scene;
        var targetList = parent is null ? targetScene?.RootList : parent._children;
        Siblings?.Remove(this);
        Parent = parent;
        if (targetList is not null)
            targetList.Insert(index < 0 || index > targetList.Count ? targetList.Count : index, this);
        Transform.Invalidate();
        Attach(targetScene);
    }

    /// <summary>Moves the object to the front of its siblings (drawn first).</summary>
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves the object to the end of its siblings (drawn last, on top).</summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Queues the object and its children for destruction at the end of the frame.</summary>
    /// <remarks>A detached object is taken apart at once, without life-cycle calls.</remarks>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroyPending)
            return;
        if (Host is { } host)
        {
            IsDestroyPending = true;
            host.LifeCycle.QueueDestroy(this);
            return;
        }
        Parent?._children.Remove(this);
        Parent = null;
        MarkDestroyed();
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds <paramref name="component"/>; it gets Awake/OnEnable at once when the object is live and active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.GameObject is not null)
            throw new InvalidOperationException($"The {component.GetType().Name} is already on '{component.GameObject.Name}'.");
        component.GameObject = this;
        _components.Add(component);
        if (Host is { } host && ActiveInHierarchy)
            host.LifeCycle.Activate(component);
        return component;
    }

    /// <inheritdoc/>
    public override string ToString() => Path;

    internal void Attach(GameScene? scene)
    {
        bool becameLive = scene is not null && Scene is null;
        SetSceneRecursive(scene);
        if (becameLive)
            RecomputeActive(forceNotify: true);
        else
            RefreshActive();
    }

    internal void MoveToScene(GameScene scene)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' was destroyed.");
        if (Scene is not null && Scene.Host != scene.Host)
            throw new InvalidOperationException("Objects cannot move between hosts.");
        Siblings?.Remove(this);
        Parent = null;
        scene.RootList.Add(this);
        Transform.Invalidate();
        Attach(scene);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        IsDestroyPending = false;
        foreach (var child in _children)
            child.MarkDestroyed();
        Scene = null;
    }

    internal void DetachFromParentForDestroy()
    {
        Siblings?.Remove(this);
        Parent = null;
    }

    private void SetSceneRecursive(GameScene? scene)
    {
        Scene = scene;
        foreach (var child in _children)
            child.SetSceneRecursive(scene);
    }

    private void RefreshActive() => RecomputeActive(forceNotify: false);

    private void RecomputeActive(bool forceNotify)
    {
        bool now = _activeSelf && (Parent?.ActiveInHierarchy ?? true);
        bool changed = now != ActiveInHierarchy;
        ActiveInHierarchy = now;
        var host = Host;
        if (host is not null && (changed || forceNotify))
        {
            if (now)
                host.LifeCycle.ObjectActivated(this);
            else if (changed)
                host.LifeCycle.ObjectDeactivated(this);
        }
        foreach (var child in _children.ToArray())
            child.RecomputeActive(forceNotify);
    }
}
