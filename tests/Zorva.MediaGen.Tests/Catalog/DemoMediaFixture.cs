namespace Zorva.MediaGen.Tests.Catalog;

/// <summary>Generates the whole demo set once into a fresh folder for every test that reads it.</summary>
public sealed class DemoMediaFixture : IDisposable
{
    public DemoMediaFixture()
    {
        Directory = Path.Combine(Path.GetTempPath(), "zorva-media-" + Guid.NewGuid().ToString("N"));
        Cold = MediaGenerator.EnsureGenerated(Directory);
        Warm = MediaGenerator.EnsureGenerated(Directory);
    }

    public string Directory { get; }
    public GeneratedMedia Cold { get; }
    public GeneratedMedia Warm { get; }

    public string PathOf(string name) => Path.Combine(Directory, name);

    public byte[] Read(string name) => File.ReadAllBytes(PathOf(name));

    public void Dispose() => System.IO.Directory.Delete(Directory, recursive: true);
}

[CollectionDefinition(Name)]
public sealed class DemoMediaCollection : ICollectionFixture<DemoMediaFixture>
{
    public const string Name = "Generated demo media";
}
