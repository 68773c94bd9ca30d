/*
 * Loads the list of posts on Start, builds one row per post from a template, and opens a post when
 * its row is tapped. A tap runs OnClickReadBtn, which requests the post and reports it as read;
 * the post's reply reaches CallBackForceNewsAPI, which hands title and blocks to NewsDetailsCtr
 * and slides the view in. Each row's Name holds its post id, so the tap handler needs only the
 * row. DetailShown decides whether row taps, Back and Escape act. Requests go through Send.
 */
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Menu;

/// <summary>The news page: the list of posts, and one post at a time in a detail view that slides over it.</summary>
public sealed class NewsCtr : Component
{
    public const float RowHeight = 132;
    public const float SlideSeconds = 0.3f;

    public GameObject? TempleteObj;
    public GameObject? MoreReadObj;
    public GameObject? BackBtnObj;
    public GameObject? ContentTrns;
    public MainCanvasCtr? Main_Canvas_Ctr;
    public NewsDetailsCtr? News_Details_Ctr;
    public FooterCanvasCtr? Ctr_FooterCanvas;
    public bool IsCreateNewsList;

    /// <summary>True while the detail view is over the list.</summary>
    public bool DetailShown { get; private set; }

    protected override void Awake()
    {
        Main_Canvas_Ctr = Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>();
        Ctr_FooterCanvas = Host.Scenes.Find(ScenePaths.FooterCanvas)?.GetComponent<FooterCanvasCtr>();
        // Resolved before the template, because the template is looked up beneath it. The ??=
        // keeps a reference that is already set.
        ContentTrns ??= GameObject.Find("List/ScrollView/Viewport/Content");
        TempleteObj ??= ContentTrns?.Find("Row");
        MoreReadObj ??= GameObject.Find("MoreRead");
        BackBtnObj ??= GameObject.Find("BackBtn");
        News_Details_Ctr ??= MoreReadObj?.GetComponent<NewsDetailsCtr>();
        TempleteObj?.SetActive(false);
        BackBtnObj?.SetActive(false);
        BackBtnObj?.GetComponent<Button>()?.OnClick.AddListener(OnClickBackBtn);
        GameObject.Find("CloseBtn")?.GetComponent<Button>()?.OnClick.AddListener(OnClickCloseBtn);
        // Offset 1 parks the detail view one page width to the right until a post is opened.
        if (MoreReadObj is not null)
            Slide(MoreReadObj, 1);
    }

    protected override void Start()
    {
        MenuCtr.FadeIn(this);
        NewsAllGet();
    }

    public void NewsAllGet() => Send("NewsAll_API", ServerRequestCtr.RequestType.Get, "", CallBackForceNewsAllAPI, ServerRequestCtr.ConnectingType.Connect);

    /// <summary>
    /// The id is escaped so that a slash or question mark in it stays inside one path segment.
    /// </summary>
    public void NewsGet(string id) => Send("News_API", ServerRequestCtr.RequestType.Get, "/" + Uri.EscapeDataString(id), CallBackForceNewsAPI,
        ServerRequestCtr.ConnectingType.Connecting);

    /// <summary>
    /// The read callback runs only when the reply carries JSON, so a failed post does not trigger
    /// follow-up work. The null overlay marks this as a background request.
    /// </summary>
    public void NewsPost(string id, Action? read = null) => Send("NewsRead_API", ServerRequestCtr.RequestType.Post, "/" + Uri.EscapeDataString(id),
        read is null ? null : (_, json) =>
        {
            if (json is not null)
                read();
        }, null);

    public void CallBackForceNewsAllAPI(ServerRequestCtr.Api api, JsonNode? json)
    {
        var posts = json?["data"]["posts"] ?? JsonNode.Missing;
        // The "none" text needs an answer with zero posts; a failed request keeps it hidden, since
        // nothing is known about the list then.
        GameObject.Find("List/NoneText")?.SetActive(json is not null && posts.Count == 0);
        // The list is built once. An empty answer returns before the flag is set, so a later call
        // to NewsAllGet can still fill the page.
        if (IsCreateNewsList || posts.Count == 0 || TempleteObj is null || ContentTrns is null)
            return;
        for (int i = 0; i < posts.Count; i++)
        {
            var post = posts[i];
            var row = Host.Scenes.Instantiate(TempleteObj, ContentTrns);
            row.Name = post["id"].AsString();
            // Rows are placed by index: the third one (i = 2) starts at y 264 and is 118 high,
            // which leaves a 14 unit gap before the next.
            Place.At(0, i * RowHeight, ContentTrns.Transform.SizeDelta.X, RowHeight - 14).ApplyTo(row.Transform);
            SetText(row, "TitleText", GameData.SpaceReplace(GameData.UnEscape(post["name"].AsString())));
            SetText(row, "DayText", post["available_on_time"].AsString());
            row.Find("NewMarkImg")?.SetActive(!post["is_read"].AsBool());
            var tapped = row;
            row.GetComponent<Button>()?.OnClick.AddListener(() => OnClickReadBtn(tapped));
            row.SetActive(true);
        }
        var size = ContentTrns.Transform.SizeDelta;
        // The content must be as tall as its rows for the scroll range to cover them: 5 posts give
        // 660.
        ContentTrns.Transform.SizeDelta = new System.Numerics.Vector2(size.X, posts.Count * RowHeight);
        IsCreateNewsList = true;
        // Clearing the field along with the object keeps later code from cloning a destroyed
        // template.
        TempleteObj.Destroy();
        TempleteObj = null;
    }

