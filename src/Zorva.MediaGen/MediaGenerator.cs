using System.Collections.Concurrent;
using Zorva.MediaGen.Audio;
using Zorva.MediaGen.Cache;
using Zorva.MediaGen.Catalog;

namespace Zorva.MediaGen;

/// <summary>
/// Makes the demo title's pictures and sounds in a folder. Every file carries a stamp of the generator
/// version and its recipe; a run regenerates only files whose stamp, presence or length changed. Files are
/// drawn once into a per-user cache folder and linked or copied from there into each output folder.
/// </summary>
public sealed class MediaGenerator
{
    /// <summary>Part of every stamp: bump it when a shared drawing or synthesis routine changes.</summary>
    public const string GeneratorVersion = "3";

    private readonly IReadOnlyList<MediaRecipe> _recipes;
    private readonly TimeProvider _time;
    private readonly bool _partial;

    internal MediaGenerator(IReadOnlyList<MediaRecipe> recipes, TimeProvider? time = null, bool partial = false)
    {
        _recipes = recipes;
        _time = time ?? TimeProvider.System;
        _partial = partial;
    }

    /// <summary>
    /// Puts the demo title's media into <paramref name="outputDirectory"/> where missing or stale, drawing
    /// only what the cache folder of <paramref name="options"/> does not hold yet.
    /// <see cref="GeneratedFile.Regenerated"/> says which files were drawn by this call.
    /// </summary>
    public static GeneratedMedia EnsureGenerated(string outputDirectory, MediaGeneratorOptions? options = null) =>
        new MediaGenerator(DemoCatalog.Recipes).Ensure(outputDirectory, options ?? new MediaGeneratorOptions());

    /// <summary>
    /// As <see cref="EnsureGenerated"/> in two stages: the files whose names <paramref name="first"/> picks are in place
    /// when this returns; the others are drawn by the returned task, with half as many files at a time. Progress is told
    /// for the first stage only.
    /// </summary>
    public static (GeneratedMedia First, Task<GeneratedMedia> Others) EnsureGeneratedFirst(string outputDirectory, Func<string, bool> first,
        MediaGeneratorOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(first);
        options ??= new MediaGeneratorOptions();
        var recipes = DemoCatalog.Recipes;
        var early = new MediaGenerator([.. recipes.Where(r => first(r.FileName))], partial: true).Ensure(outputDirectory, options);
        var later = new MediaGenerator([.. recipes.Where(r => !first(r.FileName))], partial: true);
        var restOptions = new MediaGeneratorOptions
        {
            Force = options.Force,
            UseExternalEncoders = options.UseExternalEncoders,
            CacheDirectory = options.CacheDirectory,
            ShippedDirectory = options.ShippedDirectory,
            MaxParallelism = Math.Max(1, options.MaxParallelism / 2), // half: the program that waits for the first stage runs meanwhile
        };
        return (early, Task.Run(() => later.Ensure(outputDirectory, restOptions)));
    }

    internal GeneratedMedia Ensure(string outputDirectory, MediaGeneratorOptions options)
    {
        string output = Path.GetFullPath(outputDirectory);
        string? cache = string.IsNullOrWhiteSpace(options.CacheDirectory) ? null : Path.GetFullPath(options.CacheDirectory);
        GeneratedMedia? drawn = null;
        try
        {
            if (cache is null || PathsEqual(cache, output) || !CanCreate(cache))
                return drawn = Run(output, options);
            using var held = CacheLock.Acquire(cache);
            drawn = Run(cache, options);
            return Publish(drawn, output);
        }
        finally
        {
            if (drawn is null || drawn.DrawnCount > 0)
                ReleaseMemory();
        }
    }

    // Every file drawn leaves several full-size float layers (16 MB each) on the large object heap, which is
    // only swept by a full collection; left to itself the runtime lets that garbage pile up to well over a
    // gigabyte before sweeping. A full collection once the heap passes the budget keeps the peak near what
    // is really alive: the shared scenes plus the layers of the files being drawn.
    private const long HeapBudgetBytes = 400L * 1024 * 1024;
    private static int _collecting;

