using System.Text.Json.Serialization;

namespace Zorva.Server.Endpoints;

public sealed record ErrorBody([property: JsonPropertyName("message")] string Message);
