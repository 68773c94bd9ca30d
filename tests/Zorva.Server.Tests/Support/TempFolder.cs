namespace Zorva.Server.Tests.Support;

/// <summary>A fresh folder path in the temp area (created by whoever writes first), deleted with its files on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    private readonly bool _owned = true;

    public TempFolder(string purpose) => Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"zorva-{purpose}-{Guid.NewGuid():N}");

    /// <summary>A folder someone else made and will remove (<paramref name="owned"/> false): disposing leaves it.</summary>
    public TempFolder(string path, bool owned) => (Path, _owned) = (path, owned);

    public string Path { get; }

    public void Dispose()
    {
        if (!_owned)
            return;
        try
        {
            if (Directory.Exists(Path))
                Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open only leaves a folder in the temp area.
        }
    }
}
