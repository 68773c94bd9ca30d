namespace Zorva.Server.Content;

/// <summary>A book of a title: the prologue or one character's route.</summary>
internal sealed record BookEntry
{
    public required string Id { get; init; }
    public required string TitleId { get; init; }
    public required BookKind Kind { get; init; }
    public required LocalText Name { get; init; }

    /// <summary>The route's character (its id in the character list); null for the prologue.</summary>
    public string? CharacterId { get; init; }

    /// <summary>Cover on the home shelves (a <see cref="MediaKind.Book"/> medium).</summary>
    public required string Cover { get; init; }

    /// <summary>Picture shown as every chapter's thumbnail (a <see cref="MediaKind.Chapter"/> medium), or null.</summary>
    public string? MainImage { get; init; }

    /// <summary>Shown as selectable on the character selection (false: mosaic, cannot be chosen).</summary>
    public bool IsPublic { get; init; } = true;
    public bool ComingSoon { get; init; }
    public bool IsNew { get; init; }

    /// <summary>The story of this book is complete (no more chapters will follow).</summary>
    public bool EndBook { get; init; }

    /// <summary>Chapter that must be finished before the first chapter opens; null: open at once.</summary>
    public string? UnlockAfter { get; init; }

    /// <summary>Chapter ids in reading order.</summary>
    public required IReadOnlyList<string> Chapters { get; init; }
}
