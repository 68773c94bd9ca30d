namespace Zorva.MediaGen;

/// <summary>Knobs of a generator run.</summary>
public sealed class MediaGeneratorOptions
{
    // A run holds about this much per file being drawn (a few full-size float layers), on top of the shared
    // scenes; fewer files are drawn at once when the machine has less memory to give.
    private const long BytesPerJob = 160L * 1024 * 1024;

    /// <summary>Regenerate every file even when its stamp is current.</summary>
    public bool Force { get; init; }

    /// <summary>
    /// Files generated at the same time; defaults to the processor count, at most 8, and fewer when the
    /// memory available to the process would not hold that many (memory grows with it).
    /// </summary>
    public int MaxParallelism { get; init; } = DefaultParallelism();

    /// <summary>Make MPEG and OGG Vorbis copies when `lame` and `oggenc` are found.</summary>
    public bool UseExternalEncoders { get; init; } = true;

    /// <summary>Told (files done, files in all) after each file a run draws; called from the drawing threads. Not called when nothing is drawn.</summary>
    public Action<int, int>? Progress { get; init; }

    /// <summary>
    /// The per-user folder where files are drawn once and shared by every output folder (hard-linked or
    /// copied from it); null draws straight into the output folder. Defaults to <see cref="DefaultCacheDirectory"/>.
    /// </summary>
    public string? CacheDirectory { get; init; } = DefaultCacheDirectory();

    /// <summary>
    /// Files made ahead, at publish time, with their stamps (<see cref="ShippedFolderName"/> beside the program): a file
    /// whose stamp there is current is linked or copied from it instead of being drawn. Null draws everything.
    /// </summary>
    public string? ShippedDirectory { get; init; } = DefaultShippedDirectory();

    /// <summary>The folder of media made ahead, beside the program that ships them.</summary>
    public const string ShippedFolderName = "generated-media";

    /// <summary>The program's own <see cref="ShippedFolderName"/> folder when it was published with its media, else null.</summary>
    public static string? DefaultShippedDirectory()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, ShippedFolderName);
        return File.Exists(Path.Combine(folder, Cache.StampStore.FileName)) ? folder : null;
    }

    /// <summary>
    /// $XDG_CACHE_HOME/zorva/media-{version}, else ~/.cache/zorva/media-{version}; null when neither is known.
    /// The version is in the name so that builds with different drawing code never share files.
    /// </summary>
    public static string? DefaultCacheDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        string root;
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg))
            root = xdg;
        else
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
                return null;
            root = Path.Combine(home, ".cache");
        }
        return Path.Combine(root, "zorva", "media-" + MediaGenerator.GeneratorVersion);
    }

    private static int DefaultParallelism()
    {
        long available = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        int byMemory = available > 0 ? (int)Math.Clamp(available / 2 / BytesPerJob, 1, 64) : 8;
        return Math.Max(1, Math.Min(Math.Min(Environment.ProcessorCount, 8), byMemory));
    }
}
