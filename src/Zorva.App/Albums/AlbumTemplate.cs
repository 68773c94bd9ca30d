/*
 * Builds the node tree that AlbumCtr drives, without any data in it. Build lays out the panel from
 * top to bottom, with Row, Tile and Expansion making the repeated or separate parts, and attaches
 * the controllers last. One tab and one tile are left inactive as templates, which AlbumCtr copies
 * for each character and each still. Node names and some child positions are a contract with
 * AlbumCtr, which finds its nodes by path or by GetChild(0).
 */
using Zorva.App.Frame;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Scrolling;
using Zorva.Engine.UI.Typography;
using static Zorva.App.Books.BookPageTemplate;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Albums;

/// <summary>The still album's tree: name tabs, the profile with its badge, a scrolling grid of tiles and the enlargement.</summary>
public static class AlbumTemplate
{
    public const float Width = 690;
    public const float Height = 1200;
    /// <summary>
    /// Two columns fill the width exactly with margins and a gap of 30: 30 + 300 + 30 + 300 + 30 =
    /// 690.
    /// </summary>
    public const float TileWidth = 300;
    /// <summary>
    /// Holds the still, the texts and the read button, which ends at 200 + 72 + 52 = 324.
    /// </summary>
    public const float TileHeight = 330;
    public const float StillHeight = 200;
    /// <summary>
    /// Leaves 22 below the profile, which ends at 178 + 240 = 418. The scroll area is then 1200 -
    /// 440 - 30 = 730 high.
    /// </summary>
    public const float GridTop = 440;

    public static GameObject Build() => Build(nameof(SubCanvasCtr.SubPopup.Album));

    private static GameObject Build(string name)
    {
        var root = new GameObject(name);
        root.Transform.Stretch();
        // The veil's button is made non-interactable, so a tap beside the card does not work as a
        // close button.
        Ui.Blocker(root, "Back", Theme.Veil).GetComponent<Zorva.Engine.UI.Widgets.Button>()!.Interactable = false;
        var panel = Ui.Card(root, "Panel", Place.Centre(Width, Height), radius: Theme.WindowRadius);

        var title = Ui.Label(panel, "Title", Place.At(40, 30, 480, 50), "", size: 34, color: Theme.AccentDeep, bold: true);
        title.GameObject.AddComponent(new MenuLabel { Key = "menu_album_button" });
        Ui.Box(panel, "Rule", Place.At(40, 84, 90, 6), Theme.Accent, new ShapeStyle { CornerRadius = 3 }, raycast: false);
        Ui.Button(panel, "CloseBtn", Place.At(Width - 40 - 72, 24, 72, 72), "×", primary: false, size: 40);

        var names = UiKit.Node(panel, "CharaNames", Place.At(30, 106, Width - 60, 56));
        var tab = Ui.Button(names, "Tab", Place.At(0, 0, 150, 56), "", primary: false, size: 20);
        if (tab.GameObject.Find("Text")?.GetComponent<Text>() is { } caption)
        {
            // AlbumCtr may shrink a tab well below its 150 here, so a long name is cut with an
            // ellipsis instead of wrapping.
            caption.Wrap = false;
            caption.Overflow = TextOverflow.Ellipsis;
        }
        // Only a template: AlbumCtr copies it, names the copy after the character and activates
        // it.
        tab.GameObject.SetActive(false);

        var profile = Ui.Box(panel, "Profile", Place.At(30, 178, Width - 60, 240), Theme.Tint, new ShapeStyle { CornerRadius = 24 }, raycast: false);
        var badge = UiKit.Node(profile, "CharaThum", Place.At(24, 24, 192, 192), new RawImage { Color = Color.White, RaycastTarget = false });
        // Has to stay the badge's first child, because AlbumCtr.SetBadge switches it through
        // GetChild(0).
        var soon = Ui.Box(badge, "ComingSoon", Place.Fill, Color.FromBytes(0, 0, 0, 110), new ShapeStyle { CornerRadius = 12 }, raycast: false);
        Caption(Ui.Label(soon, "Text", Place.Fill, "", size: 24, color: Color.White, align: TextAnchor.MiddleCenter, bold: true).GameObject, "album_coming_soon");
        soon.SetActive(false);
        Ui.Label(profile, "CharaName", Place.At(240, 22, 380, 44), "", size: 32, color: Theme.AccentDeep, bold: true).Overflow = TextOverflow.Ellipsis;
        // The rows are 36 apart and 32 high; the last ends at 184 + 32 = 216, inside the profile's
        // 240.
        Row(profile, "Birthday", "album_birthday", 76);
        Row(profile, "BloodType", "album_bloodtype", 112);
        Row(profile, "Height", "album_height", 148);
        Row(profile, "Hobby", "album_hobby", 184);

        var scroll = UiKit.Node(panel, "ScrollView", Place.At(0, GridTop, Width, Height - GridTop - 30));
        var viewport = UiKit.Node(scroll, "Viewport", Place.Fill, new Image { Color = Color.Clear }, new Mask());
        var content = UiKit.Node(viewport, "Content", Place.At(0, 0, Width, TileHeight));
        scroll.AddComponent(new ScrollView { Content = content.Transform, Viewport = viewport.Transform, Horizontal = false, Vertical = true });
        // The tile template sits in the scroll content, where AlbumCtr looks for "Still". It stays
        // inactive, so an empty album shows no blank tile.
        Tile(content).SetActive(false);

        // Added after the scroll view, and hidden until AlbumCtr.RequestAlbum shows it for the
        // time of a request.
        var connect = Ui.Box(panel, "Connect", Place.Centre(120, 120), Theme.Surface, Theme.Card(60));
        Ui.Box(connect, "Spinner", Place.At(30, 30, 60, 60), Color.Clear,
            new ShapeStyle { CornerRadius = 30, Fill = false, BorderWidth = 7, BorderColor = Theme.Accent }, raycast: false);
        connect.SetActive(false);

        Expansion(root);
        root.AddComponent(new ImageExpansionCtr());
        // Goes on last, since its Awake looks up the nodes built above and the ImageExpansionCtr
        // on the same object.
        root.AddComponent(new AlbumCtr());
        return root;
    }

