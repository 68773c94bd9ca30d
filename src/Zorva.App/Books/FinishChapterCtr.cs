/*
 * Shows what follows a finished chapter and acts on the reader's choice. Awake finds the widgets
 * by path and wires the buttons; Start reports the finish, asks Choose for a FinishChoice and
 * applies it to the texts and buttons. Choose and TicketPrice work from the book record passed to
 * them and touch no widgets. The handlers either reopen the novel page with the line count at 0,
 * spending tickets where needed, or leave for home or the chapter page. PrologueFlg must be set
 * before Start runs, which reads it once and clears it.
 */
using System.Globalization;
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

/// <summary>The chapter finish page: which chapter was finished, the ticket balance, and read again, next chapter or home.</summary>
public sealed class FinishChapterCtr : Component
{
    public const string TemplatePath = "Prefab/Canvas/Sub/FinishChapter";

    /// <summary>The finished chapter belongs to the prologue; set by the player before opening the page, cleared by the page.</summary>
    public static bool PrologueFlg { get => SessionState.Current.FinishChapter_PrologueFlg; set => SessionState.Current.FinishChapter_PrologueFlg = value; }

    public GameObject? NextChapterBtnObj;
    public GameObject? HomeBtnObj;
    public GameObject? ContentObj;
    public GameObject? OneMoreBtnObj;
    public GameObject? NoUseOneMoreBtnObj;
    public Text? TitleText;
    public Text? DiscriText;
    public Text? TicketText;
    /// <summary>
    /// 1-based number of the finished chapter, 0 when it is not listed; this and the fields below
    /// are copies of Choice made in Start.
    /// </summary>
    public int ChapterCnt;
    public bool EndBookFlg;
    public bool UseStone_BookFlg;
    public bool FreeBookFlg;
    public string TitleName = "";

    /// <summary>What the page chose to say and offer.</summary>
    public FinishChoice? Choice { get; private set; }

    /// <summary>Set while a read-again ticket is being spent.</summary>
    public bool Spending { get; private set; }

    private MainCanvasCtr? Main => Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>();

    protected override void Awake()
    {
        // An object assigned beforehand is kept. The paths must match the names given in
        // FinishChapterTemplate: a name that is not found leaves null, which later steps skip
        // without an error.
        ContentObj ??= GameObject.Find("Content");
        NextChapterBtnObj ??= GameObject.Find("Content/NextChapterBtn");
        HomeBtnObj ??= GameObject.Find("Content/HomeBtn");
        OneMoreBtnObj ??= GameObject.Find("Content/OneMoreBtn");
        NoUseOneMoreBtnObj ??= GameObject.Find("Content/NoUseOneMoreBtn");
        TitleText ??= GameObject.Find("Content/TitleText")?.GetComponent<Text>();
        DiscriText ??= GameObject.Find("Content/DiscriText")?.GetComponent<Text>();
        TicketText ??= GameObject.Find("Content/Ticket/TicketText")?.GetComponent<Text>();
        Listen(OneMoreBtnObj, OnClick_OneMoreBtn);
        Listen(NoUseOneMoreBtnObj, OnClick_NoUseOneMoreBtn);
        Listen(HomeBtnObj, OnClick_HomeBtn);
        Listen(NextChapterBtnObj, OnClick_NextChapterBtn);
    }

