using System.Globalization;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Novel;

/// <summary>
/// The options of a choice row: up to three buttons, free or paid with stones (the price on the button, a
/// confirmation before paying, a way to the items page when the stones do not reach), and the incoming-call screen.
/// Options taken in an earlier reading are drawn as taken and cost nothing again.
/// </summary>
public sealed class NovelChoiceCtr : Component
{
    /// <summary>Option text: taken paid or still options in gold, the others in pink.</summary>
    public const string GoldFormat = "<color=#A98A3C>{0}</color>";
    public const string PinkFormat = "<color=#FE84B2>{0}</color>";

    public GameObject? Obj_Choice;
    public GameObject?[] Btn_Choice = new GameObject?[3];
    public GameObject? Obj_NextActionArea;
    public Text? textHaveStone;

    // Faces of the option buttons: free, paid not taken, still not taken, paid taken, still taken.
    public Color FreeChoice_Spr = Color.White;
    public Color StoneChoice_Spr = Color.White;
    public Color Still_Stone_Choice_Spr = Color.White;
    public Color UserChoiced_Stone_Spr = Color.White;
    public Color UserChoiced_Still_Spr = Color.White;

    // Before paying: the confirmation, or the shortage with its way to the items page.
    public GameObject? Obj_Confirm;
    public Text? Text_Confirm;
    public GameObject? Obj_Shortage;

    // The incoming call.
    public GameObject? objCallChoice;
    public GameObject? objYesBtn;
    public GameObject? objPurchaseBtn;
    public GameObject? objCallChoice_Effect_Blur;
    public GameObject? objCallChoice_Effect_Noise;
    public Text? textCharaName;
    public Text? textTenTen;
    public Text? textUseStoneCnt;
    public GameObject? objStoneBox;
    public Text? textHaveZorvaStoneCnt;
    public Text? textDeclineCaption;
    public Text? textAnswerCaption;
    public RawImage? rawCharaImg;
    public Image? imgBlur;
    public Image? imgBackGround;
    public TransparencyGroup? groupCallChoiceContent;

    private JsonNode _choices = JsonNode.Missing;
    private int _pending = -1;
    private bool _paying;
    private Routine? _dots;

    // The option the arrow keys have reached, -1 before the first arrow.
    private int _keyed = -1;

    /// <summary>Whether the options are up.</summary>
    public bool IsShown => Obj_Choice is { ActiveInHierarchy: true } || objCallChoice is { ActiveInHierarchy: true };

    /// <summary>The option under the arrow keys (-1: none yet).</summary>
    public int Keyed => _keyed;

    /// <summary>Index of the option taken last.</summary>
    public int Choice_Number { get; private set; } = -1;

    /// <summary>Whether the price question or the shortage notice is up.</summary>
    /// <summary>Whether a payment or a choice is on its way to the server (its answer will move the page on).</summary>
    public bool IsBusy => _paying;

    public bool IsAsking => Obj_Confirm is { ActiveSelf: true } || Obj_Shortage is { ActiveSelf: true };

    private NovelDataManager Mng => GetComponent<NovelDataManager>()!;

    /// <summary>Keys on the options: 1 to 3 take one at once; the arrows move between them and Enter or Space takes it.</summary>
    public void ReadKeys(Zorva.Engine.Input.InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        int count = Math.Min(_choices.Count, Btn_Choice.Length);
        if (IsAsking)
        {
            // Enter answers with the window's main button, Escape with the other.
            if (input.IsKeyPressed(Zorva.Engine.Input.Key.Enter))
            {
                if (Obj_Confirm is { ActiveSelf: true })
                    OnClick_ConfirmYes();
                else
                    OnClick_ToItems();
            }
            else if (input.IsKeyPressed(Zorva.Engine.Input.Key.Escape))
            {
                CloseQuestions();
            }
            return;
        }
        if (count == 0 || objCallChoice is { ActiveSelf: true })
            return;
        foreach (char c in input.TypedText)
        {
            if (c is >= '1' and <= '9' && c - '1' < count)
            {
                OnClick_Choice(c - '1');
                return;
            }
        }
        if (input.IsKeyPressed(Zorva.Engine.Input.Key.Down) || input.IsKeyPressed(Zorva.Engine.Input.Key.Right))
            Highlight(_keyed < 0 ? 0 : (_keyed + 1) % count);
        else if (input.IsKeyPressed(Zorva.Engine.Input.Key.Up) || input.IsKeyPressed(Zorva.Engine.Input.Key.Left))
            Highlight(_keyed < 0 ? count - 1 : (_keyed + count - 1) % count);
        else if (_keyed >= 0 && (input.IsKeyPressed(Zorva.Engine.Input.Key.Enter) || input.IsKeyPressed(Zorva.Engine.Input.Key.Space)))
            OnClick_Choice(_keyed);
    }

