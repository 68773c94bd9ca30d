namespace Zorva.Server.Content;

/// <summary>A chapter: its texts, costs, rewards, endings and the scenario that plays it.</summary>
internal sealed record ChapterEntry
{
    public required string Id { get; init; }

    /// <summary>Set by the loader from the book that lists the chapter.</summary>
    public string BookId { get; init; } = "";
    public required LocalText Title { get; init; }
    public required LocalText Name { get; init; }

    /// <summary>Synopsis; may hold "%first_name%" and "%last_name%" and escape sequences.</summary>
    public LocalText Description { get; init; } = LocalText.Of("");
    public LocalText Note { get; init; } = LocalText.Of("");
    public int TicketCost { get; init; }
    public int StoneCost { get; init; }
    public bool ComingSoon { get; init; }
    public bool IsRecentAdded { get; init; }

    /// <summary>Chapter to finish first; the loader fills in the previous chapter of the book (or the book's rule).</summary>
    public string? UnlockAfter { get; init; }

    /// <summary>Granted once when the chapter is first finished.</summary>
    public ChapterReward Reward { get; init; } = new();

    /// <summary>Endings reached in this chapter, each by its key block.</summary>
    public IReadOnlyList<EndingEntry> Endings { get; init; } = [];

    /// <summary>Picture of the chapter on the book page (a <see cref="MediaKind.Chapter"/> medium).</summary>
    public string? Picture { get; init; }

    /// <summary>Media served with the chapter besides those its scripts name.</summary>
    public IReadOnlyList<string> ExtraMedia { get; init; } = [];

    /// <summary>Script file name under "scripts/" without language or extension; null for a chapter still to come.</summary>
    public string? Script { get; init; }
}
