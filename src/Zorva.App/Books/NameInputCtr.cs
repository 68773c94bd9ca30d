/*
 * Lets the player change the hero's first and last name for the title held in
 * GameData.Choice_Book_json. Awake fills both fields from that record, and edits land in FristName
 * and LastName, the values that are checked and sent. OK checks them with HeroName and posts them;
 * the answer reaches CallBackTitle, which writes the names back into the record, passes them on to
 * an open novel page or reopens the chapter popup, and then closes this one. Whether a novel page
 * exists also decides if the popup can be dismissed without an answer.
 */
using System.Numerics;
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.Engine.Input;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Books;

/// <summary>The hero-name popup: two fields with the chosen or default names, checked before they are sent.</summary>
public sealed class NameInputCtr : Component
{
    public const string TemplatePath = "Prefab/Canvas/Sub/NameInput";

    public GameObject? CloseBtnObj;
    public InputField? First_Name_Text;
    public InputField? Last_Name_Text;
    public SubCanvasCtr? Sub_Canvas_Ctr;
    public MessageCanvasCtr? Message_Canvas_Ctr;
    public string LastName = "";
    public string FristName = "";

    /// <summary>Set while the request is out, so that a second OK sends nothing more.</summary>
    public bool Sending { get; private set; }

    /// <summary>
    /// Looked up afresh on each use and null when no novel page is loaded, so callers test it to
    /// learn whether the popup was opened inside a chapter.
    /// </summary>
    private NovelDataManager? Novel => Host.Scenes.Find(ScenePaths.NovelPage)?.GetComponent<NovelDataManager>();

    protected override void Awake()
    {
        Sub_Canvas_Ctr = Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>();
        Message_Canvas_Ctr = Host.Scenes.Find(ScenePaths.MessageCanvas)?.GetComponent<MessageCanvasCtr>();
        CloseBtnObj ??= GameObject.Find("Window/CloseBtn");
        First_Name_Text ??= GameObject.Find("Window/FirstName/Field")?.GetComponent<InputField>();
        Last_Name_Text ??= GameObject.Find("Window/LastName/Field")?.GetComponent<InputField>();
        // JsonNode.Missing stands in when no book is chosen, so the chain of lookups below needs
        // no null checks.
        var title = (GameData.Choice_Book_json ?? JsonNode.Missing)["data"]["book"]["title"];
        FristName = HeroName.Shown(title["setting"]["first_name"], title["default_first_name"]);
        LastName = HeroName.Shown(title["setting"]["last_name"], title["default_last_name"]);
        if (First_Name_Text is not null)
        {
            First_Name_Text.Text = FristName;
            First_Name_Text.OnEndEdit.AddListener(InputFristName);
        }
        if (Last_Name_Text is not null)
        {
            Last_Name_Text.Text = LastName;
            Last_Name_Text.OnEndEdit.AddListener(InputLastName);
        }
        GameObject.Find("Window/OKBtn")?.GetComponent<Button>()?.OnClick.AddListener(OnClick_OKBtn);
        CloseBtnObj?.GetComponent<Button>()?.OnClick.AddListener(OnClick_CloseBtn);
    }

    protected override void Start()
    {
        // Inside a chapter the name cannot be skipped.
        if (Novel is not null)
            CloseBtnObj?.SetActive(false);
        if (GameObject.Find("Window") is { } window)
            Host.Tweens.Scale(window.Transform, new Vector2(0.75f), Vector2.One, 0.5f).WithEase(Ease.OutBack);
    }

    protected override void Update()
    {
        // While a message is up this returns early, so the Enter that answers a name error does
        // not also press OK here.
        if (!PopupKeys.IsTopmost(GameObject))
            return;
        // Escape closes only while the close button is showing, which Start prevents inside a
        // chapter, and only when neither field has the focus.
        if (Host.Input.IsKeyPressed(Key.Enter))
            OnClick_OKBtn();
        else if (Host.Input.IsKeyPressed(Key.Escape) && CloseBtnObj is { ActiveSelf: true } && !AnyFieldFocused())
            OnClick_CloseBtn();
    }

