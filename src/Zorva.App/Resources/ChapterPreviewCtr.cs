using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.Engine;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;

namespace Zorva.App.Resources;

/// <summary>
/// The author's preview: fetches a book record, puts the chapter's media in place (behind the download popup
/// when needed) and opens the novel page at a chosen line, without spending tickets or stones.
/// </summary>
public sealed class ChapterPreviewCtr : Component
{
    public string Book_ID = "";
    public string Chapter_ID = "";
    public int Line_Cnt;

    /// <summary>Opens at the line the server keeps for the chapter (where the reader left it) instead of <see cref="Line_Cnt"/>.</summary>
    public bool Continue;
    public ResourcesCtr? Ctr_Resources;

    /// <summary>Raised with a reason when the preview cannot open the chapter.</summary>
    public static event Action<string>? Failed
    {
        add => SessionState.Current.PreviewFailed += value;
        remove => SessionState.Current.PreviewFailed -= value;
    }

    /// <summary>Starts the preview the first time the home page is shown after this call.</summary>
    public static void OpenWhenHomeShows(EngineHost host, string bookId, string chapterId, int? line)
    {
        void Open()
        {
            GameDataManager.HomeShown -= Open;
            Begin(host, bookId, chapterId, line);
        }
        GameDataManager.HomeShown += Open;
    }

    /// <summary>Starts a preview on a new object under the main view's canvas.</summary>
    public static ChapterPreviewCtr Begin(EngineHost host, string bookId, string chapterId, int? line)
    {
        ArgumentNullException.ThrowIfNull(host);
        var parent = host.Scenes.Find(ScenePaths.Root) ?? throw new InvalidOperationException("The main view is not loaded.");
        var node = new GameObject("ChapterPreview");
        node.SetParent(parent);
        var preview = node.AddComponent<ChapterPreviewCtr>();
        preview.Book_ID = bookId;
        preview.Chapter_ID = chapterId;
        preview.Line_Cnt = Math.Max(0, line ?? 0);
        preview.Continue = line is null;
        preview.Ctr_Resources = node.AddComponent<ResourcesCtr>();
        return preview;
    }

    protected override void Start() => StartRoutine(AfterSplash());

    // The home page may be up while the splash still covers it; the download popup must be seen.
    private IEnumerator<Wait> AfterSplash()
    {
        yield return Wait.Until(() => Host.Scenes.GetScene(SplashCtr.SceneName) is null);
        GetBook();
    }

    private void GetBook() => Send(ServerRequestCtr.Api.books, "/" + Uri.EscapeDataString(Book_ID), "Book_API", CallBackBook);

    private void CallBackBook(ServerRequestCtr.Api api, JsonNode? json)
    {
        if (json is null || json["data"]["book"].IsMissing)
        {
            Fail("the book record did not arrive");
            return;
        }
        GameData.Choice_Book_json = json;
        var book = json["data"]["book"];
        var chapters = book["chapters"];
        int position = -1;
        for (int i = 0; i < chapters.Count; i++)
        {
            if (chapters[i]["id"].AsString() == Chapter_ID)
                position = i;
        }
        if (position < 0)
        {
            Fail($"the book {Book_ID} has no chapter {Chapter_ID}");
            return;
        }
        // A chapter that is not out yet has no script or media to ask for; asking would only end in a server error.
        if (chapters[position]["comingSoon"].AsBool())
        {
            Fail($"chapter {Chapter_ID} of book {Book_ID} is coming soon", GameData.UI_Label("book_coming_soon"));
            return;
        }
        if (Continue)
            Line_Cnt = Math.Max(0, chapters[position]["line_number"].AsInt());
        bool prologue = book["title"]["prologue_book_id"].AsString() == Book_ID;
        NovelDataManager.Prologue = prologue;
        NovelDataManager.Final_Prologue = prologue && position + 1 == chapters.Count;
        Send(ServerRequestCtr.Api.chapters, "/" + Uri.EscapeDataString(Chapter_ID) + "/resources", "Chapter_Resources_API", CallBackResources);
    }

    private void CallBackResources(ServerRequestCtr.Api api, JsonNode? json)
    {
        if (json is null || json["data"].Count == 0)
        {
            Fail("the chapter's media list is empty");
            return;
        }
        Ctr_Resources!.Add_ChapterResources(json["data"]);
        Ctr_Resources.Resource_Check(OpenNovel, loading: false);
    }

    private void OpenNovel()
    {
        NovelDataManager.ExScenario = false;
        NovelDataManager.AlbumExScenario = false;
        NovelDataManager.Chapter_ID = Chapter_ID;
        NovelDataManager.Line_Cnt = Line_Cnt;
        var main = Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>();
        if (main is null)
        {
            Fail("the main canvas is missing");
            return;
        }
        main.ActiveHome(false);
        main.CallMainCanvasPrefab(MainCanvasCtr.MainPage.NovelPage, true, false, FadeCanvasCtr.Popup.None);
        GameObject.Destroy();
    }

    private void Send(ServerRequestCtr.Api api, string addUrl, string name, Action<ServerRequestCtr.Api, JsonNode?> callback)
    {
        var request = ServerRequestCtr.Create(Host, name);
        request.ApiCallback.Add(callback);
        request.SetServerRequest(ServerRequestCtr.RequestType.Get, api, new WebForm(), GameData.Access_Token ?? "", addUrl, true,
            ServerRequestCtr.ConnectingType.Connect);
    }

    // The reason is for the author who asked for the chapter: in the window and on the error output.
    private void Fail(string reason, string? title = null)
    {
        Host.Log.Warning("プレビューを開けません : " + reason);
        if (GameData.Now_LocalLabel is null)
            GameData.LoadLocalLang();
        Host.Scenes.Find(ScenePaths.MessageCanvas)?.GetComponent<MessageCanvasCtr>()?.ActivePopup(MessageCanvasCtr.MessageType.Normal,
            string.IsNullOrEmpty(title) ? GameData.UI_Local_Label("game_error") : title, reason, "OK");
        SessionState.Current.PreviewFailed?.Invoke(reason);
        GameObject.Destroy();
    }
}
