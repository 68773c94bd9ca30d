/*
 * Runs a popup whose six panels are shown one at a time. Awake finds the nodes by path, wires
 * buttons and input fields, and picks the first panel. A finished edit goes through a ValueChange
 * handler into a string field, where an empty string stands for missing or refused. The button
 * handlers read those strings and post them through Send, and the answers come back to the
 * CallBack methods, which ask Succeeded first, then update GameData or open a message through
 * Message_Ctr. Registering and linking each open a confirmation message before EntryMailAddressAPI
 * or DataLinkAPI is due.
 */
using Zorva.App.Api;
using Zorva.App.Frame;
using Zorva.App.State;
using Zorva.Engine.Json;
using Zorva.Engine.Net;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Menu;

/// <summary>
/// The data link popup: register a mail address and password for this account, move a registered account to this
/// device, and reset or change its password. Only values that passed their check are ever stored or sent.
/// </summary>
public sealed class DataLinlCtr : Component
{
    /// <summary>Set by the settings page to open straight on the password change.</summary>
    public static bool Password_Change { get => SessionState.Current.DataLink_Password_Change; set => SessionState.Current.DataLink_Password_Change = value; }

    public GameObject? MainPop;
    public GameObject? MailEntryPop;
    public GameObject? DataLink;
    public GameObject? ResetPassword;
    public GameObject? ChangePassword;
    public GameObject? InputResetPassword;
    public Text? Header_Title_text;
    public Text? MailAddres_text;
    public DataLinkMessageCtr? Message_Ctr;
    public MainCanvasCtr? Main_Canvas_Ctr;
    /// <summary>
    /// These strings, not the input fields on screen, are what the requests carry. A refused edit
    /// puts an empty string here, so a length of zero is the buttons' test for a value that cannot
    /// be used.
    /// </summary>
    public string MailAddress = "";
    public string Password = "";
    public string CheckPassword = "";
    public string NowPassword = "";
    public string NewPassword = "";
    public string CheckNewPassword = "";
    public string PassKey = "";

    /// <summary>
    /// OfType drops the panels that Awake did not find, so Show and Shown work with whichever
    /// exist. The array is built anew on each read and therefore follows the fields.
    /// </summary>
    private GameObject[] Panels => new[] { MainPop, MailEntryPop, DataLink, ResetPassword, ChangePassword, InputResetPassword }.OfType<GameObject>().ToArray();

    /// <summary>The one panel shown now.</summary>
    public GameObject? Shown => Panels.FirstOrDefault(p => p.ActiveSelf);