    // The keyed option stands out a little: slightly larger than the others.
    private void Highlight(int index)
    {
        _keyed = index;
        for (int i = 0; i < Btn_Choice.Length; i++)
        {
            if (Btn_Choice[i] is { } button)
                button.Transform.LocalScale = i == index ? new System.Numerics.Vector2(1.06f, 1.06f) : System.Numerics.Vector2.One;
        }
    }

    protected override void Start()
    {
        for (int i = 0; i < Btn_Choice.Length; i++)
        {
            int index = i;
            Btn_Choice[i]?.GetComponent<Button>()?.OnClick.AddListener(() => OnClick_Choice(index));
        }
        Listen(Obj_Confirm, "YesBtn", OnClick_ConfirmYes);
        Listen(Obj_Confirm, "NoBtn", CloseQuestions);
        Listen(Obj_Shortage, "ItemsBtn", OnClick_ToItems);
        Listen(Obj_Shortage, "BackBtn", CloseQuestions);
        objYesBtn?.GetComponent<Button>()?.OnClick.AddListener(() => OnClick_CallChoiceBtn(1));
        objPurchaseBtn?.GetComponent<Button>()?.OnClick.AddListener(OnClick_PurchasedCallChoiceBtn);
        objCallChoice?.FindChild("Content")?.FindChild("NoBtn")?.GetComponent<Button>()?.OnClick.AddListener(() => OnClick_CallChoiceBtn(0));
    }

    private static void Listen(GameObject? panel, string button, Action action) =>
        panel?.FindChild("Window")?.FindChild(button)?.GetComponent<Button>()?.OnClick.AddListener(() => action());

    /// <summary>Whether the reader took option <paramref name="id"/> in an earlier reading.</summary>
    public static bool User_Choice(string id) => GameData.User_choice_ID.Contains(id);

    private static int Price(JsonNode option) => (int)option["require_stone_count"].AsDouble();

    /// <summary>Shows the options of <paramref name="choices"/> and hides the tap area until one is taken.</summary>
    public void SetChoice(JsonNode choices)
    {
        _choices = choices;
        _pending = -1;
        Highlight(-1);
        var setting = (GameData.Choice_Book_json ?? JsonNode.Missing)["data"]["book"]["title"]["setting"];
        bool offered = false;
        for (int i = 0; i < Btn_Choice.Length; i++)
        {
            var button = Btn_Choice[i];
            if (button is null)
                continue;
            bool shown = i < choices.Count;
            button.SetActive(shown);
            if (!shown)
                continue;
            var option = choices[i];
            // The record's own names, as the reader set them: the options show what the server keeps.
            string content = GameData.UnEscape(option["content"].AsString()
                .Replace("%first_name%", First(setting["first_name"].AsString(), Mng.User_FirstName), StringComparison.Ordinal)
                .Replace("%last_name%", First(setting["last_name"].AsString(), Mng.User_LastName), StringComparison.Ordinal));
            bool taken = User_Choice(option["id"].AsString());
            int price = Price(option);
            bool still = option["has_still"].AsBool();
            string count = "";
            Color face;
            bool gold;
            if (still)
            {
                face = taken ? UserChoiced_Still_Spr : Still_Stone_Choice_Spr;
                gold = taken;
                if (!taken)
                    count = price.ToString(CultureInfo.InvariantCulture);
            }
            else if (!taken && price != 0)
            {
                face = StoneChoice_Spr;
                gold = false;
                count = price.ToString(CultureInfo.InvariantCulture);
            }
            else
            {
                face = price != 0 ? UserChoiced_Stone_Spr : FreeChoice_Spr;
                gold = price != 0;
            }
            if (count.Length > 0)
            {
                offered = true;
                Mng.Backend?.ReportTracking("view_zorva_choice", new Dictionary<string, string> { ["choice_id"] = option["id"].AsString() }, option["id"].AsString());
            }
            if (button.GetComponent<Image>() is { } image)
                image.Color = face;
            // By name: the choice layer is still hidden here, and hidden labels are not found by a children search.
            if (button.FindChild("Text")?.GetComponent<Text>() is { } label)
                label.Value = string.Format(CultureInfo.InvariantCulture, gold ? GoldFormat : PinkFormat, content);
            if (button.FindChild("StoneCntText")?.GetComponent<Text>() is { } priceText)
                priceText.Value = count.Length > 0 ? "◆ " + count : "";
            bool takenMark = taken && (still || price != 0);
            button.FindChild("StoneMark")?.SetActive(count.Length > 0);
            button.FindChild("StillMark")?.SetActive(still);
            button.FindChild("TakenMark")?.SetActive(takenMark);
            // A long option ("Demander son menu secret") would otherwise run under the price.
            if (button.FindChild("Text") is { } caption)
            {
                float right = count.Length > 0 || takenMark ? NovelPageTemplate.OptionMarkInset : NovelPageTemplate.OptionTextInset;
                Place.Inset(NovelPageTemplate.OptionTextInset, 8, right, 8).ApplyTo(caption.Transform);
            }
        }
        ShowBalance(textHaveStone);
        if (offered)
            Mng.Backend?.RefreshItems(() => ShowBalance(textHaveStone));
        Obj_Choice?.SetActive(true);
        Obj_NextActionArea?.SetActive(false);
    }

