using System.Globalization;

namespace Zorva.Engine.Platform;

/// <summary>Where screenshots go: the desktop's pictures folder, and a file name of the program's own.</summary>
public static class PicturesFolder
{
    /// <summary>
    /// The pictures folder: the options' own folder when set, else the XDG user directory "XDG_PICTURES_DIR" (from the
    /// environment, else from user-dirs.dirs in the configuration folder), else ~/Pictures. Only an absolute folder is taken.
    /// </summary>
    public static string Resolve(PlatformOptions options, Func<string, bool> exists, Func<string, string> read)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(exists);
        ArgumentNullException.ThrowIfNull(read);
        string home = options.Home is { Length: > 0 } h && Path.IsPathRooted(h) ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (options.PicturesFolder is { Length: > 0 } own && Path.IsPathRooted(own))
            return Path.GetFullPath(own);
        if (Usable(options.XdgPicturesDir, home) is { } direct)
            return direct;
        string config = options.XdgConfigHome is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        string dirs = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (exists(dirs))
            {
                foreach (string line in read(dirs).Split('\n'))
                {
                    string trimmed = line.Trim();
                    if (!trimmed.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
                        continue;
                    if (Usable(trimmed["XDG_PICTURES_DIR=".Length..].Trim('"'), home) is { } fromFile)
                        return fromFile;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable file only costs the choice; the usual folder serves.
        }
        return Path.Combine(home, "Pictures");
    }

    // "$HOME/..." as the file writes it; the home folder itself is not a pictures folder (the file's way of saying "none").
    private static string? Usable(string? value, string home)
    {
        if (string.IsNullOrWhiteSpace(value))
            return null;
        string path = value.StartsWith("$HOME", StringComparison.Ordinal) ? home + value["$HOME".Length..] : value;
        if (!Path.IsPathRooted(path) || path.Contains('\0', StringComparison.Ordinal))
            return null;
        string full = Path.GetFullPath(path).TrimEnd('/');
        return full == Path.GetFullPath(home).TrimEnd('/') ? null : full;
    }

    /// <summary>A new file in <paramref name="folder"/> named after the time: "{prefix}-YYYYMMDD-HHMMSS.png", numbered when taken.</summary>
    public static string NewShotPath(string folder, string prefix, DateTime local, Func<string, bool> exists)
    {
        ArgumentNullException.ThrowIfNull(exists);
        string stem = prefix + "-" + local.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; exists(path) && n < 1000; n++)
            path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
