/*
 * Binds a pack's JSON files to typed records, in which a list left out of the file becomes an
 * empty list and optional settings take their defaults. PackJson.Read parses a file to a document,
 * searches it for null list items and only then deserializes it. Malformed JSON and read failures
 * are added to the caller's error list instead of being thrown, so loading can go on and report
 * problems together.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorva.Server.Content;

// The shapes of the pack's JSON files; the loader turns them into a ContentPack.
internal sealed record PackFile
{
    public required string Id { get; init; }
    public IReadOnlyList<string> Languages { get; init; } = [LocalText.Fallback];
    public MediaSource Media { get; init; } = MediaSource.Folder;
    public StoryRules Rules { get; init; } = new();
    public PresentRules Presents { get; init; } = new();
}

internal sealed record StoryFile
{
    public IReadOnlyList<TitleEntry> Titles { get; init; } = [];
    public IReadOnlyList<BookEntry> Books { get; init; } = [];
    public IReadOnlyList<ChapterEntry> Chapters { get; init; } = [];
    public IReadOnlyList<ScenarioEntry> Scenarios { get; init; } = [];
}

internal sealed record CharactersFile
{
    public IReadOnlyList<CharacterEntry> Characters { get; init; } = [];
}

internal sealed record NewsFile
{
    public IReadOnlyList<NewsPost> Posts { get; init; } = [];
    public IReadOnlyList<Feature> Features { get; init; } = [];
}

internal sealed record HelpFile
{
    public IReadOnlyList<HelpTopic> Topics { get; init; } = [];
}

internal sealed record TutorialFile
{
    public IReadOnlyList<TutorialRecommendation> Recommendations { get; init; } = [];
}

internal static class PackJson
{
    /// <summary>
    /// An unknown property, a null for a non-nullable member or a number in place of an enum name
    /// is an error, so a misspelt property cannot quietly leave a default in force.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>Reads <paramref name="file"/> of the pack; a missing optional file gives <paramref name="fallback"/>.</summary>
    public static T? Read<T>(string root, string file, List<ContentError> errors, T? fallback, bool required = false)
        where T : class
    {
        string path = Path.Combine(root, file);
        if (!File.Exists(path))
        {
            if (required)
                errors.Add(new ContentError(file, null, null, "the file is missing"));
            return fallback;
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), DocumentOptions);
            // RespectNullableAnnotations does not cover the items of a list, so nulls among them
            // have to be found before binding.
            if (FindNullItem(document.RootElement, "$") is { } at)
            {
                errors.Add(new ContentError(file, null, null, $"{at} is null; lists hold no nulls"));
                return null;
            }
            return document.RootElement.Deserialize<T>(Options) ?? throw new JsonException("the file holds null");
        }
        catch (JsonException e)
        {
            // JsonException counts lines from 0 and errors from 1. The exception thrown above for
            // a null file carries no line.
            errors.Add(new ContentError(file, null, e.LineNumber is long line ? (int)line + 1 : null, e.Message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(file, null, null, "the file cannot be read: " + e.Message));
        }
        // A broken file gives null, not the fallback, which stands for a missing file only.
        return null;
    }

    /// <summary>
    /// Parsing comes before binding, so comments and trailing commas must be allowed here as well
    /// as in Options.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Searches depth first and returns the path of the first null item: {"posts":[{},null]} gives
    /// $.posts[1]. A null property is not reported here; Options decides whether it may be null.
    /// </summary>
    private static string? FindNullItem(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Object)
            return element.EnumerateObject().Select(p => FindNullItem(p.Value, $"{path}.{p.Name}")).FirstOrDefault(at => at is not null);
        if (element.ValueKind != JsonValueKind.Array)
            return null;
        int i = 0;
        foreach (var item in element.EnumerateArray())
        {
            string at = $"{path}[{i++}]";
            if (item.ValueKind == JsonValueKind.Null)
                return at;
            if (FindNullItem(item, at) is { } inner)
                return inner;
        }
        return null;
    }
}
