using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Novel;

/// <summary>The options of a choice row: up to three buttons over the page; taking one jumps to its block.</summary>
public sealed class NovelChoiceCtr : Component
{
    public GameObject? Obj_Choice;
    public GameObject?[] Btn_Choice = new GameObject?[3];
    public GameObject? Obj_NextActionArea;

    private JsonNode _choices = JsonNode.Missing;

    protected override void Start()
    {
        for (int i = 0; i < Btn_Choice.Length; i++)
        {
            int index = i;
            Btn_Choice[i]?.GetComponent<Button>()?.OnClick.AddListener(() => OnClick_Choice(index));
        }
    }

    /// <summary>Shows the options of <paramref name="choices"/> and hides the tap area until one is taken.</summary>
    public void SetChoice(JsonNode choices)
    {
        _choices = choices;
        var mng = GetComponent<NovelDataManager>()!;
        for (int i = 0; i < Btn_Choice.Length; i++)
        {
            var button = Btn_Choice[i];
            if (button is null)
                continue;
            bool shown = i < choices.Count;
            button.SetActive(shown);
            // By name: the choice layer is still hidden here, and hidden labels are not found by a children search.
            if (shown && button.FindChild("Text")?.GetComponent<Text>() is { } label)
            {
                string content = choices[i]["content"].AsString()
                    .Replace("%last_name%", mng.User_LastName, StringComparison.Ordinal)
                    .Replace("%first_name%", mng.User_FirstName, StringComparison.Ordinal);
                label.Value = GameData.UnEscape(content);
            }
        }
        Obj_Choice?.SetActive(true);
        Obj_NextActionArea?.SetActive(false);
    }

    /// <summary>An incoming call: shown as ordinary options until the call screen arrives.</summary>
    public void SetCallChoice(string name, string image, JsonNode choices) => SetChoice(choices);

    /// <summary>Ends the effects of a call in progress.</summary>
    public void Talking(bool flg)
    {
    }

    public void OnClick_Choice(int index)
    {
        if (index >= _choices.Count)
            return;
        Obj_Choice?.SetActive(false);
        Obj_NextActionArea?.SetActive(true);
        var mng = GetComponent<NovelDataManager>()!;
        mng.Text_Ctr.ResetText();
        mng.NextAction = false;
        // The choice moves on like a tap: the line shown with the options keeps its backlog slot.
        mng.OpenNextLogSlot();
        mng.ScenarioJump(_choices[index]["jump_block_id"].AsString());
    }
}
