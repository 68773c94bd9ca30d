using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zorva.App.Tests.State;

/// <summary>
/// Finds static fields that can change after start-up: assignable ones (plain fields, auto-property backings, event
/// delegates) and read-only ones holding a table that can be changed in place (arrays, lists, maps, sets).
/// </summary>
internal static class StrayStatics
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static IReadOnlyList<string> In(IEnumerable<Type> types, params Type[] allowed) =>
        [.. types
            .Where(type => !allowed.Contains(type) && !type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
            .SelectMany(type => type.GetFields(Statics)
                .Where(field => !field.IsLiteral && (!field.IsInitOnly || IsChangeableTable(field.FieldType)))
                .Select(field => $"{type.FullName}.{Owner(field)}"))
            .Order(StringComparer.Ordinal)];

    public static IReadOnlyList<string> In(Assembly assembly, params Type[] allowed)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return In(assembly.GetTypes(), allowed);
    }

    // Immutable and frozen collections implement the collection interfaces too, but refuse every change.
    private static bool IsChangeableTable(Type type) =>
        type.IsArray
        || type.Namespace is not ("System.Collections.Immutable" or "System.Collections.Frozen" or "System.Collections.ObjectModel")
            && (typeof(ICollection).IsAssignableFrom(type)
                || type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)));

    // "<Name>k__BackingField" is the field of an auto-property; the property's name is the one people know.
    private static string Owner(FieldInfo field) =>
        field.Name.StartsWith('<') && field.Name.IndexOf('>', StringComparison.Ordinal) is > 1 and var end ? field.Name[1..end] : field.Name;
}