    /// <summary>
    /// The plain name belongs to the value, which AlbumCtr looks up and types as Text; the caption
    /// gets the "Label" suffix. The caption spans 240 to 420 and the value 428 to 624, within the
    /// profile's 630.
    /// </summary>
    internal static void Row(GameObject profile, string name, string captionKey, float y)
    {
        var caption = Ui.Label(profile, name + "Label", Place.At(240, y, 180, 32), "", size: 22, color: Theme.Muted, wrap: false);
        caption.Overflow = TextOverflow.Ellipsis;
        caption.GameObject.AddComponent(new MenuLabel { Key = captionKey });
        Ui.Label(profile, name, Place.At(428, y, 196, 32), "", size: 24, color: Theme.Ink, wrap: false).Overflow = TextOverflow.Ellipsis;
    }

    // Tile layout: the still (its first child the "story" cover), the two texts, then the read button.
    internal static GameObject Tile(GameObject content)
    {
        var tile = UiKit.Node(content, "Still", Place.At(30, 0, TileWidth, TileHeight));
        var image = new RawImage { Color = Color.White };
        // Must remain the tile's first child: AlbumCtr reaches the GIF player through GetChild(0).
        // The button's target graphic is the same image that shows the still.
        var still = UiKit.Node(tile, "StillBtn", Place.At(0, 0, TileWidth, StillHeight), image,
            new Zorva.Engine.UI.Widgets.Button { TargetGraphic = image });
        var story = Ui.Box(still, "Story", Place.Fill, Color.FromBytes(255, 255, 255, 200), raycast: false);
        Ui.Label(story, "Text", Place.Fill, "", size: 24, color: Theme.AccentDeep, align: TextAnchor.MiddleCenter, bold: true)
            .GameObject.AddComponent(new MenuLabel { Key = "album_story" });
        story.SetActive(false);
        // Both covers take no raycasts, so a tap on a locked still reaches StillBtn beneath, and
        // AlbumCtr can answer with the reason.
        var lockMark = Ui.Box(still, "Lock", Place.Fill, Color.FromBytes(40, 30, 50, 210), new ShapeStyle { CornerRadius = 12 }, raycast: false);
        // A long word wraps inside the cover, and what still does not fit ends in "...".
        var lockText = Ui.Label(lockMark, "Text", Place.Inset(14, 14, 14, 14), "", size: 24, color: Color.White, align: TextAnchor.MiddleCenter, bold: true);
        lockText.Overflow = TextOverflow.Ellipsis;
        Caption(lockText.GameObject, "album_locked");
        lockMark.SetActive(false);
        var texts = UiKit.Node(tile, "Texts", Place.At(0, StillHeight + 6, TileWidth, 64));
        Ui.Label(texts, "BookName", Place.At(4, 0, TileWidth - 8, 30), "", size: 22, color: Theme.Muted, wrap: false).Overflow = TextOverflow.Ellipsis;
        Ui.Label(texts, "ChapterText", Place.At(4, 30, TileWidth - 8, 32), "", size: 24, color: Theme.Ink, bold: true, wrap: false);
        var read = Ui.Button(tile, "ReadBtn", Place.At(0, StillHeight + 72, TileWidth, 52), "", primary: true, size: 22);
        Caption(read.GameObject, "album_read_btn");
        return tile;
    }

    /// <summary>
    /// Makes two views, both hidden at first: a popup card over a darkened blocker, and a black
    /// full-screen picture. They are added to the root after the panel, as its later siblings.
    /// </summary>
    internal static void Expansion(GameObject root)
    {
        var blocker = Ui.Blocker(root, "DontTouch", Color.FromBytes(20, 12, 28, 190));
        blocker.SetActive(false);
        var popup = Ui.Card(root, "Expansion", Place.Centre(680, 560), radius: Theme.WindowRadius);
        var big = new RawImage { Color = Color.White };
        // AlbumCtr.Enlarge finds this node by the name "Image" and has the GIF player draw into
        // it.
        UiKit.Node(popup, "Image", Place.At(20, 20, 640, 440), big, new Zorva.Engine.UI.Widgets.Button { TargetGraphic = big });
        // Centred under the picture: 215 + 250 + 215 = 680, the card's width.
        Caption(Ui.Button(popup, "CloseBtn", Place.At(215, 476, 250, 68), "", primary: false, size: 24).GameObject, "common_close_button");
        popup.SetActive(false);
        var full = UiKit.Node(root, "BigExStill", Place.Fill, new Image { Color = Color.Black }, new Zorva.Engine.UI.Widgets.Button());
        // Takes no raycasts, so a tap anywhere on the picture goes to the button of the
        // full-screen node behind it.
        UiKit.Node(full, "Picture", Place.Fill, new RawImage { Color = Color.White, RaycastTarget = false });
        var fullClose = Ui.Button(full, "CloseBtn", Place.Pinned(new(1, 1), new(-40, -40), new(80, 80), new(1, 1)), "×", primary: false, size: 40);
        // Hidden by its own flag as well as by its parent, so activating the full-screen view does
        // not by itself bring up this button.
        fullClose.GameObject.SetActive(false);
        full.SetActive(false);
    }
}
