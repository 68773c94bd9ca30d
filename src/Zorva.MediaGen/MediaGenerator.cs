using System.Collections.Concurrent;
using Zorva.MediaGen.Audio;
using Zorva.MediaGen.Cache;
using Zorva.MediaGen.Catalog;

namespace Zorva.MediaGen;

/// <summary>
/// Makes the demo title's pictures and sounds in a folder. Every file carries a stamp of the generator
/// version and its recipe; a run regenerates only files whose stamp, presence or length changed.
/// </summary>
public sealed class MediaGenerator
{
    /// <summary>Part of every stamp: bump it when a shared drawing or synthesis routine changes.</summary>
    public const string GeneratorVersion = "3";

    private readonly IReadOnlyList<MediaRecipe> _recipes;
    private readonly TimeProvider _time;

    internal MediaGenerator(IReadOnlyList<MediaRecipe> recipes, TimeProvider? time = null)
    {
        _recipes = recipes;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>Generates the demo title's media into <paramref name="outputDirectory"/> where missing or stale.</summary>
    public static GeneratedMedia EnsureGenerated(string outputDirectory, MediaGeneratorOptions? options = null) =>
        new MediaGenerator(DemoCatalog.Recipes).Run(outputDirectory, options ?? new MediaGeneratorOptions());

    internal GeneratedMedia Run(string outputDirectory, MediaGeneratorOptions options)
    {
        long started = _time.GetTimestamp();
        string directory = Path.GetFullPath(outputDirectory);
        Directory.CreateDirectory(directory);
        StampStore stamps = StampStore.Open(directory);
        var encoders = new ExternalEncoders(options.UseExternalEncoders);
        var files = new ConcurrentDictionary<string, GeneratedFile>();
        var failures = new ConcurrentQueue<Exception>();

        try
        {
            Parallel.ForEach(_recipes, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.MaxParallelism) }, recipe =>
            {
                try
                {
                    Produce(recipe, directory, stamps, encoders, options.Force, files);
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
        stamps.Save();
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
        return new GeneratedMedia(directory, ordered, _time.GetElapsedTime(started), used, notes);
    }

    private static void Produce(MediaRecipe recipe, string directory, StampStore stamps, ExternalEncoders encoders, bool force,
        ConcurrentDictionary<string, GeneratedFile> files)
    {
        string stamp = StampStore.Stamp(GeneratorVersion, recipe.FileName, recipe.Version.ToString(System.Globalization.CultureInfo.InvariantCulture),
            recipe.Parameters);
        string path = Path.Combine(directory, recipe.FileName);
        bool fresh = !force && stamps.IsCurrent(recipe.FileName, stamp);
        if (!fresh)
        {
            byte[] bytes = recipe.Render();
            AtomicFile.Write(path, bytes);
            stamps.Record(recipe.FileName, stamp, bytes.Length);
        }
        files[recipe.FileName] = new GeneratedFile(recipe.Id, recipe.FileName, recipe.Kind, path, new FileInfo(path).Length, !fresh);
        if (!recipe.IsSound)
            return;

        foreach (string extension in ExternalEncoders.Extensions)
        {
            string name = $"{recipe.Id}.{extension}";
            string copyPath = Path.Combine(directory, name);
            // The copy's stamp includes the WAV's, so a changed sound re-encodes its copies too.
            string copyStamp = StampStore.Stamp(stamp, ExternalEncoders.Settings(extension, recipe.MpegBitrate));
            bool copyFresh = fresh && stamps.IsCurrent(name, copyStamp);
            if (!copyFresh)
            {
                if (!encoders.Has(extension))
                    continue;
                ExternalEncoders.Encode(extension, path, copyPath, recipe.MpegBitrate);
                stamps.Record(name, copyStamp, new FileInfo(copyPath).Length);
            }
            files[name] = new GeneratedFile(recipe.Id, name, recipe.Kind, copyPath, new FileInfo(copyPath).Length, !copyFresh);
        }
    }
}
