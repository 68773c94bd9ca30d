using Zorva.App.Frame;
using Zorva.App.State;

namespace Zorva.App.Api;

public sealed partial class ServerRequestCtr
{
    // Before the login the server's words are not there yet; the app's own labels stand in for them.
    private static string Word(string key) => GameData.IsLogin ? GameData.UI_Label(key) : LocalWord(key);

    // The "go home" button of a server error; before the login it starts the session again, and says so.
    private static string HomeWord() => GameData.IsLogin ? GameData.UI_Label("home_button_common") : LocalWord("retry_button");

    private static string LocalWord(string key)
    {
        // A first run reads no save file, so no table was loaded yet; without one the popup would be blank.
        if (GameData.Now_LocalLabel is null)
            GameData.LoadLocalLang();
        return GameData.UI_Local_Label(key);
    }

    private void ShowMessage(MessageCanvasCtr.MessageType type, string title, string descri, string btn, string btn2 = "")
    {
        FindCanvases(Host);
        if (Message_Ctr is null)
        {
            Host.Log.Warning($"No message popup to show \"{title}\" for {p_Api}.");
            return;
        }
        Message_Ctr.ActivePopup(type, title, descri, btn, btn2);
    }

    private void ShowErrorPopup() =>
        ShowMessage(MessageCanvasCtr.MessageType.Error, Word("connection_error"), Word("game_error_description"),
            Word("exit_button_common"), Word("support_contact"));

    // Before the login a lost connection is offered again rather than ending the session start.
    private void AskRetry()
    {
        FindCanvases(Host);
        if (Common_Ctr is null)
        {
            Host.Log.Warning($"No common popup to offer a retry of {p_Api}.");
            return;
        }
        var popup = Common_Ctr;
        popup.OpenPopup_Normal(LocalWord("connection_error"), LocalWord("connection_error_retry"),
            [LocalWord("common_yes_btn"), LocalWord("common_no_btn")],
            [
                () =>
                {
                    popup.ClosePopup();
                    if (p_Connecting)
                        ShowConnectingCanvas(true);
                    StartRoutine(Attempt());
                },
                () => AskQuit(popup),
            ]);
    }

    // "No" to quitting goes back to the retry question: the reader is never left without a way on.
    private void AskQuit(ICommonPopup popup) =>
        popup.OpenPopup_Normal(LocalWord("common_check_title"), LocalWord("app_quit"), [LocalWord("common_yes_btn"), LocalWord("common_no_btn")],
        [
            () =>
            {
                popup.ClosePopup();
                ApplicationStatusCtr.ForceQuit();
            },
            AskRetry,
        ]);
}
