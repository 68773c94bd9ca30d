namespace Zorva.App.State;

public static partial class GameData
{
    /// <summary>The marker shown for a missing UI word in debug mode.</summary>
    public const string MissingMarker = "<color=#ff0000>missing!!</color>";

    /// <summary>The server's UI word for <paramref name="key"/>; empty (or a marker in debug mode) when missing.</summary>
    public static string UI_Label(string key)
    {
        if (Now_Label_json is null)
            return OrvaneManager.CurrentDebugMode ? $"{key} missing!!" : "";
        var word = Now_Label_json[key];
        if (!word.IsMissing)
            return UnEscape(word.AsString());
        return OrvaneManager.CurrentDebugMode ? MissingMarker : "";
    }

    /// <summary>The app's own label for <paramref name="key"/> in the loaded language table.</summary>
    public static string UI_Local_Label(string key)
    {
        if (Now_LocalLabel is null)
            return "";
        foreach (var pair in Now_LocalLabel)
        {
            if (string.Equals(pair.key, key, StringComparison.Ordinal))
                return UnEscape(pair.value);
        }
        return OrvaneManager.CurrentDebugMode ? $"UILocalLabel key [{key}] is missing!!" : "";
    }

    /// <summary>Loads the local labels of <see cref="User_Lang"/>: Japanese, French, or English for any other code.</summary>
    public static void LoadLocalLang()
    {
        string code = User_Lang switch
        {
            "ja" => "ja",
            "fr" => "fr",
            _ => "en",
        };
        Now_LocalLabel = LocalUILabel.Load(Host, code)?.Labels;
    }
}
