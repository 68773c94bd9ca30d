using System.Runtime;

namespace Zorva.Engine.Platform;

/// <summary>Records which methods a start compiles, in the data folder, so that the next start compiles them on a background
/// thread before the loop asks for them: the code that ahead-of-time compilation cannot cover (generic code shared across
/// libraries, the server's first request) is then ready sooner.</summary>
public static class StartupProfile
{
    /// <summary>The profile's file name in the data folder.</summary>
    public const string FileName = "start.jitprofile";

    /// <summary>Starts recording into (and replaying from) the data folder named by <paramref name="options"/>; returns the
    /// profile's path, or null when the folder cannot be made (the start is then as without a profile).</summary>
    public static string? Start(PlatformOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        string folder = DataFolders.Resolve(options);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        return Path.Combine(folder, FileName);
    }
}
