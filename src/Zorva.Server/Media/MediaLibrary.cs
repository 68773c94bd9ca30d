using Zorva.Server.Content;

namespace Zorva.Server.Media;

/// <summary>The pack's media files, measured once at start, and the URLs that resource lists give for them.</summary>
internal sealed class MediaLibrary
{
    public const string Path = "media";

    private readonly Dictionary<string, MediaFile> _byId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MediaFile> _byUrlPath = new(StringComparer.Ordinal);

    public MediaLibrary(ContentPack pack, string folder)
    {
        Folder = System.IO.Path.GetFullPath(folder);
        foreach (var entry in pack.Media)
        {
            string full = PackPaths.Resolve(Folder, entry.File);
            var info = new FileInfo(full);
            double kb = info.Exists ? Math.Round(info.Length / 1000.0, 3) : 0;
            long updated = info.Exists ? new DateTimeOffset(info.LastWriteTimeUtc).ToUnixTimeSeconds() : 0;
            string urlPath = string.Join('/', entry.File.Split('/').Select(Uri.EscapeDataString));
            var file = new MediaFile(entry, full, urlPath, kb, updated);
            _byId.TryAdd(entry.Id, file);
            _byUrlPath.TryAdd(urlPath, file);
        }
    }

    public string Folder { get; }

    /// <summary>Absolute root of media URLs, ending in "/"; set once the server knows its address.</summary>
    public string BaseUrl { get; set; } = "http://127.0.0.1/media/";

    public MediaFile? Find(string? id) => id is not null && _byId.TryGetValue(id, out var file) ? file : null;

    public MediaFile? FindByUrlPath(string urlPath) => _byUrlPath.TryGetValue(urlPath, out var file) ? file : null;

    /// <summary>The download URL of a medium, or "" when the id is empty or unknown.</summary>
    public string Url(string? id) => Find(id) is { } file ? BaseUrl + file.UrlPath : "";

    public string Url(MediaFile file) => BaseUrl + file.UrlPath;
}
