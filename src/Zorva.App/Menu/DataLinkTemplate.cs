/*
 * Builds the data link popup in code and returns its root, with DataLinlCtr on the root and
 * DataLinkMessageCtr on the message box beneath it. Build lays out the window and its header, then
 * fills the panels through small helpers: Note for a text, Row for an entry field with its label
 * and error line, Btn for a button. Positions are fixed numbers relative to the parent node. Node
 * names matter as much as positions, since the message controller finds its parts by paths such as
 * "Window/Btns/Btn0".
 */
using Zorva.App.Frame;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Books.BookPageTemplate;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Menu;

/// <summary>The data link popup's tree: a header, six panels of which one shows, and the popup's own message box.</summary>
public static class DataLinkTemplate
{
    public const string TemplatePath = "Prefab/Canvas/Sub/DataLink";
    private const float Width = 680;
    private const float RowWidth = 580;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(SubCanvasCtr.SubPopup.DataLink));
        root.Transform.Stretch();
        Ui.Blocker(root, "Back", Theme.Veil);
        var window = Ui.Card(root, "Window", Place.Centre(Width, 1060), radius: Theme.WindowRadius);
        Ui.Box(window, "Accent", Place.At(280, 24, 120, 10), Theme.Soft, new ShapeStyle { CornerRadius = 5 }, raycast: false);
        var header = UiKit.Node(window, "Header", Place.At(0, 0, Width, 130));
        var title = Ui.Label(header, "Title", Place.At(40, 50, Width - 160, 64), "", size: 36, color: Theme.AccentDeep,
            align: TextAnchor.MiddleLeft, bold: true);
        Caption(title.GameObject, "setting_data_link");
        // The left edge is 680 - 24 - 72 = 584, which leaves 24 free on the right. The title ends
        // at 40 + 520 = 560, so its area stays clear of the button.
        Ui.Button(header, "CloseBtn", Place.At(Width - 24 - 72, 44, 72, 72), "×", primary: false, size: 40);

        var main = Panel(window, "MainPop");
        Note(main, "Note", 0, "data_link_now");
        Btn(main, "MailAddressEntryBtn", 150, "data_link_entry_btn", primary: true);
        Btn(main, "DataLinkBtn", 270, "data_link_login_btn", primary: true);
        Btn(main, "PasswordResetBtn", 390, "data_link_password_reset_btn", primary: false);
        Btn(main, "HelpBtn", 510, "menu_help_button", primary: false);

        var entry = Panel(window, "MailEntryPop");
        // Rows are 160 high and start 170 apart, which leaves 10 between them. The third ends at
        // 340 + 160 = 500, and the button follows at 540.
        Row(entry, "InputMailAddress", 0, "common_mail_address", false);
        Row(entry, "InputPassword", 170, "common_pass_word", true);
        Row(entry, "InputCheckPassword", 340, "data_link_check_password", true);
        Btn(entry, "EntryBtn", 540, "data_link_entry_btn", primary: true);

        var link = Panel(window, "DataLink");
        Row(link, "InputMailAddress", 0, "common_mail_address", false);
        Row(link, "InputPassword", 170, "common_pass_word", true);
        Btn(link, "LinkBtn", 400, "data_link_login_btn", primary: true);
        Btn(link, "PasswordResetBtn", 520, "data_link_password_reset_btn", primary: false);

        var reset = Panel(window, "ResetPassword");
        Note(reset, "Note", 0, "data_link_send_passkey_descri");
        Row(reset, "InputMailAddress", 120, "common_mail_address", false);
        Btn(reset, "ResetBtn", 340, "data_link_send_passkey_btn", primary: true);
        Btn(reset, "GotoResetBtn", 460, "data_link_reset_password_go_reset", primary: false);

        var input = Panel(window, "InputResetPassword");
        Row(input, "InputPassKey", 0, "data_link_pass_key", false);
        Row(input, "InputNewPassword", 170, "data_link_new_password", true);
        Row(input, "InputCheckNewPassword", 340, "data_link_check_password", true);
        Btn(input, "PostBtn", 540, "data_link_change_password", primary: true);

        var change = Panel(window, "ChangePassword");
        // An empty key gets no caption, so this text is blank when built. A note is 110 high,
        // which is where the inner node starts.
        Note(change, "MailAddresText", 0, "");
        var inner = UiKit.Node(change, "PassWordChange", Place.At(0, 110, RowWidth, 700));
        Row(inner, "InputNowPassword", 0, "data_link_now_password", true);
        Row(inner, "InputNewPassword", 170, "data_link_new_password", true);
        Row(inner, "InputCheckNewPassword", 340, "data_link_check_password", true);
        Btn(inner, "OkBtn", 530, "data_link_change_password", primary: true);

        BuildMessage(root);
        // DataLinkMessageCtr looks for this component on its parent, so it has to sit on the same
        // root that holds the message box.
        root.AddComponent(new DataLinlCtr());
        return root;
    }

    private static GameObject Panel(GameObject window, string name)
    {
        // The panel leaves 50 on each side: 50 + 580 + 50 = 680. All panels share this one place,
        // so each starts hidden and one has to be activated after Build.
        var panel = UiKit.Node(window, name, Place.At(50, 150, RowWidth, 880));
        panel.SetActive(false);
        return panel;
    }

    private static void Note(GameObject panel, string name, float top, string key)
    {
        var text = Ui.Label(panel, name, Place.At(0, top, RowWidth, 110), "", size: 24, color: Theme.Muted, align: TextAnchor.MiddleCenter);
        text.Wrap = true;
        if (key.Length > 0)
            Caption(text.GameObject, key);
    }

    /// <summary>
    /// Insets the button by 40 on both sides, 580 - 80 = 500 wide. At 96 high, buttons placed 120
    /// apart keep a gap of 24.
    /// </summary>
    private static void Btn(GameObject panel, string name, float top, string key, bool primary) =>
        Caption(Ui.Button(panel, name, Place.At(40, top, RowWidth - 80, 96), "", primary: primary, size: 28).GameObject, key);

    /// <summary>
    /// Stacks three parts within 160: label from 0 to 34, field from 40 to 116, error line from 120
    /// to 154. The error line starts empty but has its space reserved, so showing a refusal moves
    /// nothing.
    /// </summary>
    private static void Row(GameObject panel, string name, float top, string key, bool password)
    {
        var row = UiKit.Node(panel, name, Place.At(0, top, RowWidth, 160));
        Caption(Ui.Label(row, "Label", Place.At(8, 0, RowWidth - 16, 34), "", size: 22, color: Theme.Muted, bold: true).GameObject, key);
        var field = Ui.Field(row, "InputField", Place.At(0, 40, RowWidth, 76), limit: 254, size: 30);
        field.TextComponent!.Overflow = TextOverflow.Ellipsis;
        if (password)
        {
            field.ContentType = InputContentType.Password;
            // The same sign that DataLinkChecks.Masked writes for each character.
            field.MaskCharacter = '●';
        }
        var error = Ui.Label(row, "ErrorText", Place.At(8, 120, RowWidth - 16, 34), "", size: 20, color: Theme.AccentDeep);
        error.Wrap = true;
    }

    /// <summary>
    /// The names here are the paths that DataLinkMessageCtr searches in Awake. It skips what it
    /// does not find, so a renamed node leaves a text blank or a button without effect and raises
    /// no error.
    /// </summary>
    private static void BuildMessage(GameObject root)
    {
        var box = UiKit.Node(root, "Message", Place.Fill);
        Ui.Blocker(box, "Back", Theme.Veil);
        var window = Ui.Card(box, "Window", Place.Centre(620, 560), radius: Theme.WindowRadius);
        Ui.Label(window, "TitleText", Place.At(40, 44, 540, 64), "", size: 34, color: Theme.AccentDeep, align: TextAnchor.MiddleCenter, bold: true);
        Ui.Box(window, "Rule", Place.At(250, 116, 120, 6), Theme.Accent, new ShapeStyle { CornerRadius = 3 }, raycast: false);
        var descri = Ui.Label(window, "DescriText", Place.At(40, 140, 540, 190), "", size: 24, align: TextAnchor.MiddleCenter);
        descri.Wrap = true;
        var add = Ui.Label(window, "AddText", Place.At(40, 330, 540, 70), "", size: 20, color: Theme.Muted, align: TextAnchor.MiddleCenter);
        add.Wrap = true;
        var btns = UiKit.Node(window, "Btns", Place.At(0, 420, 620, 96));
        // Btn1 ends at 40 + 260 = 300 and Btn0 starts at 320, ending 40 short of the window's 620.
        // Both places are fixed, so Btn0 stays on the right when Btn1 is hidden.
        Ui.Button(btns, "Btn1", Place.At(40, 0, 260, 96), "", primary: false, size: 26);
        Ui.Button(btns, "Btn0", Place.At(320, 0, 260, 96), "", primary: true, size: 26);
        // Its controller hides it once it has found its parts.
        box.AddComponent(new DataLinkMessageCtr());
    }
}
