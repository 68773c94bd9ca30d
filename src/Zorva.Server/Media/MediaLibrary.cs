using Zorva.Server.Content;

namespace Zorva.Server.Media;

/// <summary>The pack's media files, measured once at start, and the URLs that resource lists give for them.</summary>
internal sealed class MediaLibrary
{
    public const string Path = "media";

    private readonly ContentPack _pack;
    private volatile Measured _files;

    /// <param name="pack">The pack whose media these are.</param>
    /// <param name="folder">Where the files lie.</param>
    /// <param name="pending">Files still being made (generated media on a first start): measured again once it ends.</param>
    public MediaLibrary(ContentPack pack, string folder, Task? pending = null)
    {
        _pack = pack;
        Folder = System.IO.Path.GetFullPath(folder);
        _files = Measure();
        Pending = pending is null ? Task.CompletedTask : RemeasureAfter(pending);
    }

    public string Folder { get; }

    /// <summary>Ends once every file is in place and measured (at once unless files were still being made at start).</summary>
    public Task Pending { get; }

    /// <summary>Absolute root of media URLs, ending in "/"; set once the server knows its address.</summary>
    public string BaseUrl { get; set; } = "http://127.0.0.1/media/";

    public MediaFile? Find(string? id) => id is not null && _files.ById.TryGetValue(id, out var file) ? file : null;

    public MediaFile? FindByUrlPath(string urlPath) => _files.ByUrlPath.TryGetValue(urlPath, out var file) ? file : null;

    /// <summary>The download URL of a medium, or "" when the id is empty or unknown.</summary>
    public string Url(string? id) => Find(id) is { } file ? BaseUrl + file.UrlPath : "";

    public string Url(MediaFile file) => BaseUrl + file.UrlPath;

    private async Task RemeasureAfter(Task pending)
    {
        // A file that could not be made stays missing (404) and is drawn again on the next start.
        await pending.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        _files = Measure();
    }

    private Measured Measure()
    {
        var byId = new Dictionary<string, MediaFile>(StringComparer.Ordinal);
        var byUrlPath = new Dictionary<string, MediaFile>(StringComparer.Ordinal);
        foreach (var entry in _pack.Media)
        {
            string full = PackPaths.Resolve(Folder, entry.File);
            var info = new FileInfo(full);
            double kb = info.Exists ? Math.Round(info.Length / 1000.0, 3) : 0;
            long updated = info.Exists ? new DateTimeOffset(info.LastWriteTimeUtc).ToUnixTimeSeconds() : 0;
            string urlPath = string.Join('/', entry.File.Split('/').Select(Uri.EscapeDataString));
            var file = new MediaFile(entry, full, urlPath, kb, updated);
            byId.TryAdd(entry.Id, file);
            byUrlPath.TryAdd(urlPath, file);
        }
        return new Measured(byId, byUrlPath);
    }

    private sealed record Measured(Dictionary<string, MediaFile> ById, Dictionary<string, MediaFile> ByUrlPath);
}
