using System.Text.Json.Serialization;

namespace Zorva.Server.Content.Scripts;

/// <summary>Colour overlay "#RRGGBB" at a percent alpha (0–100).</summary>
internal sealed record ScriptColorFilter(
    [property: JsonPropertyName("color_code")] string ColorCode,
    [property: JsonPropertyName("alpha_channel")] int AlphaChannel);
