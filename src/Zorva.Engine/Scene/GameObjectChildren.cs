using System.Collections;

namespace Zorva.Engine.Scene;

/// <summary>The children of a <see cref="GameObject"/> in sibling order.</summary>
public sealed class GameObjectChildren : IReadOnlyList<GameObject>
{
    private readonly GameObject _owner;

    internal GameObjectChildren(GameObject owner) => _owner = owner;

    /// <summary>The number of children.</summary>
    public int Count => _owner.ChildList.Count;

    /// <summary>The child at <paramref name="index"/>.</summary>
    public GameObject this[int index] => _owner.ChildList[index];

    /// <summary>Adds <paramref name="child"/> as the last child.</summary>
    public void Add(GameObject child)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.SetParent(_owner);
    }

    /// <inheritdoc/>
    public IEnumerator<GameObject> GetEnumerator() => _owner.ChildList.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