    private static string First(string value, string fallback) => string.IsNullOrEmpty(value) ? fallback : value;

    private static void ShowBalance(Text? text)
    {
        if (text is not null)
            text.Value = "◆ " + GameData.Zorva_Stone.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Option slot <paramref name="index"/> tapped (keys and the still slot of the same index too).</summary>
    public void OnClick_Choice(int index) => OnClickChoiceBtn(index);

    public void OnClickChoiceBtn(int number)
    {
        if (number >= _choices.Count || _paying || IsAsking)
            return;
        var option = _choices[number];
        int price = Price(option);
        if (price == 0 || User_Choice(option["id"].AsString()))
        {
            Take(number);
            return;
        }
        _pending = number;
        if (GameData.Zorva_Stone - price < 0)
        {
            Obj_Shortage?.SetActive(true);
            return;
        }
        if (Text_Confirm is not null)
            Text_Confirm.Value = GameData.UI_Label("adv_choice_confirm").Replace("{0}", price.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Obj_Confirm?.SetActive(true);
    }

    /// <summary>The price question answered yes: pays once, then the option is taken.</summary>
    public void OnClick_ConfirmYes()
    {
        Obj_Confirm?.SetActive(false);
        if (_pending < 0 || _paying)
            return;
        int number = _pending;
        Pay(number, () =>
        {
            if (_answerCall)
                CloseCall(number, withOverlays: true);
            else
                Take(number);
        });
    }

    // Pays the option; a refused or failed payment (the request engine shows why) leaves the options up to try again.
    private void Pay(int number, Action then)
    {
        var option = _choices[number];
        string id = option["id"].AsString();
        int price = Price(option);
        var backend = Mng.Backend;
        if (backend is null)
            return;
        _paying = true;
        backend.ReportTracking("spend_virtual_currency", null);
        backend.ConsumeStones(price, NovelDataManager.Chapter_ID, id, NovelDataManager.Line_Cnt, json =>
        {
            if (json is null)
            {
                _paying = false;
                return;
            }
            backend.RefreshItems(() =>
            {
                _paying = false;
                string spent = price.ToString(CultureInfo.InvariantCulture);
                backend.ReportTracking("exchange_zorva_choice", new Dictionary<string, string> { ["choice_id"] = id, ["use_stone_count"] = spent }, id, spent);
                if (!GameData.User_choice_ID.Contains(id))
                    GameData.User_choice_ID.Add(id);
                ShowBalance(textHaveStone);
                then();
            });
        });
    }

    private void CloseQuestions()
    {
        Obj_Confirm?.SetActive(false);
        Obj_Shortage?.SetActive(false);
        _pending = -1;
        _answerCall = false;
    }

    // The reader goes for stones; the items page brings them back to this row, where the options show again.
    private void OnClick_ToItems()
    {
        CloseQuestions();
        NovelDataManager.Items_Return_To_Novel = true;
        Mng.PostScenarioProgress(false);
        Mng.Main_Canvas_Ctr?.OpenItems();
    }

    // The jump waits for the choice to be stored: the rows after it report their lines only once the choice's own
    // line is saved, so a later position is never overwritten by the choice's.
    private void Take(int number)
    {
        Choice_Number = number;
        var option = _choices[number];
        string id = option["id"].AsString();
        var backend = Mng.Backend;
        if (backend is null)
        {
            Jump(option);
            return;
        }
        _paying = true;
        backend.PostChoice(NovelDataManager.CurrentId, id, NovelDataManager.CurrentLine, _ =>
        {
            _paying = false;
            if (!GameData.User_choice_ID.Contains(id))
                GameData.User_choice_ID.Add(id);
            Jump(option);
        });
    }

    private void Jump(JsonNode option)
    {
        ActiveCtr(false);
        Obj_NextActionArea?.SetActive(true);
        var mng = Mng;
        mng.Text_Ctr.ResetText();
        mng.NextAction = false;
        // The choice moves on like a tap: the line shown with the options keeps its backlog slot.
        mng.OpenNextLogSlot();
        mng.ScenarioJump(option["jump_block_id"].AsString());
    }

    /// <summary>With false hides the options, the questions and the call screen.</summary>
    public void ActiveCtr(bool flg)
    {
        foreach (var button in Btn_Choice)
            button?.SetActive(flg);
        Obj_Choice?.SetActive(flg);
        if (flg)
            return;
        Obj_Confirm?.SetActive(false);
        Obj_Shortage?.SetActive(false);
        objCallChoice?.SetActive(false);
        if (_choices.Count > 0 && Mng is { Sound_Mng: { } sound })
            sound.Ring(false);
        if (groupCallChoiceContent is not null)
            groupCallChoiceContent.Alpha = 0;
        if (imgBlur is not null)
            imgBlur.Color = new Color(1, 1, 1, 0);
        if (imgBackGround is not null)
            imgBackGround.Color = new Color(0, 0, 0, 0);
        if (textTenTen is not null)
            textTenTen.Value = "";
        _dots?.Stop();
        _dots = null;
    }

    /// <summary>An incoming call from <paramref name="name"/>: take it (option 1, the priced one) or not (option 0).</summary>
    public void SetCallChoice(string name, string image, JsonNode choices)
    {
        _choices = choices;
        _pending = -1;
        Obj_NextActionArea?.SetActive(false);
        if (textCharaName is not null)
            textCharaName.Value = name;
        int price = choices.Count > 1 ? Price(choices[1]) : 0;
        if (textUseStoneCnt is not null)
            textUseStoneCnt.Value = "◆ " + price.ToString(CultureInfo.InvariantCulture);
        if (textDeclineCaption is not null && choices.Count > 0)
            textDeclineCaption.Value = GameData.UnEscape(choices[0]["content"].AsString());
        if (choices.Count > 1)
        {
            string answer = GameData.UnEscape(choices[1]["content"].AsString());
            if (textAnswerCaption is not null)
                textAnswerCaption.Value = answer;
            if (objPurchaseBtn?.FindChild("Text")?.GetComponent<Text>() is { } paidCaption)
                paidCaption.Value = answer;
        }
        if (rawCharaImg is not null)
            rawCharaImg.Texture = image.Length > 0 ? Mng.Chara_Ctr.TextureLoad(image) : null;
        bool paidBefore = choices.Count > 1 && (price == 0 || User_Choice(choices[1]["id"].AsString()));
        objYesBtn?.SetActive(!paidBefore);
        objPurchaseBtn?.SetActive(paidBefore);
        objStoneBox?.SetActive(!paidBefore);
        ShowBalance(textHaveZorvaStoneCnt);
        Mng.Backend?.RefreshItems(() => ShowBalance(textHaveZorvaStoneCnt));
        if (!paidBefore && choices.Count > 1)
            Mng.Backend?.ReportTracking("view_zorva_choice", new Dictionary<string, string> { ["choice_id"] = choices[1]["id"].AsString() }, choices[1]["id"].AsString());
        objCallChoice?.SetActive(true);
        Mng.Sound_Mng.Ring(true);
        StartRoutine(CallOpening());
    }

    private IEnumerator<Wait> CallOpening()
    {
        for (float a = 0; a < 1; a += 0.1f)
        {
            if (imgBlur is not null)
                imgBlur.Color = new Color(1, 1, 1, a);
            yield return Wait.Seconds(0.01f);
        }
        if (imgBlur is not null)
            imgBlur.Color = Color.White;
        for (float a = 0; a < 0.9f; a += 0.1f)
        {
            if (imgBackGround is not null)
                imgBackGround.Color = new Color(0, 0, 0, a);
            yield return Wait.Seconds(0.02f);
        }
        for (float a = 0; a < 1; a += 0.1f)
        {
            if (groupCallChoiceContent is not null)
                groupCallChoiceContent.Alpha = a;
            yield return Wait.Seconds(0.01f);
        }
        if (groupCallChoiceContent is not null)
            groupCallChoiceContent.Alpha = 1;
        _dots = StartRoutine(Dots());
    }

    // "" → "." → ".." → "..." every 0.75 s while the call screen is up.
    private IEnumerator<Wait> Dots()
    {
        for (int n = 0; objCallChoice is { ActiveSelf: true }; n = (n + 1) % 4)
        {
            if (textTenTen is not null)
                textTenTen.Value = new string('.', n);
            yield return Wait.Seconds(0.75f);
        }
    }

    /// <summary>The call screen's buttons: 1 takes the call (paid, after the price question), 0 the other option.</summary>
    public void OnClick_CallChoiceBtn(int number)
    {
        if (number >= _choices.Count || _paying || IsAsking)
            return;
        var option = _choices[number];
        int price = Price(option);
        if (price == 0 || User_Choice(option["id"].AsString()))
        {
            CloseCall(number, withOverlays: number == 1);
            return;
        }
        OnClickChoiceBtn(number);
        // Paid: the call is answered once the payment went through.
        _answerCall = true;
    }

    private bool _answerCall;

    /// <summary>Takes a call paid in an earlier reading.</summary>
    public void OnClick_PurchasedCallChoiceBtn() => CloseCall(1, withOverlays: true);

    private void CloseCall(int number, bool withOverlays)
    {
        _answerCall = false;
        Mng.Sound_Mng.Ring(false);
        StartRoutine(CallClosing(number, withOverlays));
    }

    private IEnumerator<Wait> CallClosing(int number, bool withOverlays)
    {
        if (withOverlays)
            Talking(true);
        for (float a = 1; a > 0; a -= 0.1f)
        {
            if (groupCallChoiceContent is not null)
                groupCallChoiceContent.Alpha = a;
            yield return Wait.Seconds(0.01f);
        }
        for (float a = 1; a > 0; a -= 0.1f)
        {
            if (imgBlur is not null)
                imgBlur.Color = new Color(1, 1, 1, a);
            yield return Wait.Seconds(0.01f);
        }
        if (imgBlur is not null)
            imgBlur.Color = new Color(1, 1, 1, 0);
        for (float a = 0.9f; a > 0; a -= 0.1f)
        {
            if (imgBackGround is not null)
                imgBackGround.Color = new Color(0, 0, 0, a);
            yield return Wait.Seconds(0.02f);
        }
        Take(number);
    }

    /// <summary>In-call overlays on, or (false) faded out and hidden; a later row ends a call with false.</summary>
    public void Talking(bool flg)
    {
        if (flg)
        {
            objCallChoice_Effect_Blur?.SetActive(true);
            objCallChoice_Effect_Noise?.SetActive(true);
            return;
        }
        if (objCallChoice_Effect_Blur is not { ActiveSelf: true })
        {
            objCallChoice_Effect_Blur?.SetActive(false);
            objCallChoice_Effect_Noise?.SetActive(false);
            return;
        }
        StartRoutine(FadeOverlays());
    }

    private IEnumerator<Wait> FadeOverlays()
    {
        var group = objCallChoice_Effect_Blur?.GetComponent<TransparencyGroup>();
        for (float a = 1; a > 0 && group is not null; a -= 0.1f)
        {
            group.Alpha = a;
            yield return Wait.Seconds(0.01f);
        }
        objCallChoice_Effect_Blur?.SetActive(false);
        objCallChoice_Effect_Noise?.SetActive(false);
        if (group is not null)
            group.Alpha = 1;
    }
}
