using System.Text.Json.Serialization;

namespace Zorva.Server.Content.Scripts;

/// <summary>Sound-effect order: at once or at the end of the text ("end"); counted, looping or stopped.</summary>
internal sealed record ScriptSe
{
    [JsonPropertyName("id")] public required string Id { get; init; }
    [JsonPropertyName("timing")] public string? Timing { get; init; }

    [JsonPropertyName("play_count")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? PlayCount { get; init; }

    /// <summary>True starts a looping sound, false stops the sound of that name.</summary>
    [JsonPropertyName("loop")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public bool? Loop { get; init; }
}
