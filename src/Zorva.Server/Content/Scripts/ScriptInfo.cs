using System.Text.Json.Serialization;

namespace Zorva.Server.Content.Scripts;

/// <summary>The name of the ending shown by the ending popup.</summary>
internal sealed record ScriptInfo([property: JsonPropertyName("branch")] string Branch);
