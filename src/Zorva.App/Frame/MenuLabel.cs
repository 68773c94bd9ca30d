using Zorva.App.State;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Frame;

/// <summary>A caption shown in the user's words when the server has a word for its key, and in the app's own caption until then.</summary>
public sealed class MenuLabel : Component
{
    public string Key = "";
    public string Fallback = "";

    public void Refresh()
    {
        if (GetComponent<Text>() is not { } text)
            return;
        var word = GameData.Now_Label_json?[Key];
        text.Value = word is { IsMissing: false } ? GameData.UnEscape(word.AsString()) : Fallback;
    }

    protected override void OnEnable() => Refresh();
}
