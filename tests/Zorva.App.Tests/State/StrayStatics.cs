using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zorva.App.Tests.State;

/// <summary>Finds static fields that can be assigned after start-up: plain ones, auto-property backings and event delegates.</summary>
internal static class StrayStatics
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static IReadOnlyList<string> In(IEnumerable<Type> types, params Type[] allowed) =>
        [.. types
            .Where(type => !allowed.Contains(type) && !type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
            .SelectMany(type => type.GetFields(Statics)
                .Where(field => !field.IsLiteral && !field.IsInitOnly)
                .Select(field => $"{type.FullName}.{Owner(field)}"))
            .Order(StringComparer.Ordinal)];

    public static IReadOnlyList<string> In(Assembly assembly, params Type[] allowed)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return In(assembly.GetTypes(), allowed);
    }

    // "<Name>k__BackingField" is the field of an auto-property; the property's name is the one people know.
    private static string Owner(FieldInfo field) =>
        field.Name.StartsWith('<') && field.Name.IndexOf('>', StringComparison.Ordinal) is > 1 and var end ? field.Name[1..end] : field.Name;
}
