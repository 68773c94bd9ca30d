/*
 * Builds the node tree of the tutorial popup in code and leaves filling and paging it to the
 * components it attaches. Build lays the pages side by side in a masked scroll view, then puts the
 * ribbon, marks and buttons on the scroll node itself, so they stay in place while the content
 * moves. The page texts and picture boxes are left empty here, while fixed captions get a text key
 * through Caption. Page7 hangs beside the scroll view under the root and starts hidden. Node names
 * serve as lookup keys, so renaming one can break code that finds it by name.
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

namespace Zorva.App.Menu;

/// <summary>
/// The tutorial's tree: a row of six pages in a card (four pictures, the menu, the recommended books) with marks,
/// arrows and a close button, and the final navigation page shown over the home page afterwards.
/// </summary>
public static class TutorialTemplate
{
    public const float PageWidth = 690;
    public const float PageHeight = 1020;
    /// <summary>
    /// The scenes in TutorialPicture are laid out in fixed units for exactly this width and height.
    /// </summary>
    public const float PictureWidth = 610;
    public const float PictureHeight = 600;
    /// <summary>
    /// Counts the scrolling pages only, without Page7. The last two indexes are the menu and the
    /// books, so a larger count adds picture pages before them.
    /// </summary>
    public const int PageCount = 6;
    /// <summary>
    /// Three books and two gaps of 10 take 3 * 190 + 20 = 590, just the row's width of PictureWidth
    /// - 20.
    /// </summary>
    public const float BookWidth = 190;
    public const float ArrowSize = 64;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(HomePopups.Popup.Tutorial)) { Components = { new Image { Color = Theme.Veil } } };
        root.Transform.Stretch();

        // The page-snapping view is the first child, as the paging widget finds its owner by its parent's name.
        var view = new ContentScrollRectCtr();
        var scroll = UiKit.Node(root, "ScrollView", Place.Centre(PageWidth, PageHeight), new Image { Color = Theme.Surface, Style = Theme.Card(Theme.WindowRadius) }, new Mask(), view);
        // Six pages of 690 make the content 4140 wide, with one page's width visible through the
        // mask.
        var content = UiKit.Node(scroll, "Content", Place.At(0, 0, PageWidth * PageCount, PageHeight), new HorizontalLayoutGroup());
        view.Content = content.Transform;
        view.Viewport = scroll.Transform;
        for (int i = 0; i < PageCount; i++)
        {
            // Page names count from 1 ("Page1" to "Page6"), while the marks below count from 0.
            var page = UiKit.Node(content, "Page" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Place.At(i * PageWidth, 0, PageWidth, PageHeight));
            var text = Ui.Label(page, "Text", Place.At(40, 104, PageWidth - 80, 226), "", size: 26, color: Theme.Ink, align: TextAnchor.MiddleCenter, bold: true);
            text.LineSpacing = 1.3f;
            // Stacks without overlap: the text ends at 104 + 226 = 330, the picture runs from 340
            // to 940, and the bottom bar begins at 1020 - 80 = 940.
            var frame = Ui.Box(page, "Picture", Place.At((PageWidth - PictureWidth) / 2, 340, PictureWidth, PictureHeight), Theme.Tint,
                new ShapeStyle { CornerRadius = 28 }, raycast: false);
            // Index 4, "Page5", gets the menu entries, and index 5, "Page6", the books.
            if (i == PageCount - 2)
                MenuEntries(frame);
            if (i == PageCount - 1)
                Recommendations(frame);
        }
        Ui.Box(scroll, "Ribbon", Place.At(0, 0, PageWidth, 96), Theme.Accent,
            new ShapeStyle { CornerRadius = Theme.WindowRadius, GradientEnd = Theme.AccentDeep, GradientDirection = GradientDirection.Horizontal }, raycast: false);
        // Covers the ribbon's lowest 16 units with the card's colour, so the coloured part ends in
        // a straight edge at 80 instead of rounded corners.
        Ui.Box(scroll, "RibbonFoot", Place.At(0, 80, PageWidth, 16), Theme.Surface, raycast: false);
        Caption(Ui.Label(scroll, "TitleText", Place.At(100, 10, PageWidth - 200, 60), "", size: 30, color: Color.White, align: TextAnchor.MiddleCenter, bold: true).GameObject,
            "tutorial_title");

        var frameBar = UiKit.Node(scroll, "Frame", Place.At(0, PageHeight - 80, PageWidth, 80));
        // Six marks of 20 with five gaps of 16 make 200, centred at (690 - 200) / 2 = 245.
        var marks = UiKit.Node(frameBar, "Marks", Place.At((PageWidth - (PageCount * 20 + (PageCount - 1) * 16)) / 2, 30, PageCount * 20 + (PageCount - 1) * 16, 20));
        // The step of 36 is mark plus gap (20 + 16); it is written out here, so it must follow a
        // change to either size above.
        for (int i = 0; i < PageCount; i++)
            Ui.Box(marks, i.ToString(System.Globalization.CultureInfo.InvariantCulture), Place.At(i * 36, 0, 20, 20), Theme.Soft, new ShapeStyle { CornerRadius = 10 }, raycast: false);
        // The arrows stand in the bar beside the marks, where they cover nothing of a page (the books' covers reach the
        // page's sides).
        Ui.Button(scroll, "LeftArrow", Place.At(40, PageHeight - 80 + 40 - ArrowSize / 2, ArrowSize, ArrowSize), "‹", primary: true, size: 40);
        // Mirrors the left arrow: x is 690 - 40 - 64 = 586, and y is 940 + 40 - 32 = 948, the
        // middle of the 80 high bar.
        Ui.Button(scroll, "RightArrow", Place.At(PageWidth - 40 - ArrowSize, PageHeight - 80 + 40 - ArrowSize / 2, ArrowSize, ArrowSize), "›", primary: true, size: 40);
        Ui.Button(scroll, "CloseBtn", Place.At(PageWidth - 20 - 60, 12, 60, 60), "×", primary: false, size: 34);

        // Placed under the root, since a child of the scroll view would be clipped by its mask.
        Page7(root);
        // Attached last, when the whole tree it works on exists.
        root.AddComponent(new TutorialCtr());
        return root;
    }

    // The menu's entries the guide points at, in the user's words.
    private static void MenuEntries(GameObject frame)
    {
        // Runs parallel to the glyphs: entry i takes its text key and its sign from the same
        // index, so both arrays need the same length.
        string[] keys = ["menu_news_button", "present_page_title", "menu_help_button"];
        string[] glyphs = ["!", "♥", "?"];
        for (int i = 0; i < keys.Length; i++)
        {
            // Rows start at 60, 230 and 400 and end at 540; a fourth would end at 710, beyond the
            // 600 high frame.
            var row = Ui.Box(frame, "Entry" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Place.At(40, 60 + i * 170, PictureWidth - 80, 140), Theme.Surface,
                new ShapeStyle { CornerRadius = 24 }, raycast: false);
            var icon = Ui.Box(row, "Icon", Place.At(24, 24, 92, 92), Theme.Accent, new ShapeStyle { CornerRadius = 24 }, raycast: false);
            Ui.Label(icon, "Glyph", Place.Fill, glyphs[i], size: 44, color: Color.White, align: TextAnchor.MiddleCenter, bold: true);
            Caption(Ui.Label(row, "Text", Place.At(140, 0, 360, 140), "", size: 32, color: Theme.Ink, align: TextAnchor.MiddleLeft, bold: true).GameObject, keys[i]);
        }
    }

    // The recommended books: one template, copied per book the server sends.
    private static void Recommendations(GameObject frame)
    {
        var row = UiKit.Node(frame, "PickupBook", Place.At(10, 40, PictureWidth - 20, 520), new HorizontalLayoutGroup { Spacing = 10, ChildAlignment = TextAnchor.UpperCenter });
        var book = Ui.Box(row, "Book", Place.At(0, 0, BookWidth, 500), Theme.Surface, Theme.Card(20));
        book.AddComponent(new Zorva.Engine.UI.Widgets.Button { TargetGraphic = book.GetComponent<Image>() });
        // Takes no raycasts, so a press on the cover goes to the button on the book itself.
        UiKit.Node(book, "Cover", Place.At(10, 10, BookWidth - 20, 300), new RawImage { Color = Color.White, RaycastTarget = false });
        var title = Ui.Label(book, "Title", Place.At(10, 322, BookWidth - 20, 170), "", size: 22, color: Theme.Ink, align: TextAnchor.UpperCenter, bold: true);
        title.Overflow = TextOverflow.Ellipsis;
        // Hidden, so the empty template does not show as a book of its own.
        book.SetActive(false);
    }

    // The final navigation page: a speech bubble over the home page, the strip that points at the shelves, and the two ways out.
    private static void Page7(GameObject root)
    {
        var page7 = UiKit.Node(root, "Page7", Place.Fill);
        // Ends at 140 + 834 = 974, exactly where the Pointer strip begins; change both together.
        var panel = UiKit.Node(page7, "Panel", Place.At(0, 140, 750, 834));
        var bubble = Ui.Card(panel, "Bubble", Place.At(60, 260, 630, 300), radius: Theme.WindowRadius);
        var text = Ui.Label(bubble, "Text", Place.At(40, 40, 550, 140), "", size: 30, color: Theme.Ink, align: TextAnchor.MiddleCenter, bold: true);
        text.LineSpacing = 1.3f;
        Caption(Ui.Button(bubble, "AnotherBookBtn", Place.At(40, 196, 260, 80), "", primary: false, size: 24).GameObject, "tutorial_another_book");
        // Shares its name with the close button on the scroll view, so a lookup has to start from
        // the right parent.
        Caption(Ui.Button(bubble, "CloseBtn", Place.At(330, 196, 260, 80), "", primary: true, size: 24).GameObject, "tutorial_start_reading");
        var strip = Ui.Box(page7, "Pointer", Place.At(0, 140 + 834, 750, 34), Theme.Accent, new ShapeStyle { GradientEnd = Theme.AccentDeep, GradientDirection = GradientDirection.Horizontal }, raycast: false);
        Ui.Label(strip, "Arrow", Place.Fill, "▼", size: 24, color: Color.White, align: TextAnchor.MiddleCenter);
        page7.SetActive(false);
    }
}
