/*
 * Builds the finish page's object tree and attaches FinishChapterCtr to drive it. Build lays out
 * the card, and Again makes the two read-again variants. Texts the controller writes start empty,
 * and buttons that replace each other are created in the same place, leaving it to the controller
 * to show one of each pair. The object names are the contract between the two, because the
 * controller finds its widgets by them.
 */
using Zorva.App.Frame;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using static Zorva.App.Books.BookPageTemplate;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Books;

/// <summary>The chapter finish page's tree: a panel with the heading, the description, the ticket balance and its buttons.</summary>
public static class FinishChapterTemplate
{
    public static GameObject Build()
    {
        var root = new GameObject(nameof(SubCanvasCtr.SubPopup.FinishChapter));
        root.Transform.Stretch();
        Ui.Blocker(root, "Back", Theme.Veil);
        var content = Ui.Card(root, "Content", Place.Centre(640, 640), radius: Theme.WindowRadius);
        Ui.Box(content, "Ribbon", Place.At(0, 0, 640, 150), Theme.Accent,
            new ShapeStyle { CornerRadius = Theme.WindowRadius, GradientEnd = Theme.AccentDeep, GradientDirection = GradientDirection.Vertical }, raycast: false);
        // Covers the ribbon's lowest 40 units, y 110 to 150, so the visible band ends at 110; it
        // is added after the ribbon to lie over it.
        Ui.Box(content, "RibbonFoot", Place.At(0, 110, 640, 40), Theme.Surface, raycast: false);
        Ui.Label(content, "TitleText", Place.At(40, 30, 560, 70), "", size: 40, color: Color.White, align: TextAnchor.MiddleCenter, bold: true);
        var descri = Ui.Label(content, "DiscriText", Place.At(50, 170, 540, 190), "", size: 27, color: Theme.Ink, align: TextAnchor.MiddleCenter);
        descri.Wrap = true;
        descri.LineSpacing = 1.3f;
        // Needed for the size markup that the controller writes for stone-priced books.
        descri.RichText = true;

        var ticket = Ui.Box(content, "Ticket", Place.At(200, 380, 240, 60), Theme.Tint, new ShapeStyle { CornerRadius = 30 }, raycast: false);
        Ui.Box(ticket, "Icon", Place.At(20, 18, 24, 24), Theme.Highlight, new ShapeStyle { CornerRadius = 6 }, raycast: false);
        Caption(Ui.Label(ticket, "Label", Place.At(54, 0, 110, 60), "", size: 22, color: Theme.Muted, align: TextAnchor.MiddleLeft).GameObject,
            "finish_tickets");
        Ui.Label(ticket, "TicketText", Place.At(164, 0, 60, 60), "", size: 30, color: Theme.AccentDeep, align: TextAnchor.MiddleRight, bold: true);

        // Both variants span x 40 to 310, and next and home 330 to 600, which leaves 40 at either
        // side of the 640 card.
        Again(content, "OneMoreBtn", withTicket: true);
        Again(content, "NoUseOneMoreBtn", withTicket: false);
        Caption(Ui.Button(content, "NextChapterBtn", Place.At(330, 480, 270, 96), "", primary: true).GameObject, "finish_next_chapter");
        Caption(Ui.Button(content, "HomeBtn", Place.At(330, 480, 270, 96), "", primary: true).GameObject, "home_button_common");
        // Added last, so the named children exist when the controller's Awake looks for them.
        root.AddComponent(new FinishChapterCtr());
        return root;
    }

    private static void Again(GameObject content, string name, bool withTicket)
    {
        var button = Ui.Button(content, name, Place.At(40, 480, 270, 96), "", primary: false);
        Caption(button.GameObject, "finish_read_again");
        if (!withTicket)
            return;
        // The ticket a read-again costs, beside the caption.
        button.GameObject.Find("Text")!.Transform.Stretch(56, 0, 16, 0);
        // Spans x 30 to 54, just short of the 56 given to the caption's stretch; the controller
        // hides it by name in prologue mode.
        Ui.Box(button.GameObject, "TicketMark", Place.At(30, 36, 24, 24), Theme.Highlight, new ShapeStyle { CornerRadius = 6 }, raycast: false);
    }
}
