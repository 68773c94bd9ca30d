using Zorva.Engine.Json;
using Zorva.Engine.Scene;

namespace Zorva.App.Novel;

/// <summary>The extra-scenario offer of a row and the button that reopens a declined offer.</summary>
public sealed class NovelExScenarioCtr : Component
{
    public GameObject? Obj_ExScenarioBtn;
    public int Cnt_ExScenarioBtn;

    /// <summary>Opens the offer of <paramref name="choice"/>; until offers are built, it is declined at once.</summary>
    public void SetExScenario(JsonNode choice)
    {
        Host.Log.Info("特別シナリオの案内 : " + choice["jump_scenario_title"].AsString());
        StartRoutine(NovelDataManager.TapNextFrame(GetComponent<NovelDataManager>()));
    }

    /// <summary>Shows the button of a declined offer.</summary>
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
