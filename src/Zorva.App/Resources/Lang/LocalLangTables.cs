/*
 * Holds built-in label texts in Japanese, English and French, compiled into the program so that
 * reading them needs no file or network. Pairs looks a language code up in the frozen table and
 * copies its entries into new StringPair objects, so a caller may change the list it gets without
 * touching the shared data. An unknown code gives an empty list, not an error and not another
 * language, so any fallback is up to the caller.
 */
using System.Collections.Frozen;
using System.Collections.Immutable;
using Zorva.App.State;

namespace Zorva.App.Resources.Lang;

/// <summary>The app's own labels for the moments before the server's words have arrived.</summary>
internal static class LocalLangTables
{
    /// <summary>
    /// Kept by hand in step with the keys of Tables; nothing checks the two against each other. A
    /// code added only here would get an empty list from Pairs, and a table added only below would
    /// not be listed here.
    /// </summary>
    public static readonly ImmutableArray<string> Codes = ["ja", "en", "fr"];

    /// <summary>
    /// Keys are compared ordinally, so "en" finds its table while "EN" or "en-US" finds none. Each
    /// value is an array, not a dictionary, which keeps the written order and would let a repeated
    /// label key through as two pairs.
    /// </summary>
    private static readonly FrozenDictionary<string, (string Key, string Text)[]> Tables = new Dictionary<string, (string Key, string Text)[]>
    {
        // The three languages carry the same 16 keys in the same order; a key added to one belongs
        // in the others too, since Pairs does not fill gaps from another language. In these
        // literals "\\n" is a backslash followed by the letter n, not a line break, so whoever
        // displays the text has to convert it.
        ["ja"] =
        [
            ("connection_error", "通信エラー"),
            ("connection_error_retry", "通信に失敗しました。\\n電波の良い場所でもう一度お試しください。\\n再接続しますか？"),
            ("connection_time_out", "通信がタイムアウトしました。\\nもう一度お試しください。"),
            ("home_button_common", "ホームへ"),
            ("retry_button", "もう一度試す"),
            ("common_yes_btn", "はい"),
            ("common_no_btn", "いいえ"),
            ("common_check_title", "確認"),
            ("app_quit", "アプリを終了します。よろしいですか？"),
            ("game_error_description", "エラーが発生しました。\\nお手数ですが、アプリを再起動してください。"),
            ("exit_button_common", "終了する"),
            ("support_contact", "お問い合わせ"),
            ("game_error", "エラー"),
            ("preparing_media", "はじめての起動です。物語の絵と音を準備しています…"),
            ("account_not_opened", "保存されているアカウントを開けませんでした。\\nアカウントはこの端末に残っています。しばらくしてからもう一度お試しください。"),
            ("save_file_unreadable", "この端末に保存されたアカウントを読み込めませんでした。\\nアカウントは消えていません。もう一度お試しください。"),
        ],
        ["en"] =
        [
            ("connection_error", "Connection error"),
            ("connection_error_retry", "We couldn't reach the story server.\\nPlease check your connection. Try again?"),
            ("connection_time_out", "The server took too long to answer.\\nPlease try again."),
            ("home_button_common", "Home"),
            ("retry_button", "Try again"),
            ("common_yes_btn", "Yes"),
            ("common_no_btn", "No"),
            ("common_check_title", "Just checking"),
            ("app_quit", "Do you want to close the app?"),
            ("game_error_description", "Something went wrong.\\nPlease restart the app."),
            ("exit_button_common", "Close app"),
            ("support_contact", "Contact us"),
            ("game_error", "Something went wrong"),
            ("preparing_media", "First start: preparing the story's pictures and sounds…"),
            ("account_not_opened", "Your saved account could not be opened just now.\\nIt is still kept on this device. Please try again in a moment."),
            ("save_file_unreadable", "Your saved account could not be read from this device.\\nNothing is lost. Please try again, or close the app and check its storage."),
        ],
        ["fr"] =
        [
            ("connection_error", "Erreur de connexion"),
            ("connection_error_retry", "Impossible de joindre le serveur des histoires.\\nVérifiez votre connexion. Réessayer ?"),
            ("connection_time_out", "Le serveur a mis trop de temps à répondre.\\nVeuillez réessayer."),
            ("home_button_common", "Accueil"),
            ("retry_button", "Réessayer"),
            ("common_yes_btn", "Oui"),
            ("common_no_btn", "Non"),
            ("common_check_title", "Confirmation"),
            ("app_quit", "Voulez-vous fermer l'application ?"),
            ("game_error_description", "Une erreur est survenue.\\nVeuillez redémarrer l'application."),
            ("exit_button_common", "Quitter"),
            ("support_contact", "Nous contacter"),
            ("game_error", "Erreur"),
            ("preparing_media", "Premier démarrage : préparation des images et des sons de l'histoire…"),
            ("account_not_opened", "Votre compte enregistré n'a pas pu être ouvert pour l'instant.\\nIl reste conservé sur cet appareil. Veuillez réessayer dans un moment."),
            ("save_file_unreadable", "Votre compte enregistré n'a pas pu être lu sur cet appareil.\\nRien n'est perdu. Réessayez, ou fermez l'application."),
        ],
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>A fresh list of the pairs of <paramref name="code"/>, in table order (the texts keep their escapes).</summary>
    public static List<StringPair> Pairs(string code) =>
        Tables.TryGetValue(code, out var table) ? [.. table.Select(p => new StringPair(p.Key, p.Text))] : [];
}
