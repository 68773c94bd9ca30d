/*
 * Holds the JSON payloads that ActivityEndpoints passes to Api.Data: review times, a new ad token
 * and the result of returning one.
 */
using System.Text.Json.Serialization;

namespace Zorva.Server.Endpoints;

internal sealed record ReviewAnswer(
    [property: JsonPropertyName("time_now")] long TimeNow,
    [property: JsonPropertyName("next_review")] long? NextReview);

internal sealed record AdTokenAnswer([property: JsonPropertyName("ad_token")] string AdToken);

internal sealed record AdGranted([property: JsonPropertyName("granted")] bool Granted);
