namespace Zorva.Server.Content;

/// <summary>A character of a title: profile, badges, banners and album entries.</summary>
internal sealed record CharacterEntry
{
    public required string Id { get; init; }
    public required string TitleId { get; init; }
    public required LocalText Name { get; init; }
    public LocalText Description { get; init; } = LocalText.Of("");
    public int BirthdayMonth { get; init; }
    public int BirthdayDay { get; init; }
    public string BloodType { get; init; } = "";

    /// <summary>Centimetres, as the profile shows it ("cm" is added by the app).</summary>
    public string Height { get; init; } = "";
    public LocalText Hobby { get; init; } = LocalText.Of("");

    /// <summary>False: only the mosaic pictures are shown and the route cannot be chosen.</summary>
    public bool IsPublic { get; init; } = true;
    public bool ComingSoon { get; init; }

    /// <summary>Media ids (badges are <see cref="MediaKind.Album_Discri"/>, banners <see cref="MediaKind.CharacterChoice"/>).</summary>
    public required string Badge { get; init; }
    public required string MosaicBadge { get; init; }
    public string? Banner { get; init; }
    public string? MosaicBanner { get; init; }

    /// <summary>The character's route book, if any.</summary>
    public string? BookId { get; init; }
    public IReadOnlyList<AlbumEntry> Album { get; init; } = [];
}