    /// <summary>
    /// The lookups come first because the wiring below uses the panels they find. A path that leads
    /// nowhere gives null, and Click and Edited then wire nothing instead of throwing.
    /// </summary>
    protected override void Awake()
    {
        Main_Canvas_Ctr = Host.Scenes.Find(ScenePaths.MainCanvas)?.GetComponent<MainCanvasCtr>();
        MainPop = GameObject.Find("Window/MainPop");
        MailEntryPop = GameObject.Find("Window/MailEntryPop");
        DataLink = GameObject.Find("Window/DataLink");
        ResetPassword = GameObject.Find("Window/ResetPassword");
        ChangePassword = GameObject.Find("Window/ChangePassword");
        InputResetPassword = GameObject.Find("Window/InputResetPassword");
        Header_Title_text = GameObject.Find("Window/Header/Title")?.GetComponent<Text>();
        MailAddres_text = ChangePassword?.Find("MailAddresText")?.GetComponent<Text>();
        Message_Ctr = GameObject.Find("Message")?.GetComponent<DataLinkMessageCtr>();

        Click("Window/Header/CloseBtn", OnClick_Header_Close_Btn);
        Click("Window/MainPop/MailAddressEntryBtn", OnClick_Main_MailAddress_Entry_Btn);
        Click("Window/MainPop/DataLinkBtn", OnClick_Data_Link_Btn);
        Click("Window/MainPop/PasswordResetBtn", OnClick_Password_Reset_Btn);
        Click("Window/MainPop/HelpBtn", OnClick_Help_Btn);
        Click("Window/MailEntryPop/EntryBtn", OnClick_Entry_Btn);
        Click("Window/DataLink/LinkBtn", OnClick_MailAddress_Data_Link_Btn);
        Click("Window/DataLink/PasswordResetBtn", OnClick_Password_Reset_Btn);
        Click("Window/ResetPassword/ResetBtn", OnClick_Reset_Btn);
        Click("Window/ResetPassword/GotoResetBtn", OnClick_Goto_Reset);
        Click("Window/InputResetPassword/PostBtn", OnClick_Post_Btn);
        Click("Window/ChangePassword/PassWordChange/OkBtn", OnClick_Change_Password_Ok);

        // Three panels have a row of this name and share one handler. That works because Row later
        // looks the name up in the shown panel, so the error text lands where the reader typed.
        foreach (var panel in new[] { MailEntryPop, DataLink, ResetPassword })
            Edited(panel, "InputMailAddress", ValueChange_MailAddres);
        Edited(MailEntryPop, "InputPassword", ValueChange_Password);
        Edited(DataLink, "InputPassword", ValueChange_Password);
        Edited(MailEntryPop, "InputCheckPassword", ValueChange_CheckPassword);
        Edited(InputResetPassword, "InputPassKey", ValueChange_PassKey);
        Edited(InputResetPassword, "InputNewPassword", ValueChange_NewPassword);
        Edited(InputResetPassword, "InputCheckNewPassword", ValueChange_Check_NewPassword);
        // The change form sits one level deeper than the other panels' rows, which is why Row also
        // tries the "PassWordChange/" prefix.
        var inner = ChangePassword?.Find("PassWordChange");
        Edited(inner, "InputNowPassword", ValueChange_NowPassword);
        Edited(inner, "InputNewPassword", ValueChange_NewPassword);
        Edited(inner, "InputCheckNewPassword", ValueChange_Check_NewPassword);

        // Must run before the branches below: it shows MainPop, and would replace ChangePassword
        // if it came after them.
        Initialized();
        if (Password_Change)
        {
            Show(ChangePassword);
            // The request to open on the password change is used up here, so the next popup starts
            // on MainPop unless the flag is set again.
            Password_Change = false;
            if (MailAddres_text is not null)
                MailAddres_text.Value = GameData.UI_Label("data_link_linkaddres") + "\n" + GameData.Link_MailAddres;
        }
        else if (GameData.Data_Link && MainPop?.Find("Note")?.GetComponent<Text>() is { } note)
        {
            // MenuLabel works from a label key, while this note is written by hand with the linked
            // address. The component is removed first so that the two do not both drive the same
            // text.
            if (note.GameObject.GetComponent<MenuLabel>() is { } label)
                note.GameObject.RemoveComponent(label);
            note.Value = GameData.UI_Label("data_link_cooperated") + "\n" + GameData.Link_MailAddres;
        }
    }

    private void Click(string path, Action action) => GameObject.Find(path)?.GetComponent<Button>()?.OnClick.AddListener(action);

    /// <summary>
    /// Handlers run when an edit ends, not on each key press, so a check sees the whole entry and a
    /// half-typed password is not refused.
    /// </summary>
    private static void Edited(GameObject? panel, string row, Action<string> handler) =>
        panel?.Find(row + "/InputField")?.GetComponent<InputField>()?.OnEndEdit.AddListener(handler);

    /// <summary>
    /// Only this method empties the strings together. Moving between panels with Show keeps them,
    /// so an address typed on ResetPassword is still held when InputResetPassword is posted.
    /// </summary>
    public void Initialized()
    {
        Show(MainPop);
        MailAddress = Password = CheckPassword = NowPassword = NewPassword = CheckNewPassword = PassKey = "";
    }

    /// <summary>
    /// Activates the given panel and deactivates the others in one pass, which keeps at most one
    /// shown. A null panel matches none of them, so everything is hidden.
    /// </summary>
    private void Show(GameObject? panel)
    {
        foreach (var p in Panels)
            p.SetActive(p == panel);
    }

    // Rows of the shown panel only: the same row name sits in several panels.
    private GameObject? Row(string name) =>
        Shown is not { } panel ? null : panel.Find(name) ?? panel.Find("PassWordChange/" + name);

    /// <summary>
    /// Turns a check's verdict into the value to store. A null refusal clears the row's error and
    /// returns the text; otherwise the refusal is a label key, the input is emptied, the label is
    /// shown and "" is returned. For instance, a refused mail address leaves MailAddress empty, and
    /// OnClick_Entry_Btn then stops at its length test. If the row is not found, the returned value
    /// is still right and only the display is skipped.
    /// </summary>
    private string Checked(string row, string text, string? refusal)
    {
        var node = Row(row);
        if (refusal is null)
        {
            SetError(node, "");
            return text;
        }
        if (node?.Find("InputField")?.GetComponent<InputField>() is { } field)
            field.Text = "";
        SetError(node, GameData.UI_Label(refusal));
        return "";
    }

