using System.Text.Json.Serialization;

namespace Zorva.Server.Endpoints;

/// <summary>A successful answer: the payload under "data" (JSON null when there is none).</summary>
internal sealed record DataEnvelope<T>([property: JsonPropertyName("data")] T Data);
