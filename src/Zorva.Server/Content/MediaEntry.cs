namespace Zorva.Server.Content;

/// <summary>One media file of the pack. <see cref="Id"/> is the name scripts and lists use.</summary>
internal sealed record MediaEntry
{
    public required string Id { get; init; }
    public required MediaKind Kind { get; init; }

    /// <summary>File name relative to the media folder (never leaves it).</summary>
    public required string File { get; init; }

    /// <summary>"image/png", "image/jpeg", "image/gif", "audio/wav", "audio/mpeg" or "audio/ogg", from the extension.</summary>
    public string ContentType => ContentTypes.FromFileName(File);
}
