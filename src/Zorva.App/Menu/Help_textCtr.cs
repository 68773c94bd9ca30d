/*
 * Builds the help page and fills it from the server. Build makes the node tree with one template
 * row, and Awake finds those nodes by path, so names must match in both. Start raises the
 * connecting overlay and requests the topics; CallBackHelpAPI clones the template once per topic
 * and lowers the overlay. A tapped row finds its topic through the row's name, which is the topic
 * id, and MoreHelp slides in from the side with its text.
 */
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Menu;

/// <summary>The help page: the server's topics as a list, one topic's text in a panel that slides in over it.</summary>
public sealed class Help_textCtr : Component
{
    /// <summary>
    /// The step from one row to the next. The row itself is 12 lower, so each is 100 high with a
    /// gap of 12.
    /// </summary>
    public const float RowHeight = 112;
    public const float ReplayHeight = 92;

    public GameObject? MoreHelp;
    public GameObject? BackBtnObj;
    public GameObject? TempleteObj;
    public GameObject? ContentTrans;
    public Text? MoreHelpDescriText;
    public static ConnectingCanvasCtr? Conect_Ctr { get => SessionState.Current.Help_Conect_Ctr as ConnectingCanvasCtr; set => SessionState.Current.Help_Conect_Ctr = value; }
    /// <summary>
    /// Stays null until an answer with at least one topic arrives. OnClickMoreReadBtn reads the
    /// descriptions from it, so opening a topic needs no further request.
    /// </summary>
    public JsonNode? Help_JSON;

    protected override void Awake()
    {
        MoreHelp = GameObject.Find("MoreHelp");
        BackBtnObj = GameObject.Find("BackBtn");
        ContentTrans = GameObject.Find("List/ScrollView/Viewport/Content");
        TempleteObj = ContentTrans?.Find("Row");
        MoreHelpDescriText = MoreHelp?.Find("Card/ScrollView/Viewport/Content/DescriText")?.GetComponent<Text>();
        // Hidden so that the empty template is not seen while the request runs. Its clones are
        // switched on one by one in CallBackHelpAPI.
        TempleteObj?.SetActive(false);
        BackBtnObj?.GetComponent<Button>()?.OnClick.AddListener(OnClickBackBtn);
        GameObject.Find("CloseBtn")?.GetComponent<Button>()?.OnClick.AddListener(OnClickHomeBtn);
        GameObject.Find("TutorialBtn")?.GetComponent<Button>()?.OnClick.AddListener(OnClickTutorialBtn);
        // Build places the panel at its open position, so it is moved one page width to the side
        // before it is first needed.
        if (MoreHelp is not null)
            Slide(MoreHelp, 1);
    }

    protected override void Start()
    {
        MenuCtr.FadeIn(this);
        if (BackBtnObj is { ActiveSelf: true })
            BackBtnObj.SetActive(false);
        Conect_Ctr = Host.Scenes.Find(ScenePaths.ConnectingCanvas)?.GetComponent<ConnectingCanvasCtr>();
        Conect_Ctr?.ActiveCreateing(true);
        // Without a token no request is made and no callback will come, so the overlay raised just
        // above has to be lowered here.
        if (string.IsNullOrEmpty(GameData.Access_Token))
        {
            Conect_Ctr?.ActiveCreateing(false);
            return;
        }
        var request = ServerRequestCtr.Create(Host, "Help_API");
        request.ApiCallback.Add(CallBackHelpAPI);
        request.SetServerRequest(ServerRequestCtr.RequestType.Get, ServerRequestCtr.Api.supports, new WebForm(), GameData.Access_Token, "", true,
            ServerRequestCtr.ConnectingType.Connect);
    }

    // A failed request leaves no answer to wait for, so the page's own overlay goes with the page.
    protected override void OnDestroy() => Conect_Ctr?.ActiveCreateing(false);

