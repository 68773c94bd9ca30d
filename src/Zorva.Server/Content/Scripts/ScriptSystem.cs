/*
 * Holds what happens around a row rather than in it. ScriptRowReader requires the three string
 * keys, null allowed, while the three flags may be left out.
 */
using System.Text.Json.Serialization;

namespace Zorva.Server.Content.Scripts;

/// <summary>Flow control of a row: transitions, jump, end, offers and key blocks.</summary>
internal sealed record ScriptSystem
{
    [JsonPropertyName("before_transition")] public string? BeforeTransition { get; init; }
    [JsonPropertyName("after_transition")] public string? AfterTransition { get; init; }
    /// <summary>
    /// Null or empty leads on to the next row.
    /// </summary>
    [JsonPropertyName("jump_block_id")] public string? JumpBlockId { get; init; }

    [JsonPropertyName("isEnd")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public bool? IsEnd { get; init; }

    /// <summary>
    /// True needs a first choice with a scenario id.
    /// </summary>
    [JsonPropertyName("include_special_scenario")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public bool? IncludeSpecialScenario { get; init; }

    [JsonPropertyName("isKey")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public bool? IsKey { get; init; }
}
