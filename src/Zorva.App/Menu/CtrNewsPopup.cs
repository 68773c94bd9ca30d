using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Menu;

/// <summary>The news popup over the home page: the featured posts as a stack of pages, with a toggle to keep it away today.</summary>
public sealed class CtrNewsPopup : Component
{
    public const string TemplateName = "PopupTemplete";

    /// <summary>The news ids to show, by position in the server's list (a position left empty shows nothing).</summary>
    public static string?[] ids { get => SessionState.Current.NewsPopup_ids; set => SessionState.Current.NewsPopup_ids = value ?? []; }

    public GameObject? Temp_Popup;

    protected override void Awake()
    {
        Temp_Popup ??= GameObject.Find(TemplateName);
        Temp_Popup?.SetActive(false);
    }

    protected override void Start()
    {
        if (GameData.Host is null || string.IsNullOrEmpty(GameData.Access_Token))
            return;
        foreach (string? id in ids)
        {
            if (string.IsNullOrEmpty(id))
                continue;
            var request = ServerRequestCtr.Create(Host, "NewsPopup_API");
            request.ApiCallback.Add(CallBackNewsDescri);
            request.SetServerRequest(ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.posts, new WebForm(), GameData.Access_Token,
                "/" + Uri.EscapeDataString(id), true, ServerRequestCtr.ConnectingType.Connecting);
        }
    }

    public void CallBackNewsDescri(ServerRequestCtr.Api api, JsonNode? json)
    {
        // The reader may have closed the popup before its post came: the answer then has nowhere to go.
        if (json is null || Temp_Popup is null || !GameObject.IsLive)
            return;
        var page = Host.Scenes.Instantiate(Temp_Popup, GameObject);
        string name = GameData.SpaceReplace(GameData.UnEscape(json["data"]["name"].AsString()));
        page.Name = name;
        page.Find("Window/CloseBtn")?.GetComponent<Button>()?.OnClick.AddListener(OnClick_CloseBtn);
        if (page.Find("Window/Toggle")?.GetComponent<Toggle>() is { } toggle)
        {
            toggle.SetIsOnWithoutNotify(GameData.Today_NoOpen_NewsPopup);
            toggle.OnValueChanged.Subscribe(OnClick_OneDayNoViewBtn);
        }
        page.SetActive(true);
        if (page.GetComponent<NewsDetailsCtr>() is { } details)
        {
            details.BlocksJson = json["data"]["hype"]["blocks"];
            details.Title = name;
            details.ViewStart();
        }
    }

    public void OnClick_CloseBtn()
    {
        if (GameData.Today_NoOpen_NewsPopup)
        {
            GameData.NewsPopup_BeforeTIme = GameData.Now_Time;
            SaveDataManager.SaveData_Save();
        }
        int count = GameObject.ChildCount;
        if (count >= 2 && GameObject.GetChild(count - 2).Name != TemplateName)
        {
            GameObject.GetChild(count - 1).Destroy();
            return;
        }
        ids = [];
        GameObject.Destroy();
    }

    public void OnClick_OneDayNoViewBtn(bool isOn)
    {
        GameData.Today_NoOpen_NewsPopup = isOn;
        // Every page carries the same toggle; they show one setting.
        for (int i = 0; i < GameObject.ChildCount; i++)
        {
            if (GameObject.GetChild(i).Find("Window/Toggle")?.GetComponent<Toggle>() is { } toggle)
                toggle.SetIsOnWithoutNotify(isOn);
        }
    }
}
