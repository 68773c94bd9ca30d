using System.Numerics;
using Zorva.App.Frame;
using Zorva.App.Home;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using static Zorva.App.Books.BookPageTemplate;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Albums;

/// <summary>The character selection's tree: the finished prologue, the icon strip, one page per route and the arrows.</summary>
public static class CharacterTemplate
{
    public const float Width = 690;
    public const float Height = 1200;
    public const float IconStep = 146;
    public const float IconSize = 120;
    public const float PagesTop = 350;
    public const float PagesHeight = 800;

    // The strip keeps this much of the panel clear on each side.
    private const float IconMargin = 40;

    /// <summary>
    /// Where <paramref name="count"/> icons sit in the strip: the left edge of each and their size. They are centred,
    /// at full size while they fit, smaller when more routes come than the panel is wide.
    /// </summary>
    public static (float[] Left, float Size) IconRow(int count)
    {
        if (count <= 0)
            return ([], IconSize);
        float step = Math.Min(IconStep, (Width - 2 * IconMargin) / count);
        float size = Math.Min(IconSize, step * IconSize / IconStep);
        float start = (Width - (count - 1) * step - size) / 2;
        return ([.. Enumerable.Range(0, count).Select(i => start + i * step)], size);
    }

    public static ShapeStyle RingStyle(float size) =>
        new() { CornerRadius = size / 2, Fill = false, BorderWidth = 5, BorderColor = Theme.Accent };

    public static GameObject Build()
    {
        var root = new GameObject(nameof(SubCanvasCtr.SubPopup.Character));
        root.Transform.Stretch();
        Ui.Blocker(root, "Back", Theme.Veil).GetComponent<Zorva.Engine.UI.Widgets.Button>()!.Interactable = false;
        var panel = Ui.Card(root, "Panel", Place.Centre(Width, Height), radius: Theme.WindowRadius);
        Ui.Box(panel, "Ribbon", Place.At(0, 0, Width, 150), Theme.Accent,
            new ShapeStyle { CornerRadius = Theme.WindowRadius, GradientEnd = Theme.AccentDeep, GradientDirection = GradientDirection.Vertical }, raycast: false);
        Ui.Box(panel, "RibbonFoot", Place.At(0, 110, Width, 40), Theme.Surface, raycast: false);
        Caption(Ui.Label(panel, "TitleText", Place.At(40, 26, Width - 80, 60), "", size: 36, color: Color.White, align: TextAnchor.MiddleCenter, bold: true).GameObject,
            "character_choice_title");
        Caption(Ui.Label(panel, "FinishedText", Place.At(40, 156, Width - 80, 44), "", size: 26, color: Theme.Muted, align: TextAnchor.MiddleCenter).GameObject,
            "character_choice_finished");
        Ui.Button(panel, "CloseBtn", Place.At(Width - 40 - 64, 30, 64, 64), "×", primary: false, size: 36);

        // The icon strip: the current page's icon sits in the middle.
        var strip = UiKit.Node(panel, "IconStrip", Place.At(0, 210, Width, 120), new Mask());
        var icons = UiKit.Node(strip, "Icons", Place.At(0, 0, Width, IconSize));
        var icon = UiKit.Node(icons, "Icon", Place.At(0, 0, IconSize, IconSize), new RawImage { Color = Color.White, RaycastTarget = false });
        Ui.Box(icon, "Ring", Place.Fill, Color.Clear, RingStyle(IconSize), raycast: false);
        icon.SetActive(false);

        // The pager is a child of the popup itself (the paging view tells the owner its parent is named after), over
        // the panel's lower part; the arrows and dots go above it.
        var view = new ContentScrollRectCtr();
        var pages = UiKit.Node(root, "Pages", Place.Pinned(new Vector2(0.5f), new Vector2(0, Height / 2 - PagesTop - PagesHeight / 2),
            new Vector2(Width, PagesHeight)), new Image { Color = Color.Clear }, new Mask(), view);
        var content = UiKit.Node(pages, "Content", Place.At(0, 0, Width, PagesHeight));
        view.Content = content.Transform;
        view.Viewport = pages.Transform;
        var page = UiKit.Node(content, "Page", Place.At(0, 0, Width, PagesHeight));
        var thum = UiKit.Node(page, "Thum", Place.At(45, 0, 600, 400), new RawImage { Color = Color.White, RaycastTarget = false });
        var label = Ui.Box(thum, "Label", Place.Fill, Color.FromBytes(30, 20, 40, 150), new ShapeStyle { CornerRadius = 12 }, raycast: false);
        Caption(Ui.Label(label, "Text", Place.Fill, "", size: 30, color: Color.White, align: TextAnchor.MiddleCenter, bold: true).GameObject, "album_coming_soon");
        var descri = Ui.Label(page, "DescriText", Place.At(60, 420, 570, 200), "", size: 25, color: Theme.Ink, align: TextAnchor.UpperCenter);
        descri.LineSpacing = 1.3f;
        var btns = UiKit.Node(page, "Btns", Place.At(170, 650, 350, 96));
        var choose = Ui.Button(btns, "ChoiceBtn", Place.At(0, 0, 350, 96), "", primary: true);
        Caption(choose.GameObject, "character_choice_btn");
        Ui.Box(choose.GameObject, "LockImg", Place.At(24, 30, 36, 36), Theme.Soft, new ShapeStyle { CornerRadius = 8 }, raycast: false);
        page.SetActive(false);

        var top = UiKit.Node(root, "Top", Place.Centre(Width, Height));
        Arrow(top, "LeftArrow", 20, "‹");
        Arrow(top, "RightArrow", Width - 20 - 80, "›");
        var marks = UiKit.Node(top, "Marks", Place.At(0, Height - 40, Width, CharaAlbumTemplate.DotSize));
        Ui.Box(marks, "Mark", Place.At(0, 0, CharaAlbumTemplate.DotSize, CharaAlbumTemplate.DotSize), Theme.Soft,
            new ShapeStyle { CornerRadius = CharaAlbumTemplate.DotSize / 2 }, raycast: false).SetActive(false);
        root.AddComponent(new CharacterCtr());
        return root;
    }

    private static void Arrow(GameObject panel, string name, float x, string glyph)
    {
        var arrow = Ui.Button(panel, name, Place.At(x, 510, 80, 80), glyph, primary: true, size: 44);
        arrow.GameObject.SetActive(false);
    }
}
