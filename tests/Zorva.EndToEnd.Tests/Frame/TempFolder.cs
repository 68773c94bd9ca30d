namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>A data folder that outlives one app run, so a second run can start from what the first left.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zorva-e2e-data-" + Guid.NewGuid().ToString("N")[..10]);

    public TempFolder() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left in the temp area when something still holds a file.
        }
    }
}
