using System.Text.Json.Serialization;

namespace Zorva.Server.Content.Scripts;

internal sealed record ScriptScenes
{
    [JsonPropertyName("album")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public ScriptRef? Album { get; init; }

    [JsonPropertyName("bgm")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public ScriptBgm? Bgm { get; init; }

    [JsonPropertyName("se")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public IReadOnlyList<ScriptSe>? Se { get; init; }

    [JsonPropertyName("voice")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public ScriptRef? Voice { get; init; }

    /// <summary>Absent: the background is cleared to black.</summary>
    [JsonPropertyName("background")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Background { get; init; }

    /// <summary>The row sends <c>"background": null</c> rather than leaving the key out; the app shows black for both.</summary>
    [JsonIgnore]
    public bool BackgroundSentAsNull { get; init; }

    // Writes the explicit null, which a null-ignoring property cannot.
    [JsonExtensionData]
    public IDictionary<string, object?>? Sent
    {
        get => BackgroundSentAsNull && Background is null ? new Dictionary<string, object?> { ["background"] = null } : null;
        init { }
    }

    [JsonPropertyName("effects")] public required ScriptEffects Effects { get; init; }
}
