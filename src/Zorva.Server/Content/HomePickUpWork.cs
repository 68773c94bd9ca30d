namespace Zorva.Server.Content;

/// <summary>One featured work of the pick-up panel: the book it opens, its title and its picture per language.</summary>
internal sealed record HomePickUpWork
{
    public required string Book { get; init; }
    public required LocalText Title { get; init; }

    /// <summary>A Book, Banner, Chapter or Picture medium per language.</summary>
    public required LocalText Image { get; init; }
}
