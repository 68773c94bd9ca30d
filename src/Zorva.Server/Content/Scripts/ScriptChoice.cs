/*
 * Carries one option of a row, filled by ScriptCompiler or from row JSON and checked later by
 * ScriptValidator.CheckForms.
 */
using System.Text.Json.Serialization;

namespace Zorva.Server.Content.Scripts;

/// <summary>An option; with the jump_scenario_* fields set it is an extra-scenario or epilogue offer.</summary>
internal sealed record ScriptChoice
{
    /// <summary>
    /// Must be unique in the whole script, not just within its row.
    /// </summary>
    [JsonPropertyName("id")] public required string Id { get; init; }
    [JsonPropertyName("content")] public required string Content { get; init; }
    /// <summary>
    /// The compiler writes 0 when the author gives no price; a negative value is an error.
    /// </summary>
    [JsonPropertyName("require_stone_count")] public int RequireStoneCount { get; init; }
    [JsonPropertyName("has_still")] public bool HasStill { get; init; }
    [JsonPropertyName("jump_block_id")] public required string JumpBlockId { get; init; }

    [JsonPropertyName("is_epilogue")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public bool? IsEpilogue { get; init; }

    /// <summary>
    /// Needed on the first choice of an offer row, where it is checked in place of JumpBlockId.
    /// </summary>
    [JsonPropertyName("jump_scenario_id")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? JumpScenarioId { get; init; }

    [JsonPropertyName("jump_scenario_title")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? JumpScenarioTitle { get; init; }

    [JsonPropertyName("jump_scenario_description")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? JumpScenarioDescription { get; init; }
}
