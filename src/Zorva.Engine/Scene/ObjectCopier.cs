/*
 * Copies an object tree in passes whose order matters. CopyTree first builds the objects and
 * clones the components, recording each source and copy in the map; only then can Remap redirect
 * references, including those to objects later in the tree. OnCopied follows with the finished
 * map, and components are attached last, when their references are already in place. The returned
 * root has no parent or scene yet.
 */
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
        // A field naming an object inside the tree is switched to its copy; one naming an object
        // outside keeps its value, because Map returns unknown sources unchanged.
        foreach (var (original, copy) in pairs)
            foreach (var field in FieldsOf(copy.GetType()))
                if (field.GetValue(copy) is { } value)
                    field.SetValue(copy, Remap(value, map));
        foreach (var (original, copy) in pairs)
            copy.OnCopied(original, map);
        // Pairs were recorded parents first and in component order, so the copies are attached in
        // that order.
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
            // Left out of the map as well, so a reference to a destroyed component keeps pointing
            // at the source's.
            if (component.LifeStage == LifeState.Destroyed)
                continue;
            var clone = component.CreateCopy();
            // Gives the clone a fresh life cycle whatever stage the source had reached: from
            // Created with both flags off, LifeCycle will call Awake, OnEnable and Start for it.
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

    /// <summary>
    /// Copies only the stored layout values. Size and LocalPosition are derived from the parent's
    /// rectangle, and the copy has no parent at this point.
    /// </summary>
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

    // Arrays and lists of scene references get a copy of their own, so that source and copy never share one.
    private static object Remap(object value, InstanceMap map)
    {
        // Chosen by the value's runtime type, so an interface field that holds a list also gets a
        // list of its own.
        switch (value)
        {
            case Array array:
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } item)
                        copy.SetValue(map.Map(item), i);
                return copy;
            case System.Collections.IList list when value.GetType() is { IsGenericType: true } listType
                                                    && listType.GetGenericTypeDefinition() == typeof(List<>):
                var fresh = (System.Collections.IList)Activator.CreateInstance(value.GetType())!;
                // Nulls are kept, so every item stays at its index.
                foreach (var item in list)
                    fresh.Add(item is null ? null : map.Map(item));
                return fresh;
            default:
                return map.Map(value);
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => ReferenceFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Climbs the base classes one by one, because GetFields on a derived type does not return
        // private fields of its bases. Component's own fields are excluded.
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsSceneReference(field.FieldType) || IsCollectionOf(field.FieldType))
                    fields.Add(field);
        return [.. fields];
    });

    /// <summary>
    /// Interfaces count because a component may stand behind one; if the value is something else,
    /// Map hands it back.
    /// </summary>
    private static bool IsSceneReference(Type type) =>
        typeof(GameObject).IsAssignableFrom(type) || typeof(RectTransform).IsAssignableFrom(type)
        || typeof(Component).IsAssignableFrom(type) || type.IsInterface;

    /// <summary>
    /// Looks one level deep: a List&lt;GameObject&gt; qualifies, a List&lt;GameObject[]&gt; or a
    /// dictionary class does not, and such fields are left to OnCopied.
    /// </summary>
    private static bool IsCollectionOf(Type type) =>
        type.IsArray && type.GetArrayRank() == 1 && IsSceneReference(type.GetElementType()!)
        || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && IsSceneReference(type.GetGenericArguments()[0]);
}
