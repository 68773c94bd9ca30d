/*
 * Tests MediaGenerator.Ensure with a cache that several output folders share. Files can come from
 * the folder itself, the cache, a shipped set or a fresh drawing, and the tests tell these apart
 * through RegeneratedCount, DrawnCount and the render counts in _renders. The two Ensure helpers
 * run the same three recipes, of which only b changes its version. Output folders and the cache
 * lie under _root, which Dispose removes.
 */
using System.Collections.Concurrent;
using Zorva.MediaGen.Cache;
using Zorva.MediaGen.Catalog;

namespace Zorva.MediaGen.Tests;

public sealed class SharedMediaCacheTests : IDisposable
{
    /// <summary>
    /// A unique root per test instance keeps one test's cache from serving another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zorva-shared-cache-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Counts renders per recipe id over all runs of a test, including those racing on different
    /// threads.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> _renders = new();

    private string Cache => Path.Combine(_root, "cache");

    public void Dispose()
    {
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void NewFolderWithTheSameCacheRendersNothing()
    {
        Ensure("first");

        GeneratedMedia second = Ensure("second");

        Assert.Equal(0, second.RegeneratedCount);
        // Each count is still 1 after two folders, so the second was filled without calling
        // Render.
        Assert.All(_renders.Values, count => Assert.Equal(1, count));
        Assert.Equal(["a-v1", "b-v1", "c-v1"], second.Files.Select(f => File.ReadAllText(f.Path)));
        Assert.All(second.Files, f => Assert.Equal(Path.Combine(_root, "second", f.Name), f.Path));
        // The folder has its own stamps: once up to date it is not written again.
        DateTime written = File.GetLastWriteTimeUtc(Path.Combine(_root, "second", StampStore.FileName));
        Ensure("second");
        Assert.Equal(written, File.GetLastWriteTimeUtc(Path.Combine(_root, "second", StampStore.FileName)));
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("truncated")]
    [InlineData("replaced by a longer file")]
    public void BrokenCacheFileIsRegeneratedForTheNextFolder(string damage)
    {
        Ensure("first");
        // Damages the copy in the cache and leaves the first folder intact; the second folder
        // starts empty and depends on the cache.
        string cached = Path.Combine(Cache, "b.png");
        if (damage == "deleted")
            File.Delete(cached);
        else
            File.WriteAllText(cached, damage == "truncated" ? "b" : "something else entirely");

        GeneratedMedia second = Ensure("second");

        Assert.Equal(["b.png"], second.Files.Where(f => f.Regenerated).Select(f => f.Name));
        Assert.Equal("b-v1", File.ReadAllText(Path.Combine(_root, "second", "b.png")));
        // The new drawing must also replace the damaged copy in the cache, or later folders would
        // meet it again.
        Assert.Equal("b-v1", File.ReadAllText(cached));
    }

    [Fact]
    public void ChangedRecipeReachesAFolderThatHadTheOldFile()
    {
        Ensure("first");

        // The folder and the cache both hold version 1 of b, so neither may satisfy the new
        // recipe.
        GeneratedMedia again = Ensure("first", bVersion: 2);

        Assert.Equal(["b.png"], again.Files.Where(f => f.Regenerated).Select(f => f.Name));
        Assert.Equal("b-v2", File.ReadAllText(Path.Combine(_root, "first", "b.png")));
    }

    [Fact]
    public async Task GeneratorsRacingOnOneCacheAllEndWithValidFiles()
    {
        // The barrier holds all four threads until the last arrives, so that the runs overlap.
        // LongRunning asks for dedicated threads, so the waiting does not depend on free pool
        // threads.
        using var start = new Barrier(4);
        var runs = Enumerable.Range(0, 4).Select(i => Task.Factory.StartNew(() =>
        {
            start.SignalAndWait();
            return Ensure("racer" + i);
        }, TaskCreationOptions.LongRunning)).ToArray();

        GeneratedMedia[] results = await Task.WhenAll(runs);

        foreach (GeneratedMedia result in results)
            Assert.Equal(["a-v1", "b-v1", "c-v1"], result.Files.Select(f => File.ReadAllText(f.Path)));
        // The lock lets one of them draw; the others find the cache filled.
        Assert.All(_renders.Values, count => Assert.Equal(1, count));
        // Three files drawn once each: the counts of the four racers add up to 3, however the work
        // was shared.
        Assert.Equal(3, results.Sum(r => r.RegeneratedCount));
        // A leftover temporary file would mean that a write into the cache was not completed or
        // cleaned up.
        Assert.Empty(Directory.EnumerateFiles(Cache, "*.tmp", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("no cache")]
    [InlineData("a file where the cache would be")]
    public void WithoutAUsableCacheTheFilesAreDrawnIntoTheFolder(string situation)
    {
        string? cache = null;
        if (situation != "no cache")
        {
            // A plain file occupies the cache path, so no directory can be created there; the run
            // must still succeed.
            Directory.CreateDirectory(_root);
            cache = Path.Combine(_root, "blocked");
            File.WriteAllText(cache, "not a folder");
        }

        GeneratedMedia media = Ensure("only", cache: cache);

        Assert.Equal(3, media.RegeneratedCount);
        Assert.Equal(["a-v1", "b-v1", "c-v1"], media.Files.Select(f => File.ReadAllText(f.Path)));
        Assert.True(File.Exists(Path.Combine(_root, "only", StampStore.FileName)));
        // The default cache path was not passed to this run, so nothing may appear there.
        Assert.False(Directory.Exists(Cache));
    }

    [Theory]
    [InlineData("current", new string[0])]
    [InlineData("made by an older recipe", new[] { "b.png" })]
    [InlineData("damaged", new[] { "b.png" })]
    [InlineData("forced", new[] { "a.png", "b.png", "c.png" })]
    public void FilesShippedWithTheProgramAreTakenInsteadOfDrawn(string shippedB, string[] drawnNames)
    {
        string shipped = Path.Combine(_root, "shipped");
        // Builds the shipped set with the generator itself, without a cache, so that the later run
        // cannot find the files there. Version 0 makes b.png hold "b-v0" under an outdated stamp.
        Ensure("shipped", cache: null, bVersion: shippedB == "made by an older recipe" ? 0 : 1);
        if (shippedB == "damaged")
            File.WriteAllText(Path.Combine(shipped, "b.png"), "b");
        // Drops the renders that made the shipped set, so the keys below name only what the user's
        // run drew.
        _renders.Clear();

        GeneratedMedia media = Ensure("user", Cache, shipped: shipped, force: shippedB == "forced");

        // Sorted ordinally, since the dictionary has no fixed order. With "forced" all three are
        // drawn although the shipped copies are valid.
        Assert.Equal(drawnNames, _renders.Keys.Order(StringComparer.Ordinal).Select(id => id + ".png"));
        Assert.Equal(drawnNames.Length, media.DrawnCount);
        Assert.Equal(["a-v1", "b-v1", "c-v1"], media.Files.Select(f => File.ReadAllText(f.Path)));
        // The cache holds them with their stamps: the next folder needs neither the shipped set nor a drawing.
        _renders.Clear();
        // Runs without the shipped folder, so the files can only come from the cache.
        Assert.Equal(0, Ensure("next", Cache).DrawnCount);
        Assert.Empty(_renders);
    }

    private GeneratedMedia Ensure(string folder, int bVersion = 1) => Ensure(folder, Cache, bVersion);

    /// <summary>
    /// A null cache means that no shared cache is used. Callers that leave the argument out get the
    /// other overload, which passes Cache.
    /// </summary>
    private GeneratedMedia Ensure(string folder, string? cache, int bVersion = 1, string? shipped = null, bool force = false) =>
        new MediaGenerator([Recipe("a", 1), Recipe("b", bVersion), Recipe("c", 1)])
            .Ensure(Path.Combine(_root, folder), new MediaGeneratorOptions
            {
                UseExternalEncoders = false,
                CacheDirectory = cache,
                ShippedDirectory = shipped,
                Force = force,
            });

    /// <summary>
    /// The content names id and version, so reading a file back shows which recipe version made it.
    /// </summary>
    private MediaRecipe Recipe(string id, int version) =>
        new(id, GeneratedKind.Badge, "png", version, id, () =>
        {
            _renders.AddOrUpdate(id, 1, (_, n) => n + 1);
            return System.Text.Encoding.UTF8.GetBytes($"{id}-v{version}");
        });
}
