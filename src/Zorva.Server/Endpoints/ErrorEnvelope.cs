/*
 * Wraps a refusal's message as {"error": {"message": …}}, usually through Of.
 */
using System.Text.Json.Serialization;

namespace Zorva.Server.Endpoints;

internal sealed record ErrorEnvelope([property: JsonPropertyName("error")] ErrorBody Error)
{
    public static ErrorEnvelope Of(string message) => new(new ErrorBody(message));
}
