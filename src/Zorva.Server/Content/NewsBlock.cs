namespace Zorva.Server.Content;

/// <summary>A post block: "text" (content), "image" (image, link) or "link" (content, link); link type "web" or "book".</summary>
internal sealed record NewsBlock
{
    public required string Type { get; init; }
    public LocalText? Content { get; init; }

    /// <summary>A <see cref="MediaKind.Picture"/> medium for image blocks.</summary>
    public string? Image { get; init; }
    public string? Link { get; init; }
    public string? LinkType { get; init; }
}
