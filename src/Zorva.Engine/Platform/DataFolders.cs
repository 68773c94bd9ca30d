namespace Zorva.Engine.Platform;

/// <summary>Chooses the persistent data folder by the platform convention.</summary>
internal static class DataFolders
{
    public const string AppFolderName = "zorva";

    public static string Resolve(PlatformOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.DataFolder))
            return Path.GetFullPath(options.DataFolder);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Zorva");
        string home = options.Home ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Zorva");
        // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
        string dataHome = options.XdgDataHome is { } xdg && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, AppFolderName);
    }
}
