namespace Zorva.Server.Content;

/// <summary>A news post: a title, the date text shown, and its blocks.</summary>
internal sealed record NewsPost
{
    public required string Id { get; init; }
    public required LocalText Name { get; init; }

    /// <summary>Shown as sent, e.g. "2026/07/20".</summary>
    public required string AvailableOn { get; init; }
    public required IReadOnlyList<NewsBlock> Blocks { get; init; }
}
