namespace Zorva.Engine.Platform;

/// <summary>Free space of the disk holding a folder.</summary>
internal static class FreeSpace
{
    public const long BytesPerMegabyte = 1024 * 1024;

    public static long Megabytes(string folder)
    {
        try
        {
            // The folder may not exist yet: its nearest existing ancestor lies on the same disk.
            string? probe = Path.GetFullPath(folder);
            while (probe is not null && !Directory.Exists(probe))
                probe = Path.GetDirectoryName(probe);
            if (probe is null)
                return 0;
            return new DriveInfo(probe).AvailableFreeSpace / BytesPerMegabyte;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return 0;
        }
    }
}
