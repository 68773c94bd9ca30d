/*
 * Builds the home page's node tree in code and hands the finished root back inactive. Build
 * creates the Manager_Home first, then fills its fields with the nodes it later drives: carousel,
 * pick-up panel, empty notice, version line, shelf template and scroll view. Shelf and Cover make
 * hidden templates; Manager_Home clones the shelf once per category of a home answer, and the
 * row's list holds the cover as its template. Node names are part of the contract, since
 * Manager_Home and HomeKeys look several of them up by string. Activating the root runs
 * Manager_Home.OnEnable, which requests the data on a first open or a reload.
 */
using System.Numerics;
using Zorva.App.Books;
using Zorva.App.Frame;
using Zorva.App.Resources;
using Zorva.Engine.Input;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Scrolling;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Home;

/// <summary>
/// The home page's tree: one vertical scroll view holding the banner carousel, the pick-up panel, the shelves and
/// the version line, with the queue of home-only popups above it.
/// </summary>
internal static class HomePage
{
    public const string Name = "Home";
    public const float Top = ViewSceneBuilder.HeaderHeight;
    /// <summary>
    /// Top + ViewHeight comes to 1374 - FooterHeight, so the view runs 40 units further down than
    /// 1334 less the footer.
    /// </summary>
    public const float ViewHeight = 1334 - ViewSceneBuilder.HeaderHeight - ViewSceneBuilder.FooterHeight + 40;

    public static GameObject Build(GameObject mainCanvas)
    {
        var manager = new Manager_Home();
        var home = UiKit.Node(mainCanvas, Name, Place.Fill, manager);
        var scroll = new ScrollView { Horizontal = false };
        var view = UiKit.Node(home, "Scroll", Place.At(0, Top, 750, ViewHeight), new Image { Color = Color.Clear }, new Mask(), scroll, new ScrollViewReloadCtr { Reload_PositonY = -150 });
        var content = UiKit.Node(view, "Content", Place.At(0, 0, 750, ViewHeight));
        // Must be set before the page is shown: HomeKeys reads scroll.Content without a null check
        // when Page Up or Page Down is pressed.
        scroll.Content = content.Transform;
        scroll.Viewport = view.Transform;
        view.GetComponent<ScrollViewReloadCtr>()!.Content = content.Transform;

        UiKit.Node(content, "TopSpace", Place.At(0, 0, 750, 0));
        ContinueCard.Build(home, content);
        manager.Prs_Banner = BannerCarousel.Build(content);
        manager.PickUp = PickUpPanel.Build(content);
        // Manager_Home.Build shows this only when an answer brings no shelves, and moves it behind
        // the shelves it has just added.
        manager.Obj_Empty = Ui.Label(content, "Empty", Place.At(60, 0, 630, 140), "", size: 28, color: Theme.Muted, align: TextAnchor.MiddleCenter).GameObject;
        manager.Obj_Empty.AddComponent(new MenuLabel { Key = "home_no_shelves" });
        manager.Obj_Empty.GetComponent<Text>()!.Wrap = true;
        manager.Obj_Empty.SetActive(false);
        // Stays hidden until a home answer arrives; CallBack_HomeAPI then writes the version and
        // makes this the last child, below the shelves and the empty notice.
        manager.Text_AppVer = Ui.Label(content, "AppVer", Place.At(0, 0, 750, 44), "", size: 22, color: Theme.Muted, align: TextAnchor.MiddleCenter);
        manager.Text_AppVer.GameObject.SetActive(false);
        // Hangs under home rather than content, so the template is not among the children that are
        // stacked and counted there. Manager_Home clones it into content.
        manager.Template_Categorie = Shelf(home);
        manager.Trns_Content = content;
        manager.Scroll_Content = scroll;
        // First layout of the fixed children. Later ones come from Manager_Home, after each answer
        // and whenever the number of shown children changes.
        ContentStack.Stack(content);

        // Its own canvas above the header and footer, so that the review question's veil dims the bars as well.
        var queue = UiKit.Node(home, "HomeOnlyPopup", Place.Fill, new Canvas { SortOrder = 25 });
        Ui.Blocker(queue, "Dont");
        // Manager_Home.SetPopup and HomeKeys reach this component through the node name
        // "HomeOnlyPopup", so renaming the node would silently stop the queue.
        queue.AddComponent(new HomeOnlyPopupCtr());
        // Has to sit on the same node as Manager_Home, which it fetches with GetComponent.
        home.AddComponent(new HomeKeys());
        // Shown by the session start once the user is signed in.
        home.SetActive(false);
        return home;
    }

