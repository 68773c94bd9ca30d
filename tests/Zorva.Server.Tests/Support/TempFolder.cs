namespace Zorva.Server.Tests.Support;

/// <summary>A fresh folder path in the temp area (created by whoever writes first), deleted with its files on dispose.</summary>
public sealed class TempFolder(string purpose) : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"zorva-{purpose}-{Guid.NewGuid():N}");

    public void Dispose()
    {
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
