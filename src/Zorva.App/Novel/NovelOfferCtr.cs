using System.Globalization;
using System.Numerics;
using Zorva.App.Books;
using Zorva.App.Resources;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Novel;

/// <summary>
/// A special scenario offered by a chapter row: its title, description and price, bought with stones once (free
/// when bought before), or closed. Reading it plays the scenario on this page; its end brings the reader back to the
/// row after the offer.
/// </summary>
public abstract class NovelOfferCtr : Component
{
    public Text? textHaveStone;
    public GameObject? Obj_Main;
    public Text? textTitle;
    public Text? textDescription;
    public GameObject? Obj_PurchaseBtn;
    public Text? textPurchaseCnt;
    public GameObject? Obj_ReadBtn;
    public GameObject? Obj_Shortage;

    public int Stone { get; private set; }
    public string choice_id { get; private set; } = "";
    public string jump_ex_scenario_id { get; private set; } = "";
    public string title { get; private set; } = "";
    public string description { get; private set; } = "";
    public bool Still_Flg { get; private set; }

    /// <summary>Whether the offer's choice was taken before, so reading costs nothing.</summary>
    public bool User_Purchased => GameData.User_choice_ID.Contains(choice_id);

    /// <summary>Whether the offer (or its shortage notice) is up.</summary>
    public bool IsShown => Obj_Main is { ActiveInHierarchy: true };

    private bool _busy;

    // The extra scenario writes the hero's names into its description; the epilogue shows it as sent.
    protected abstract bool NamesInDescription { get; }

    protected NovelDataManager Mng => GetComponent<NovelDataManager>()!;

    protected override void Start()
    {
        Listen(Obj_Main, "PurchaseBtn", OnClickPurchaseBtn);
        Listen(Obj_Main, "ReadBtn", OnClickReadBtn);
        Listen(Obj_Main, "CloseBtn", OnClickCloseBtn);
        Listen(Obj_Shortage, "ItemsBtn", OnClick_ToItems);
        Listen(Obj_Shortage, "BackBtn", () => Obj_Shortage?.SetActive(false));
    }

    private static void Listen(GameObject? panel, string button, Action action) =>
        panel?.FindChild("Window")?.FindChild(button)?.GetComponent<Button>()?.OnClick.AddListener(() => action());

    /// <summary>Shows the offer of <paramref name="choice"/> (the row's first choice).</summary>
    public void SetExScenario(JsonNode choice)
    {
        ArgumentNullException.ThrowIfNull(choice);
        choice_id = choice["id"].AsString();
        jump_ex_scenario_id = choice["jump_scenario_id"].AsString();
        title = GameData.UnEscape(choice["jump_scenario_title"].AsString());
        string text = GameData.UnEscape(choice["jump_scenario_description"].AsString());
        if (NamesInDescription)
        {
            var setting = (GameData.Choice_Book_json ?? JsonNode.Missing)["data"]["book"]["title"]["setting"];
            // The record's names, or the reader's own where the record has none yet.
            text = text.Replace("%first_name%", OrElse(setting["first_name"].AsString(), Mng.User_FirstName), StringComparison.Ordinal)
                .Replace("%last_name%", OrElse(setting["last_name"].AsString(), Mng.User_LastName), StringComparison.Ordinal);
        }
        description = text;
        Stone = (int)choice["require_stone_count"].AsDouble();
        Still_Flg = choice["has_still"].AsBool();
        Mng.Backend?.ReportTracking("view_extra", new Dictionary<string, string> { ["exScenario_id"] = jump_ex_scenario_id }, jump_ex_scenario_id);
        Show();
    }

    private static string OrElse(string value, string fallback) => string.IsNullOrEmpty(value) ? fallback : value;

