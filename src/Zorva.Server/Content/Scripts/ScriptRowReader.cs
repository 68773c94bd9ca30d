/*
 * Loads a script already written as row JSON, in two passes over one parsed document. Check first
 * walks each row beside the static Row table and records unknown keys, missing keys and wrong
 * kinds; Read deserializes only when that added no error. A last loop over the same document
 * restores a difference the typed rows lose, a background sent as null. When the JSON fails to
 * parse, check or deserialize, Read returns null and the error list says why.
 */
using System.Globalization;
using System.Text.Json;

namespace Zorva.Server.Content.Scripts;

/// <summary>Reads a script written as row JSON, checking every key the app reads before it trusts the shape.</summary>
internal static class ScriptRowReader
{
    /// <summary>
    /// Each kind is one bit, so a key can allow several: String | Null is 3, which accepts a null
    /// (1) but not a number (8).
    /// </summary>
    [Flags]
    private enum Kind { Null = 1, String = 2, Bool = 4, Number = 8, Object = 16, Array = 32 }

    /// <summary>
    /// Always means the key must be written, which is separate from allowing null. Children
    /// describes the keys of an object or, with ArrayOfObjects, of each array item; without
    /// Children, Check stops at the kind.
    /// </summary>
    private sealed record Key(string Name, bool Always, Kind Kinds, IReadOnlyList<Key>? Children = null, bool ArrayOfObjects = false);

    /// <summary>
    /// Must stay above Row: static fields initialise in text order and Row takes this reference.
    /// Placed below, it would still be null then, and Check would skip the keys inside effects.
    /// </summary>
    private static readonly Key[] Effects =
    [
        new("color_filter", true, Kind.Object | Kind.Null,
            [new("color_code", true, Kind.String), new("alpha_channel", true, Kind.Number)]),
        new("color_effect", true, Kind.String | Kind.Null),
        new("flashback", true, Kind.Bool),
        new("earthquick", true, Kind.String | Kind.Null),
        new("flash", true, Kind.Number),
    ];

    private static readonly Key[] Choice =
    [
        new("id", true, Kind.String), new("content", true, Kind.String), new("require_stone_count", true, Kind.Number),
        new("has_still", true, Kind.Bool), new("jump_block_id", true, Kind.String), new("is_epilogue", false, Kind.Bool),
        new("jump_scenario_id", false, Kind.String), new("jump_scenario_title", false, Kind.String),
        new("jump_scenario_description", false, Kind.String),
    ];

    /// <summary>
    /// The keys allowed in one row. A JSON property added to the row records needs an entry here
    /// too, or Check rejects it as unknown.
    /// </summary>
    private static readonly Key[] Row =
    [
        new("id", true, Kind.String),
        new("type", true, Kind.String | Kind.Null),
        new("speaker_name", true, Kind.String),
        new("query", true, Kind.String),
        new("show_balloon", true, Kind.Bool),
        new("scenes", true, Kind.Object,
        [
            new("album", false, Kind.Object, [new("id", true, Kind.String)]),
            new("bgm", false, Kind.Object, [new("id", true, Kind.String), new("transition", true, Kind.String | Kind.Null)]),
            new("se", false, Kind.Array,
                [new("id", true, Kind.String), new("timing", true, Kind.String | Kind.Null),
                 new("play_count", false, Kind.Number), new("loop", false, Kind.Bool)], ArrayOfObjects: true),
            new("voice", false, Kind.Object, [new("id", true, Kind.String)]),
            new("background", false, Kind.String | Kind.Null),
            new("effects", true, Kind.Object, Effects),
        ]),
        new("inventories", true, Kind.Array,
            [new("position", true, Kind.String), new("portrait", true, Kind.String | Kind.Null)], ArrayOfObjects: true),
        new("forms", true, Kind.Object | Kind.Null,
        [
            new("choices", false, Kind.Array, Choice, ArrayOfObjects: true),
            new("choice_type", false, Kind.String),
            new("choice_action_stop", false, Kind.Bool),
        ]),
        new("system", true, Kind.Object,
        [
            new("before_transition", true, Kind.String | Kind.Null), new("after_transition", true, Kind.String | Kind.Null),
            new("jump_block_id", true, Kind.String | Kind.Null), new("isEnd", false, Kind.Bool),
            new("include_special_scenario", false, Kind.Bool), new("isKey", false, Kind.Bool),
        ]),
        new("info", false, Kind.Object, [new("branch", true, Kind.String)]),
    ];

