namespace Zorva.MediaGen;

/// <summary>Knobs of a generator run.</summary>
public sealed class MediaGeneratorOptions
{
    /// <summary>Regenerate every file even when its stamp is current.</summary>
    public bool Force { get; init; }

    /// <summary>Files generated at the same time; defaults to the processor count, at most 8 (memory grows with it).</summary>
    public int MaxParallelism { get; init; } = Math.Min(Environment.ProcessorCount, 8);

    /// <summary>Make MPEG and OGG Vorbis copies when `lame` and `oggenc` are found.</summary>
    public bool UseExternalEncoders { get; init; } = true;
}