    private static void KeepHeapInBudget()
    {
        if (GC.GetTotalMemory(forceFullCollection: false) < HeapBudgetBytes || Interlocked.Exchange(ref _collecting, 1) == 1)
            return;
        try
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        }
        finally
        {
            Volatile.Write(ref _collecting, 0);
        }
    }

    // Drawing leaves a large, fragmented heap behind (full-size float layers, most of them on the large
    // object heap). The server and the app live on for hours after this, so one compacting, decommitting
    // collection here is worth its few tens of milliseconds.
    private static void ReleaseMemory()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    // Brings the cache's files into the output folder under the cache's stamps; a file already there with
    // the same stamp and length is left alone, so an up-to-date folder is not written at all.
    private GeneratedMedia Publish(GeneratedMedia drawn, string output)
    {
        long started = _time.GetTimestamp();
        Directory.CreateDirectory(output);
        StampStore cacheStamps = StampStore.Open(drawn.OutputDirectory);
        StampStore stamps = StampStore.Open(output);
        var files = new List<GeneratedFile>(drawn.Files.Count);
        foreach (GeneratedFile file in drawn.Files)
        {
            string stamp = cacheStamps.StampOf(file.Name)
                ?? throw new InvalidOperationException($"The media cache has no stamp for {file.Name}.");
            string target = Path.Combine(output, file.Name);
            if (!stamps.IsCurrent(file.Name, stamp))
            {
                FileLink.LinkOrCopy(file.Path, target);
                stamps.Record(file.Name, stamp, new FileInfo(target).Length);
            }
            files.Add(file with { Path = target, Bytes = new FileInfo(target).Length });
        }
        stamps.Save(keepOthers: _partial);
        return drawn with { OutputDirectory = output, Files = files, Elapsed = drawn.Elapsed + _time.GetElapsedTime(started) };
    }

    // A cache that cannot be made (a read-only home, a file in the way) only costs the sharing, not the start.
    private static bool CanCreate(string cache)
    {
        try
        {
            Directory.CreateDirectory(cache);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool PathsEqual(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b),
            OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    internal GeneratedMedia Run(string outputDirectory, MediaGeneratorOptions options)
    {
        long started = _time.GetTimestamp();
        string directory = Path.GetFullPath(outputDirectory);
        Directory.CreateDirectory(directory);
        StampStore stamps = StampStore.Open(directory);
        var encoders = new ExternalEncoders(options.UseExternalEncoders);
        var shipped = Shipped.Open(options.ShippedDirectory, directory);
        var files = new ConcurrentDictionary<string, GeneratedFile>();
        var failures = new ConcurrentQueue<Exception>();
        int toDraw = options.Progress is null ? 0 : _recipes.Count(r => options.Force
            || (!stamps.IsCurrent(r.FileName, StampOf(r)) && !shipped.Has(r.FileName, StampOf(r))));
        int drawn = 0, drawnCount = 0;

        try
        {
            Parallel.ForEach(_recipes, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.MaxParallelism) }, recipe =>
            {
                try
                {
                    if (Produce(recipe, directory, stamps, shipped, encoders, options.Force, files))
                    {
                        Interlocked.Increment(ref drawnCount);
                        stamps.SaveProgress();
                        if (toDraw > 0)
                            options.Progress!(Interlocked.Increment(ref drawn), toDraw);
                    }
                    KeepHeapInBudget();
                }
                catch (Exception e)
                {
                    // One file's failure must not cost the others their files or stamps.
                    failures.Enqueue(new IOException($"Could not generate {recipe.FileName}: {e.Message}", e));
                }
            });
        }
        finally
        {
            // Shared scenes and figures are several hundred megabytes; the server keeps running after this.
            Art.SceneCache.Clear();
        }
        // Stamps of the files that were made are kept even when another failed, so the next run resumes.
        stamps.Save(keepOthers: _partial);
        if (!failures.IsEmpty)
            throw new AggregateException("Some media files could not be generated.", failures);

        var ordered = _recipes
            .SelectMany(r => new[] { r.FileName }.Concat(r.IsSound ? ExternalEncoders.Extensions.Select(e => $"{r.Id}.{e}") : []))
            .Where(files.ContainsKey)
            .Select(name => files[name])
            .ToList();
        var used = new List<string> { "wav (own writer)" };
        var notes = new List<string>();
        if (_recipes.Any(r => r.IsSound))
        {
            foreach (string extension in ExternalEncoders.Extensions)
            {
                string tool = ExternalEncoders.ToolFor(extension);
                if (ordered.Any(f => f.Extension == extension))
                    used.Add($"{extension} ({tool})");
                else
                    notes.Add($"{tool} was not found on PATH: sounds are written without .{extension} copies.");
            }
        }
        return new GeneratedMedia(directory, ordered, _time.GetElapsedTime(started), used, notes) { DrawnCount = drawnCount };
    }

    private static string StampOf(MediaRecipe recipe) =>
        StampStore.Stamp(GeneratorVersion, recipe.FileName, recipe.Version.ToString(System.Globalization.CultureInfo.InvariantCulture), recipe.Parameters);

    // True when the recipe's own file was drawn (not only an encoded copy or taken from the shipped set).
    private static bool Produce(MediaRecipe recipe, string directory, StampStore stamps, Shipped shipped, ExternalEncoders encoders, bool force,
        ConcurrentDictionary<string, GeneratedFile> files)
    {
        string stamp = StampOf(recipe);
        string path = Path.Combine(directory, recipe.FileName);
        bool fresh = !force && stamps.IsCurrent(recipe.FileName, stamp);
        bool drawn = false;
        if (!fresh && !(!force && shipped.TryTake(recipe.FileName, stamp, path, stamps)))
        {
            byte[] bytes = recipe.Render();
            AtomicFile.Write(path, bytes);
            stamps.Record(recipe.FileName, stamp, bytes.Length);
            drawn = true;
        }
        files[recipe.FileName] = new GeneratedFile(recipe.Id, recipe.FileName, recipe.Kind, path, new FileInfo(path).Length, !fresh);
        if (!recipe.IsSound)
            return drawn;

        foreach (string extension in ExternalEncoders.Extensions)
        {
            string name = $"{recipe.Id}.{extension}";
            string copyPath = Path.Combine(directory, name);
            // The copy's stamp includes the WAV's, so a changed sound re-encodes its copies too.
            string copyStamp = StampStore.Stamp(stamp, ExternalEncoders.Settings(extension, recipe.MpegBitrate));
            bool copyFresh = fresh && stamps.IsCurrent(name, copyStamp);
            if (!copyFresh && !(!force && shipped.TryTake(name, copyStamp, copyPath, stamps)))
            {
                if (!encoders.Has(extension))
                    continue;
                ExternalEncoders.Encode(extension, path, copyPath, recipe.MpegBitrate);
                stamps.Record(name, copyStamp, new FileInfo(copyPath).Length);
            }
            files[name] = new GeneratedFile(recipe.Id, name, recipe.Kind, copyPath, new FileInfo(copyPath).Length, !copyFresh);
        }
        return drawn;
    }

    // The media made ahead and shipped with the program: a file whose stamp there is current is taken, not drawn.
    private sealed class Shipped
    {
        private static readonly Shipped None = new(null);
        private readonly StampStore? _stamps;
        private readonly string? _directory;

        private Shipped(string? directory)
        {
            _directory = directory;
            _stamps = directory is null ? null : StampStore.Open(directory);
        }

        public static Shipped Open(string? directory, string output) =>
            string.IsNullOrWhiteSpace(directory) || !Directory.Exists(directory) || PathsEqual(Path.GetFullPath(directory), output)
                ? None : new Shipped(Path.GetFullPath(directory));

        public bool Has(string fileName, string stamp) => _stamps?.IsCurrent(fileName, stamp) == true;

        public bool TryTake(string fileName, string stamp, string target, StampStore into)
        {
            if (!Has(fileName, stamp))
                return false;
            try
            {
                FileLink.LinkOrCopy(Path.Combine(_directory!, fileName), target);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false; // an unreadable shipped file is drawn instead
            }
            into.Record(fileName, stamp, new FileInfo(target).Length);
            return true;
        }
    }
}
