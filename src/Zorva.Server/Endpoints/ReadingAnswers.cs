/*
 * Shapes the JSON answers of the reading handlers: saved positions with their rewards, choices,
 * stills, ending blocks and title settings. The optional bonus fields of a saved position are left
 * out of the JSON when null, so a client sees them just when this request granted them.
 */
using System.Text.Json.Serialization;

namespace Zorva.Server.Endpoints;

/// <summary>A saved position; after a chapter end also its rewards, and the bonuses granted by this end.</summary>
internal sealed record ProgressAnswer(
    [property: JsonPropertyName("line_number")] int LineNumber,
    [property: JsonPropertyName("finished")] bool Finished,
    [property: JsonPropertyName("reward_items"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] RewardItems? Rewards = null,
    [property: JsonPropertyName("get_end_stone_count"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? AllEndingsStones = null,
    [property: JsonPropertyName("get_character_stone_count"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? RouteStones = null);

/// <summary>
/// Both figures are 0 when the finished chapter had already paid its reward, or when what ended was
/// a special scenario.
/// </summary>
internal sealed record RewardItems(
    [property: JsonPropertyName("ticket")] int Tickets,
    [property: JsonPropertyName("zorva_stone")] int Stones);

internal sealed record ChoiceTaken([property: JsonPropertyName("id")] string Id);

internal sealed record StillOpened([property: JsonPropertyName("id")] string Id, [property: JsonPropertyName("opened")] bool Opened);

internal sealed record BlockReached([property: JsonPropertyName("id")] string Id, [property: JsonPropertyName("is_finished")] bool IsFinished);

/// <summary>
/// Puts a title's answer under the "title" key; the hero name and the prologue answers share this
/// wrapper.
/// </summary>
internal sealed record TitleAnswer<T>([property: JsonPropertyName("title")] T Title);

internal sealed record HeroNameSet([property: JsonPropertyName("id")] string Id, [property: JsonPropertyName("setting")] HeroName Setting);

internal sealed record HeroName(
    [property: JsonPropertyName("first_name")] string? FirstName,
    [property: JsonPropertyName("last_name")] string? LastName);

internal sealed record PrologueQuit([property: JsonPropertyName("id")] string Id, [property: JsonPropertyName("read_prologue")] bool ReadPrologue);
