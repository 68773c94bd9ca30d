using Zorva.Engine.Media;
using Zorva.Engine.Net;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;

namespace Zorva.App.Resources;

/// <summary>A throw-away fetch of one picture into memory: hands it (or nothing on failure) to its callback, then destroys itself.</summary>
public sealed class CacheTextureRequestCtr : Component
{
    public Action<Texture?>? CallBack;
    public Texture? Return_Texture;
    public string URL = "";

    private WebRequest? _request;

    /// <summary>Creates the request on a new object under <paramref name="parent"/> and starts it.</summary>
    public static CacheTextureRequestCtr Start(GameObject parent, string url, Action<Texture?> callback)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = new GameObject("CacheTextureRequest");
        node.SetParent(parent);
        var request = node.AddComponent<CacheTextureRequestCtr>();
        request.Set_Request_Texture(url, callback);
        return request;
    }

    public void Set_Request_Texture(string url, Action<Texture?> callback)
    {
        URL = url ?? "";
        CallBack = callback;
        StartRoutine(GetTexture());
    }

    public IEnumerator<Wait> GetTexture()
    {
        _request = Host.Web.Get(URL);
        _request.BodyHandler = WebBodyHandler.Texture;
        yield return Wait.For(_request.Send().Completion);
        Return_Texture = ResourceRequestCtr.IsFailure(_request) ? null : _request.Texture;
        CallBack?.Invoke(Return_Texture);
        _request.Dispose();
        _request = null;
        GameObject.Destroy();
    }

    protected override void OnDestroy()
    {
        _request?.Dispose();
        _request = null;
    }
}
