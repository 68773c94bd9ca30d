namespace Zorva.Server.Content;

/// <summary>Keeps file names taken from a pack inside the folder they are relative to.</summary>
internal static class PackPaths
{
    /// <summary>The full path of <paramref name="relative"/> under <paramref name="root"/>; throws if it would leave it.</summary>
    public static string Resolve(string root, string relative)
    {
        if (!IsSafe(relative))
            throw new ArgumentException($"'{relative}' is not a plain relative file name", nameof(relative));
        string full = Path.GetFullPath(Path.Combine(root, relative));
        string rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal))
            throw new ArgumentException($"'{relative}' leaves its folder", nameof(relative));
        return full;
    }

    /// <summary>True for a relative name of plain segments: no rooted path, no "..", no backslash or control character.</summary>
    public static bool IsSafe(string relative) =>
        !string.IsNullOrWhiteSpace(relative)
        && !Path.IsPathRooted(relative)
        && !relative.Contains('\\')
        && !relative.Any(char.IsControl)
        && relative.Split('/').All(segment => segment.Length > 0 && segment != "." && segment != "..");
}
