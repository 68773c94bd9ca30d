using System.Text.Json.Serialization;

namespace Zorva.Server.Content.Scripts;

/// <summary>The choices of a row (at most three), shown as options or as an incoming call ("phone").</summary>
internal sealed record ScriptForms
{
    public const int MaxChoices = 3;

    [JsonPropertyName("choices")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public IReadOnlyList<ScriptChoice>? Choices { get; init; }

    [JsonPropertyName("choice_type")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? ChoiceType { get; init; }

    /// <summary>True ends the overlays of a call in progress.</summary>
    [JsonPropertyName("choice_action_stop")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public bool? ChoiceActionStop { get; init; }
}
