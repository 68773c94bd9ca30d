namespace Zorva.Server.Content;

/// <summary>A book the tutorial recommends, with its picture and title.</summary>
internal sealed record TutorialRecommendation
{
    public required string BookId { get; init; }

    /// <summary>A <see cref="MediaKind.Book"/> or <see cref="MediaKind.Picture"/> medium.</summary>
    public required string Image { get; init; }
    public required LocalText TitleName { get; init; }
}
