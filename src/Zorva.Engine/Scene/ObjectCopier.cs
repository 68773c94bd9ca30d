using System.Collections.Concurrent;
using System.Reflection;

namespace Zorva.Engine.Scene;

/// <summary>Deep copies of object trees with their components; references inside the tree point at the copies.</summary>
internal static class ObjectCopier
{
    // Reflection results depend only on the type, so one cache serves every host.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();

    public static GameObject Copy(GameObject source)
    {
        var map = new InstanceMap();
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CopyTree(source, map, pairs);
        foreach (var (original, copy) in pairs)
            foreach (var field in FieldsOf(copy.GetType()))
                if (field.GetValue(copy) is { } value && map.Contains(value))
                    field.SetValue(copy, map.Map(value));
        foreach (var (original, copy) in pairs)
            copy.OnCopied(original, map);
        foreach (var (original, copy) in pairs)
            map.Map(original.GameObject).AddComponent(copy);
        return root;
    }

    private static GameObject CopyTree(GameObject source, InstanceMap map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(source.Name);
        if (!source.ActiveSelf)
            copy.SetActive(false);
        CopyTransform(source.Transform, copy.Transform);
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);
        foreach (var component in source.ComponentItems)
        {
            if (component.LifeStage == LifeState.Destroyed)
                continue;
            var clone = component.CreateCopy();
            clone.GameObject = null!;
            clone.LifeStage = LifeState.Created;
            clone.IsEnabledCalled = false;
            clone.IsPendingStart = false;
            map.Add(component, clone);
            pairs.Add((component, clone));
        }
        foreach (var child in source.ChildList)
            if (!child.IsDestroyed)
                copy.Children.Add(CopyTree(child, map, pairs));
        return copy;
    }

    private static void CopyTransform(RectTransform from, RectTransform to)
    {
        to.AnchorMin = from.AnchorMin;
        to.AnchorMax = from.AnchorMax;
        to.Pivot = from.Pivot;
        to.SizeDelta = from.SizeDelta;
        to.AnchoredPosition = from.AnchoredPosition;
        to.LocalScale = from.LocalScale;
        to.LocalRotation = from.LocalRotation;
    }

    private static FieldInfo[] FieldsOf(Type type) => ReferenceFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (typeof(GameObject).IsAssignableFrom(field.FieldType) || typeof(RectTransform).IsAssignableFrom(field.FieldType)
                    || typeof(Component).IsAssignableFrom(field.FieldType) || field.FieldType.IsInterface)
                    fields.Add(field);
        return [.. fields];
    });
}
