using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.Novel;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.Engine;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;

namespace Zorva.App.Books;

/// <summary>
/// Starts an extra scenario outside its chapter (the albums' read buttons): its pictures onto the device, a check that
/// its script exists, then the novel page in extra-scenario mode. Nothing is spent; at its end the reader goes home.
/// </summary>
public sealed class ExScenarioStartCtr : Component
{
    public ResourcesCtr? Ctr_Rsources;
    public JsonNode Json_BackGrounds = JsonNode.Missing;
    public JsonNode Json_Portraits = JsonNode.Missing;
    public string ID_ExChapter = "";

    private MainCanvasCtr? Main => Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>();

    /// <summary>Starts extra scenario <paramref name="id"/> from <paramref name="popup"/> (an album popup or any screen object).</summary>
    public static void Start(GameObject popup, string id)
    {
        ArgumentNullException.ThrowIfNull(popup);
        var ctr = popup.GetComponent<ExScenarioStartCtr>() ?? popup.AddComponent(new ExScenarioStartCtr());
        ctr.StandByExScenario(id);
    }

    public void StandByExScenario(string id)
    {
        ID_ExChapter = id ?? "";
        Ctr_Rsources ??= GetComponent<ResourcesCtr>() ?? GameObject.AddComponent(new ResourcesCtr());
        FetchPictures(Ctr_Rsources, ID_ExChapter, GetScript, data =>
        {
            Json_BackGrounds = data["backgrounds"];
            Json_Portraits = data["portraits"];
        });
    }

    /// <summary>
    /// Brings the backgrounds and portraits of special scenario <paramref name="id"/> onto the device, then runs
    /// <paramref name="then"/>. Sounds are not fetched: a special scenario plays with what is loaded. An empty media list
    /// is told to the reader and stops here.
    /// </summary>
    public static void FetchPictures(ResourcesCtr resources, string id, Action then, Action<JsonNode>? listed = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        Send(resources.Host, ServerRequestCtr.RequestType.Get, "/" + Uri.EscapeDataString(id) + "/resources", "Chapter_Resources_API", json =>
        {
            var data = json?["data"] ?? JsonNode.Missing;
            if (json is null || data.Count == 0)
            {
                resources.Host.Scenes.Find(ScenePaths.MessageCanvas)?.GetComponent<MessageCanvasCtr>()?.ActivePopup(MessageCanvasCtr.MessageType.Normal,
                    "ERROR", "リソースが何も登録されてない", "閉じる");
                return;
            }
            listed?.Invoke(data);
            resources.Add_Resources(data["backgrounds"], ResourceRequestCtr.ResourceType.BackGround);
            resources.Add_Resources(data["portraits"], ResourceRequestCtr.ResourceType.Portrait);
            resources.Resource_Check(then, loading: true);
        });
    }

    private void GetScript() =>
        Send(Host, ServerRequestCtr.RequestType.Get, "/" + Uri.EscapeDataString(ID_ExChapter) + "/script", "Script_API", json =>
        {
            if (json is null || json["data"].Count == 0)
            {
                Host.Scenes.Find(ScenePaths.MessageCanvas)?.GetComponent<MessageCanvasCtr>()?.ActivePopup(MessageCanvasCtr.MessageType.Normal,
                    "ERROR", "スクリプト登録エラー", "閉じる");
                return;
            }
            NovelDataManager.ExScenario = true;
            NovelDataManager.AlbumExScenario = true;
            NovelDataManager.ExScenario_ID = ID_ExChapter;
            NovelDataManager.ExScenario_Line_Cnt = 0;
            Host.Log.Info("エクストラシナリオ開始 : " + ID_ExChapter);
            Main?.CallMainCanvasPrefab(MainCanvasCtr.MainPage.NovelPage, true, false, FadeCanvasCtr.Popup.None);
        });

    private static void Send(EngineHost host, ServerRequestCtr.RequestType type, string addUrl, string name, Action<JsonNode?> callback)
    {
        var request = ServerRequestCtr.Create(host, name);
        request.ApiCallback.Add((_, json) => callback(json));
        request.SetServerRequest(type, ServerRequestCtr.Api.chapters, new WebForm(), GameData.Access_Token ?? "", addUrl, true, ServerRequestCtr.ConnectingType.Connect);
    }
}
