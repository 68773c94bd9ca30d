/*
 * Holds a chapter's reward amounts, both zero unless set.
 */
namespace Zorva.Server.Content;

internal sealed record ChapterReward
{
    public int Tickets { get; init; }
    public int Stones { get; init; }
}
