/*
 * Holds the message text that ErrorEnvelope sends under "error".
 */
using System.Text.Json.Serialization;

namespace Zorva.Server.Endpoints;

internal sealed record ErrorBody([property: JsonPropertyName("message")] string Message);
