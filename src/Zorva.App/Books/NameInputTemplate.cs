/*
 * Builds the object tree of the hero-name popup in code and attaches NameInputCtr to its root. The
 * controller finds its parts by path, such as "Window/FirstName/Field" and "Window/OKBtn", so the
 * object names here must change together with the paths there.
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

namespace Zorva.App.Books;

/// <summary>The hero-name popup's tree: a window with the last-name and first-name fields, OK and close.</summary>
public static class NameInputTemplate
{
    /// <summary>How many characters a field takes; the rules refuse a longer name before anything is sent.</summary>
    public const int FieldLimit = 32;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(SubCanvasCtr.SubPopup.NameInput));
        root.Transform.Stretch();
        Ui.Blocker(root, "Back", Theme.Veil);
        var window = Ui.Card(root, "Window", Place.Centre(640, 700), radius: Theme.WindowRadius);
        Ui.Box(window, "Accent", Place.At(260, 24, 120, 10), Theme.Soft, new ShapeStyle { CornerRadius = 5 }, raycast: false);
        Caption(Ui.Label(window, "TitleText", Place.At(40, 56, 560, 60), "", size: 36, color: Theme.AccentDeep,
            align: TextAnchor.MiddleCenter, bold: true).GameObject, "book_change_hero_name");
        var descri = Ui.Label(window, "DescriText", Place.At(50, 126, 540, 80), "", size: 24, color: Theme.Muted, align: TextAnchor.MiddleCenter);
        descri.Wrap = true;
        Caption(descri.GameObject, "book_name_input_descri");
        Field(window, "LastName", 226, "book_last_name");
        Field(window, "FirstName", 356, "book_first_name");
        Caption(Ui.Button(window, "OKBtn", Place.At(195, 540, 250, 96), "", primary: true).GameObject, "common_user_name_ok_btn");
        // The x position is 640 - 24 - 64 = 552, which leaves the same 24 units to the right edge
        // of the window as to its top.
        Ui.Button(window, "CloseBtn", Place.At(640 - 24 - 64, 24, 64, 64), "×", primary: false, size: 40);
        // Added last, so the window, fields and buttons already exist when the controller's Awake
        // looks for them.
        root.AddComponent(new NameInputCtr());
        return root;
    }

    /// <summary>
    /// Each group is 120 high: the label covers 0 to 34 and the field 40 to 116. With tops at 226
    /// and 356 the two groups stay 10 apart, and the second ends at 476, above the OK button at
    /// 540.
    /// </summary>
    private static void Field(GameObject window, string name, float top, string key)
    {
        var group = UiKit.Node(window, name, Place.At(60, top, 520, 120));
        Caption(Ui.Label(group, "Label", Place.At(8, 0, 504, 34), "", size: 22, color: Theme.Muted, bold: true).GameObject, key);
        var field = Ui.Field(group, "Field", Place.At(0, 40, 520, 76), limit: FieldLimit, size: 32);
        field.TextComponent!.Overflow = TextOverflow.Ellipsis;
    }
}