    /// <summary>The template of one shelf: its title and a row of covers.</summary>
    private static GameObject Shelf(GameObject home)
    {
        // The height is the row's offset plus its height: 76 + (252 + 28) = 356. Manager_Home
        // fades shelves outside the view through the TransparencyGroup and skips a shelf that has
        // none.
        var shelf = UiKit.Node(home, "Categorie", Place.At(0, 0, 750, 356), new TransparencyGroup());
        // Found by the name "CategorieText" in each clone and given the category title; a title
        // wider than 670 units ends in an ellipsis.
        Ui.Label(shelf, "CategorieText", Place.At(40, 0, 670, 48), "", size: 34, color: Theme.Ink, align: TextAnchor.MiddleLeft, bold: true).Overflow = TextOverflow.Ellipsis;
        Ui.Box(shelf, "Rule", Place.At(40, 54, 72, 6), Theme.Accent, new ShapeStyle { CornerRadius = 3 });
        // Each item takes 180 + 22 = 202 units, so the 720-unit row shows about three and a half
        // covers.
        var list = new RecyclingListView { ItemSize = CoverWidth + 22, CenterItems = false, Snap = false };
        // Manager_Home finds this node by name and passes the shelf's books to its Presenter_Book.
        // The _view value equals the name of the node Cover creates.
        var row = UiKit.Node(shelf, "BookScrollView", Place.At(30, 76, 720, CoverHeight + 28), new Image { Color = Color.Clear }, new NestedScrollRouter(), list, new Presenter_Book { _view = "Book" });
        list.AddTemplate(Cover(row));
        shelf.SetActive(false);
        return shelf;
    }

    public const float CoverWidth = 180;
    public const float CoverHeight = 252;

