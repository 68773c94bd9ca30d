namespace Zorva.Server.Content;

/// <summary>The home page's pick-up panel: two featured works, and the work shown instead of the second to Japanese readers.</summary>
internal sealed record HomePickUp
{
    public required HomePickUpWork First { get; init; }
    public required HomePickUpWork Second { get; init; }
    public required HomePickUpJapaneseOnly JapaneseOnly { get; init; }
}
