using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Novel;

/// <summary>One row of the backlog: speaker, line, the options offered and a voice button.</summary>
public sealed class View_Log : Component
{
    public Text? textName;
    public Text? textText;
    public Text? textChoice_0;
    public Text? textChoice_1;
    public Text? textChoice_2;
    public Button? btnVoicePlay;
    public ListData_Log? _data;

    /// <summary>Goes back to the row's line (rollback).</summary>
    public Button? btnJump;

    /// <summary>The backlog slot the row shows.</summary>
    public int Slot = -1;

    // A bullet every face the app ships with has.
    private const string Bullet = "• ";

    /// <summary>Fills the row from <paramref name="data"/>; an entry without text hides the row.</summary>
    public void SetDisp(ListData_Log data)
    {
        _data = data;
        if (string.IsNullOrEmpty(data.Text))
        {
            GameObject.SetActive(false);
            return;
        }
        if (btnVoicePlay is not null)
        {
            // Shown on every row, disabled (greyed) where the row had no voice.
            btnVoicePlay.Interactable = data.VoiceFilePath is not null;
            btnVoicePlay.GameObject.SetActive(true);
        }
        btnJump?.GameObject.SetActive(data.Line >= 0 && State.GameData.Reader.Rollback);
        if (textName is not null)
        {
            textName.Value = data.Name ?? "";
            textName.GameObject.SetActive(!string.IsNullOrEmpty(data.Name));
        }
        if (textText is not null)
            textText.Value = data.Text;
        Text?[] lines = [textChoice_0, textChoice_1, textChoice_2];
        int count = data.ChoiceTexts?.Length ?? 0;
        if (count <= 3)
        {
            for (int k = 0; k < 3; k++)
            {
                lines[k]?.GameObject.SetActive(k < count);
                if (k < count && lines[k] is { } line)
                    line.Value = Bullet + data.ChoiceTexts![k];
            }
        }
        else
        {
            for (int k = 0; k < 3; k++)
            {
                if (lines[k] is { } line)
                    line.Value = Bullet + data.ChoiceTexts![k];
            }
        }
        GameObject.SetActive(true);
    }

    /// <summary>Plays the row's voice again.</summary>
    public void OnClick_PlayVoice()
    {
        // The sound manager is the page's, beside the backlog rather than above its rows.
        if (_data?.VoiceFilePath is { } voice)
            GameObject.GetComponentInParent<NovelDataManager>()?.Sound_Mng.Set_Voice(voice);
    }

    /// <summary>Goes back to the row's line.</summary>
    public void OnClick_Jump() => GameObject.GetComponentInParent<NovelDataManager>()?.RollBackTo(Slot);
}
