/*
 * Opens a tapped chapter through a chain of server calls in which a successful callback starts the
 * next step. Chapter_StandBy works out the price, CallBackResources queues the media, GetScript
 * and CallBackScript confirm that a script exists, CallBackItem follows a spend, and StartChapter
 * opens the novel page. The spend comes after the media and script steps, so a failure or cancel
 * there costs the reader nothing. Chapter_ID, Flg_UseItem, Flg_UseTicket and UseItemCnt carry the
 * decision from the first step to the spend and must not change in between.
 */
using System.Globalization;
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.Novel;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;

namespace Zorva.App.Books;

/// <summary>
/// Takes a tapped chapter to the novel page: the balance check, the media list and their download, the script check,
/// the spend, the balance refresh and the fade into the page.
/// </summary>
public sealed class ChapterStartCtr : Component
{
    /// <summary>The chapter being started ("" after a reset); also what a ticket spend is for.</summary>
    public static string Chapter_ID { get => SessionState.Current.ChapterStart_Chapter_ID; set => SessionState.Current.ChapterStart_Chapter_ID = value; }

    public GameObject? Obj_Conect;
    /// <summary>
    /// False skips both the balance check and the spend; CanAfford clears it for a secret chapter
    /// that is already opened.
    /// </summary>
    public bool Flg_UseItem = true;
    public ResourcesCtr? Ctr_Resources;
    public bool Flg_UseTicket;
    public JsonNode Json_BackGrounds = JsonNode.Missing;
    public JsonNode Json_Portraits = JsonNode.Missing;
    public JsonNode Json_Bgm = JsonNode.Missing;
    public JsonNode Json_SE = JsonNode.Missing;
    public JsonNode Json_Voice = JsonNode.Missing;
    /// <summary>
    /// Price of the current start, in tickets or stones depending on Flg_UseTicket; posted as the
    /// count of the spend.
    /// </summary>
    public int UseItemCnt;

    // Set while the download popup brings the media; a popup gone without calling back was cancelled.
    private bool _awaitingMedia;

    private JsonNode Book => (GameData.Choice_Book_json ?? JsonNode.Missing)["data"]["book"];

    private MainCanvasCtr? Main => Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>();

    protected override void Awake() => Obj_Conect ??= GameObject.Find("Panel/Connect");

    public void Initialize()
    {
        Chapter_ID = "";
        UseItemCnt = 0;
    }

    /// <summary>Refreshes the balances shown in the header.</summary>
    public void RefreshItems() => GameData.Update_Item(null);

    public void Chapter_StandBy(string id)
    {
        Ctr_Resources = GetComponent<ResourcesCtr>();
        Obj_Conect?.SetActive(true);
        Chapter_ID = id;
        var book = Book;
        var chapters = book["chapters"];
        // 1-based place of the chapter, 0 when the id is not listed; with a repeated id the last
        // match wins. The third chapter gives 3, read back below as chapters[2].
        int position = 0;
        for (int i = 0; i < chapters.Count; i++)
        {
            if (chapters[i]["id"].AsString() == id)
                position = i + 1;
        }
        bool prologue = ChapterCtr.ID_Book == book["title"]["prologue_book_id"].AsString();
        NovelDataManager.Prologue = prologue;
        NovelDataManager.Final_Prologue = prologue && position == chapters.Count;
        // Runs before any request. CanAfford also records how to pay, so with Flg_UseItem false
        // the payment fields keep their earlier values, and CallBackScript does not read them.
        if (Flg_UseItem && !CanAfford(position > 0 ? chapters[position - 1] : JsonNode.Missing))
        {
            Obj_Conect?.SetActive(false);
            return;
        }
        Main?.ActiveHome(false);
        GetComponent<ChapterCtr>()?.HidePanel();
        // The id is escaped because it becomes a path segment; a slash in it would otherwise
        // change the route.
        Send(ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.chapters, new WebForm(), "/" + Uri.EscapeDataString(Chapter_ID) + "/resources",
            true, "Chapter_Resources_API", CallBackResources);
    }

    /// <summary>
    /// Decides currency and price as well as affordability. A stone price takes precedence; tickets
    /// are used when the stone cost is 0. With no stone cost, a ticket cost of 2 and a balance of
    /// 1, it sets Flg_UseTicket and UseItemCnt = 2, shows the shortage and returns false; a balance
    /// of 2 returns true.
    /// </summary>
    private bool CanAfford(JsonNode chapter)
    {
        int stones = ChapterRowState.Cost(chapter["consumeItem"]["zorva_stone"]);
        if (stones == 0)
        {
            Flg_UseTicket = true;
            UseItemCnt = ChapterRowState.Cost(chapter["consumeItem"]["ticket"]);
            if (GameData.Zorva_Ticket >= UseItemCnt)
                return true;
            Host.Log.Info("チケットが足りない");
            ShowShortage(GameData.UI_Label("book_ticket_shortage"));
            return false;
        }
        Flg_UseTicket = false;
        // An opened secret chapter is not paid for again: clearing Flg_UseItem sends
        // CallBackScript straight to the balance refresh.
        if (chapter["isOpenedSecretChapter"].AsBool())
        {
            Flg_UseItem = false;
            return true;
        }
        UseItemCnt = stones;
        if (GameData.Zorva_Stone >= UseItemCnt)
            return true;
        Host.Log.Info("石が足りない");
        ShowShortage(GameData.UI_Label("book_stone_shortage"));
        return false;
    }