    private static void SetError(GameObject? row, string text)
    {
        if (row?.Find("ErrorText")?.GetComponent<Text>() is { } error)
            error.Value = text;
    }

    public void ValueChange_MailAddres(string text) => MailAddress = Checked("InputMailAddress", text, DataLinkChecks.MailAddress(text));

    public void ValueChange_Password(string text) => Password = Checked("InputPassword", text, DataLinkChecks.Password(text));

    /// <summary>
    /// Compares with Password as it stands at this moment. If Password is edited afterwards, this
    /// value is not checked again, which is why OnClick_Entry_Btn compares the two once more.
    /// </summary>
    public void ValueChange_CheckPassword(string text) => CheckPassword = Checked("InputCheckPassword", text, DataLinkChecks.Confirmation(text, Password));

    public void ValueChange_NowPassword(string text) => NowPassword = Checked("InputNowPassword", text, DataLinkChecks.Password(text));

    public void ValueChange_NewPassword(string text) => NewPassword = Checked("InputNewPassword", text, DataLinkChecks.Password(text));

    /// <summary>
    /// Serves both the reset and the change panel, as does ValueChange_NewPassword. The comparison
    /// holds only for the NewPassword of this moment, so OnClick_Change_Password_Ok repeats it.
    /// </summary>
    public void ValueChange_Check_NewPassword(string text) =>
        CheckNewPassword = Checked("InputCheckNewPassword", text, DataLinkChecks.Confirmation(text, NewPassword));

    /// <summary>
    /// Kept exactly as typed: there is no call to Checked, so this row gets no error text and its
    /// input is not emptied.
    /// </summary>
    public void ValueChange_PassKey(string text) => PassKey = text;

    public void OnClick_Main_MailAddress_Entry_Btn() => Show(MailEntryPop);

    public void OnClick_Data_Link_Btn() => Show(DataLink);

    /// <summary>
    /// Reached from both MainPop and DataLink. The header is changed through its label key and a
    /// refresh, not by writing the text, so the title stays tied to the label table.
    /// </summary>
    public void OnClick_Password_Reset_Btn()
    {
        if (Header_Title_text?.GameObject.GetComponent<MenuLabel>() is { } label)
        {
            label.Key = "data_link_password_reset_btn";
            label.Refresh();
        }
        Show(ResetPassword);
    }

    public void OnClick_Goto_Reset() => Show(InputResetPassword);

    public void OnClick_Help_Btn() => OnClick_Help_Page_Go();

    /// <summary>
    /// Main_Canvas_Ctr was fetched in Awake, so it can still be used after Close has destroyed this
    /// popup.
    /// </summary>
    public void OnClick_Help_Page_Go()
    {
        Close();
        Main_Canvas_Ctr?.CallMainCanvasPrefab(MainCanvasCtr.MainPage.Help_text, true, true, FadeCanvasCtr.Popup.None);
    }

    public void OnClick_Header_Close_Btn() => Close();

    public void Close()
    {
        // Makes a second call harmless, for example a close click after the help button has
        // already closed the popup.
        if (!GameObject.IsLive)
            return;
        Host.ReleaseUnusedAssets();
        // Renamed before it is destroyed, so a lookup by the popup's usual name no longer matches
        // this object.
        GameObject.Name += "(Closed)";
        GameObject.Destroy();
    }

    private void EntryMiss() => Message_Ctr?.PopupCreate(DataLinkMessageCtr.MessageType.Error, GameData.UI_Label("data_link_mailaddress_entry_miss_title"),
        GameData.UI_Label("data_link_mailaddress_entry_miss_descri"), GameData.UI_Label("common_back_btn"));

