namespace Zorva.MediaGen;

/// <summary>The outcome of one generator run: every file present, and how long the run took.</summary>
public sealed record GeneratedMedia(
    string OutputDirectory,
    IReadOnlyList<GeneratedFile> Files,
    TimeSpan Elapsed,
    IReadOnlyList<string> Encoders,
    IReadOnlyList<string> Notes)
{
    public int RegeneratedCount => Files.Count(f => f.Regenerated);

    /// <summary>Files this run really drew (the others written were taken from the cache or the shipped set).</summary>
    public int DrawnCount { get; init; }

    /// <summary>The file of this id and extension, or null.</summary>
    public GeneratedFile? Find(string id, string extension) =>
        Files.FirstOrDefault(f => f.Id == id && f.Extension == extension);

    /// <summary>Every file of this id (a sound has up to three).</summary>
    public IEnumerable<GeneratedFile> ForId(string id) => Files.Where(f => f.Id == id);
}
