namespace Zorva.Server.Content;

/// <summary>An ending: reached when the key row of <see cref="BlockId"/> is played.</summary>
internal sealed record EndingEntry
{
    public required string BlockId { get; init; }
    public required LocalText Name { get; init; }
}