    public void OnClickReadBtn(GameObject row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (DetailShown)
            return;
        NewsGet(row.Name);
        // The counts are asked for once the server has the read mark, or they could still count this post.
        if (row.Find("NewMarkImg") is { ActiveSelf: true } mark)
        {
            mark.SetActive(false);
            NewsPost(row.Name, () => Ctr_FooterCanvas?.Get_MenuBadge());
        }
        else
        {
            NewsPost(row.Name);
        }
    }

    public void CallBackForceNewsAPI(ServerRequestCtr.Api api, JsonNode? json)
    {
        if (json is null || News_Details_Ctr is null || MoreReadObj is null)
            return;
        // ViewStart appends to whatever the column holds, so the previous post's blocks are
        // removed first, and the blocks and title must be set before it runs.
        News_Details_Ctr.DeleteStart();
        News_Details_Ctr.BlocksJson = json["data"]["hype"]["blocks"];
        News_Details_Ctr.Title = GameData.SpaceReplace(GameData.UnEscape(json["data"]["name"].AsString()));
        News_Details_Ctr.ViewStart();
        DetailShown = true;
        Host.Tweens.Value(1f, 0f, SlideSeconds, t => Slide(MoreReadObj, t));
        BackBtnObj?.SetActive(true);
    }

    public void OnClickBackBtn()
    {
        if (!DetailShown || MoreReadObj is null)
            return;
        DetailShown = false;
        BackBtnObj?.SetActive(false);
        // The blocks are removed only when the slide ends, so the post stays readable while it
        // moves out.
        Host.Tweens.Value(0f, 1f, SlideSeconds, t => Slide(MoreReadObj, t)).OnComplete(() => News_Details_Ctr?.DeleteStart());
    }

    public void OnClickCloseBtn() => Main_Canvas_Ctr?.ActiveHome(true);

    // Escape takes the detail view away first; the main canvas handles it on the list.
    protected override void Update()
    {
        // While the message popup is active, Escape leaves the detail view as it is.
        if (DetailShown && Host.Input.IsKeyPressed(Zorva.Engine.Input.Key.Escape) && Host.Scenes.Find(ScenePaths.MessagePopup) is not { ActiveInHierarchy: true })
            OnClickBackBtn();
    }

    /// <summary>
    /// The offset counts page widths: 0 is the resting place at the margin, 1 is a full width to
    /// the right, and the tweens pass the values between.
    /// </summary>
    private static void Slide(GameObject view, float offset) =>
        Place.At(MenuPages.Margin + offset * MenuPages.Width, MenuPages.ListTop, MenuPages.Width - 2 * MenuPages.Margin, MenuPages.ListHeight).ApplyTo(view.Transform);

    private static void SetText(GameObject row, string path, string value)
    {
        if (row.Find(path)?.GetComponent<Text>() is { } text)
            text.Value = value;
    }

    /// <summary>
    /// A null overlay passes false for the overlay flag, and Connect then only fills the argument.
    /// Without a host or token the method returns before a request exists, so the callback does not
    /// run.
    /// </summary>
    private void Send(string name, ServerRequestCtr.RequestType type, string suffix, Action<ServerRequestCtr.Api, JsonNode?>? callback,
        ServerRequestCtr.ConnectingType? overlay)
    {
        if (GameData.Host is null || string.IsNullOrEmpty(GameData.Access_Token))
            return;
        var request = ServerRequestCtr.Create(Host, name);
        if (callback is not null)
            request.ApiCallback.Add(callback);
        request.SetServerRequest(type, ServerRequestCtr.Api.posts, new WebForm(), GameData.Access_Token, suffix, overlay is not null,
            overlay ?? ServerRequestCtr.ConnectingType.Connect);
    }
}
