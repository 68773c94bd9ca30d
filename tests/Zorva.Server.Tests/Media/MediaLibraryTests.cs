/*
 * Checks that MediaLibrary reports size 0 for a file still being made and measures it once the
 * task it was given has ended, which the test decides by hand.
 */
using Zorva.Server.Content;
using Zorva.Server.Media;
using Zorva.Server.Tests.Support;

namespace Zorva.Server.Tests.Media;

public sealed class MediaLibraryTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorva-media-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Directory.Delete throws when the folder is missing, so a test in this class has to create
    /// it.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task FilesStillBeingMadeAtStartAreMeasuredOnceTheyAreThere()
    {
        var pack = ContentPackLoader.LoadOrThrow(RepositoryPaths.TestPack);
        Directory.CreateDirectory(_folder);
        var entry = pack.Media[0];
        var making = new TaskCompletionSource();
        var media = new MediaLibrary(pack, _folder, making.Task);
        Assert.Equal(0, media.Find(entry.Id)!.SizeKb);
        Assert.False(media.Pending.IsCompleted);

        string file = Path.Combine(_folder, entry.File);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // 2500 bytes must come out as 2.5, so a KB is 1000 bytes here; 1024 would give about 2.44.
        await File.WriteAllBytesAsync(file, new byte[2500]);
        making.SetException(new IOException("another file failed")); // a failed file leaves the others measured
        // This await would rethrow if the failure of the making task were passed on, so it also
        // checks that Pending ends normally.
        await media.Pending;

        Assert.Equal(2.5, media.Find(entry.Id)!.SizeKb);
    }
}
