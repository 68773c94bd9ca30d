using Zorva.App.State;
using Zorva.Engine.Media;
using Zorva.Engine.Net;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;

namespace Zorva.App.Resources;

/// <summary>
/// What the download workers share: the store folder of each picture kind, and fetching one picture, re-encoding
/// it off the loop and writing it under its name in that folder.
/// </summary>
public abstract class PictureDownloadCtr : Component
{
    public string BackGround_Path = "";
    public string Portrait_Path = "";
    public string Album_Path = "";
    public string Banner_Path = "";
    public string Book_Path = "";
    public string BookChoice_Path = "";
    public string CharacterChoice_Path = "";

    private WebRequest? _request;
    private bool _counted;

    protected override void Awake()
    {
        string data = Host.Application.DataPath;
        BackGround_Path = ResourceFolders.PathOf(data, ResourceRequestCtr.ResourceType.BackGround);
        Portrait_Path = ResourceFolders.PathOf(data, ResourceRequestCtr.ResourceType.Portrait);
        Album_Path = ResourceFolders.PathOf(data, ResourceRequestCtr.ResourceType.Album);
        Banner_Path = ResourceFolders.PathOf(data, ResourceRequestCtr.ResourceType.Banner);
        Book_Path = ResourceFolders.PathOf(data, ResourceRequestCtr.ResourceType.Book);
        BookChoice_Path = ResourceFolders.PathOf(data, ResourceRequestCtr.ResourceType.Chapter);
        CharacterChoice_Path = ResourceFolders.PathOf(data, ResourceRequestCtr.ResourceType.CharacterChoice);
    }

    /// <summary>How long one file may take on the host clock: the request engine's time-out, one second past 20.</summary>
    public const double TimeOutSeconds = 21;

    protected override void OnDestroy() => DropRequest();

    /// <summary>The folder (with its trailing slash) of a picture kind; null for the sound kinds.</summary>
    protected string? PictureFolderOf(ResourceRequestCtr.ResourceType type) => type switch
    {
        ResourceRequestCtr.ResourceType.BackGround => BackGround_Path,
        ResourceRequestCtr.ResourceType.Portrait => Portrait_Path,
        ResourceRequestCtr.ResourceType.Album or ResourceRequestCtr.ResourceType.Album_Discri => Album_Path,
        ResourceRequestCtr.ResourceType.Banner => Banner_Path,
        ResourceRequestCtr.ResourceType.Book => Book_Path,
        ResourceRequestCtr.ResourceType.Chapter => BookChoice_Path,
        ResourceRequestCtr.ResourceType.CharacterChoice => CharacterChoice_Path,
        _ => null,
    };

    /// <summary>
    /// Fetches <paramref name="url"/> and writes the picture as <paramref name="folder"/> + <paramref name="name"/>,
    /// then hands <paramref name="done"/> the path written, or "" when nothing was (a name that cannot be a file
    /// name, a failed fetch, an answer without a picture, a write that failed).
    /// </summary>
    protected IEnumerator<Wait> FetchPicture(string url, string name, string folder, bool jpeg, string kind,
        bool acceptNoStatus, Action<string> done)
    {
        string written = "";
        if (!ResourceFolders.IsSafeName(name))
        {
            // The name would leave its folder or cannot be a file name: nothing is fetched or written, the step still ends.
            Host.Log.Warning($"保存できないリソース名です : \"{name}\" ({kind})");
            yield return Wait.NextFrame;
            done(written);
            yield break;
        }
        _request = Host.Web.Get(url);
        _request.TimeoutSeconds = TimeOutSeconds;
        // An animated still is kept as its own bytes (re-encoded as a picture it would lose its frames).
        bool gif = name.EndsWith(".gif", StringComparison.Ordinal);
        _request.BodyHandler = gif ? WebBodyHandler.Buffer : WebBodyHandler.Texture;
        Count();
        yield return Wait.For(_request.Send().Completion);
        var request = _request;
        Texture? texture = null;
        if (ResourceRequestCtr.IsFailure(request))
            ResourceRequestCtr.LogServerError(Host, request, kind);
        else if (request.ResponseCode == 200 || (acceptNoStatus && request.ResponseCode == 0))
            texture = request.Texture;
        if (gif && !ResourceRequestCtr.IsFailure(request) && (request.ResponseCode == 200 || (acceptNoStatus && request.ResponseCode == 0))
            && ImageCodec.Sniff(request.Bytes) == ImageFormat.Gif)
            written = StoreBytes(folder + name, request.Bytes);
        if (texture is not null)
        {
            string path = folder + name;
            var write = StoredImageWriter.WriteAsync(Host, path, texture, jpeg);
            yield return Wait.For(write.Task);
            if (write.Error is { } error)
                Host.Log.Warning($"画像を保存できませんでした : {path} ({error})");
            else
                written = path;
            texture.Destroy();
        }
        DropRequest();
        done(written);
    }

    private string StoreBytes(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning($"画像を保存できませんでした : {path} ({e.Message})");
            return "";
        }
    }

    /// <summary>Starts a sound fetch that <see cref="OnDestroy"/> disposes with the rest.</summary>
    protected WebRequest BeginRequest(string url)
    {
        _request = Host.Web.Get(url);
        _request.TimeoutSeconds = TimeOutSeconds;
        Count();
        return _request;
    }

    protected void DropRequest()
    {
        _request?.Dispose();
        _request = null;
        if (!_counted)
            return;
        _counted = false;
        SessionState.Current.StoreFetches--;
    }

    // Counted once per fetch, until it is dropped, so that the cache clear does not empty the store under it.
    private void Count()
    {
        if (_counted)
            return;
        _counted = true;
        SessionState.Current.StoreFetches++;
    }
}
