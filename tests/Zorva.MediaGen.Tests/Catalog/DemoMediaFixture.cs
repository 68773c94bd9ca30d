namespace Zorva.MediaGen.Tests.Catalog;

/// <summary>
/// Generates the whole demo set once, through a fresh cache folder, into a fresh folder for every test that
/// reads it, then into a second folder from that cache.
/// </summary>
public sealed class DemoMediaFixture : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zorva-media-" + Guid.NewGuid().ToString("N"));

    public DemoMediaFixture()
    {
        Directory = Path.Combine(_root, "out");
        var options = new MediaGeneratorOptions { CacheDirectory = Path.Combine(_root, "cache") };
        Cold = MediaGenerator.EnsureGenerated(Directory, options);
        Warm = MediaGenerator.EnsureGenerated(Directory, options);
        SecondFolder = MediaGenerator.EnsureGenerated(Path.Combine(_root, "second"), options);
    }

    public string Directory { get; }
    public GeneratedMedia Cold { get; }
    public GeneratedMedia Warm { get; }

    /// <summary>The same set brought into another folder from the cache the cold run filled.</summary>
    public GeneratedMedia SecondFolder { get; }

    public string PathOf(string name) => Path.Combine(Directory, name);

    public byte[] Read(string name) => File.ReadAllBytes(PathOf(name));

    public void Dispose() => System.IO.Directory.Delete(_root, recursive: true);
}

[CollectionDefinition(Name)]
public sealed class DemoMediaCollection : ICollectionFixture<DemoMediaFixture>
{
    public const string Name = "Generated demo media";
}
