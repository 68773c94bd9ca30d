namespace Zorva.Server.Content;

/// <summary>Presents the content decides: those a new user gets and the rewarded video's.</summary>
internal sealed record PresentRules
{
    public IReadOnlyList<PresentEntry> Welcome { get; init; } = [];
    public PresentEntry? RewardedVideo { get; init; }

    /// <summary>Rewarded videos a user may finish per day.</summary>
    public int RewardedVideoDailyLimit { get; init; } = 5;
}
