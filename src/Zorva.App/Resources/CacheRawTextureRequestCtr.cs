using Zorva.Engine.Media;
using Zorva.Engine.Net;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Resources;

/// <summary>
/// A picture element filled from a URL (refetched on show while it still shows nothing or the "no_image" stand-in),
/// or a throw-away fetch whose callback runs only while its target is still on screen.
/// </summary>
public sealed class CacheRawTextureRequestCtr : Component
{
    public GameObject? Obj_CallBack;
    public Action<Texture?, GameObject>? Tex_CallBack;
    public Texture? get_texture;
    public string URL = "";
    public bool Auto_Reload;

    private Routine? _fetch;
    private WebRequest? _request;

    /// <summary>Creates a throw-away request on a new object under <paramref name="parent"/> and starts it.</summary>
    public static CacheRawTextureRequestCtr Start(GameObject parent, string url, Action<Texture?, GameObject> callback, GameObject target)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = new GameObject("CacheRawTextureRequest");
        node.SetParent(parent);
        var request = node.AddComponent<CacheRawTextureRequestCtr>();
        request.Set_Request_RawTexture(url, callback, target);
        return request;
    }

    protected override void OnEnable()
    {
        if (!Auto_Reload || string.IsNullOrEmpty(URL))
            return;
        var shown = GetComponent<RawImage>()?.Texture;
        if (shown is null || shown.Name.Contains("no_image", StringComparison.Ordinal))
            _fetch = StartRoutine(GetSet_CacheRequest_RawTexture(URL));
    }

    protected override void OnDestroy() => DropRequest();

    /// <summary>Fills the element with the picture at <paramref name="url"/>; on failure the element keeps what it shows.</summary>
    public IEnumerator<Wait> GetSet_CacheRequest_RawTexture(string url)
    {
        URL = url ?? "";
        DropRequest();
        var request = _request = Host.Web.Get(URL);
        request.BodyHandler = WebBodyHandler.Texture;
        yield return Wait.For(request.Send().Completion);
        if (!ResourceRequestCtr.IsFailure(request) && request.Texture is { } texture)
        {
            get_texture = texture;
            if (GetComponent<RawImage>() is { } image)
                image.Texture = texture;
        }
        DropRequest();
    }

    public void Set_Request_RawTexture(string url, Action<Texture?, GameObject> callback, GameObject target)
    {
        URL = url ?? "";
        Tex_CallBack = callback;
        Obj_CallBack = target;
        _fetch = StartRoutine(ThrowAway());
    }

    private IEnumerator<Wait> ThrowAway()
    {
        var request = _request = Host.Web.Get(URL);
        request.BodyHandler = WebBodyHandler.Texture;
        yield return Wait.For(request.Send().Completion);
        get_texture = ResourceRequestCtr.IsFailure(request) ? null : request.Texture;
        // The page that asked may have closed while the picture was on its way.
        if (Obj_CallBack is { IsLive: true, ActiveInHierarchy: true } target)
            Tex_CallBack?.Invoke(get_texture, target);
        DropRequest();
        GameObject.Destroy();
    }

    private void DropRequest()
    {
        _request?.Dispose();
        _request = null;
    }
}
