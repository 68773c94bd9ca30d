/*
 * Builds the pick-up card's object tree in code and returns the controller that holds its parts.
 * Build makes an outer panel and an inner card, then calls Slot twice for the two works, handing
 * each slot's picture loader and title text to the controller. Titles start empty and no picture
 * is requested here, so the slots stay blank until they are filled through those references.
 */
using System.Numerics;
using Zorva.App.Books;
using Zorva.App.Frame;
using Zorva.App.Resources;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Home;

/// <summary>The pick-up panel's tree on the home page: a card with two featured works and a close button.</summary>
internal static class PickUpPanel
{
    public const float Width = 690;
    public const float Height = 320;

    public static PickUpTitleCtr Build(GameObject content)
    {
        var panel = UiKit.Node(content, "PickUp", Place.At(30, 0, Width, Height));
        var body = Ui.Box(panel, "Content", Place.At(0, 0, Width, Height), Theme.Surface.WithAlpha(0.95f), Theme.Card(Theme.PanelRadius));
        // Moving the pivot to the centre would shift the card, so the next line adds half its
        // size, (345, -160), to keep it in place while scaling or rotation acts about its middle.
        body.Transform.Pivot = new Vector2(0.5f);
        body.Transform.AnchoredPosition += new Vector2(Width / 2, -Height / 2);
        var title = Ui.Label(body, "Title", Place.At(36, 22, 540, 50), "", size: 32, color: Theme.AccentDeep, align: TextAnchor.MiddleLeft, bold: true);
        title.GameObject.AddComponent(new MenuLabel { Key = "home_pickup_title" });
        var close = new Button();
        var closeNode = UiKit.Node(body, "CloseBtn", Place.At(Width - 84, 18, 60, 60), new Image { Color = Theme.Tint, Style = new ShapeStyle { CornerRadius = 30 } }, close);
        Ui.Label(closeNode, "Text", Place.At(0, 0, 60, 58), "×", size: 40, color: Theme.AccentDeep, align: TextAnchor.MiddleCenter, bold: true);
        var ctr = new PickUpTitleCtr { ContentObj = body };
        (ctr.Tirrel_Thum, ctr.Tirrel_Title) = Slot(body, "Tirrel", 24);
        (ctr.Brosk_Thum, ctr.Brosk_Title) = Slot(body, "Brosk", Width / 2 + 6);
        panel.AddComponent(ctr);
        // The panel is returned hidden; it must be activated before it shows.
        panel.SetActive(false);
        return ctr;
    }

    private static (TextureGet_Home, Text) Slot(GameObject body, string name, float x)
    {
        // Each slot is 315 wide: the first spans 24 to 339, the second 351 to 666, leaving a gap
        // of 12 and side margins of 24.
        var slot = UiKit.Node(body, name, Place.At(x, 86, Width / 2 - 30, 212), new Image { Color = Theme.Tint.WithAlpha(0.6f), Style = new ShapeStyle { CornerRadius = 24 } }, new Button());
        var placeholder = Ui.Box(slot, "NoImage", Place.At(12, 12, 134, 188), Theme.Soft, new ShapeStyle { CornerRadius = 14, GradientEnd = Theme.Tint, GradientDirection = GradientDirection.Vertical });
        // Shares the placeholder's rectangle and starts disabled; the loader enables one and hides
        // the other.
        var picture = UiKit.Node(slot, "Thum", Place.At(12, 12, 134, 188), new RawImage { RaycastTarget = false, Enabled = false });
        var loader = slot.AddComponent(new TextureGet_Home
        {
            textureNoimage = placeholder,
            gameObjectRaw = picture.GetComponent<RawImage>(),
            Kind = ResourceRequestCtr.ResourceType.Book,
        });
        var text = Ui.Label(slot, "Title", Place.At(156, 16, Width / 2 - 30 - 166, 180), "", size: 24, color: Theme.Ink, align: TextAnchor.MiddleLeft, bold: true);
        text.Wrap = true;
        text.Overflow = TextOverflow.Ellipsis;
        return (loader, text);
    }
}
