using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.State;

/// <summary>Shows the UI word of <see cref="Key"/> in the text element it sits on, each time it is enabled.</summary>
public sealed class LabelLanguageCtr : Component
{
    public string Key { get; set; } = "";

    public void SetText()
    {
        if (GameData.Now_Label_json is null || GetComponent<Text>() is not { } text)
            return;
        var word = GameData.Now_Label_json[Key];
        text.Value = !word.IsMissing ? GameData.UnEscape(word.AsString())
                   : OrvaneManager.CurrentDebugMode ? GameData.MissingMarker
                   : "";
    }

    protected override void OnEnable() => SetText();
}
