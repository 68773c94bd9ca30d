using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;

namespace Zorva.App.Api;

/// <summary>
/// One request to the backend: builds the URL and Authorization header, shows the connecting overlay, watches
/// a time-out, retries network failures, refreshes an expired token, and shows every failure in a popup.
/// The callbacks run once, on success only.
/// </summary>
public sealed partial class ServerRequestCtr : Component
{
    public enum RequestType
    {
        Post = 0,
        Get = 1,
        Put = 2,
    }

    public enum ConnectingType
    {
        Connect = 0,
        Connecting = 1,
        Createing = 2,
    }

    public List<Action<Api, JsonNode?>> ApiCallback = [];
    public RequestType p_Type;
    public Api p_Api;
    public WebForm p_Param = new();
    public string p_AddUrl = "";
    public string p_AddHeader = "";
    public byte[] p_byte = [];
    public bool p_Connecting;
    public ConnectingType p_ConnectingType;
    public static IMessagePopup? Message_Ctr { get => SessionState.Current.Message_Ctr; set => SessionState.Current.Message_Ctr = value; }
    public static ICommonPopup? Common_Ctr { get => SessionState.Current.Common_Ctr; set => SessionState.Current.Common_Ctr = value; }
    public float TimeOut_Time = 20;
    public float Elapsed_Time;
    public int ReStartCnt;

    private WebRequest? _request;
    private bool _tokenRefreshed;
    private bool _finished;

    /// <summary>The scene that holds the request objects.</summary>
    public const string SceneName = "Requests";

    /// <summary>Whether any request has not ended yet.</summary>
    public static bool InFlight(EngineHost host) => host.Scenes.GetScene(SceneName) is { Roots.Count: > 0 };

    /// <summary>A request on a new object named <paramref name="name"/> (a debug label).</summary>
    /// <remarks>Requests live in a scene of their own, so that unloading the scene that started one does not cut it off.</remarks>
    public static ServerRequestCtr Create(EngineHost host, string name)
    {
        ArgumentNullException.ThrowIfNull(host);
        var scene = host.Scenes.GetScene(SceneName) ?? host.Scenes.CreateScene(SceneName);
        return scene.Add(new GameObject(name)).AddComponent<ServerRequestCtr>();
    }

    /// <summary>The URL an attempt is sent to: base URL, endpoint path and suffix, joined as they are.</summary>
    public static string UrlOf(Api api, string addUrl) => OrvaneManager.CurrentSercerUrl + API_PATHS[(int)api] + addUrl;

    public void SetServerRequest(RequestType type, Api api, WebForm param, string addHeader, string addUrl, bool Connecting, ConnectingType connectingType)
    {
        FindCanvases(Host);
        p_Type = type;
        p_Api = api;
        p_Param = param ?? new WebForm();
        p_AddHeader = addHeader ?? "";
        p_AddUrl = addUrl ?? "";
        p_byte = p_Param.EncodeBytes();
        p_Connecting = Connecting;
        p_ConnectingType = connectingType;
        if (Connecting)
            ShowConnectingCanvas(true);
        ReStartCnt = 0;
        StartRoutine(Attempt());
    }

    public void ShowConnectingCanvas(bool isShow) => ShowOverlayElement(p_ConnectingType, isShow);

    protected override void OnDestroy()
    {
        // Whatever ended the request, its connection must not outlive it.
        _request?.Dispose();
        _request = null;
    }

    private void ShowOverlayElement(ConnectingType element, bool isShow)
    {
        if (Host.Scenes.Find(ScenePaths.ConnectingCanvas)?.GetComponent<IConnectingOverlay>() is not { } overlay)
            return;
        switch (element)
        {
            case ConnectingType.Connect: overlay.ActiveConect(isShow); break;
            case ConnectingType.Connecting: overlay.ActiveConnecting(isShow); break;
            case ConnectingType.Createing: overlay.ActiveCreateing(isShow); break;
        }
    }

    // The two canvases are shared by all requests; a reference left from an engine that is gone is looked up again.
    private static void FindCanvases(EngineHost host)
    {
        if (!IsLive(Message_Ctr, host))
            Message_Ctr = host.Scenes.Find(ScenePaths.MessageCanvas)?.GetComponent<IMessagePopup>();
        if (!IsLive(Common_Ctr, host))
            Common_Ctr = host.Scenes.Find(ScenePaths.CommonCanvas)?.GetComponent<ICommonPopup>();
    }

    private static bool IsLive(object? canvas, EngineHost host) =>
        canvas is Component { GameObject: { IsDestroyed: false } gameObject } && gameObject.Host == host;

    private void ReleaseRequest()
    {
        _request?.Dispose();
        _request = null;
    }

    private void End()
    {
        HideOwnOverlay();
        ReleaseRequest();
        _finished = true;
        GameObject.Destroy();
    }

    // Every ending takes the request's own overlay element away, or it would stay over the screen the popup leads to.
    private void HideOwnOverlay()
    {
        if (p_Connecting)
            ShowConnectingCanvas(false);
    }

    private void RunCallbacks(JsonNode? json)
    {
        if (_finished)
            return;
        _finished = true;
        foreach (var callback in ApiCallback.ToArray())
        {
            try
            {
                callback(p_Api, json);
            }
            catch (Exception e)
            {
                // One caller's fault must not keep the others from their answer.
                Host.Log.Exception(e, $"Callback of {p_Api}");
            }
        }
    }
}
