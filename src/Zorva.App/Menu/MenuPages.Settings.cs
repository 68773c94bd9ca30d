/*
 * Builds the settings page and the popup that asks before clearing the cache. BuildSetting stacks
 * rows from top to bottom with a running offset y: SettingLine adds a row and advances y, the
 * language box advances it by hand, and ReaderRows appends the reading rows. The final y becomes
 * the scroll content's height, so rows have to be added before that step. Controllers are attached
 * last, to complete trees.
 */
using Zorva.App.Frame;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Menu;

public static partial class MenuPages
{
    private const float SettingRow = 96;

    public static GameObject BuildSetting()
    {
        var page = Page(nameof(MainCanvasCtr.MainPage.Setting), "setting_page_title");
        var list = Ui.Card(page, "List", Place.At(Margin, ListTop, Inner, ListHeight), radius: Theme.PanelRadius);
        var content = Scroll(list, Place.At(20, 20, RowWidth, ListHeight - 40), RowWidth);
        float y = 0;

        // SettingLine places the row and its label; what stands on the right is added to the
        // returned node. The copy button takes x 514 to 634, and the ID text ends at 500, cut with
        // an ellipsis if it is too long.
        var id = SettingLine(content, "UserID", ref y, "setting_user_id");
        Ui.Label(id, "Text", Place.At(250, 0, RowWidth - 250 - 150, SettingRow), "", size: 22, color: Theme.Ink, align: TextAnchor.MiddleRight)
            .Overflow = TextOverflow.Ellipsis;
        var copy = Ui.Button(id, "CopyBtn", Place.At(RowWidth - 136, 14, 120, 68), "", primary: false, size: 24);
        copy.GameObject.Find("Text")!.AddComponent(new MenuLabel { Key = "setting_copy" });

        var version = SettingLine(content, "Version", ref y, "setting_version");
        Ui.Label(version, "Text", Place.At(RowWidth - 24 - 200, 10, 200, 40), "", size: 24, color: Theme.Ink, align: TextAnchor.MiddleRight, bold: true);
        Ui.Label(version, "OsText", Place.At(220, 52, RowWidth - 244, 34), "", size: 18, color: Theme.Muted, align: TextAnchor.MiddleRight)
            .Overflow = TextOverflow.Ellipsis;

        // A title strip of 84 and three choices of 84 make a height of 336. The three is written
        // out here, in the choices node and in the step of y below, so another language means
        // changing them together.
        var language = Ui.Box(content, "Language", Place.At(0, y, RowWidth, 84 + 3 * 84), Theme.Page, new ShapeStyle { CornerRadius = 22, BorderWidth = 3, BorderColor = Theme.Tint });
        Ui.Label(language, "Label", Place.At(24, 12, RowWidth - 48, 60), "", size: 26, color: Theme.Ink, align: TextAnchor.MiddleLeft, bold: true)
            .GameObject.AddComponent(new MenuLabel { Key = "label_language_common" });
        var choices = UiKit.Node(language, "Content", Place.At(0, 84, RowWidth, 3 * 84));
        // Matched by index with SettingCtr.Languages, so the order must be the same; a fourth
        // entry there without a name here would throw an index error in the loop.
        string[] names = ["日本語", "English", "Français"];
        for (int i = 0; i < SettingCtr.Languages.Length; i++)
        {
            var image = new Image { Color = Theme.Tint, Style = new ShapeStyle { CornerRadius = 18 } };
            // The node is named after the Languages entry, not after the displayed name. The image
            // is both the background and the button's target graphic; 72 of the 84 step is used,
            // leaving 12 between choices.
            var choice = UiKit.Node(choices, SettingCtr.Languages[i], Place.At(24, i * 84, RowWidth - 48, 72), image, new Button { TargetGraphic = image });
            // Each language is named in its own words, so a reader lost in another language finds theirs.
            Ui.Label(choice, "TitleText", Place.At(24, 0, 400, 72), names[i], size: 26, color: SettingCtr.OtherColor, align: TextAnchor.MiddleLeft, bold: true);
            // Hidden for every language at first; building the page does not decide which one is
            // chosen.
            Ui.Label(choice, "CheckMark", Place.At(RowWidth - 48 - 70, 0, 50, 72), "✓", size: 34, color: Theme.AccentDeep, align: TextAnchor.MiddleCenter, bold: true)
                .GameObject.SetActive(false);
        }
        // The box was not made by SettingLine, so its height and the gap of 12 are added here: 336
        // + 12 = 348.
        y += 84 + 3 * 84 + 12;

        // Rows that are pressed as a whole: the button reuses the row's own background image as
        // its target graphic, and the chevron is just a label.
        foreach (var (name, key) in new[] { ("DataLink", "setting_data_link"), ("PasswordChange", "data_link_change_password"), ("CacheClear", "common_cache_clear"), ("Privacy", "setting_privacy") })
        {
            var line = SettingLine(content, name, ref y, key);
            var image = line.GetComponent<Image>()!;
            line.AddComponent(new Button { TargetGraphic = image });
            Ui.Label(line, "Chevron", Place.At(RowWidth - 64, 0, 40, SettingRow), "›", size: 40, color: Theme.Muted, align: TextAnchor.MiddleCenter);
        }

        foreach (var (name, key) in new[] { ("Sound", "setting_sound_mute"), ("Vibration", "setting_vibration"), ("Push", "setting_push") })
        {
            var line = SettingLine(content, name, ref y, key);
            Ui.Check(line, "Toggle", Place.At(RowWidth - 24 - 56, 20, 56, 56));
        }

        ReaderRows(content, ref y);
        // Scroll creates the content with height 0, so it gets its real height here. The rows up
        // to the switches make 2 * 108 + 348 + 4 * 108 + 3 * 108 = 1320, and the reading rows come
        // on top of that.
        content.Transform.SizeDelta = new System.Numerics.Vector2(RowWidth, y);
        page.AddComponent(new SettingCtr());
        return page;
    }

