using System.Text.Json.Serialization;

namespace Zorva.Server.Content.Scripts;

/// <summary>Music order: transition "play", "cross_fade", "fade_in", "fade_out" or "stop".</summary>
internal sealed record ScriptBgm(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("transition")] string Transition)
{
    public static readonly IReadOnlySet<string> Transitions =
        new HashSet<string> { "play", "cross_fade", "fade_in", "fade_out", "stop" };
}
