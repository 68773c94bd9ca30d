using System.Text.Json.Serialization;

namespace Zorva.Server.Endpoints;

/// <summary>Answer of the account endpoints: "type" is "success" or the kind of refusal, "error" its text.</summary>
internal sealed record AccountEnvelope
{
    private const string Refused = "error";

    [JsonPropertyName("type")] public required string Type { get; init; }

    [JsonPropertyName("error")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Error { get; init; }

    // Left out on refusals: a present but null "data" would reach the app as "no answer" and hide the message.
    [JsonPropertyName("data")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public object? Data { get; init; }

    public static AccountEnvelope Success<T>(T data) where T : notnull => new() { Type = "success", Data = data };

    public static AccountEnvelope Failure(string error) => new() { Type = Refused, Error = error };
}