    /// <summary>
    /// Adds a row of 96 at y, then moves y on by 108 for the next caller. Returns the row so that
    /// the caller can add its value, button or toggle; the label is a child named "Label".
    /// </summary>
    private static GameObject SettingLine(GameObject content, string name, ref float y, string key)
    {
        // The row takes the press, so that a drag anywhere on the list scrolls it.
        var line = Ui.Box(content, name, Place.At(0, y, RowWidth, SettingRow), Theme.Tint, new ShapeStyle { CornerRadius = 22 });
        Ui.Label(line, "Label", Place.At(24, 0, 360, SettingRow), "", size: 26, color: Theme.Ink, align: TextAnchor.MiddleLeft, bold: true)
            .GameObject.AddComponent(new MenuLabel { Key = key });
        y += SettingRow + 12;
        return line;
    }

    /// <summary>
    /// The root carries the veil image and is stretched, so the dimming covers the area behind the
    /// centred window.
    /// </summary>
    public static GameObject BuildCacheClear()
    {
        var popup = new GameObject(nameof(SubCanvasCtr.SubPopup.CacheClear)) { Components = { new Image { Color = Theme.Veil } } };
        popup.Transform.Stretch();
        var window = Ui.Card(popup, "Window", Place.Centre(620, 480), radius: Theme.WindowRadius);
        Ui.Label(window, "Title", Place.At(40, 40, 540, 64), "", size: 36, color: Theme.AccentDeep, align: TextAnchor.MiddleCenter, bold: true)
            .GameObject.AddComponent(new MenuLabel { Key = "common_cache_clear" });
        Ui.Label(window, "DescriText", Place.At(50, 126, 520, 190), "", size: 26, color: Theme.Ink, align: TextAnchor.MiddleCenter)
            .GameObject.AddComponent(new MenuLabel { Key = "cache_clear_descri" });
        var cancel = Ui.Button(window, "CancelBtn", Place.At(40, 350, 250, 90), "", primary: false, size: 28);
        cancel.GameObject.Find("Text")!.AddComponent(new MenuLabel { Key = "common_no_btn" });
        // Mirrors the cancel button: 40 to 290 and 330 to 580 leave margins of 40 and a gap of 40
        // in the 620-wide window.
        var ok = Ui.Button(window, "OkBtn", Place.At(330, 350, 250, 90), "", primary: true, size: 28);
        ok.GameObject.Find("Text")!.AddComponent(new MenuLabel { Key = "common_yes_btn" });
        popup.AddComponent(new CacheClearCtr());
        return popup;
    }
}
