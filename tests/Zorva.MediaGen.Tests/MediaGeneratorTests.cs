/*
 * Exercises MediaGenerator.Run, mostly with three tiny recipes whose output is text such as
 * "b-v2", so a test can tell from a file which version produced it. Run and Recipes build the
 * generator, and Recipe counts each render in _renders, which lets a test separate a file that was
 * kept from one that was made again. Each test typically runs once to fill _directory, changes a
 * version, a file or the stamps, and runs again. The first two tests instead read results already
 * prepared by DemoMediaFixture.
 */
using System.Collections.Concurrent;
using Zorva.MediaGen.Cache;
using Zorva.MediaGen.Catalog;
using Zorva.MediaGen.Tests.Catalog;

namespace Zorva.MediaGen.Tests;

/// <summary>
/// The collection hands in a fixture shared by its test classes, so the demo set is not produced
/// anew for each test.
/// </summary>
[Collection(DemoMediaCollection.Name)]
public sealed class MediaGeneratorTests(DemoMediaFixture media) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so each test gets its own folder and begins with no
    /// files or stamps.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "zorva-media-cache-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Renders per recipe id. The dictionary is concurrent so that counting stays correct if
    /// recipes render on several threads.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> _renders = new();

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, as it is for tests that use only the
        // fixture.
        if (Directory.Exists(_directory))
            Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public void WarmStartOfTheDemoSetRegeneratesNothing()
    {
        // The cold run must have made every file; otherwise the zero of the warm run would prove
        // nothing.
        Assert.Equal(media.Cold.Files.Count, media.Cold.RegeneratedCount);
        Assert.Equal(0, media.Warm.RegeneratedCount);
        Assert.Equal(media.Cold.Files.Select(f => (f.Name, f.Bytes)), media.Warm.Files.Select(f => (f.Name, f.Bytes)));
    }

    [Fact]
    public void SecondFolderGetsTheDemoSetFromTheCacheWithoutDrawing()
    {
        Assert.Equal(0, media.SecondFolder.RegeneratedCount);
        Assert.Equal(media.Cold.Files.Select(f => (f.Name, f.Bytes)), media.SecondFolder.Files.Select(f => (f.Name, f.Bytes)));
        // Matching names and sizes are not enough: the paths must lie in the second folder and the
        // contents must equal the first set byte for byte.
        Assert.All(media.SecondFolder.Files, f => Assert.Equal(media.SecondFolder.OutputDirectory, Path.GetDirectoryName(f.Path)));
        Assert.All(media.SecondFolder.Files, f => Assert.Equal(media.Read(f.Name), File.ReadAllBytes(f.Path)));
    }

    [Fact]
    public void SecondRunRendersNothingAndKeepsTheFiles()
    {
        Run(Recipes(1, 1, 1));
        // The write time shows whether the second run touched the file, even if it wrote identical
        // bytes.
        DateTime written = File.GetLastWriteTimeUtc(Path.Combine(_directory, "b.png"));

        GeneratedMedia second = Run(Recipes(1, 1, 1));

        Assert.Equal(0, second.RegeneratedCount);
        Assert.Equal(3, second.Files.Count);
        Assert.All(_renders.Values, count => Assert.Equal(1, count));
        Assert.Equal(written, File.GetLastWriteTimeUtc(Path.Combine(_directory, "b.png")));
    }

    [Fact]
    public void ChangedRecipeVersionRegeneratesThatFileOnly()
    {
        Run(Recipes(1, 1, 1));

        GeneratedMedia second = Run(Recipes(1, 2, 1));

        Assert.Equal(["b.png"], second.Files.Where(f => f.Regenerated).Select(f => f.Name));
        // The count covers both runs: b is rendered once for version 1 and once for version 2,
        // while a stays at 1.
        Assert.Equal(2, _renders["b"]);
        Assert.Equal(1, _renders["a"]);
        Assert.Equal("b-v2", File.ReadAllText(Path.Combine(_directory, "b.png")));
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("truncated")]
    [InlineData("stamp edited")]
    public void DamagedOrMissingFileIsRegeneratedAlone(string damage)
    {
        Run(Recipes(1, 1, 1));
        string path = Path.Combine(_directory, "c.png");
        switch (damage)
        {
            case "deleted":
                File.Delete(path);
                break;
            case "truncated":
                // One byte remains of the four in "c-v1", so the file exists but no longer
                // matches.
                File.WriteAllText(path, "c");
                break;
            default:
                string stamps = Path.Combine(_directory, StampStore.FileName);
                string json = File.ReadAllText(stamps);
                // Recomputes the stamp from the same inputs as the recipe to find it in the JSON.
                // Zeros of equal length replace it, so the file still parses and only the entry
                // for c.png is wrong.
                string stamp = StampStore.Stamp(MediaGenerator.GeneratorVersion, "c.png", "1", "c");
                File.WriteAllText(stamps, json.Replace(stamp, new string('0', stamp.Length), StringComparison.Ordinal));
                break;
        }

        GeneratedMedia second = Run(Recipes(1, 1, 1));

        Assert.Equal(["c.png"], second.Files.Where(f => f.Regenerated).Select(f => f.Name));
        Assert.Equal("c-v1", File.ReadAllText(path));
    }

    [Fact]
    public void ProgressCountsOnlyTheFilesThatAreDrawn()
    {
        Run(Recipes(1, 1, 1));
        var told = new ConcurrentQueue<(int Done, int Total)>();
        var options = new MediaGeneratorOptions { UseExternalEncoders = false, Progress = (done, total) => told.Enqueue((done, total)) };

        new MediaGenerator(Recipes(1, 2, 2)).Run(_directory, options);
        // Sorted first, because the test does not fix the order in which the callbacks arrive. The
        // total is 2, as a.png is still current.
        Assert.Equal([(1, 2), (2, 2)], told.Order());

        told.Clear();
        new MediaGenerator(Recipes(1, 2, 2)).Run(_directory, options);
        Assert.Empty(told);
    }

    [Fact]
    public void RunsOverPartsOfTheSetKeepEachOthersStamps()
    {
        var options = new MediaGeneratorOptions { UseExternalEncoders = false };
        // Each partial run knows only some of the files. The full run at the end finds all three
        // current only if the second run kept the stamp of a.png.
        new MediaGenerator([Recipe("a", 1)], partial: true).Run(_directory, options);
        new MediaGenerator([Recipe("b", 1), Recipe("c", 1)], partial: true).Run(_directory, options);

        Assert.Equal(0, Run(Recipes(1, 1, 1)).RegeneratedCount);
        Assert.All(_renders.Values, count => Assert.Equal(1, count));
    }

    [Fact]
    public void UnreadableStampFileCostsOnlyARegeneration()
    {
        Run(Recipes(1, 1, 1));
        File.WriteAllText(Path.Combine(_directory, StampStore.FileName), "{ not json");

        GeneratedMedia second = Run(Recipes(1, 1, 1));

        Assert.Equal(3, second.RegeneratedCount);
        // The run after the broken stamp file must also have written a readable one, or this one
        // would draw again.
        Assert.Equal(0, Run(Recipes(1, 1, 1)).RegeneratedCount);
    }

    [Fact]
    public void FailedFileIsReportedWhileTheOthersAreKeptForTheNextRun()
    {
        var recipes = Recipes(1, 1, 1).ToList();
        // Only b fails; the record copy keeps its name and version, so the retry sees the same
        // recipe.
        recipes[1] = recipes[1] with { Render = () => throw new InvalidOperationException("disk full") };

        var error = Assert.Throws<AggregateException>(() => Run(recipes));

        Assert.Equal("Could not generate b.png: disk full", Assert.Single(error.InnerExceptions).Message);
        Assert.False(File.Exists(Path.Combine(_directory, "b.png")));
        GeneratedMedia retry = Run(Recipes(1, 1, 1));
        // That b.png alone is made again shows that a and c were saved with their stamps despite
        // the exception.
        Assert.Equal(["b.png"], retry.Files.Where(f => f.Regenerated).Select(f => f.Name));
    }

    private GeneratedMedia Run(IReadOnlyList<MediaRecipe> recipes) =>
        new MediaGenerator(recipes).Run(_directory, new MediaGeneratorOptions { UseExternalEncoders = false });

    private IReadOnlyList<MediaRecipe> Recipes(int a, int b, int c) =>
        [Recipe("a", a), Recipe("b", b), Recipe("c", c)];

    private MediaRecipe Recipe(string id, int version) =>
        new(id, GeneratedKind.Badge, "png", version, id, () =>
        {
            _renders.AddOrUpdate(id, 1, (_, n) => n + 1);
            return System.Text.Encoding.UTF8.GetBytes($"{id}-v{version}");
        });
}
