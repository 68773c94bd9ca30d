using System.Globalization;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Novel;

/// <summary>
/// A chapter-end reward popup in "present" mode: the stones for the chapter, the route or every ending
/// (<c>Get_Stone_Present</c>), the tickets (<c>Get_Reward_Ticket</c>), or stones and tickets together
/// (<c>Get_Reward_Ticket_Stone</c>). The counts are handed over in the shared fields just before it opens.
/// </summary>
public sealed class RewardPopupCtr : Component
{
    public enum Kind
    {
        Stone,
        Ticket,
        TicketAndStone,
    }

    private static SessionState S => SessionState.Current;

    public static int FinishChapter_Cnt_Stone { get => S.FinishChapter_Cnt_Stone; set => S.FinishChapter_Cnt_Stone = value; }
    public static int ALL_FinishChapter_Cnt_Stone { get => S.ALL_FinishChapter_Cnt_Stone; set => S.ALL_FinishChapter_Cnt_Stone = value; }
    public static int AllEnd_FinishChapter_Cnt_Stone { get => S.AllEnd_FinishChapter_Cnt_Stone; set => S.AllEnd_FinishChapter_Cnt_Stone = value; }
    public static string RouteName { get => S.RouteName; set => S.RouteName = value; }

    /// <summary>What receiving the stone popup does (opens the chapter finish page).</summary>
    public static Action? CallBack { get => S.Reward_CallBack; set => S.Reward_CallBack = value; }

    public static int Cnt_Ticket { get => S.Reward_Cnt_Ticket; set => S.Reward_Cnt_Ticket = value; }
    public static int Cnt_Stone { get => S.Reward_Cnt_Stone; set => S.Reward_Cnt_Stone = value; }

    public Kind PopupKind;
    public Text? Text_Stone;
    public Text? Text_Ticket;
    public Text? Text_Note;
    public GameObject? Obj_StoneRow;
    public GameObject? Obj_TicketRow;
    public Button? Btn_Receive;

    private Action? _onReceive;

    protected override void Start()
    {
        int stones = 0;
        int tickets = 0;
        string note = "";
        switch (PopupKind)
        {
            case Kind.Stone:
                stones = FinishChapter_Cnt_Stone + ALL_FinishChapter_Cnt_Stone + AllEnd_FinishChapter_Cnt_Stone;
                note = AllEnd_FinishChapter_Cnt_Stone > 0 || ALL_FinishChapter_Cnt_Stone > 0 ? RouteName : "";
                _onReceive = CallBack;
                FinishChapter_Cnt_Stone = ALL_FinishChapter_Cnt_Stone = AllEnd_FinishChapter_Cnt_Stone = 0;
                CallBack = null;
                break;
            case Kind.Ticket:
                tickets = Cnt_Ticket;
                break;
            case Kind.TicketAndStone:
                stones = Cnt_Stone;
                tickets = Cnt_Ticket;
                break;
        }
        if (Text_Stone is not null)
            Text_Stone.Value = Times(stones);
        if (Text_Ticket is not null)
            Text_Ticket.Value = Times(tickets);
        if (Text_Note is not null)
            Text_Note.Value = note;
        Obj_StoneRow?.SetActive(stones > 0);
        Obj_TicketRow?.SetActive(tickets > 0);
        Btn_Receive?.OnClick.AddListener(OnClick_Receive);
    }

    private static string Times(int count) => "×" + count.ToString(CultureInfo.InvariantCulture);

    /// <summary>The receive button: once only, runs the popup's action and closes it.</summary>
    public void OnClick_Receive()
    {
        if (Btn_Receive is { Interactable: false })
            return;
        if (Btn_Receive is not null)
            Btn_Receive.Interactable = false;
        var then = _onReceive;
        _onReceive = null;
        GameObject.Destroy();
        then?.Invoke();
    }

    /// <summary>The sub-canvas popup that shows <paramref name="kind"/>.</summary>
    public static SubCanvasCtr.SubPopup PopupOf(Kind kind) => kind switch
    {
        Kind.Stone => SubCanvasCtr.SubPopup.Get_Stone_Present,
        Kind.Ticket => SubCanvasCtr.SubPopup.Get_Reward_Ticket,
        _ => SubCanvasCtr.SubPopup.Get_Reward_Ticket_Stone,
    };
}
