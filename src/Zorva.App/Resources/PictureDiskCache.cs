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

    /// <summary>How many decoded pictures stay in memory for a quick second showing (a shelf scrolled back, say).</summary>
    public const int KeptInMemory = 64;

    private readonly EngineHost _host;
    private readonly object _gate = new();
    private readonly Lock _writing = new();
    private readonly List<Task> _running = [];
    private readonly Dictionary<string, LinkedListNode<(string Url, Texture Texture)>> _shown = new(StringComparer.Ordinal);
    private readonly LinkedList<(string Url, Texture Texture)> _recent = new();
    private readonly HashSet<string> _checked = new(StringComparer.Ordinal);
    private readonly TaskFactory _decoders =
        new(new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Clamp(Environment.ProcessorCount / 4, 1, 3)).ConcurrentScheduler);

    private PictureDiskCache(EngineHost host)
    {
        _host = host;
        host.AddBackgroundWork(Running);
    }

    /// <summary>The cache of <paramref name="host"/>'s data folder.</summary>
    public static PictureDiskCache For(EngineHost host) => s_caches.GetValue(host, h => new PictureDiskCache(h));

    /// <summary>The picture of <paramref name="url"/> decoded lately and not released since, if any.</summary>
    public Texture? Recent(string url)
    {
        if (!_shown.TryGetValue(url, out var node))
            return null;
        if (node.Value.Texture.IsReleased)
        {
            _shown.Remove(url);
            _recent.Remove(node);
            return null;
        }
        _recent.Remove(node);
        _recent.AddFirst(node);
        return node.Value.Texture;
    }

    /// <summary>Keeps a decoded picture for a later showing of the same address; the least recently shown goes first.</summary>
    public void Remember(string url, Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (_shown.Remove(url, out var old))
            _recent.Remove(old);
        _shown[url] = _recent.AddFirst((url, texture));
        while (_recent.Count > KeptInMemory && _recent.Last is { } last)
        {
            _recent.RemoveLast();
            _shown.Remove(last.Value.Url);
        }
    }

    /// <summary>Whether the server has already confirmed this address in this run (no need to ask again).</summary>
    public bool IsChecked(string url) => _checked.Contains(url);

    /// <summary>Notes that the server confirmed (or sent) the picture of <paramref name="url"/> in this run.</summary>
    public void MarkChecked(string url) => _checked.Add(url);

    /// <summary>Forgets what this run learnt about an address (the server no longer has it).</summary>
    public void Unmark(string url)
    {
        _checked.Remove(url);
        if (_shown.Remove(url, out var node))
            _recent.Remove(node);
    }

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
        // Side files first: a stopped app never leaves half a picture under the real name. One write at a time, since
        // two loads of one address share its side file: the second would truncate what the first has just renamed.
        string partial = path + ".part";
        lock (_writing)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(partial, body);
                File.Move(partial, path, overwrite: true);
                File.WriteAllLines(partial, [lastModified ?? "", etag ?? ""]);
                File.Move(partial, path + ".meta", overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not cached this time; the picture is still shown.
                Forget(partial);
            }
        }
    }

    private PendingPicture Track(Func<Texture?> work)
    {
        var pending = new PendingPicture();
        // A few decodes at a time: a shelf's worth at once would take every core from the frame loop.
        pending.Task = _decoders.StartNew(() => pending.Texture = work(), CancellationToken.None, TaskCreationOptions.DenyChildAttach, _decoders.Scheduler!);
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