    /// <summary>One cover with its marks; the picture fills it once loaded, the placeholder shows until then.</summary>
    private static GameObject Cover(GameObject row)
    {
        var cover = UiKit.Node(row, "Book", Place.At(0, 0, CoverWidth, CoverHeight), new Image { Color = Color.Clear }, new Button());
        cover.Transform.Pivot = new Vector2(0.5f);
        var placeholder = Ui.Box(cover, "NoImage", Place.At(0, 0, CoverWidth, CoverHeight), Theme.Soft, new ShapeStyle
        {
            CornerRadius = 18,
            GradientEnd = Theme.Tint,
            GradientDirection = GradientDirection.Vertical,
            ShadowColor = Color.FromBytes(150, 70, 100, 40),
            ShadowOffset = new Vector2(0, 6),
            ShadowBlur = 12,
        });
        // Spine and Heart are children of the placeholder, so they disappear with it when it is
        // hidden.
        Ui.Box(placeholder, "Spine", Place.At(16, 20, 7, CoverHeight - 40), Color.White.WithAlpha(0.45f), new ShapeStyle { CornerRadius = 4 });
        // A 44-unit square with radius 22 draws as a circle, centred on the cover at (68, 104).
        Ui.Box(placeholder, "Heart", Place.At(CoverWidth / 2 - 22, CoverHeight / 2 - 22, 44, 44), Theme.Accent.WithAlpha(0.35f), new ShapeStyle { CornerRadius = 22 });
        // Disabled so that no empty picture covers the placeholder, and not a raycast target so
        // that it does not catch the pointer in place of the cover's button.
        var picture = UiKit.Node(cover, "Thum", Place.At(0, 0, CoverWidth, CoverHeight), new RawImage { RaycastTarget = false, Enabled = false });
        cover.AddComponent(new TextureGet_Home
        {
            textureNoimage = placeholder,
            gameObjectRaw = picture.GetComponent<RawImage>(),
            Kind = ResourceRequestCtr.ResourceType.Book,
        });

        // The marks are added after the picture because later siblings draw on top.
        var soon = Ui.Box(cover, "ComingSoon", Place.At(0, 0, CoverWidth, CoverHeight), Theme.Ink.WithAlpha(0.62f), new ShapeStyle { CornerRadius = 6 });
        // The one caption allowed to wrap. Its box is centred in height: 96 + 60 / 2 = 126, half
        // of 252.
        Caption(soon, 10, 96, CoverWidth - 20, 60, 26, Color.White, new MenuLabel { Key = "home_mark_coming_soon" }).Wrap = true;
        var purchased = Ui.Box(cover, "Label", Place.At(0, CoverHeight - 40, CoverWidth, 40), Theme.Ink.WithAlpha(0.86f));
        Caption(purchased, 4, 0, CoverWidth - 8, 40, 20, Color.White, new MenuLabel { Key = "home_mark_purchased" });
        // Both pills stick out 8 units to the left. New spans 12 to 46 and Free starts at 56, so
        // they do not overlap when both are shown.
        Mark(cover, "New", -8, 12, Color.White, Theme.Accent, new MenuLabel { Key = "home_mark_new" });
        Mark(cover, "Free", -8, 56, Color.FromBytes(112, 84, 28), Theme.Highlight, new MenuLabel { Key = "home_mark_free" });
        var gem = Ui.Box(cover, "Purchase", Place.At(CoverWidth - 44, 10, 34, 34), Theme.Surface, new ShapeStyle { CornerRadius = 17, ShadowColor = Color.FromBytes(0, 0, 0, 60), ShadowBlur = 6 });
        Ui.Box(gem, "Stone", Place.At(7, 7, 20, 20), Theme.Accent, new ShapeStyle { CornerRadius = 6, GradientEnd = Theme.AccentDeep });
        cover.AddComponent(new View_Book());
        // A fresh cover carries no mark. The names must match the nodes built above, since a
        // missing one would fail here on null.
        foreach (string mark in new[] { "ComingSoon", "Label", "New", "Free", "Purchase" })
            cover.Find(mark)!.SetActive(false);
        cover.SetActive(false);
        return cover;
    }

    /// <summary>
    /// Builds a pill-shaped mark: radius 17 is half the height of 34, which makes the ends round.
    /// The caption starts at the pill's full size, and the CaptionChip is given a minimum width of
    /// 72.
    /// </summary>
    private static void Mark(GameObject cover, string name, float x, float y, Color text, Color fill, MenuLabel caption)
    {
        var pill = Ui.Box(cover, name, Place.At(x, y, 96, 34), fill, new ShapeStyle
        {
            CornerRadius = 17,
            ShadowColor = Color.FromBytes(0, 0, 0, 50),
            ShadowOffset = new Vector2(0, 2),
            ShadowBlur = 6,
        });
        Caption(pill, 0, 0, 96, 34, 19, text, caption);
        pill.AddComponent(new CaptionChip { Padding = 14, MinWidth = 72 });
    }

    /// <summary>
    /// The text starts empty and its wording comes by key from the MenuLabel on the same node, so
    /// each call needs its own MenuLabel instance. Returns the Text so that a caller can change the
    /// single-line default.
    /// </summary>
    private static Text Caption(GameObject parent, float x, float y, float width, float height, float size, Color color, MenuLabel caption)
    {
        var text = Ui.Label(parent, "Text", Place.At(x, y, width, height), "", size: size, color: color, align: TextAnchor.MiddleCenter, bold: true);
        text.Wrap = false;
        text.GameObject.AddComponent(caption);
        return text;
    }
}
