using System.Text.Json.Serialization;

namespace Zorva.Server.Content.Scripts;

/// <summary>An object holding only a name: a voice, or the still a row unlocks.</summary>
internal sealed record ScriptRef([property: JsonPropertyName("id")] string Id);
