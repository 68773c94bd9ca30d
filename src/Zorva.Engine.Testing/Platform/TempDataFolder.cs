using Zorva.Engine.Platform;

namespace Zorva.Engine.Testing.Platform;

/// <summary>A fresh data folder under the system's temp folder, deleted on dispose.</summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        FolderPath = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zorva-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(FolderPath);
    }

    /// <summary>The folder's absolute path.</summary>
    public string FolderPath { get; }

    /// <summary>Platform options that put the data folder here; <paramref name="configure"/> may change the rest.</summary>
    public PlatformOptions Options(Func<PlatformOptions, PlatformOptions>? configure = null)
    {
        var options = new PlatformOptions { DataFolder = FolderPath, Locale = "en_US.UTF-8", Reachability = Reachability.LocalNetwork };
        return configure is null ? options : configure(options);
    }

    /// <summary>The absolute path of a file inside the folder.</summary>
    public string File(string name) => System.IO.Path.Combine(FolderPath, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(FolderPath, recursive: true);
        }
        catch (IOException)
        {
            // A file still open elsewhere keeps the folder; the temp folder is cleared by the system later.
        }
    }
}
