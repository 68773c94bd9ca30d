using Zorva.Engine.Json;
using JsonObject = System.Text.Json.Nodes.JsonObject;

namespace Zorva.App.Books;

/// <summary>The rules of a hero name, and the book record with a newly chosen one.</summary>
public static class HeroName
{
    /// <summary>The longest name accepted, in characters.</summary>
    public const int MaxLength = 12;

    /// <summary>
    /// A name is one to <see cref="MaxLength"/> characters of the Basic Multilingual Plane, without any space or other
    /// blank (the ideographic space included) and without control characters.
    /// </summary>
    public static bool IsValid(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= MaxLength
        && !name.Any(c => char.IsWhiteSpace(c) || char.IsSurrogate(c) || char.IsControl(c));

    /// <summary>Both names pass the rules.</summary>
    public static bool AreValid(string? lastName, string? firstName) => IsValid(lastName) && IsValid(firstName);

    /// <summary>The name shown for a title: the one chosen, or the title's default when none was.</summary>
    public static string Shown(JsonNode chosen, JsonNode fallback)
    {
        ArgumentNullException.ThrowIfNull(chosen);
        ArgumentNullException.ThrowIfNull(fallback);
        string name = chosen.AsString();
        return name.Length > 0 ? name : fallback.AsString();
    }

    /// <summary>The book record with the title's chosen name replaced, so that later readers of the record see it.</summary>
    public static JsonNode WithName(JsonNode record, string firstName, string lastName)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (System.Text.Json.Nodes.JsonNode.Parse(record.ToJson()) is not JsonObject tree || tree["data"]?["book"]?["title"] is not JsonObject title)
            return record;
        title["setting"] = new JsonObject { ["first_name"] = firstName, ["last_name"] = lastName };
        return JsonNode.Parse(tree.ToJsonString());
    }
}
