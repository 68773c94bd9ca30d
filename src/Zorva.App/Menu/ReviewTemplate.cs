/*
 * Builds the review prompt's object tree in code: a veil over the stretched root, a 640 by 720
 * card centred on it, and the card's texts and buttons. Texts that depend on the language are
 * created empty and handed to Caption with their word key, while the stars and the close sign are
 * literals.
 */
using Zorva.App.Frame;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using static Zorva.App.Books.BookPageTemplate;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Menu;

/// <summary>The review prompt's tree: a window with the question, a full rating, a lower rating, later and close.</summary>
public static class ReviewTemplate
{
    public static GameObject Build()
    {
        var root = new GameObject(nameof(HomePopups.Popup.Review));
        root.Transform.Stretch();
        Ui.Blocker(root, "Back", Theme.Veil);
        var window = Ui.Card(root, "Window", Place.Centre(640, 720), radius: Theme.WindowRadius);
        Ui.Box(window, "Accent", Place.At(260, 24, 120, 10), Theme.Soft, new ShapeStyle { CornerRadius = 5 }, raycast: false);
        // The question keeps clear of the close button in the corner, the same margin on both sides so it stays centred.
        var title = Ui.Label(window, "TitleText", Place.At(96, 56, 640 - 2 * 96, 64), "", size: 32, color: Theme.AccentDeep, align: TextAnchor.MiddleCenter,
            bold: true, wrap: false);
        // With wrapping off, the question has one line of 448 units (640 less 96 on each side).
        // Longer words end in an ellipsis instead of running on towards the close button, whose
        // left edge is at 640 - 24 - 64 = 552.
        title.Overflow = TextOverflow.Ellipsis;
        Caption(title.GameObject, "review_title");
        var descri = Ui.Label(window, "DescriText", Place.At(50, 130, 540, 130), "", size: 24, color: Theme.Muted, align: TextAnchor.MiddleCenter);
        descri.Wrap = true;
        Caption(descri.GameObject, "review_descri");
        Ui.Label(window, "Stars", Place.At(40, 270, 560, 60), "★★★★★", size: 48, color: Theme.Accent, align: TextAnchor.MiddleCenter);
        // The three answers step down by 116 (350, 466, 582), which leaves gaps of 20 between
        // buttons 96 high; the last ends at 678, inside the card's 720.
        Caption(Ui.Button(window, "Button0", Place.At(70, 350, 500, 96), "", primary: true, size: 28).GameObject, "review_all_star");
        Caption(Ui.Button(window, "Button1", Place.At(70, 466, 500, 96), "", primary: false, size: 28).GameObject, "review_not_enough_star");
        Caption(Ui.Button(window, "Button2", Place.At(70, 582, 500, 96), "", primary: false, size: 26).GameObject, "review_later");
        Ui.Button(window, "CloseBtn", Place.At(640 - 24 - 64, 24, 64, 64), "×", primary: false, size: 40);
        // Added last, so the component joins a tree that already has its named children.
        root.AddComponent(new ReviewCtr());
        return root;
    }
}
