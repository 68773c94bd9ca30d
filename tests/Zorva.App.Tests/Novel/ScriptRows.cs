using Zorva.Engine.Json;

namespace Zorva.App.Tests.Novel;

/// <summary>Small scripts written for one behaviour each: every row carries every key a served row must.</summary>
public static class ScriptRows
{
    private const string Effects = "\"color_filter\":null,\"color_effect\":null,\"flashback\":false,\"earthquick\":null,\"flash\":0";

    /// <summary>A row with the given text; <paramref name="scenes"/>, <paramref name="effects"/> and <paramref name="system"/> are extra JSON members.</summary>
    public static string Row(string query = "A line.", string id = "start", string speaker = "", bool balloon = false,
        string scenes = "", string effects = "", string inventories = "[]", string forms = "null", string system = "",
        string type = "null", string extra = "")
    {
        string effectMembers = effects.Length == 0 ? Effects : MergeEffects(effects);
        return "{" + $"\"id\":{Quote(id)},\"type\":{type},\"speaker_name\":{Quote(speaker)},\"query\":{Quote(query)}," +
               $"\"show_balloon\":{(balloon ? "true" : "false")}," +
               $"\"scenes\":{{{(scenes.Length > 0 ? scenes + "," : "")}\"effects\":{{{effectMembers}}}}}," +
               $"\"inventories\":{inventories},\"forms\":{forms}," +
               $"\"system\":{{\"before_transition\":null,\"after_transition\":null,\"jump_block_id\":null{(system.Length > 0 ? "," + system : "")}}}" +
               (extra.Length > 0 ? "," + extra : "") + "}";
    }

    /// <summary>The script response holding <paramref name="rows"/>.</summary>
    public static JsonNode Script(params string[] rows) => JsonNode.Parse("{\"data\":[" + string.Join(",", rows) + "]}");

    private static string Quote(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    // Later members win in the engine's reader, so the defaults can simply be followed by the overrides.
    private static string MergeEffects(string effects) => Effects + "," + effects;
}
