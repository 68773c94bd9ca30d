/*
 * Shapes the JSON of the present box and of the menu badges. A present's name and description are
 * already in the reader's language, and both of its times are sent as text.
 */
using System.Text.Json.Serialization;

namespace Zorva.Server.Endpoints;

internal sealed record PresentListAnswer([property: JsonPropertyName("presents")] List<PresentView> Presents);

internal sealed record PresentView(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("description")] string Description,
    [property: JsonPropertyName("time_now")] string TimeNow,
    [property: JsonPropertyName("available_till")] string AvailableTill,
    [property: JsonPropertyName("present_type")] string PresentType,
    [property: JsonPropertyName("count")] long Count);

internal sealed record PresentsAccepted([property: JsonPropertyName("accepted")] int Accepted);

internal sealed record StatusAnswer([property: JsonPropertyName("user")] BadgeCounts User);

/// <summary>
/// PostCount is the number of unread posts, not of all posts; PresentCount is the number of
/// presents still waiting.
/// </summary>
internal sealed record BadgeCounts(
    [property: JsonPropertyName("presentCount")] long PresentCount,
    [property: JsonPropertyName("postCount")] int PostCount);
