using Zorva.Server.Options;

namespace Zorva.Server.Data;

/// <summary>
/// Whether writes can be stored: the data folder's disk has its minimum free space (looked at once a second), and no
/// write has failed for a full disk in the last minute. The free space is watched where the database lives in the data
/// folder (SQLite); PostgreSQL's own disk shows itself by its error. Writes are refused with 503 while it is not so; health says so.
/// </summary>
internal sealed class DiskGuard(ServerOptions options, ServerClock clock, bool watchFreeSpace)
{
    public const string RetryAfterSeconds = "60";

    private const long RememberFailureSeconds = 60;

    private readonly Lock _gate = new();
    private long _lookedAt = long.MinValue;
    private bool _low;
    private long? _failedAt;

    public bool IsFull
    {
        get
        {
            long now = clock.Now;
            lock (_gate)
            {
                if (_failedAt is { } failed && now - failed < RememberFailureSeconds)
                    return true;
                if (watchFreeSpace && now != _lookedAt)
                {
                    _lookedAt = now;
                    _low = FreeBytes() < options.MinFreeDiskMegabytes * 1024L * 1024L;
                }
                return _low;
            }
        }
    }

    /// <summary>A write failed because the disk is full.</summary>
    public void ReportFull()
    {
        lock (_gate)
            _failedAt = clock.Now;
    }

    private long FreeBytes()
    {
        try
        {
            // The mount that holds the data folder: the one with the longest root that the folder lies under.
            string folder = Path.GetFullPath(options.Data) + Path.DirectorySeparatorChar;
            var drive = DriveInfo.GetDrives()
                .Where(d => folder.StartsWith(d.RootDirectory.FullName.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar,
                    StringComparison.Ordinal))
                .MaxBy(d => d.RootDirectory.FullName.Length);
            return drive is { IsReady: true } ? drive.AvailableFreeSpace : long.MaxValue;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
        }
    }
}
