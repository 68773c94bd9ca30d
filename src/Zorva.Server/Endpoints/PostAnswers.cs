/*
 * Shapes the JSON answers of the news handlers. A list entry carries the caller's read mark, while
 * a single post carries its body blocks instead. Names and texts reach these records already
 * resolved to one language, so they hold plain strings.
 */
using System.Text.Json.Serialization;

namespace Zorva.Server.Endpoints;

internal sealed record PostListAnswer([property: JsonPropertyName("posts")] List<PostListEntry> Posts);

/// <summary>
/// AvailableOn goes out as "available_on_time"; renaming the C# property leaves the JSON key as it
/// is.
/// </summary>
internal sealed record PostListEntry(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("available_on_time")] string AvailableOn,
    [property: JsonPropertyName("is_read")] bool IsRead);

internal sealed record PostAnswer(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("available_on_time")] string AvailableOn,
    [property: JsonPropertyName("hype")] PostBody Hype);

internal sealed record PostBody([property: JsonPropertyName("blocks")] List<PostBlockView> Blocks);

/// <summary>
/// A block without content, link or link type is sent with empty strings, so those keys stay in the
/// JSON.
/// </summary>
internal sealed record PostBlockView(
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("content")] string Content,
    [property: JsonPropertyName("bannerUrl")] string BannerUrl,
    [property: JsonPropertyName("link")] string Link,
    [property: JsonPropertyName("link_type")] string LinkType);

internal sealed record PostRead([property: JsonPropertyName("id")] string Id, [property: JsonPropertyName("is_read")] bool IsRead);
