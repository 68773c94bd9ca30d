namespace Zorva.Server.Content;

/// <summary>The design layer: picture media ids (null = slot empty), a particle effect and the home image popup.</summary>
internal sealed record HomeDesign
{
    public string? Background { get; init; }
    public string? Upper { get; init; }
    public string? Lower { get; init; }
    public string? Header { get; init; }

    /// <summary>"snow", "kira", "sakura", "1year", "bubble", "fireworks", "fallenleaves", "bat", or null for none.</summary>
    public string? Particle { get; init; }

    /// <summary>Show the home image popup (its picture is <see cref="PopupImage"/>).</summary>
    public bool Popup { get; init; }
    public string? PopupImage { get; init; }

    public static readonly IReadOnlySet<string> ParticleNames =
        new HashSet<string> { "snow", "kira", "sakura", "1year", "bubble", "fireworks", "fallenleaves", "bat" };
}
