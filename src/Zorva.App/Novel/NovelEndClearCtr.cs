using System.Numerics;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI;

namespace Zorva.App.Novel;

/// <summary>Reports of the novel page (stills, key blocks, the chapter's end) and the popup naming the ending reached.</summary>
public sealed class NovelEndClearCtr : Component
{
    public GameObject? Obj_Popup;
    public GameObject? Obj_Content;
    public Text? text;

    /// <summary>The finished chapter belongs to the prologue; the finish page is told so.</summary>
    public bool PrologueFinished;

    /// <summary>The rewards of the last chapter end, as the server sent them.</summary>
    public JsonNode? Json_Reward { get; private set; }

    private NovelDataManager Mng => GetComponent<NovelDataManager>()!;

    protected override void Start()
    {
        if (Obj_Popup?.GetComponent<Zorva.Engine.UI.Widgets.Button>() is { } close)
            close.OnClick.AddListener(() => Obj_Popup.SetActive(false));
    }

    /// <summary>Reports the still a row unlocks.</summary>
    public void PostAlbumOpen(string id) => Mng.Backend?.PostAlbumOpen(id);

    /// <summary>Reports the key block reached.</summary>
    public void Post_EndBook(string id) => Mng.Backend?.Post_EndBook(id);

    /// <summary>Opens the ending popup with the name of the ending; its button wakes once the popup has settled.</summary>
    public void Set_EndClearPopup(string branch)
    {
        var close = Obj_Popup?.GetComponent<Zorva.Engine.UI.Widgets.Button>();
        if (close is not null)
            close.Interactable = false;
        Obj_Popup?.SetActive(true);
        if (text is not null)
            text.Value = branch;
        if (Obj_Content is null)
        {
            if (close is not null)
                close.Interactable = true;
            return;
        }
        // A reader who asked for less motion gets the popup at once rather than springing out.
        float seconds = State.GameData.Reader.ReduceMotion ? 0.01f : 0.5f;
        Host.Tweens.Scale(Obj_Content.Transform, Vector2.Zero, Vector2.One, seconds).WithEase(Ease.OutBack)
            .OnComplete(() => StartRoutine(WakeButton(close)));
    }

    private static IEnumerator<Wait> WakeButton(Zorva.Engine.UI.Widgets.Button? close)
    {
        yield return Wait.Seconds(1.5f);
        if (close is not null)
            close.Interactable = true;
    }

    /// <summary>Whether the ending popup is up.</summary>
    public bool IsEndingShown => Obj_Popup is { ActiveSelf: true };

    /// <summary>Reports the finished chapter; its answer ends the page.</summary>
    public void PostChoiceAfter() =>
        Mng.Backend?.PostChoiceAfter(NovelDataManager.Chapter_ID, NovelDataManager.Line_Cnt, CallBackChoiceAfter);

    // The rewards go out in popups over the chapter finish page, which opens exactly once: after the stone popup
    // when there is one (the ticket popups opened above it are received first), else at once under the others.
    private void CallBackChoiceAfter(JsonNode? json)
    {
        if (json is null)
            return;
        Json_Reward = json;
        Books.FinishChapterCtr.PrologueFlg = PrologueFinished;
        PrologueFinished = false;
        var data = json["data"];
        string route = (GameData.Choice_Book_json ?? JsonNode.Missing)["data"]["book"]["character"].AsString();
        bool stonePopup = false;
        int allEnd = Count(data["get_end_stone_count"]);
        int character = Count(data["get_character_stone_count"]);
        int tickets = Count(data["reward_items"]["ticket"]);
        int stones = Count(data["reward_items"]["zorva_stone"]);
        if (allEnd != 0)
        {
            RewardPopupCtr.AllEnd_FinishChapter_Cnt_Stone = allEnd;
            RewardPopupCtr.RouteName = route;
            stonePopup = true;
        }
        if (character != 0)
        {
            RewardPopupCtr.ALL_FinishChapter_Cnt_Stone = character;
            RewardPopupCtr.RouteName = route;
            stonePopup = true;
        }
        RewardPopupCtr.Kind? above = null;
        if (tickets != 0 && stones != 0)
        {
            RewardPopupCtr.Cnt_Stone = stones;
            RewardPopupCtr.Cnt_Ticket = tickets;
            above = RewardPopupCtr.Kind.TicketAndStone;
        }
        else if (tickets != 0)
        {
            RewardPopupCtr.Cnt_Ticket = tickets;
            above = RewardPopupCtr.Kind.Ticket;
        }
        else if (stones != 0)
        {
            RewardPopupCtr.FinishChapter_Cnt_Stone = stones;
            stonePopup = true;
        }
        // One report per chapter end, whatever mix of rewards it granted.
        if (allEnd != 0 || character != 0 || tickets != 0 || stones != 0)
            Earned();
        var canvas = Mng.Main_Canvas_Ctr;
        if (canvas is null)
            return;
        string finish = nameof(Frame.SubCanvasCtr.SubPopup.FinishChapter);
        if (stonePopup)
        {
            RewardPopupCtr.CallBack = () => canvas.OpenSubPopup(finish);
            canvas.OpenSubPopup(RewardPopupCtr.PopupOf(RewardPopupCtr.Kind.Stone).ToString());
        }
        else
        {
            canvas.OpenSubPopup(finish);
        }
        if (above is { } kind)
            canvas.OpenSubPopup(RewardPopupCtr.PopupOf(kind).ToString());
    }

    private static int Count(JsonNode value) => (int)value.AsDouble();

    // The chapter end sends the backend event alone.
    private void Earned() => Mng.Backend?.PostTracking("earn_virtual_currency");
}
