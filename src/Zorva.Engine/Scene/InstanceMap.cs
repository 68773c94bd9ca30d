namespace Zorva.Engine.Scene;

/// <summary>Maps objects and components of a copied tree to their copies.</summary>
public sealed class InstanceMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object source, object copy) => _map[source] = copy;

    /// <summary>The copy of <paramref name="source"/> when it lies in the copied tree, else <paramref name="source"/> itself.</summary>
    public T Map<T>(T source) where T : class =>
        source is not null && _map.TryGetValue(source, out var copy) ? (T)copy : source!;

    /// <summary>Whether <paramref name="source"/> lies in the copied tree.</summary>
    public bool Contains(object source) => _map.ContainsKey(source);
}