    /// <summary>
    /// Lowers the overlay whatever the answer was. The template is destroyed once an answer has
    /// been handled, even one without topics, and the field is set to null so that a repeated call
    /// adds no rows.
    /// </summary>
    public void CallBackHelpAPI(ServerRequestCtr.Api api, JsonNode? json)
    {
        if (json is not null && ContentTrans is not null && TempleteObj is not null)
        {
            var supports = json["data"]["supports"];
            if (supports.Count > 0)
            {
                Help_JSON = supports;
                int i = 0;
                foreach (var topic in supports.Items)
                {
                    var row = Host.Scenes.Instantiate(TempleteObj, ContentTrans);
                    // The name doubles as the key by which OnClickMoreReadBtn finds the topic
                    // again, so it must stay the unchanged id.
                    row.Name = topic["id"].AsString();
                    // Row i starts at i times 112: the third row (i = 2) starts at 224 and ends at
                    // 324.
                    Place.At(0, i * RowHeight, MenuPages.Width - 2 * MenuPages.Margin, RowHeight - 12).ApplyTo(row.Transform);
                    if (row.Find("TitleText")?.GetComponent<Text>() is { } title)
                        title.Value = GameData.UnEscape(topic["name"].AsString());
                    var captured = row;
                    row.GetComponent<Button>()?.OnClick.AddListener(() => OnClickMoreReadBtn(captured));
                    row.SetActive(true);
                    i++;
                }
                // The scrolled area grows with the rows, since they are placed by hand: five
                // topics give a height of 560.
                ContentTrans.Transform.SizeDelta = ContentTrans.Transform.SizeDelta with { Y = i * RowHeight };
            }
            TempleteObj.Destroy();
            TempleteObj = null;
        }
        Conect_Ctr?.ActiveCreateing(false);
    }

    public void OnClickMoreReadBtn(GameObject row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (MoreHelp?.Find("Card/TitleBox/TitleText")?.GetComponent<Text>() is { } title)
            title.Value = row.Find("TitleText")?.GetComponent<Text>()?.Value ?? "";
        // JsonNode.Missing stands in when there is no topic list. The loop does not stop at a
        // match, so with a repeated id the last topic's text is shown.
        foreach (var topic in (Help_JSON ?? JsonNode.Missing).Items)
        {
            if (topic["id"].AsString() == row.Name && MoreHelpDescriText is not null)
                MoreHelpDescriText.Value = GameData.UnEscape(topic["description"].AsString());
        }
        BackBtnObj?.SetActive(true);
        if (MoreHelp is not null)
            Host.Tweens.MoveX(MoreHelp.Transform, MoreHelpX(0), 0.3f).WithEase(Ease.OutCubic);
    }

    /// <summary>
    /// Moves the panel out again but leaves it active, so the next topic only has to write its text
    /// and slide it back.
    /// </summary>
    public void OnClickBackBtn()
    {
        BackBtnObj?.SetActive(false);
        if (MoreHelp is not null)
            Host.Tweens.MoveX(MoreHelp.Transform, MoreHelpX(1), 0.3f).WithEase(Ease.InCubic);
    }

    public void OnClickHomeBtn() => Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>()?.ActiveHome(true);

    /// <summary>The first-run guide again: home, with the guide at the head of the home page's popups.</summary>
    public void OnClickTutorialBtn()
    {
        var main = Host.Scenes.Find(ScenePaths.MainCanvas);
        var queue = main?.Find("Home/HomeOnlyPopup")?.GetComponent<HomeOnlyPopupCtr>();
        OnClickHomeBtn();
        // The guide is queued only when no popup object is there or the last one is destroyed.
        // Otherwise the button just goes home and the open popup is left alone.
        if (queue is not null && queue.Obj_Ins is null or { IsDestroyed: true })
            queue.Set_HomePopup([new HomePopups { popup = HomePopups.Popup.Tutorial }]);
    }

    /// <summary>
    /// Applies the layout to a throwaway node and reads back the anchored X. The tween thus ends
    /// exactly where Slide would put the panel, without repeating how Place turns a position into
    /// an anchor.
    /// </summary>
    private float MoreHelpX(float offset)
    {
        var probe = new GameObject("probe");
        Slide(probe, offset);
        return probe.Transform.AnchoredPosition.X;
    }