    private bool AnyFieldFocused() => First_Name_Text is { IsFocused: true } || Last_Name_Text is { IsFocused: true };

    /// <summary>
    /// Clearing a field that showed "Ann" passes "" here: Edited puts "Ann" back into the field and
    /// returns it, so FristName is never emptied by an edit.
    /// </summary>
    public void InputFristName(string text) => FristName = Edited(First_Name_Text, text, FristName);

    public void InputLastName(string text) => LastName = Edited(Last_Name_Text, text, LastName);

    // An emptied field keeps the name it showed before.
    private static string Edited(InputField? field, string text, string before)
    {
        if (!string.IsNullOrEmpty(text))
            return text;
        if (field is not null)
            field.Text = before;
        return before;
    }

    public void OnClick_OKBtn()
    {
        if (Sending)
            return;
        // A field still being edited counts with what it holds now.
        if (First_Name_Text is { IsFocused: true })
            InputFristName(First_Name_Text.Text);
        if (Last_Name_Text is { IsFocused: true })
            InputLastName(Last_Name_Text.Text);
        // The fields take more characters than HeroName.MaxLength allows, so a 13-character name
        // can be typed but is refused here. Sending is still false at this point, which lets the
        // player correct the name and press OK again.
        if (!HeroName.AreValid(LastName, FristName))
        {
            Message_Canvas_Ctr?.ActivePopup(MessageCanvasCtr.MessageType.Normal, GameData.UI_Label("common_check"),
                GameData.UI_Label("common_name_error"), GameData.UI_Label("common_user_name_ok_btn"));
            return;
        }
        Sending = true;
        string titleId = (GameData.Choice_Book_json ?? JsonNode.Missing)["data"]["book"]["title"]["id"].AsString();
        var request = ServerRequestCtr.Create(Host, "Title_API");
        request.ApiCallback.Add(CallBackTitle);
        // The title id becomes a segment of the request path, hence the escaping; the names travel
        // in the form body.
        request.SetServerRequest(ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_titles,
            new WebForm().Add("last_name", LastName).Add("first_name", FristName), GameData.Access_Token ?? "",
            "/" + Uri.EscapeDataString(titleId), true, ServerRequestCtr.ConnectingType.Connect);
    }

    public void CallBackTitle(ServerRequestCtr.Api api, JsonNode? json)
    {
        // Cleared before the null check, so a failed request leaves the popup open with OK working
        // again.
        Sending = false;
        if (json is null)
            return;
        // Only the null check looks at the answer; the names stored are the ones held here.
        // WithName returns a new record, so it has to be assigned back for later readers to see
        // the change.
        if (GameData.Choice_Book_json is { } book)
            GameData.Choice_Book_json = HeroName.WithName(book, FristName, LastName);
        // The novel page keeps its own copies of the names, so they are set before the tap that
        // moves the story on.
        if (Novel is { } novel)
        {
            novel.User_LastName = LastName;
            novel.User_FirstName = FristName;
            novel.OnClickNextActionArea();
        }
        if (GameObject.Parent?.FindChild(nameof(SubCanvasCtr.SubPopup.Chapter)) is { } bookPage)
        {
            // The rename keeps the old page from being found as "Chapter" while its destruction is
            // pending and a new page of that name is opened.
            bookPage.Name += "(Closed)";
            bookPage.Destroy();
            Sub_Canvas_Ctr?.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Chapter);
        }
        Message_Canvas_Ctr?.ActivePopup(MessageCanvasCtr.MessageType.Normal, GameData.UI_Label("book_change_hero_name"),
            GameData.UI_Label("common_server_push"), GameData.UI_Label("common_user_name_ok_btn"));
        Close();
    }

    public void OnClick_CloseBtn() => Close();

    private void Close()
    {
        Host.ReleaseUnusedAssets();
        GameObject.Name += "(Closed)";
        GameObject.Destroy();
    }
}
