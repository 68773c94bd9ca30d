using System.Collections.Frozen;
using Zorva.App.State;
using Zorva.Engine;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Frame;

/// <summary>A caption in the user's words when the server has a word for its key, else in the app's own caption of the user's language.</summary>
public sealed class MenuLabel : Component
{
    // The bars' own captions, for keys the server's words do not (yet) have.
    private static readonly FrozenDictionary<string, (string En, string Ja, string Fr)> Captions = new Dictionary<string, (string En, string Ja, string Fr)>
    {
        ["home_button_common"] = ("Home", "ホーム", "Accueil"),
        ["footer_news_button"] = ("News", "お知らせ", "Actus"),
        ["footer_menu_button"] = ("Menu", "メニュー", "Menu"),
        ["menu_news_button"] = ("News", "お知らせ", "Actualités"),
        ["present_page_title"] = ("Presents", "プレゼント", "Cadeaux"),
        ["menu_album_button"] = ("Album", "アルバム", "Album"),
        ["menu_item_button"] = ("Items", "アイテム", "Objets"),
        ["setting_page_title"] = ("Settings", "設定", "Réglages"),
        ["menu_help_button"] = ("Help", "ヘルプ", "Aide"),
        ["home_shell_tagline"] = ("Stories of the heart, one chapter at a time.", "ときめく物語を、一章ずつ。", "Des histoires de cœur, un chapitre à la fois."),
        ["home_shell_today"] = ("♥  Today", "♥  今日の一冊", "♥  Aujourd'hui"),
        ["home_shell_shelf"] = ("Your shelf", "あなたの本棚", "Votre étagère"),
        ["reader_home_button"] = ("HOME", "ホーム", "ACCUEIL"),
        ["reader_log_button"] = ("LOG", "ログ", "JOURNAL"),
        ["reader_extra_button"] = ("EXTRA", "番外編", "BONUS"),
        ["reader_auto_button"] = ("AUTO", "オート", "AUTO"),
        ["reader_skip_button"] = ("SKIP", "スキップ", "PASSER"),
        ["reader_skip_indicator"] = ("SKIP ▶▶", "スキップ中 ▶▶", "AVANCE RAPIDE ▶▶"),
        ["reader_continue_title"] = ("Continue reading", "続きから読む", "Reprendre la lecture"),
        ["reader_backlog_title"] = ("BACKLOG", "バックログ", "HISTORIQUE"),
        ["reader_ending_title"] = ("ENDING", "エンディング", "FIN"),
        ["common_close_button"] = ("Close", "閉じる", "Fermer"),
        ["download_progress"] = ("Downloading… {0}%", "ダウンロード中… {0}%", "Téléchargement… {0} %"),
        ["download_complete"] = ("Complete", "完了", "Terminé"),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    public string Key = "";

    public static string Caption(string key, string? lang)
    {
        var word = GameData.Now_Label_json?[key];
        if (word is { IsMissing: false })
            return GameData.UnEscape(word.AsString());
        if (!Captions.TryGetValue(key, out var caption))
            return "";
        return lang switch
        {
            "ja" => caption.Ja,
            "fr" => caption.Fr,
            _ => caption.En,
        };
    }

    /// <summary>
    /// The user's language, or the device's while the session has not chosen one yet (a fresh install turned away by
    /// maintenance or a forced update still shows its bars in the device's language).
    /// </summary>
    public static string Language(string? userLang, string deviceLanguage) =>
        string.IsNullOrEmpty(userLang) ? GameData.UserLangFor(deviceLanguage) : userLang;

    public void Refresh()
    {
        if (GetComponent<Text>() is { } text)
            text.Value = Caption(Key, Language(GameData.User_Lang, DeviceLanguage.Name(Host.Application)));
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Gives the text at <paramref name="text"/> the caption of <paramref name="key"/>, now and whenever it is shown again.</summary>
    public static void Attach(GameObject? text, string key)
    {
        if (text is null)
            return;
        var label = text.GetComponent<MenuLabel>() ?? text.AddComponent<MenuLabel>();
        label.Key = key;
        label.Refresh();
    }

    /// <summary>The caption of <paramref name="key"/> in the session's language (the device's before the session has one).</summary>
    public static string Caption(EngineHost host, string key) =>
        Caption(key, Language(GameData.User_Lang, DeviceLanguage.Name(host.Application)));
}
