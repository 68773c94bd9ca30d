namespace Zorva.Server.Content;

/// <summary>A carousel banner: <see cref="LinkType"/> "book" (link = book id) or "web" (link = address).</summary>
internal sealed record HomeBanner
{
    public required string LinkType { get; init; }
    public required string Link { get; init; }

    /// <summary>A <see cref="MediaKind.Banner"/> medium.</summary>
    public required string Image { get; init; }
}
