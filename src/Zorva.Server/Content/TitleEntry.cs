namespace Zorva.Server.Content;

/// <summary>A work: its books, its prologue book and the hero's default name.</summary>
internal sealed record TitleEntry
{
    public required string Id { get; init; }
    public required LocalText Name { get; init; }
    public required string PrologueBookId { get; init; }
    public required LocalText DefaultFirstName { get; init; }
    public LocalText DefaultLastName { get; init; } = LocalText.Of("");
    public LocalText Description { get; init; } = LocalText.Of("");
}
