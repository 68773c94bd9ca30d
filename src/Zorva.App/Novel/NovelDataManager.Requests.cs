using Zorva.App.State;
using Zorva.Engine.Json;

namespace Zorva.App.Novel;

// What the page asks of the server and what comes back: the script, the past choices, the reading position.
public sealed partial class NovelDataManager
{
    public void PostScenarioProgress(bool flg)
    {
        _reported = (CurrentId, CurrentLine);
        Backend!.PostScenarioProgress(CurrentId, CurrentLine, flg ? CallBackScenarioProgresAPI : null);
    }

    private (string Id, int Line) _reported = ("", -1);

    private void CallBackScenarioProgresAPI(JsonNode? json)
    {
        if (json is null)
            return;
        Sound_Mng.AllStop();
        Flg_Auto = Flg_FullAuto = false;
        Main_Canvas_Ctr?.ActiveHome();
    }

    /// <summary>The home button: report the position, then leave for home.</summary>
    public void OnClickHomeBtn()
    {
        Backend!.PostTracking("back_home");
        PostScenarioProgress(true);
    }

    public void GetScript()
    {
        Host.ReleaseUnusedAssets();
        Backend!.GetScript(CurrentId, CallBackChaptersAPI);
    }

    public void GetUserChoice() => Backend!.GetUserChoice(CurrentId, CallBackUserChoiceAPI);

    public void CallBackChaptersAPI(JsonNode? json)
    {
        // No script, an empty one or one that is not a list of rows would leave a black page with no way back.
        if (json?["data"] is not { IsArray: true, Count: > 0 } script || !script[0].IsObject)
        {
            Host.Log.Warning("シナリオが空です : " + CurrentId);
            Host.Scenes.Find(Frame.ScenePaths.MessageCanvas)?.GetComponent<Api.IMessagePopup>()?.ActivePopup(Frame.MessageCanvasCtr.MessageType.ServerError,
                GameData.UI_Label("connection_error"), GameData.UI_Label("game_error_description"), GameData.UI_Label("home_button_common"), "");
            return;
        }
        Script_json = json;
        int rows = script.Count;
        StartLog(rows);
        if (ExScenario)
            ExScenario_end_line = rows - 1;
        else
            end_line = rows - 1;
        foreach (string child in (string[])["BackGroundImg", "Character", "TextBox", "UI"])
            GameObject.FindChild(child)?.SetActive(true);
        ScenarioAction();
        string label = !Prologue && string.IsNullOrEmpty(Chapter_ID) ? ExScenario_ID : Chapter_ID;
        Backend!.PostTracking(Prologue ? "prologue_scenario_start" : "chapter_scenario_start", label, GameData.User_Lang ?? "");
        // The chapter start left the most behind (the script's text, sounds decoded, pictures fetched), and the page is
        // still fading in: the moment to give it back.
        Host.Application.TrimMemory();
    }

    public void CallBackUserChoiceAPI(JsonNode? json)
    {
        GameData.User_choice_ID = [];
        if (json is null)
            return;
        var data = json["data"];
        if (data.Count == 0)
        {
            Host.Log.Info("過去に選んだ選択肢IDはないよ");
            return;
        }
        for (int i = 0; i < data.Count; i++)
        {
            string id = data[i]["id"].AsString() ?? "";
            Host.Log.Info("過去に選んだ選択肢ID : " + id);
            GameData.User_choice_ID.Add(id);
        }
    }
}
