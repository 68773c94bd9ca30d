namespace Zorva.Server.Content;

/// <summary>An extra scenario or epilogue: a script of its own, offered from a chapter row and the album.</summary>
internal sealed record ScenarioEntry
{
    public required string Id { get; init; }
    public required ScenarioKind Kind { get; init; }

    /// <summary>The chapter whose rows offer it.</summary>
    public required string ChapterId { get; init; }
    public required LocalText Title { get; init; }

    /// <summary>Shown on the offer; an extra scenario's may hold the hero-name placeholders.</summary>
    public required LocalText Description { get; init; }
    public int StoneCost { get; init; }

    /// <summary>The scenario contains a still (the offer uses the still style).</summary>
    public bool HasStill { get; init; }
    public required string Script { get; init; }
}
