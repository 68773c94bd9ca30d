namespace Zorva.Server.Content;

/// <summary>The pick-up panel's Japanese-only work: its book on the release and on the development server, its title and picture.</summary>
internal sealed record HomePickUpJapaneseOnly
{
    public required string ReleaseBook { get; init; }
    public string? DevBook { get; init; }
    public required string Title { get; init; }
    public required string Image { get; init; }
}