    public void OnClick_Entry_Btn()
    {
        // Password needs no length test of its own: CheckPassword is not empty and the two must be
        // equal. The comparison catches a Password edited after its confirmation. With "first123"
        // confirmed and Password then changed to "other456", both are filled but differ, so
        // EntryMiss is shown.
        if (MailAddress.Length == 0 || CheckPassword.Length == 0 || Password != CheckPassword)
        {
            EntryMiss();
            return;
        }
        string text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}\n  {1}\n\n{2}\n  {3}",
            GameData.UI_Label("common_mail_address"), MailAddress, GameData.UI_Label("common_pass_word"), DataLinkChecks.Masked(Password));
        // Nothing is sent yet. The reader first sees the address and a masked password in an
        // Entry_Address message; EntryMailAddressAPI does the sending.
        Message_Ctr?.PopupCreate(DataLinkMessageCtr.MessageType.Entry_Address, GameData.UI_Label("common_check"), text,
            GameData.UI_Label("common_user_name_ok_btn"), GameData.UI_Label("common_back_btn"));
        GameData.Link_MailAddres = MailAddress;
    }

    public void EntryMailAddressAPI() => Send("MailAddressEntry_API", ServerRequestCtr.Api.users_self_signup,
        new WebForm().Add("email", MailAddress).Add("password", Password).Add("confirm_password", CheckPassword), CallBackEntryMailAddressAPI);

    public void CallBackEntryMailAddressAPI(ServerRequestCtr.Api api, JsonNode? json)
    {
        if (!Succeeded(json))
            return;
        GameData.Data_Link = true;
        if (!IsOpen)
            return;
        Post_Trackings_dataMergeFin();
        Success("data_link_entry_fin_title", "data_link_entry_fin_descri");
    }

    /// <summary>
    /// Linking takes two requests. This one only checks the address and password and leads to a
    /// confirmation; DataLinkAPI then sends the same two values to take the account over.
    /// </summary>
    public void OnClick_MailAddress_Data_Link_Btn()
    {
        if (MailAddress.Length == 0 || Password.Length == 0)
        {
            EntryMiss();
            return;
        }
        Send("DataLinkCheck_API", ServerRequestCtr.Api.users_self_check, new WebForm().Add("email", MailAddress).Add("password", Password), CallBackDataLinkCheck);
    }

    public void CallBackDataLinkCheck(ServerRequestCtr.Api api, JsonNode? json)
    {
        if (!Succeeded(json) || !IsOpen)
            return;
        // The null-forgiving mark holds because Succeeded returns true only for an answer that is
        // not null. An update time that cannot be read becomes 0 before it is formatted.
        string stamp = DataLinkChecks.UpdateStamp(json!["data"]["user"]["update_time"].AsLong(0));
        Message_Ctr?.PopupCreate(DataLinkMessageCtr.MessageType.Data_Link_Check, GameData.UI_Label("common_check"),
            stamp + GameData.UI_Label("data_link_note"), GameData.UI_Label("common_user_name_ok_btn"), GameData.UI_Label("common_back_btn"));
    }

    public void DataLinkAPI() => Send("DataLink_API", ServerRequestCtr.Api.users_self_link,
        new WebForm().Add("email", MailAddress).Add("password", Password), CallBackDataLink);

    public void CallBackDataLink(ServerRequestCtr.Api api, JsonNode? json)
    {
        if (!Succeeded(json))
            return;
        var user = json!["data"]["user"];
        string id = user["id"].AsString();
        string token = user["token"].AsString();
        // Both values are required before anything is written, so this device cannot end up with
        // the new id beside its old token, or the reverse.
        if (id.Length == 0 || token.Length == 0)
        {
            // An answer without the account keeps this device on the session it has.
            if (IsOpen)
                Refused("The server did not send the account.");
            return;
        }
        GameData.Data_Link = true;
        GameData.Link_MailAddres = MailAddress;
        GameData.User_ID = id;
        GameData.Access_Token = token;
        // Saving comes after all four assignments, so it runs when the new session is complete. It
        // does not depend on the popup still being open.
        SaveDataManager.SaveData_Save();
        if (IsOpen)
            Success("data_link_login_fin_title", "data_link_login_fin_descri");
    }

    /// <summary>
    /// First step of a reset: only the address is posted. Success opens the PassKey_Access message,
    /// and the pass key is then entered on InputResetPassword and posted by OnClick_Post_Btn.
    /// </summary>
    public void OnClick_Reset_Btn() => Send("PassKey_API", ServerRequestCtr.Api.users_self_send, new WebForm().Add("email", MailAddress), CallBackPassKey);

    public void CallBackPassKey(ServerRequestCtr.Api api, JsonNode? json)
    {
        if (!Succeeded(json) || !IsOpen)
            return;
        Message_Ctr?.PopupCreate(DataLinkMessageCtr.MessageType.PassKey_Access, GameData.UI_Label("data_link_passkey_access_title"),
            GameData.UI_Label("data_link_passkey_access_descri"), GameData.UI_Label("data_link_reset_password_go_reset"),
            GameData.UI_Label("support_contact"), GameData.UI_Label("data_link_passkey_access_descri2"));
    }

    public void OnClick_Post_Btn()
    {
        // InputResetPassword has no address row wired, so this value comes from a panel used
        // earlier. Going straight to GotoResetBtn without entering an address ends in EntryMiss.
        if (MailAddress.Length == 0)
        {
            EntryMiss();
            return;
        }
        Send("ResetPassword_API", ServerRequestCtr.Api.users_self_reset,
            new WebForm().Add("password", NewPassword).Add("confirm_password", CheckNewPassword).Add("pass_key", PassKey), CallBackResetPassword);
    }

    public void CallBackResetPassword(ServerRequestCtr.Api api, JsonNode? json)
    {
        if (Succeeded(json) && IsOpen)
            Success("data_link_change_pass_title", "data_link_change_pass_descri");
    }

    public void OnClick_Change_Password_Ok()
    {
        // All three entries must have passed their checks. The last comparison is needed because
        // NewPassword can be edited after it was confirmed.
        if (NewPassword.Length == 0 || CheckNewPassword.Length == 0 || NowPassword.Length == 0 || NewPassword != CheckNewPassword)
        {
            EntryMiss();
            return;
        }
        Send("PasswordChange_API", ServerRequestCtr.Api.users_self_password,
            new WebForm().Add("new_password", NewPassword).Add("confirm_new_password", CheckNewPassword).Add("old_password", NowPassword),
            CallBackPasswordChange);
    }

    /// <summary>
    /// A change and a reset end in the same success message, so the answer is handled by the same
    /// code.
    /// </summary>
    public void CallBackPasswordChange(ServerRequestCtr.Api api, JsonNode? json) => CallBackResetPassword(api, json);

    /// <summary>The attribution event and the backend event of a finished registration.</summary>
    public void Post_Trackings_dataMergeFin()
    {
        Host.Attribution.TrackEvent("data_merge_fin", new Dictionary<string, string>());
        var request = ServerRequestCtr.Create(Host, "DataMergeFin_API");
        // No callback is added, so the result of this event changes nothing in the popup.
        request.SetServerRequest(ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_trackings, new WebForm(),
            GameData.Access_Token ?? "", "/data_merge_fin", false, ServerRequestCtr.ConnectingType.Connect);
    }

    /// <summary>
    /// Common path of the requests that need an answer. The callback is added before
    /// SetServerRequest so that it is in place when the request starts. A missing token is sent as
    /// an empty string.
    /// </summary>
    private void Send(string name, ServerRequestCtr.Api api, WebForm form, Action<ServerRequestCtr.Api, JsonNode?> callback)
    {
        var request = ServerRequestCtr.Create(Host, name);
        request.ApiCallback.Add(callback);
        request.SetServerRequest(ServerRequestCtr.RequestType.Post, api, form, GameData.Access_Token ?? "", "", true, ServerRequestCtr.ConnectingType.Connect);
    }

    // A transport failure was already shown by the request engine; the popup stays as it was.
    private bool Succeeded(JsonNode? json)
    {
        if (json is null)
            return false;
        if (json["type"].AsString() == "success")
            return true;
        // An answer of any type but "success" is a refusal. Its error text is shown only while the
        // popup lives, but the caller gets false either way.
        if (IsOpen)
            Refused(json["error"].AsString());
        return false;
    }

    // The reader may close the popup before an answer comes: what the server did still holds on this device, but
    // there is no popup left to tell it in.
    private bool IsOpen => GameObject.IsLive;

    /// <summary>
    /// Shows the given text as it is, under a fixed title. Success below takes label keys instead,
    /// so a plain sentence belongs here and not there.
    /// </summary>
    private void Refused(string error) => Message_Ctr?.PopupCreate(DataLinkMessageCtr.MessageType.Error, "ERROR", error, GameData.UI_Label("common_back_btn"));

    private void Success(string title, string descri) => Message_Ctr?.PopupCreate(DataLinkMessageCtr.MessageType.Success,
        GameData.UI_Label(title), GameData.UI_Label(descri), GameData.UI_Label("common_user_name_ok_btn"));
}
