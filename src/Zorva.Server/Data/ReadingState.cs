namespace Zorva.Server.Data;

/// <summary>What one user has read: positions, finished chapters, stills, key blocks and bought chapters.</summary>
internal sealed class ReadingState
{
    public required Dictionary<string, ProgressRow> Progress { get; init; }
    public required HashSet<string> Albums { get; init; }
    public required HashSet<string> Blocks { get; init; }
    public required HashSet<string> Owned { get; init; }

    /// <summary>A tester set by the operator, or anyone on an author's preview server, reads every script, paid or not.</summary>
    public bool ReadsEveryScript { get; init; }

    public bool Finished(string? chapterId) =>
        chapterId is not null && Progress.TryGetValue(chapterId, out var row) && row.Finished_Once != 0;

    public int Line(string chapterId) => Progress.TryGetValue(chapterId, out var row) ? (int)row.Line_Number : 0;
}
