using System.Text.Json.Serialization;

namespace Zorva.Server.Endpoints;

/// <summary>A successful answer: the payload under "data" (JSON null when there is none).</summary>
public sealed record DataEnvelope([property: JsonPropertyName("data")] object? Data);

/// <summary>A 200 answer that is a signal to the app rather than a payload.</summary>
public sealed record MetaEnvelope([property: JsonPropertyName("meta")] object Meta)
{
    public static readonly MetaEnvelope TokenExpired = new(new Dictionary<string, object> { ["token"] = "expired" });

    public static readonly MetaEnvelope Maintenance = new(new Dictionary<string, object> { ["isMaintenance"] = true });
}

public sealed record ErrorEnvelope([property: JsonPropertyName("error")] ErrorBody Error)
{
    public static ErrorEnvelope Of(string message) => new(new ErrorBody(message));
}

public sealed record ErrorBody([property: JsonPropertyName("message")] string Message);

/// <summary>Answer of the account endpoints: "type" is "success" or the kind of refusal, "error" its text.</summary>
public sealed record AccountEnvelope
{
    [JsonPropertyName("type")] public required string Type { get; init; }

    [JsonPropertyName("error")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Error { get; init; }

    // Left out on refusals: a present but null "data" would reach the app as "no answer" and hide the message.
    [JsonPropertyName("data")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public object? Data { get; init; }

    public static AccountEnvelope Success(object data) => new() { Type = "success", Data = data };

    public static AccountEnvelope Failure(string type, string error) => new() { Type = type, Error = error };
}
