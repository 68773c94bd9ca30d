using Zorva.Engine.Scene;

namespace Zorva.App.Novel;

/// <summary>The extra-scenario offer of a row and the button that reopens a closed offer for the next advances.</summary>
public sealed class NovelExScenarioCtr : NovelOfferCtr
{
    /// <summary>Advances a closed offer's reopen button lives.</summary>
    public const int ExScenarioBtn_Life = 20;

    public GameObject? Obj_ExScenarioBtn;
    public int Cnt_ExScenarioBtn;

    protected override bool NamesInDescription => true;

    protected override void Start()
    {
        base.Start();
        Obj_ExScenarioBtn?.GetComponent<Zorva.Engine.UI.Widgets.Button>()?.OnClick.AddListener(OnClickExScenarioBtn);
    }

    /// <summary>Closes the offer and leaves its reopen button for the next advances.</summary>
    public override void OnClickCloseBtn()
    {
        base.OnClickCloseBtn();
        if (IsShown)
            return;
        Cnt_ExScenarioBtn = ExScenarioBtn_Life;
        NovelDataManager.ExScenario_Btn = true;
        Obj_ExScenarioBtn?.SetActive(true);
    }

    /// <summary>The reopen button: the closed offer again.</summary>
    public void OnClickExScenarioBtn()
    {
        if (jump_ex_scenario_id.Length > 0 && !IsShown)
            Show();
    }

    /// <summary>Shows the button of a closed offer.</summary>
    public void ActiveExScenarioBtn() => Obj_ExScenarioBtn?.SetActive(true);

    /// <summary>Counts one tap against the button; at zero it goes.</summary>
    public void NoActiveExScenarioBtn()
    {
        Cnt_ExScenarioBtn -= 1;
        if (Cnt_ExScenarioBtn <= 0)
        {
            NovelDataManager.ExScenario_Btn = false;
            HideExScenarioBtn();
        }
    }

    /// <summary>Sets the button's count to 0 and hides it.</summary>
    public void HideExScenarioBtn()
    {
        Cnt_ExScenarioBtn = 0;
        Obj_ExScenarioBtn?.SetActive(false);
    }
}
