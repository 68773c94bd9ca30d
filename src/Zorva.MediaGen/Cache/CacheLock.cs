using System.Security.Cryptography;
using System.Text;

namespace Zorva.MediaGen.Cache;

/// <summary>
/// Serialises generator runs on one cache folder across processes, so two first starts draw the set once
/// between them. Files are still written by rename, so a crashed holder leaves nothing half-written.
/// </summary>
internal sealed class CacheLock : IDisposable
{
    private readonly Mutex _mutex;

    private CacheLock(Mutex mutex) => _mutex = mutex;

    public static CacheLock Acquire(string directory)
    {
        string key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(directory))))[..32];
        // "Global\" so that processes of other terminal sessions of the same machine see the same lock.
        var mutex = new Mutex(false, $@"Global\zorva-media-{key}");
        try
        {
            mutex.WaitOne();
        }
        catch (AbandonedMutexException)
        {
            // The previous holder died mid-run; its finished files are whole and its stamps say what is missing.
        }
        return new CacheLock(mutex);
    }

    public void Dispose()
    {
        _mutex.ReleaseMutex();
        _mutex.Dispose();
    }
}
