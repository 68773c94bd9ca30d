using System.Text.Json.Serialization;

namespace Zorva.Server.Content.Scripts;

/// <summary>One row of a served script: the whole scene for one line of text.</summary>
internal sealed record ScriptRow
{
    [JsonPropertyName("id")] public required string Id { get; init; }

    /// <summary>"name_field" opens the hero-name input at the next tap; otherwise null.</summary>
    [JsonPropertyName("type")] public string? Type { get; init; }
    [JsonPropertyName("speaker_name")] public required string SpeakerName { get; init; }
    [JsonPropertyName("query")] public required string Query { get; init; }
    [JsonPropertyName("show_balloon")] public bool ShowBalloon { get; init; }
    [JsonPropertyName("scenes")] public required ScriptScenes Scenes { get; init; }
    [JsonPropertyName("inventories")] public required IReadOnlyList<ScriptInventory> Inventories { get; init; }

    [JsonPropertyName("forms")] public ScriptForms? Forms { get; init; }
    [JsonPropertyName("system")] public required ScriptSystem System { get; init; }

    [JsonPropertyName("info")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public ScriptInfo? Info { get; init; }
}
