using System.Collections;

namespace Zorva.Engine.Scene;

/// <summary>The components of a <see cref="GameObject"/> in the order they were added.</summary>
public sealed class ComponentList : IReadOnlyList<Component>
{
    private readonly GameObject _owner;

    internal ComponentList(GameObject owner) => _owner = owner;

    /// <summary>The number of components.</summary>
    public int Count => _owner.ComponentItems.Count;

    /// <summary>The component at <paramref name="index"/>.</summary>
    public Component this[int index] => _owner.ComponentItems[index];

    /// <summary>Adds <paramref name="component"/> to the object.</summary>
    public void Add(Component component) => _owner.AddComponent(component);

    /// <inheritdoc/>
    public IEnumerator<Component> GetEnumerator() => _owner.ComponentItems.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
