namespace Zorva.Server.Content;

/// <summary>A present handed to users: stones or tickets, valid for a number of days after it is given.</summary>
internal sealed record PresentEntry
{
    public required string Id { get; init; }
    public required LocalText Name { get; init; }
    public required LocalText Description { get; init; }

    /// <summary>"zorva_stone" or "ticket".</summary>
    public required string PresentType { get; init; }
    public required int Count { get; init; }
    public int ValidDays { get; init; } = 30;
}
