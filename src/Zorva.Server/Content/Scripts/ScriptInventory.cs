using System.Text.Json.Serialization;

namespace Zorva.Server.Content.Scripts;

/// <summary>A portrait on screen at "left", "center" or "right".</summary>
internal sealed record ScriptInventory(
    [property: JsonPropertyName("position")] string Position,
    [property: JsonPropertyName("portrait")] string? Portrait)
{
    public static readonly IReadOnlySet<string> Positions = new HashSet<string> { "left", "center", "right" };
}