    /// <summary>The rows, or null when the file is not a well-formed row array (errors say where).</summary>
    public static CompiledScript? Read(string json, string file, List<ContentError> errors)
    {
        JsonDocument document;
        try
        {
            // Comments are skipped, but a trailing comma is still a parse error.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // JsonException counts lines from zero, so 1 is added.
            errors.Add(new ContentError(file, null, (int?)e.LineNumber + 1, e.Message));
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                errors.Add(new ContentError(file, null, null, "a row script must be a JSON array of rows"));
                return null;
            }
            // The list may already hold errors when Read is called, so only its growth counts.
            int before = errors.Count;
            int index = 0;
            foreach (var row in document.RootElement.EnumerateArray())
                Check(row, Row, "", file, index++, errors, asObject: true);
            if (errors.Count > before)
                return null;
            try
            {
                var rows = document.RootElement.Deserialize<List<ScriptRow>>()!;
                int at = 0;
                foreach (var element in document.RootElement.EnumerateArray())
                {
                    // A missing background and an explicit null both deserialize to null, so the
                    // document is asked again; the flag makes ScriptScenes write the null back.
                    // Check has already proved that "scenes" is an object on this row.
                    if (element.GetProperty("scenes").TryGetProperty("background", out var bg) && bg.ValueKind == JsonValueKind.Null)
                        rows[at] = rows[at] with { Scenes = rows[at].Scenes with { BackgroundSentAsNull = true } };
                    at++;
                }
                // JSON rows keep no source line, but the list still needs one entry per row,
                // because ScriptValidator indexes it by row.
                return new CompiledScript(rows, rows.Select(_ => (int?)null).ToList());
            }
            catch (JsonException e)
            {
                // The shape is right but a value is not (a fractional count, say); the path names the row.
                errors.Add(new ContentError(file, RowOf(e.Path), null, e.Message));
                return null;
            }
        }
    }

    /// <summary>
    /// Calls itself for nested objects and array items and lengthens the path on the way, so an
    /// error can name "scenes.se[1].timing". The object test must come before EnumerateObject,
    /// which throws on any other kind.
    /// </summary>
    private static void Check(JsonElement element, IReadOnlyList<Key> keys, string path, string file, int row,
        List<ContentError> errors, bool asObject)
    {
        void Fail(string message) => errors.Add(new ContentError(file, row, null, message));
        if (asObject && element.ValueKind != JsonValueKind.Object)
        {
            Fail($"{(path == "" ? "the row" : path)} must be an object");
            return;
        }
        // Catches misspelt optional keys, which the loop below would just take as absent.
        foreach (var property in element.EnumerateObject())
        {
            if (!keys.Any(k => k.Name == property.Name))
                Fail($"unknown key \"{Join(path, property.Name)}\"");
        }
        foreach (var key in keys)
        {
            string at = Join(path, key.Name);
            // Absent and null differ: an album left out passes, while "album": null fails below,
            // as its kinds lack Null.
            if (!element.TryGetProperty(key.Name, out var value))
            {
                if (key.Always)
                    Fail($"missing key \"{at}\"");
                continue;
            }
            if (!key.Kinds.HasFlag(KindOf(value)))
            {
                Fail($"\"{at}\" must be {key.Kinds.ToString().ToLowerInvariant().Replace(", ", " or ")}");
                continue;
            }
            if (key.Children is null)
                continue;
            if (value.ValueKind == JsonValueKind.Object)
                Check(value, key.Children, at, file, row, errors, asObject: true);
            else if (value.ValueKind == JsonValueKind.Array && key.ArrayOfObjects)
            {
                int i = 0;
                foreach (var item in value.EnumerateArray())
                    Check(item, key.Children, $"{at}[{i++}]", file, row, errors, asObject: true);
            }
        }
    }

    /// <summary>
    /// A path such as "$[12].system.isEnd" gives 12; one that does not begin with an index gives
    /// null.
    /// </summary>
    private static int? RowOf(string? path) =>
        path is not null && path.StartsWith("$[", StringComparison.Ordinal)
        && int.TryParse(path[2..path.IndexOf(']')], NumberStyles.None, CultureInfo.InvariantCulture, out int row) ? row : null;

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>
    /// The last arm stands for arrays, the one kind left, since elements of a parsed document are
    /// not Undefined.
    /// </summary>
    private static Kind KindOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Null => Kind.Null,
        JsonValueKind.String => Kind.String,
        JsonValueKind.True or JsonValueKind.False => Kind.Bool,
        JsonValueKind.Number => Kind.Number,
        JsonValueKind.Object => Kind.Object,
        _ => Kind.Array,
    };
}