    // The start stops before any request; the reader is told why nothing opens.
    private void ShowShortage(string text) =>
        Host.Scenes.Find(ScenePaths.MessageCanvas)?.GetComponent<MessageCanvasCtr>()?.ActivePopup(MessageCanvasCtr.MessageType.Normal,
            GameData.UI_Label("common_check"), text, GameData.UI_Label("common_user_name_ok_btn"));

    private void CallBackResources(ServerRequestCtr.Api api, JsonNode? json)
    {
        var data = json?["data"] ?? JsonNode.Missing;
        // A null reply and an empty list end the start the same way: a popup, then home is shown
        // and the chapter page closed.
        if (json is null || data.Count == 0)
        {
            Host.Scenes.Find(ScenePaths.MessageCanvas)?.GetComponent<MessageCanvasCtr>()?.ActivePopup(MessageCanvasCtr.MessageType.Normal,
                "ERROR", "リソースが何も登録されてない", "閉じる");
            Main?.ActiveHome(true);
            GetComponent<ChapterCtr>()?.CloseNow();
            return;
        }
        Json_BackGrounds = data["backgrounds"];
        Json_Portraits = data["portraits"];
        Json_Bgm = data["bgm"];
        Json_SE = data["se"];
        Json_Voice = data["voice"];
        Ctr_Resources ??= GetComponent<ResourcesCtr>();
        if (Ctr_Resources is null)
            return;
        Ctr_Resources.Add_ChapterResources(data);
        // Set before Resource_Check because GetScript clears it; set afterwards, a callback run
        // inside that call would leave it true and Update could treat the start as cancelled.
        _awaitingMedia = true;
        Ctr_Resources.Resource_Check(GetScript, loading: false);
    }

    /// <summary>
    /// Clearing the flag in the cancel branch makes that branch run once per start, not on every
    /// later update.
    /// </summary>
    protected override void Update()
    {
        if (!_awaitingMedia || Host.Scenes.Find(ScenePaths.SubCanvas + "/" + nameof(SubCanvasCtr.SubPopup.DownLoad)) is not null)
            return;
        // The reader stopped the download: back to the book page as it was before the tap, nothing spent.
        _awaitingMedia = false;
        Host.Log.Info("ダウンロード中止でチャプター開始を取りやめ : " + Chapter_ID);
        Obj_Conect?.SetActive(false);
        GetComponent<ChapterCtr>()?.ShowPanel();
        Main?.GameObject.FindChild(MainCanvasCtr.HomeName)?.SetActive(true);
    }

    private void GetScript()
    {
        // Cleared first, so that Update does not take the vanished popup for a cancel while the
        // script request is pending.
        _awaitingMedia = false;
        Send(ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.chapters, new WebForm(), "/" + Uri.EscapeDataString(Chapter_ID) + "/script",
            false, "Script_API", CallBackScript);
    }

    private void CallBackScript(ServerRequestCtr.Api api, JsonNode? json)
    {
        if (json is null || json["data"].Count == 0)
        {
            Main?.ActiveHome(true);
            Obj_Conect?.SetActive(false);
            Host.Scenes.Find(ScenePaths.MessageCanvas)?.GetComponent<MessageCanvasCtr>()?.ActivePopup(MessageCanvasCtr.MessageType.Normal,
                "ERROR", "スクリプト登録エラー", "閉じる");
            return;
        }
        if (!Flg_UseItem)
        {
            GameData.Update_Item((_, _) => StartChapter());
            return;
        }
        var form = new WebForm()
            .Add("count", UseItemCnt.ToString(CultureInfo.InvariantCulture))
            .Add("scenario_id", Chapter_ID);
        // Tickets and stones post the same form to different paths; the stone spend alone is
        // reported to tracking, just before its request.
        if (Flg_UseTicket)
        {
            Send(ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_items, form, "/ticket/consume", true, "Ticket_Consume_API", CallBackItem);
            return;
        }
        TrackingEvents.Report(Host, "spend_virtual_currency", null);
        Send(ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_items, form, "/zorva_stone/consume", true, "Stone_Consume_API", CallBackItem);
    }

    private void CallBackItem(ServerRequestCtr.Api api, JsonNode? json)
    {
        if (json is null)
            return;
        GameData.Update_Item((_, _) => StartChapter());
    }

    private void StartChapter()
    {
        Host.Log.Info("チャプター開始 : " + Chapter_ID + " / " + NovelDataManager.Line_Cnt);
        Main?.CallMainCanvasPrefab(MainCanvasCtr.MainPage.NovelPage, true, false, FadeCanvasCtr.Popup.None);
    }

    /// <summary>
    /// The callback is added before the request is set going, so a reply cannot arrive ahead of it.
    /// A missing access token is sent as an empty string.
    /// </summary>
    private void Send(ServerRequestCtr.RequestType type, ServerRequestCtr.Api api, WebForm form, string addUrl, bool connecting, string name,
        Action<ServerRequestCtr.Api, JsonNode?> callback)
    {
        var request = ServerRequestCtr.Create(Host, name);
        request.ApiCallback.Add(callback);
        request.SetServerRequest(type, api, form, GameData.Access_Token ?? "", addUrl, connecting, ServerRequestCtr.ConnectingType.Connect);
    }
}
