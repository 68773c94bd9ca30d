using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using Zorva.Engine;
using Zorva.Engine.Media;

namespace Zorva.App.Resources;

/// <summary>
/// Home pictures (covers and banners) kept on disk under the store folder of their kind, named by a hash of their
/// URL, with the server's validators beside them so that a later fetch can ask "has it changed?". Decoding and file
/// work run off the loop.
/// </summary>
/// <remarks>The files live in the store's book and banner folders, so clearing the cache empties them too.</remarks>
public sealed class PictureDiskCache
{
    private static readonly ConditionalWeakTable<EngineHost, PictureDiskCache> s_caches = [];

    private readonly EngineHost _host;
    private readonly object _gate = new();
    private readonly List<Task> _running = [];

    private PictureDiskCache(EngineHost host)
    {
        _host = host;
        host.AddBackgroundWork(Running);
    }

    /// <summary>The cache of <paramref name="host"/>'s data folder.</summary>
    public static PictureDiskCache For(EngineHost host) => s_caches.GetValue(host, h => new PictureDiskCache(h));

    /// <summary>The file a picture from <paramref name="url"/> is kept in.</summary>
    public string PathOf(ResourceRequestCtr.ResourceType kind, string url)
    {
        string hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url ?? "")))[..32];
        return ResourceFolders.PathOf(_host.Application.DataPath, kind) + "url_" + hash + ".img";
    }

    /// <summary>The validators kept with a cached picture (Last-Modified, ETag), or none.</summary>
    public (string? LastModified, string? ETag) ValidatorsOf(string path)
    {
        try
        {
            if (!File.Exists(path) || !File.Exists(path + ".meta"))
                return (null, null);
            string[] lines = File.ReadAllLines(path + ".meta");
            return (Line(lines, 0), Line(lines, 1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, null);
        }

        static string? Line(string[] lines, int i) => i < lines.Length && lines[i].Length > 0 && lines[i].Length < 200 ? lines[i] : null;
    }

    /// <summary>Decodes the cached picture off the loop; none when there is no file or it no longer decodes (it is then dropped).</summary>
    public PendingPicture Read(string path, string name) => Track(() =>
    {
        try
        {
            if (!File.Exists(path))
                return null;
            return ImageCodec.Decode(File.ReadAllBytes(path), name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageDecodeException or InvalidDataException)
        {
            Forget(path);
            return null;
        }
    });

    /// <summary>
    /// Decodes a fetched body off the loop and, when it is a picture, keeps the bytes and validators for next time;
    /// a body that is not a picture gives none and leaves the cache as it was.
    /// </summary>
    public PendingPicture Store(string path, string name, byte[] body, string? lastModified, string? etag) => Track(() =>
    {
        Texture texture;
        try
        {
            texture = ImageCodec.Decode(body, name);
        }
        catch (Exception e) when (e is ImageDecodeException or InvalidDataException or ArgumentException)
        {
            return null;
        }
        Write(path, body, lastModified, etag);
        return texture;
    });

    /// <summary>Drops a cached picture and its validators (the server no longer has it).</summary>
    public void Forget(string path)
    {
        foreach (string file in new[] { path, path + ".meta" })
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file that cannot go stays stale; the next good answer overwrites it.
            }
        }
    }

    private void Write(string path, byte[] body, string? lastModified, string? etag)
    {
        // Side file first: a stopped app never leaves half a picture under the real name.
        string partial = path + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(partial, body);
            File.Move(partial, path, overwrite: true);
            File.WriteAllLines(path + ".meta", [lastModified ?? "", etag ?? ""]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not cached this time; the picture is still shown.
            Forget(partial);
        }
    }

    private PendingPicture Track(Func<Texture?> work)
    {
        var pending = new PendingPicture();
        pending.Task = Task.Run(() => pending.Texture = work());
        lock (_gate)
        {
            _running.RemoveAll(t => t.IsCompleted);
            _running.Add(pending.Task);
        }
        return pending;
    }

    private IEnumerable<Task> Running()
    {
        lock (_gate)
            return [.. _running.Where(t => !t.IsCompleted)];
    }
}
