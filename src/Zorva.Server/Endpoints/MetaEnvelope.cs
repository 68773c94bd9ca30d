using System.Text.Json.Serialization;

namespace Zorva.Server.Endpoints;

/// <summary>A 200 answer that is a signal to the app rather than a payload.</summary>
internal sealed record MetaEnvelope([property: JsonPropertyName("meta")] object Meta)
{
    public static readonly MetaEnvelope TokenExpired = new(new Dictionary<string, object> { ["token"] = "expired" });

    public static readonly MetaEnvelope Maintenance = new(new Dictionary<string, object> { ["isMaintenance"] = true });
}
