using Zorva.App.Resources;
using Zorva.Engine.Media;
using Zorva.Engine.Net;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Home;

/// <summary>
/// Loads one cover or banner picture from its URL into a picture slot: the theme's placeholder at once, the copy kept
/// on disk as soon as it is decoded, then whatever the server says is newer. A picture that cannot be had keeps the
/// placeholder; nothing is reported to the reader.
/// </summary>
public sealed class TextureGet_Home : Component
{
    /// <summary>The placeholder shown while there is no picture (the theme's drawing of an empty cover).</summary>
    public GameObject? textureNoimage;
    public RawImage? gameObjectRaw;
    public ResourceRequestCtr.ResourceType Kind = ResourceRequestCtr.ResourceType.Book;
    public string URL = "";

    private Routine? _load;
    private WebRequest? _request;

    /// <summary>Whether a picture (not the placeholder) is shown.</summary>
    public bool ShowsPicture => gameObjectRaw?.Texture is not null;

    /// <summary>Whether a load is still running.</summary>
    public bool IsLoading => _load is { IsRunning: true };

    public void Set_Texture(string url)
    {
        Show(null);
        if (_load is not null)
            StopRoutine(_load);
        DropRequest();
        URL = url ?? "";
        _load = string.IsNullOrEmpty(URL) ? null : StartRoutine(Load(URL));
    }

    protected override void OnDestroy() => DropRequest();

    private IEnumerator<Wait> Load(string url)
    {
        var cache = PictureDiskCache.For(Host);
        // Shown lately and confirmed by the server in this run: nothing to read, decode or ask.
        if (cache.Recent(url) is { } recent && cache.IsChecked(url))
        {
            Show(recent);
            yield break;
        }
        string path = cache.PathOf(Kind, url);
        string name = Path.GetFileNameWithoutExtension(path);
        var (lastModified, etag) = cache.ValidatorsOf(path);
        if (File.Exists(path))
        {
            var kept = cache.Read(path, name);
            yield return Wait.For(kept.Task);
            if (kept.Texture is { } texture)
            {
                while (!PictureReveal.For(Host).TryTake(texture))
                    yield return Wait.NextFrame;
                Show(texture);
                cache.Remember(url, texture);
                if (cache.IsChecked(url))
                    yield break;
            }
            else
            {
                (lastModified, etag) = (null, null);
            }
        }

        var request = _request = Host.Web.Get(url);
        if (ShowsPicture && etag is not null)
            request.SetRequestHeader("If-None-Match", etag);
        if (ShowsPicture && lastModified is not null)
            request.SetRequestHeader("If-Modified-Since", lastModified);
        yield return Wait.For(request.Send().Completion);
        long code = request.ResponseCode;
        if (request.Result != WebResult.Success)
        {
            // Offline, the kept copy stays; a picture the server no longer has goes.
            if (code is 404 or 410)
            {
                cache.Forget(path);
                cache.Unmark(url);
                Show(null);
            }
            DropRequest();
            yield break;
        }
        if (code == 304 && ShowsPicture)
        {
            cache.MarkChecked(url);
            DropRequest();
            yield break;
        }
        var fresh = cache.Store(path, name, request.Bytes, request.GetResponseHeader("Last-Modified"), request.GetResponseHeader("ETag"));
        DropRequest();
        yield return Wait.For(fresh.Task);
        if (fresh.Texture is { } picture)
        {
            while (!PictureReveal.For(Host).TryTake(picture))
                yield return Wait.NextFrame;
            Show(picture);
            cache.Remember(url, picture);
            cache.MarkChecked(url);
        }
        else if (!ShowsPicture)
            Host.Log.Warning($"画像として読めませんでした : {url}");
    }

    private void Show(Texture? texture)
    {
        if (gameObjectRaw is not null)
        {
            gameObjectRaw.Texture = texture;
            gameObjectRaw.Enabled = texture is not null;
        }
        textureNoimage?.SetActive(texture is null);
    }

    private void DropRequest()
    {
        _request?.Dispose();
        _request = null;
    }
}
