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

    // The option the arrow keys have reached, -1 before the first arrow.
    private int _keyed = -1;

    /// <summary>Whether the options are up.</summary>
    public bool IsShown => Obj_Choice is { ActiveInHierarchy: true };

    /// <summary>The option under the arrow keys (-1: none yet).</summary>
    public int Keyed => _keyed;

    /// <summary>Keys on the options: 1 to 3 take one at once; the arrows move between them and Enter or Space takes it.</summary>
    public void ReadKeys(Zorva.Engine.Input.InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        int count = Math.Min(_choices.Count, Btn_Choice.Length);
        if (count == 0)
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
    }

    /// <summary>Shows the options of <paramref name="choices"/> and hides the tap area until one is taken.</summary>
    public void SetChoice(JsonNode choices)
    {
        _choices = choices;
        Highlight(-1);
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
