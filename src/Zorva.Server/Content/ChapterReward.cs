namespace Zorva.Server.Content;

public sealed record ChapterReward
{
    public int Tickets { get; init; }
    public int Stones { get; init; }
}
