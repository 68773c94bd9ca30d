/*
 * Shapes the "data" JSON of the help, feature and tutorial answers, which InfoEndpoints fills. The
 * names in the attributes are the wire format, so they must stay when a property is renamed.
 */
using System.Text.Json.Serialization;

namespace Zorva.Server.Endpoints;

internal sealed record SupportListAnswer([property: JsonPropertyName("supports")] List<SupportEntry> Supports);

internal sealed record SupportEntry(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("description")] string Description);

internal sealed record SupportPage(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("html")] string Html);

/// <summary>
/// The list goes out as "hypes", though the path that serves it is /features.
/// </summary>
internal sealed record FeaturesAnswer([property: JsonPropertyName("hypes")] List<FeatureView> Hypes);

/// <summary>
/// Both times are Unix seconds as text; non_display_period holds the moment taken from the
/// feature's Until, not a length of time.
/// </summary>
internal sealed record FeatureView(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("time_now")] string TimeNow,
    [property: JsonPropertyName("non_display_period")] string NonDisplayPeriod);

internal sealed record TutorialAnswer([property: JsonPropertyName("tutorial")] TutorialView Tutorial);

internal sealed record TutorialView([property: JsonPropertyName("chapters")] List<TutorialChapter> Chapters);

internal sealed record TutorialChapter(
    [property: JsonPropertyName("book_label")] string BookLabel,
    [property: JsonPropertyName("image_url")] string ImageUrl,
    [property: JsonPropertyName("title_name")] string TitleName);
