using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace Zorva.Server.Endpoints;

/// <summary>Checks ids taken from URLs and forms before they reach a query or a lookup.</summary>
internal static partial class Ids
{
    public const int MaxLength = 80;

    public static bool IsValid([NotNullWhen(true)] string? id) => id is not null && IdPattern().IsMatch(id) && !id.Contains("..", StringComparison.Ordinal);

    public static bool IsEventName([NotNullWhen(true)] string? name) => name is not null && EventPattern().IsMatch(name);

    [GeneratedRegex("^[A-Za-z0-9_.-]{1,80}$")]
    private static partial Regex IdPattern();

    [GeneratedRegex("^[a-z0-9_]{1,64}$")]
    private static partial Regex EventPattern();
}
