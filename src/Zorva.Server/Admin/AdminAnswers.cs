/*
 * Holds the JSON bodies that the admin endpoints answer with; the property target puts each key
 * name on the generated property, where the serializer looks for it.
 */
using System.Text.Json.Serialization;

namespace Zorva.Server.Admin;

internal sealed record MaintenanceSet([property: JsonPropertyName("maintenance")] bool Maintenance);

internal sealed record TokensExpired([property: JsonPropertyName("expired")] int Expired);

internal sealed record Created([property: JsonPropertyName("id")] string Id);

internal sealed record BalanceSet([property: JsonPropertyName("stones")] int Stones, [property: JsonPropertyName("tickets")] int Tickets);

internal sealed record TesterSet([property: JsonPropertyName("isTester")] bool IsTester);
