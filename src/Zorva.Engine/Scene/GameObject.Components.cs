namespace Zorva.Engine.Scene;

public sealed partial class GameObject
{
    /// <summary>The first component of type <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
            if (component is T match && component.LifeStage != LifeState.Destroyed)
                return match;
        return null;
    }

    /// <summary>Whether the object has a component of type <typeparamref name="T"/>, and that component.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in _components)
            if (component is T match && component.LifeStage != LifeState.Destroyed)
                found.Add(match);
        return found;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        if (GetComponent<T>() is { } own)
            return own;
        foreach (var child in _children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and below it, depth first in sibling order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node is not null; node = node.Parent)
            if (node.GetComponent<T>() is { } found)
                return found;
        return null;
    }

    /// <summary>Removes <paramref name="component"/>: OnDisable and OnDestroy run at once when it was live.</summary>
    public void RemoveComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.GameObject != this || !_components.Contains(component))
            return;
        Host?.LifeCycle.DestroyComponent(component);
        _components.Remove(component);
        component.LifeStage = LifeState.Destroyed;
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var component in _components)
            if (component is T match && component.LifeStage != LifeState.Destroyed)
                found.Add(match);
        foreach (var child in _children)
            child.CollectInChildren(found, includeInactive);
    }
}
