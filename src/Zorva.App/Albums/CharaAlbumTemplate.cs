/*
 * Build puts together the popup's whole object tree in code and returns its root, so the node
 * names and sizes set here are what controllers have to work with. The pager is added before the
 * title bar, close button and dots, and the enlargement comes after both. Page makes a single
 * character page, and that page, its chapter tile and the dot are left inactive as patterns. Label
 * texts start empty, and several carry a key instead of wording. The controllers are attached at
 * the very end, once the nodes exist.
 */
using Zorva.App.Frame;
using Zorva.App.Home;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Layout;
using Zorva.Engine.UI.Typography;
using static Zorva.App.Books.BookPageTemplate;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Albums;

/// <summary>
/// The character album's tree: a swipe pager with one page per character (badge and profile above the chapter
/// tiles), page dots under it, and the enlargement.
/// </summary>
public static class CharaAlbumTemplate
{
    public const float Width = AlbumTemplate.Width;
    public const float Height = AlbumTemplate.Height;
    /// <summary>
    /// Measured from the page's top: the info block runs from 110 to 110 + 240 = 350, so the list
    /// starts 30 below it. Making the block taller means moving this too.
    /// </summary>
    public const float ListTop = 380;
    /// <summary>
    /// CharacterCtr spaces its own dots with DotSize and DotGap (18 + 14 = 32 from dot to dot), so
    /// changing either alters both popups.
    /// </summary>
    public const float DotSize = 18;
    public const float DotGap = 14;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(SubCanvasCtr.SubPopup.CharaAlbum));
        root.Transform.Stretch();
        // The veil's button is switched off, so a tap beside the panel does not count as a click.
        Ui.Blocker(root, "Back", Theme.Veil).GetComponent<Zorva.Engine.UI.Widgets.Button>()!.Interactable = false;
        Ui.Card(root, "Panel", Place.Centre(Width, Height), radius: Theme.WindowRadius);

        // The pager is a child of the popup itself: the paging view tells the owner its parent is named after.
        var view = new ContentScrollRectCtr();
        var scroll = UiKit.Node(root, "ScrollView", Place.Centre(Width, Height), new Image { Color = Color.Clear }, new Mask(), view);
        var content = UiKit.Node(scroll, "Content", Place.At(0, 0, Width, Height), new HorizontalLayoutGroup());
        view.Content = content.Transform;
        view.Viewport = scroll.Transform;
        // The layout group on Content sets pages side by side; this one stays hidden until it, or
        // a copy of it, is activated.
        Page(content).SetActive(false);

        // Above the pager: the title, the close button and the dots.
        var top = UiKit.Node(root, "Top", Place.Centre(Width, Height));
        var title = Ui.Label(top, "Title", Place.At(40, 30, 480, 50), "", size: 34, color: Theme.AccentDeep, bold: true);
        title.GameObject.AddComponent(new MenuLabel { Key = "menu_album_button" });
        Ui.Box(top, "Rule", Place.At(40, 84, 90, 6), Theme.Accent, new ShapeStyle { CornerRadius = 3 }, raycast: false);
        Ui.Button(top, "CloseBtn", Place.At(Width - 40 - 72, 24, 72, 72), "×", primary: false, size: 40);
        var marks = UiKit.Node(top, "Marks", Place.At(0, Height - 46, Width, DotSize));
        Ui.Box(marks, "Mark", Place.At(0, 0, DotSize, DotSize), Theme.Soft, new ShapeStyle { CornerRadius = DotSize / 2 }, raycast: false).SetActive(false);

        // Waiting sign, hidden at first. The 60-wide spinner sits 30 in from each side of the 120
        // box, and its corner radius of 30, unfilled, turns the square into a ring.
        var connect = Ui.Box(top, "Connect", Place.Centre(120, 120), Theme.Surface, Theme.Card(60));
        Ui.Box(connect, "Spinner", Place.At(30, 30, 60, 60), Color.Clear,
            new ShapeStyle { CornerRadius = 30, Fill = false, BorderWidth = 7, BorderColor = Theme.Accent }, raycast: false);
        connect.SetActive(false);

        AlbumTemplate.Expansion(root);
        // Controllers go on after the tree is complete, so one that looks nodes up by name when it
        // starts can find them.
        root.AddComponent(new ImageExpansionCtr());
        root.AddComponent(new CharaAlbumCtr());
        return root;
    }

    // One character: the info block (badge and profile), then the list of chapter tiles.
    private static GameObject Page(GameObject content)
    {
        var page = UiKit.Node(content, "Character", Place.At(0, 0, Width, Height));
        var info = Ui.Box(page, "Info", Place.At(30, 110, Width - 60, 240), Theme.Tint, new ShapeStyle { CornerRadius = 24 }, raycast: false);
        var badge = UiKit.Node(info, "CharaThum", Place.At(24, 24, 192, 192), new RawImage { Color = Color.White, RaycastTarget = false });
        var soon = Ui.Box(badge, "ComingSoon", Place.Fill, Color.FromBytes(0, 0, 0, 110), new ShapeStyle { CornerRadius = 12 }, raycast: false);
        Caption(Ui.Label(soon, "Text", Place.Fill, "", size: 24, color: Color.White, align: TextAnchor.MiddleCenter, bold: true).GameObject, "album_coming_soon");
        soon.SetActive(false);
        // The name may use 240 to 620 of a block that is 630 wide; a longer one is cut with an
        // ellipsis instead of running over the edge.
        Ui.Label(info, "CharaName", Place.At(240, 22, 380, 44), "", size: 32, color: Theme.AccentDeep, bold: true).Overflow = TextOverflow.Ellipsis;
        AlbumTemplate.Row(info, "Birthday", "album_birthday", 76);
        AlbumTemplate.Row(info, "BloodType", "album_bloodtype", 112);
        AlbumTemplate.Row(info, "Height", "album_height", 148);
        AlbumTemplate.Row(info, "Hobby", "album_hobby", 184);

        // The list ends 70 above the popup's foot, while the dots start 46 above it, which leaves
        // a gap of 24 between them.
        var list = UiKit.Node(page, "List", Place.At(0, ListTop, Width, Height - ListTop - 70));
        var viewport = UiKit.Node(list, "Viewport", Place.Fill, new Image { Color = Color.Clear }, new Mask());
        var tiles = UiKit.Node(viewport, "Content", Place.At(0, 0, Width, AlbumTemplate.TileHeight));
        list.AddComponent(new PagedListScroll { Content = tiles.Transform, Viewport = viewport.Transform, Horizontal = false, Vertical = true });
        AlbumTemplate.Tile(tiles).SetActive(false);
        return page;
    }
}
