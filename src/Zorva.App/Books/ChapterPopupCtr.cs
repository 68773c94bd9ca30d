using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;

namespace Zorva.App.Books;

/// <summary>
/// A chapter tapped on the book page: the prologue question, the hero-name check and the continue-or-start-over
/// question, then the chapter start.
/// </summary>
public sealed class ChapterPopupCtr : Component
{
    public CommonCanvasCtr? Ctr_Common;
    public string chapter_id = "";
    public string title = "";
    public string title_id = "";
    public int Cnt_Line;
    public bool Flg_Prologue;
    public bool Flg_Toggle;

    /// <summary>
    /// Looked up again on each access, so a newly chosen book is seen at once; with no book chosen
    /// the lookup starts from Missing instead of null.
    /// </summary>
    private JsonNode Book => (GameData.Choice_Book_json ?? JsonNode.Missing)["data"]["book"];

    protected override void Awake() => Ctr_Common = Host.Scenes.Find(ScenePaths.CommonCanvas)?.GetComponent<CommonCanvasCtr>();

    /// <summary>The entry of the chapter flow for the chapter <paramref name="id"/>.</summary>
    public void Check_Popup(string id)
    {
        Flg_Prologue = false;
        chapter_id = id;
        var book = Book;
        var bookTitle = book["title"];
        title_id = bookTitle["id"].AsString();
        var chapters = book["chapters"];
        // This is the title of the first chapter in the list, not of the tapped one; the prologue
        // question shows it.
        title = chapters.Count > 0 ? chapters[0]["title"].AsString() : "";
        bool readPrologue = bookTitle["read_prologue"].AsBool();
        // When the open book is the prologue itself, both the prologue question and the name check
        // are skipped.
        if (ChapterCtr.ID_Book == bookTitle["prologue_book_id"].AsString())
        {
            Flg_Prologue = true;
            Track("prologue_start");
            Check_LoadGame();
            return;
        }
        var chapter = Find(id);
        // False only for a chapter that costs tickets and no stones: 1 ticket and 0 stones goes on
        // to the questions below, while 0 and 0, or any stone price, goes straight to
        // Check_LoadGame.
        Flg_Prologue = ChapterRowState.Cost(chapter["consumeItem"]["zorva_stone"]) != 0 || ChapterRowState.Cost(chapter["consumeItem"]["ticket"]) == 0;
        if (Flg_Prologue)
        {
            Track("prologue_start");
            Check_LoadGame();
            return;
        }
        if (!readPrologue)
        {
            AskPrologue(bookTitle["prologue_book_id"].AsString());
            return;
        }
        Track("chapter_start");
        if (string.IsNullOrEmpty(bookTitle["setting"]["first_name"].AsString()) || string.IsNullOrEmpty(bookTitle["setting"]["last_name"].AsString()))
        {
            // The reader taps the chapter again once the hero has a name.
            Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>()?.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.NameInput);
            return;
        }
        Check_LoadGame();
    }

    private void AskPrologue(string prologueBookId)
    {
        if (Ctr_Common is null)
            return;
        // The popup reports its toggle into this field, so a value left from an earlier popup
        // would post the quit request unasked.
        Flg_Toggle = false;
        Ctr_Common.OpenPopup_Chapter_Prologue(title,
            () =>
            {
                if (Flg_Toggle)
                    PostQuitPrologue();
                Ctr_Common.ClosePopup();
                Check_LoadGame();
            },
            () =>
            {
                GameData.SavePrefs();
                Ctr_Common.ClosePopup();
                // Set before the Chapter popup is requested, so whatever that call runs already
                // finds the prologue book and page 0.
                ChapterCtr.ID_Book = prologueBookId;
                ChapterCtr.Start_Page_Index = 0;
                Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>()?.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Chapter);
                GameObject.Name += "(Closed)";
                GameObject.Destroy();
            },
            on => Flg_Toggle = on);
    }

    private void PostQuitPrologue()
    {
        // Posts to a path such as "/12/quit" for title id 12. No result is read here, and the
        // caller goes on to the chapter.
        var request = ServerRequestCtr.Create(Host, "Title_Quit_API");
        request.SetServerRequest(ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_titles, new WebForm(), GameData.Access_Token ?? "",
            "/" + Uri.EscapeDataString(title_id) + "/quit", false, ServerRequestCtr.ConnectingType.Connect);
    }

    /// <summary>Continue from the saved line or start over; a chapter without a saved line starts over at once.</summary>
    public void Check_LoadGame()
    {
        var chapter = Find(chapter_id);
        Cnt_Line = (int)Math.Truncate(chapter["line_number"].AsDouble());
        // Without the common canvas the question can't be shown, so even a chapter with a saved
        // line starts over.
        if (Cnt_Line == 0 || Ctr_Common is null)
        {
            StartOver();
            return;
        }
        Ctr_Common.OpenPopup_Chapter_LoadGame(Flg_Prologue,
            () =>
            {
                Ctr_Common.ClosePopup();
                StartOver();
            },
            () =>
            {
                Ctr_Common.ClosePopup();
                Begin(useItem: false, Cnt_Line);
            });
    }

    /// <summary>
    /// Starting over sets the use-item flag; continuing from a saved line leaves it off.
    /// </summary>
    private void StartOver() => Begin(useItem: true, 0);

    private void Begin(bool useItem, int line)
    {
        // The starter must sit on the same game object; without it nothing happens and the statics
        // keep their old values.
        var start = GetComponent<ChapterStartCtr>();
        if (start is null)
            return;
        start.Flg_UseItem = useItem;
        NovelDataManager.ExScenario = false;
        NovelDataManager.Chapter_ID = chapter_id;
        NovelDataManager.Line_Cnt = line;
        start.Chapter_StandBy(chapter_id);
    }

    private void Track(string eventName) =>
        TrackingEvents.Report(Host, eventName,
            new Dictionary<string, string> { ["chapter_id"] = chapter_id, ["User_language"] = GameData.User_Lang ?? "" },
            chapter_id, GameData.User_Lang ?? "");

    /// <summary>
    /// Returns the first chapter with this id, or Missing, which callers can index further without
    /// a null check.
    /// </summary>
    private JsonNode Find(string id)
    {
        var chapters = Book["chapters"];
        for (int i = 0; i < chapters.Count; i++)
        {
            if (chapters[i]["id"].AsString() == id)
                return chapters[i];
        }
        return JsonNode.Missing;
    }
}
