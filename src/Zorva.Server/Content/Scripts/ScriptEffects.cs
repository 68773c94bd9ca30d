using System.Text.Json.Serialization;

namespace Zorva.Server.Content.Scripts;

internal sealed record ScriptEffects
{
    /// <summary>Null leaves the overlay as it is; alpha 0 switches it off.</summary>
    [JsonPropertyName("color_filter")] public ScriptColorFilter? ColorFilter { get; init; }

    /// <summary>"sepia" on, null off.</summary>
    [JsonPropertyName("color_effect")] public string? ColorEffect { get; init; }
    [JsonPropertyName("flashback")] public bool Flashback { get; init; }

    /// <summary>Shake: "weak", "medium", "strong", or null.</summary>
    [JsonPropertyName("earthquick")] public string? Earthquick { get; init; }
    [JsonPropertyName("flash")] public int Flash { get; init; }

    public static readonly IReadOnlySet<string> Shakes = new HashSet<string> { "weak", "medium", "strong" };
}