    /// <summary>Shows the stored offer: bought before, a read button; otherwise the price on the buy button.</summary>
    protected void Show()
    {
        if (textTitle is not null)
            textTitle.Value = title;
        if (textDescription is not null)
            textDescription.Value = User_Purchased ? GameData.UI_Label("adv_special_scenario_availabled") : description;
        if (textPurchaseCnt is not null)
            textPurchaseCnt.Value = "◆ " + Stone.ToString(CultureInfo.InvariantCulture);
        Obj_PurchaseBtn?.SetActive(!User_Purchased);
        Obj_ReadBtn?.SetActive(User_Purchased);
        Obj_Shortage?.SetActive(false);
        ShowBalance();
        Mng.Backend?.RefreshItems(ShowBalance);
        // The tap area stays hidden while the offer is up, so taps and keys do not read on under it.
        Mng.Choice_Ctr.Obj_NextActionArea?.SetActive(false);
        Obj_Main?.SetActive(true);
        if (Obj_Main?.FindChild("Window") is { } window && !State.GameData.Reader.ReduceMotion)
            Host.Tweens.Scale(window.Transform, new Vector2(0.75f), Vector2.One, 0.5f).WithEase(Ease.OutBack);
    }

    private void ShowBalance()
    {
        if (textHaveStone is not null)
            textHaveStone.Value = "◆ " + GameData.Zorva_Stone.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The buy button: too few stones opens the shortage notice; otherwise pays once and starts.</summary>
    public void OnClickPurchaseBtn()
    {
        if (_busy || User_Purchased)
        {
            if (!_busy)
                OnClickReadBtn();
            return;
        }
        if (GameData.Zorva_Stone - Stone < 0)
        {
            Obj_Shortage?.SetActive(true);
            return;
        }
        var backend = Mng.Backend;
        if (backend is null)
            return;
        _busy = true;
        backend.ReportTracking("spend_virtual_currency", null);
        backend.ConsumeStones(Stone, jump_ex_scenario_id, null, null, json =>
        {
            if (json is null)
            {
                // Refused or failed (the request engine says why): the offer stays up, nothing was spent.
                _busy = false;
                return;
            }
            string spent = Stone.ToString(CultureInfo.InvariantCulture);
            backend.ReportTracking("exchange_extra", new Dictionary<string, string> { ["jump_ex_scenario_id"] = jump_ex_scenario_id, ["use_stone_count"] = spent }, jump_ex_scenario_id, spent);
            backend.RefreshItems(() =>
            {
                ShowBalance();
                if (!GameData.User_choice_ID.Contains(choice_id))
                    GameData.User_choice_ID.Add(choice_id);
                PostProgress();
            });
        });
    }

    /// <summary>The read button of an offer bought before: starts without paying.</summary>
    public void OnClickReadBtn()
    {
        if (_busy)
            return;
        _busy = true;
        PostProgress();
    }

    // The offer's choice is stored with the row's line, so a later reading sees it as bought; then the pictures.
    private void PostProgress()
    {
        var backend = Mng.Backend;
        if (backend is null)
        {
            _busy = false;
            return;
        }
        backend.PostChoice(NovelDataManager.Chapter_ID, choice_id, NovelDataManager.Line_Cnt, json =>
        {
            if (json is null)
            {
                _busy = false;
                return;
            }
            var resources = GetComponent<ResourcesCtr>() ?? GameObject.AddComponent(new ResourcesCtr());
            ExScenarioStartCtr.FetchPictures(resources, jump_ex_scenario_id, Begin);
        });
    }

    private void Begin()
    {
        _busy = false;
        Mng.ExScenario_Ctr.HideExScenarioBtn();
        NovelDataManager.ExScenario_Btn = false;
        NovelDataManager.ExScenario_ID = jump_ex_scenario_id;
        NovelDataManager.ExScenario_Line_Cnt = 0;
        NovelDataManager.ExScenario = true;
        Host.Log.Info("特別シナリオ開始 : " + jump_ex_scenario_id);
        Mng.Main_Canvas_Ctr?.ReloadNovelPage();
    }

    /// <summary>Closes the offer; the reader taps on.</summary>
    public virtual void OnClickCloseBtn()
    {
        if (_busy)
            return;
        Obj_Shortage?.SetActive(false);
        Obj_Main?.SetActive(false);
        Mng.Choice_Ctr.Obj_NextActionArea?.SetActive(true);
    }

    // The reader goes for stones; the items page brings them back to this row.
    private void OnClick_ToItems()
    {
        Obj_Shortage?.SetActive(false);
        Obj_Main?.SetActive(false);
        NovelDataManager.Items_Return_To_Novel = true;
        Mng.PostScenarioProgress(false);
        Mng.Main_Canvas_Ctr?.OpenItems();
    }
}