    /// <summary>
    /// Offset counts page widths: 0 puts the left edge at Margin, the open position, and 1 puts it
    /// at Margin plus Width, outside the page.
    /// </summary>
    private static void Slide(GameObject view, float offset) =>
        Place.At(MenuPages.Margin + offset * MenuPages.Width, MenuPages.ListTop, MenuPages.Width - 2 * MenuPages.Margin, MenuPages.ListHeight).ApplyTo(view.Transform);

    public static GameObject Build()
    {
        var page = MenuPages.Page(nameof(MainCanvasCtr.MainPage.Help_text), "menu_help_button");
        // The list gives up 92 + 16 = 108 of ListHeight, which leaves room for the tutorial button
        // and a gap of 16 above it.
        var list = Ui.Card(page, "List", Place.At(MenuPages.Margin, MenuPages.ListTop, MenuPages.Width - 2 * MenuPages.Margin, MenuPages.ListHeight - ReplayHeight - 16), radius: Theme.PanelRadius);
        var content = MenuPages.Scroll(list, Place.Inset(0, 16, 0, 16), MenuPages.Width - 2 * MenuPages.Margin);
        var row = Ui.Box(content, "Row", Place.At(0, 0, MenuPages.Width - 2 * MenuPages.Margin, RowHeight - 12), Theme.Page);
        row.AddComponent(new Button());
        // The title ends 74 before the row's right edge (36 + width - 110) and the arrow begins 70
        // before it, so a long title is cut with an ellipsis before it reaches the arrow.
        var title = Ui.Label(row, "TitleText", Place.At(36, 0, MenuPages.Width - 2 * MenuPages.Margin - 110, RowHeight - 12), "", size: 28, align: TextAnchor.MiddleLeft);
        title.Overflow = TextOverflow.Ellipsis;
        Ui.Label(row, "Arrow", Place.At(MenuPages.Width - 2 * MenuPages.Margin - 70, 0, 40, RowHeight - 12), "›", size: 40, color: Theme.Accent, align: TextAnchor.MiddleCenter);

        var replay = Ui.Button(page, "TutorialBtn", Place.At(MenuPages.Margin, MenuPages.ListTop + MenuPages.ListHeight - ReplayHeight, MenuPages.Width - 2 * MenuPages.Margin,
            ReplayHeight), "", primary: true, size: 28);
        Books.BookPageTemplate.Caption(replay.GameObject, "help_tutorial_replay");

        // The same rectangle as Slide with offset 0. It takes the full ListHeight, so an open
        // topic covers the tutorial button as well as the list.
        var more = UiKit.Node(page, "MoreHelp", Place.At(MenuPages.Margin, MenuPages.ListTop, MenuPages.Width - 2 * MenuPages.Margin, MenuPages.ListHeight));
        var card = Ui.Card(more, "Card", Place.Fill, radius: Theme.PanelRadius);
        var titleBox = UiKit.Node(card, "TitleBox", Place.At(36, 28, MenuPages.Width - 2 * MenuPages.Margin - 72, 80));
        var moreTitle = Ui.Label(titleBox, "TitleText", Place.Fill, "", size: 32, color: Theme.AccentDeep, bold: true);
        moreTitle.Wrap = true;
        var text = MenuPages.Scroll(card, Place.Inset(36, 24, 36, 124), MenuPages.Width - 2 * MenuPages.Margin - 72);
        var descri = Ui.Label(text, "DescriText", Place.At(0, 0, MenuPages.Width - 2 * MenuPages.Margin - 72, 900), "", size: 26);
        descri.Wrap = true;
        var back = Ui.Button(page, "BackBtn", Place.At(MenuPages.Width - MenuPages.Margin - 84 - 100, 20, 84, 76), "‹", primary: false, size: 44);
        // There is nothing to go back from until OnClickMoreReadBtn opens a topic and switches
        // this on.
        back.GameObject.SetActive(false);
        // Added last, when all the nodes that Awake looks up are in place.
        page.AddComponent(new Help_textCtr());
        return page;
    }
}
