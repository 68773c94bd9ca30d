namespace Zorva.Server.Content;

/// <summary>One album tile: a chapter with its still (JPEG or animated GIF) and extra scenario.</summary>
internal sealed record AlbumEntry
{
    /// <summary>The still's id, named by the script row that unlocks it.</summary>
    public required string CollectionId { get; init; }
    public required string ChapterId { get; init; }

    /// <summary>The still picture (an <see cref="MediaKind.Album"/> medium); null when the chapter has none.</summary>
    public string? Still { get; init; }

    /// <summary>Picture shown while the still is locked (an <see cref="MediaKind.Album_Discri"/> medium).</summary>
    public string? LockedPicture { get; init; }
    public string? ExtraScenarioId { get; init; }
}