    protected override void Start()
    {
        string scenarioId = NovelDataManager.ExScenario_ID.Length > 0 && NovelDataManager.ExScenario ? NovelDataManager.ExScenario_ID : NovelDataManager.Chapter_ID;
        var values = new Dictionary<string, string> { [NovelDataManager.ExScenario ? "exScenario_id" : "chapter_id"] = scenarioId };
        TrackingEvents.Report(Host, "chapter_complete", values, scenarioId);
        if (ContentObj is not null)
            Host.Tweens.Scale(ContentObj.Transform, new Vector2(0.75f), Vector2.One, 0.5f).WithEase(Ease.OutBack);
        var choice = Choice = Choose((GameData.Choice_Book_json ?? JsonNode.Missing)["data"]["book"], NovelDataManager.Chapter_ID, PrologueFlg);
        // Cleared after Choose has read it, since it lives in the session state and would mark the
        // next finish page as prologue too.
        PrologueFlg = false;
        ChapterCnt = choice.ChapterCnt;
        EndBookFlg = choice.EndBookFlg;
        UseStone_BookFlg = choice.UseStone_BookFlg;
        FreeBookFlg = choice.FreeBookFlg;
        TitleName = choice.TitleName;
        GameData.Update_Item((_, _) =>
        {
            if (TicketText is not null)
                TicketText.Value = GameData.Zorva_Ticket.ToString(CultureInfo.InvariantCulture);
        });
        // In prologue mode reading again costs nothing, so the ticket button loses its ticket mark.
        OneMoreBtnObj?.Find("TicketMark")?.SetActive(!NovelDataManager.Prologue);
        if (TitleText is not null)
            TitleText.Value = GameData.UI_Label(choice.HeadingKey).Replace("*", ChapterCnt.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // An empty key comes from the stone-priced branch of Choose; the text is then built from
        // the chapter name and a common line, with size markup that needs the label's RichText.
        if (DiscriText is not null)
        {
            DiscriText.Value = choice.DescriptionKey.Length > 0
                ? GameData.UI_Label(choice.DescriptionKey)
                : string.Format(CultureInfo.InvariantCulture, "<size=32>{0}</size>\n{1}", TitleName, GameData.UI_Label("event_stone_finish_descri"));
        }
        // Next and home share one position in the template, as do the two read-again buttons, so
        // each pair is switched with opposite values.
        NextChapterBtnObj?.SetActive(choice.NextChapter);
        HomeBtnObj?.SetActive(!choice.NextChapter);
        NoUseOneMoreBtnObj?.SetActive(choice.FreeReadAgain);
        OneMoreBtnObj?.SetActive(!choice.FreeReadAgain);
        if (choice.PrologueFlg)
            NextChapterBtnObj?.Find("TicketMark")?.SetActive(false);
    }

    protected override void Update()
    {
        if (PopupKeys.IsTopmost(GameObject) && Host.Input.IsKeyPressed(Key.Escape) && HomeBtnObj is not null)
            OnClick_HomeBtn();
    }

    /// <summary>
    /// Prologue re-reads skip the spend. Otherwise the balance is compared with the price, and
    /// Spending blocks a second tap until the reply arrives, so that one re-read is not paid twice.
    /// </summary>
    public void OnClick_OneMoreBtn()
    {
        if (NovelDataManager.Prologue)
        {
            NovelDataManager.Line_Cnt = 0;
            Main?.CallMainCanvasPrefab(MainCanvasCtr.MainPage.NovelPage, false, false, FadeCanvasCtr.Popup.None);
            return;
        }
        // The same price the chapter start paid: the server refuses any other count.
        int price = TicketPrice((GameData.Choice_Book_json ?? JsonNode.Missing)["data"]["book"], ChapterStartCtr.Chapter_ID);
        if (GameData.Zorva_Ticket < price || Spending)
            return;
        Spending = true;
        var request = ServerRequestCtr.Create(Host, "Ticket_Consume_API");
        request.ApiCallback.Add((_, json) =>
        {
            // Reset before the null test, so a failed spend leaves the button usable again.
            Spending = false;
            if (json is null)
                return;
            // The line count goes back to 0 once the spend is confirmed, so a failed one leaves
            // the reading position as it was.
            NovelDataManager.Line_Cnt = 0;
            Main?.CallMainCanvasPrefab(MainCanvasCtr.MainPage.NovelPage, true, false, FadeCanvasCtr.Popup.None);
        });
        request.SetServerRequest(ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_items,
            new WebForm().Add("count", price.ToString(CultureInfo.InvariantCulture)).Add("scenario_id", ChapterStartCtr.Chapter_ID), GameData.Access_Token ?? "", "/ticket/consume", false,
            ServerRequestCtr.ConnectingType.Connect);
    }

    public void OnClick_NoUseOneMoreBtn()
    {
        NovelDataManager.Line_Cnt = 0;
        Main?.CallMainCanvasPrefab(MainCanvasCtr.MainPage.NovelPage, false, false, FadeCanvasCtr.Popup.None);
    }

    public void OnClick_HomeBtn()
    {
        Home.Manager_Home.Reload = true;
        Main?.ActiveHome(true);
    }

    public void OnClick_NextChapterBtn()
    {
        // The 1-based number of the finished chapter equals the zero-based index of the following
        // one: after chapter 2 it is 2, which is chapters[2], the third.
        ChapterCtr.Start_Page_Index = ChapterCnt;
        Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>()?.CallSubCanvasPrefab(SubCanvasCtr.SubPopup.Chapter);
    }

    /// <summary>The ticket price of <paramref name="chapterId"/> in <paramref name="book"/> (the book record's <c>data.book</c>); 1 when it is not listed.</summary>
    public static int TicketPrice(JsonNode book, string chapterId)
    {
        // The result is at least 1: a listed cost of 0 gives 1, a cost of 3 gives 3. The first
        // chapter with the id counts.
        ArgumentNullException.ThrowIfNull(book);
        var chapter = book["chapters"].Items.FirstOrDefault(c => c["id"].AsString() == chapterId);
        return chapter is null ? 1 : Math.Max(1, ChapterRowState.Cost(chapter["consumeItem"]["ticket"]));
    }

    /// <summary>What the page says and offers after <paramref name="chapterId"/> of <paramref name="book"/> (the book record's <c>data.book</c>).</summary>
    public static FinishChoice Choose(JsonNode book, string chapterId, bool prologueFlg)
    {
        // Cases are tested in the order prologue, end book, stone book, ordinary, and the first
        // that applies decides heading, description and buttons. Example: chapter 3 of 5 costs one
        // ticket, and the book has no stone prices, no end_book mark and is not the prologue. Then
        // n = 3, free = false and last = false, so the keys are adv_chapter_end and
        // adv_chapter_end_description, with the ticket button and next chapter offered.
        ArgumentNullException.ThrowIfNull(book);
        var chapters = book["chapters"];
        // Stays 0 for an unlisted chapter. The prologue test then stops at n > 0 and does not
        // compare the book ids, which could match when both are absent.
        int n = 0;
        for (int i = 0; i < chapters.Count; i++)
        {
            if (chapters[i]["id"].AsString() == chapterId)
                n = i + 1;
        }
        var choice = new FinishChoice { ChapterCnt = n, ChapterCount = chapters.Count };
        // Any chapter of the prologue book finishes as a prologue chapter.
        bool prologue = prologueFlg || (n > 0 && book["id"].AsString() == book["title"]["prologue_book_id"].AsString());
        bool endBook = false, stoneBook = false, free = false;
        string titleName = "";
        if (!prologue)
        {
            // free describes the finished chapter, while endBook and stoneBook are raised by any
            // chapter in the book; titleName ends as the name of the last stone-priced one.
            for (int i = 0; i < chapters.Count; i++)
            {
                var chapter = chapters[i];
                int stones = ChapterRowState.Cost(chapter["consumeItem"]["zorva_stone"]);
                // A stone-priced chapter counts as free to read again, as does one with no ticket
                // cost.
                if (i + 1 == n)
                    free = stones != 0 || ChapterRowState.Cost(chapter["consumeItem"]["ticket"]) == 0;
                if (chapter["end_book"].AsBool())
                    endBook = true;
                if (stones != 0)
                {
                    stoneBook = true;
                    titleName = chapter["name"].AsString();
                }
            }
        }
        choice = choice with { PrologueFlg = prologue, EndBookFlg = endBook, UseStone_BookFlg = stoneBook, FreeBookFlg = free, TitleName = titleName };
        bool last = n == chapters.Count;
        // Next chapter is offered here even when n is the last place, unlike in the branches
        // below.
        if (prologue)
            return choice with { HeadingKey = "adv_chapter_end", DescriptionKey = "adv_prologuechapter_description", FreeReadAgain = true, NextChapter = true };
        if (endBook)
        {
            return choice with
            {
                HeadingKey = "adv_end_chapter_end",
                DescriptionKey = free ? "adv_free_endchapter_description" : "adv_endchapter_description",
                FreeReadAgain = free,
                NextChapter = !last,
            };
        }
        if (stoneBook)
            return choice with { HeadingKey = "adv_chapter_event_end", DescriptionKey = "", FreeReadAgain = true, NextChapter = !last };
        string description = last
            ? free ? "adv_free_nextchapter_description" : "adv_nextchapter_description"
            : free ? "adv_free_chapter_end_description" : "adv_chapter_end_description";
        return choice with { HeadingKey = "adv_chapter_end", DescriptionKey = description, FreeReadAgain = free, NextChapter = !last };
    }

    /// <summary>
    /// A missing object or Button component leaves the action unwired without an error.
    /// </summary>
    private static void Listen(GameObject? button, Action action) => button?.GetComponent<Button>()?.OnClick.AddListener(action);
}
