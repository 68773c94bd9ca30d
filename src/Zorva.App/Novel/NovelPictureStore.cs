using System.Globalization;
using System.Runtime.CompilerServices;
using Zorva.Engine;
using Zorva.Engine.Media;

namespace Zorva.App.Novel;

/// <summary>
/// The decoded story pictures of the novel page: the ones on screen, kept while their file is unchanged, and the
/// next row's, decoded off the loop before the tap that shows them. Anything else is let go at every row.
/// </summary>
public sealed class NovelPictureStore
{
    private static readonly ConditionalWeakTable<EngineHost, NovelPictureStore> s_stores = [];

    private readonly EngineHost _host;
    private readonly Dictionary<string, (FileStamp Stamp, Texture Texture)> _ready = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task> _pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _wanted = new(StringComparer.Ordinal);

    private NovelPictureStore(EngineHost host)
    {
        _host = host;
        // Headless runs let the decodes finish before virtual time moves on, as a reader's pause would.
        host.AddBackgroundWork(() => [.. _pending.Values]);
    }

    /// <summary>The store of <paramref name="host"/>'s novel pages.</summary>
    public static NovelPictureStore For(EngineHost host) => s_stores.GetValue(host, h => new NovelPictureStore(h));

    /// <summary>The number of pictures decoded and kept now (on screen or decoded ahead).</summary>
    public int KeptCount => _ready.Count;

    /// <summary>Whether the picture is decoded and its file unchanged since.</summary>
    public bool IsReady(string folder, string name) =>
        _ready.TryGetValue(folder + name, out var kept) && !kept.Texture.IsReleased && kept.Stamp == FileStamp.Of(folder + name);

    /// <summary>
    /// The picture stored as <paramref name="name"/> in <paramref name="folder"/>, or a blank placeholder named "Missing"
    /// when there is no such file or it cannot be read as a picture.
    /// </summary>
    public Texture Load(string folder, string name, out bool found)
    {
        found = false;
        string path = folder + name;
        _wanted.Add(path);
        if (!IsPlainName(name) || !File.Exists(path))
        {
            _host.Log.Warning(string.Format(CultureInfo.InvariantCulture, "背景画像が見つかりませんでした\n管理画面に登録してますでしょうか？\n画像名 : {0}", name));
            return Placeholder();
        }
        var stamp = FileStamp.Of(path);
        if (_ready.TryGetValue(path, out var kept) && kept.Stamp == stamp && !kept.Texture.IsReleased)
        {
            found = true;
            return kept.Texture;
        }
        try
        {
            var texture = ImageCodec.Decode(File.ReadAllBytes(path), name);
            _ready[path] = (stamp, texture);
            found = true;
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageDecodeException)
        {
            _host.Log.Warning($"画像を読み込めませんでした : {name} ({e.Message})");
            return Placeholder();
        }
    }

    /// <summary>Starts decoding pictures the next row will need, off the loop.</summary>
    public void Prefetch(string folder, string name)
    {
        string path = folder + name;
        _wanted.Add(path);
        if (!IsPlainName(name) || _pending.ContainsKey(path) || IsReady(folder, name) || !File.Exists(path))
            return;
        var stamp = FileStamp.Of(path);
        _pending[path] = Task.Run(() =>
        {
            Texture? texture = null;
            try
            {
                texture = ImageCodec.Decode(File.ReadAllBytes(path), name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageDecodeException)
            {
                // The row itself will try again and say why.
            }
            _host.Post(() =>
            {
                _pending.Remove(path);
                if (texture is not null && _wanted.Contains(path) && (!_ready.TryGetValue(path, out var kept) || kept.Stamp != stamp))
                    _ready[path] = (stamp, texture);
            });
        });
    }

    /// <summary>Starts a row: what the previous row wanted and this one does not name again can go.</summary>
    public void BeginRow()
    {
        foreach (string path in _ready.Keys.Where(p => !_wanted.Contains(p)).ToList())
            _ready.Remove(path);
        _wanted.Clear();
    }

    // A resource name is a plain file name; anything that would reach outside its folder is not looked up.
    private static bool IsPlainName(string name) => name.Length > 0 && name.IndexOfAny(['/', '\\']) < 0 && name != "." && name != "..";

    private static Texture Placeholder() => new(NovelImageFile.PlaceholderWidth, NovelImageFile.PlaceholderHeight, "Missing");

    private readonly record struct FileStamp(long Length, DateTime Written)
    {
        public static FileStamp Of(string path)
        {
            var info = new FileInfo(path);
            return info.Exists ? new FileStamp(info.Length, info.LastWriteTimeUtc) : default;
        }
    }
}
