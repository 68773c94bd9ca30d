namespace Zorva.Server.Content;

/// <summary>One horizontal shelf of book covers under a category title.</summary>
internal sealed record HomeShelf
{
    public required LocalText Title { get; init; }
    public required IReadOnlyList<string> Books { get; init; }
}
