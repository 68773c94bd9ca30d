/*
 * Builds the node trees of the present page and the item page on the 750-unit-wide layout.
 * BuildPresent and BuildItem start from the shared Page frame, hang named nodes under it and
 * attach the page's controller last, when the tree it belongs to is complete. Heading and Line lay
 * out the item page's two cards. Texts with a translation key are created empty and carry the key
 * in a MenuLabel, while value texts start empty without one.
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
    /// <summary>
    /// Width of a card between the side margins: 750 - 2 * 30 = 690. The settings page's parts of
    /// this class use it too.
    /// </summary>
    private const float Inner = Width - 2 * Margin;
    /// <summary>
    /// Width of a scrolled row, which leaves 20 on either side inside the card: 690 - 40 = 650. The
    /// reading and settings rows count their right-hand positions back from it.
    /// </summary>
    private const float RowWidth = Inner - 40;

    public static GameObject BuildPresent()
    {
        var page = Page(nameof(MainCanvasCtr.MainPage.Present), "present_page_title");
        // Counted back from the right edge so that it ends 16 before the close button made by
        // Page: x runs from 390 to 620, and the close button starts at 636.
        var all = Ui.Button(page, "AllGetBtn", Place.At(Width - Margin - 84 - 16 - 230, 20, 230, 76), "", primary: true, size: 26);
        all.GameObject.Find("Text")!.AddComponent(new MenuLabel { Key = "present_accept_all" });
        var list = Ui.Card(page, "List", Place.At(Margin, ListTop, Inner, ListHeight), radius: Theme.PanelRadius);
        var content = Scroll(list, Place.At(20, 20, RowWidth, ListHeight - 40), RowWidth);

        // The advert row is a fixed part of the scroll content and takes its first slot, y 0. Its
        // height is RowHeight less 16, so that a row placed one RowHeight further down leaves a
        // gap of 16.
        var ads = Ui.Box(content, PresentPageCtr.AdsRowName, Place.At(0, 0, RowWidth, PresentPageCtr.RowHeight - 16), Theme.Page,
            new ShapeStyle { CornerRadius = 24, BorderWidth = 3, BorderColor = Theme.Soft }, raycast: false);
        Ui.Box(ads, "Icon", Place.At(24, 44, 96, 96), Theme.AccentDeep, new ShapeStyle { CornerRadius = 48, GradientEnd = Theme.Accent }, raycast: false);
        Ui.Label(ads, "Glyph", Place.At(24, 44, 96, 96), "▶", size: 40, color: Color.White, align: TextAnchor.MiddleCenter);
        Ui.Label(ads, "TitleText", Place.At(140, 26, 330, 46), "", size: 29, color: Theme.Ink, bold: true)
            .GameObject.AddComponent(new MenuLabel { Key = "present_ads_title" });
        Ui.Label(ads, "DescriText", Place.At(140, 76, 330, 90), "", size: 22, color: Theme.Muted)
            .GameObject.AddComponent(new MenuLabel { Key = "present_ads_descri" });
        // Right-aligned with a margin of 24: x runs from 476 to 626 in the 650-wide row, just
        // clear of the texts, which end at 470. The timer below shares this column, so both must
        // move together.
        var play = Ui.Button(ads, "PlayBtn", Place.At(RowWidth - 24 - 150, 50, 150, 72), "", primary: true, size: 26);
        play.GameObject.Find("Text")!.AddComponent(new MenuLabel { Key = "present_ads_play" });
        Ui.Label(ads, "TimerText", Place.At(RowWidth - 24 - 150, 126, 150, 36), "--:--:--", size: 22, color: Theme.Muted, align: TextAnchor.MiddleCenter);

        // Placed in the card rather than in the scroll content, so it does not scroll. Its top
        // lies below the advert row, which stays readable when this text is shown.
        var none = Ui.Label(list, "NoneText", Place.At(40, PresentPageCtr.RowHeight + 60, Inner - 80, 60), "", size: 28, color: Theme.Muted,
            align: TextAnchor.MiddleCenter);
        none.GameObject.AddComponent(new MenuLabel { Key = "present_none" });
        none.GameObject.SetActive(false);

        // Hangs under the page, not under the scroll content, and is switched off at the end, so
        // it takes no place in the list. Its texts have no MenuLabel, as they differ from present
        // to present.
        var row = Ui.Box(page, "Row", Place.At(0, 0, RowWidth, PresentPageCtr.RowHeight - 16), Theme.Tint, new ShapeStyle { CornerRadius = 24 }, raycast: false);
        var inner = UiKit.Node(row, "Content", Place.Fill);
        Ui.Box(inner, "ItemThum", Place.At(24, 46, 92, 92), Theme.Accent, new ShapeStyle { CornerRadius = 22, GradientEnd = Theme.AccentDeep }, raycast: false);
        var box = UiKit.Node(inner, "TextBox", Place.At(136, 20, 320, 150));
        Ui.Label(box, "TitleText", Place.At(0, 6, 320, 44), "", size: 28, color: Theme.Ink, bold: true).Overflow = TextOverflow.Ellipsis;
        Ui.Label(box, "DescriText", Place.At(0, 56, 320, 96), "", size: 22, color: Theme.Muted);
        // Starts at 650 - 24 - 170 = 456, exactly where TextBox ends (136 + 320), so widening
        // either one makes them overlap.
        var info = UiKit.Node(inner, "Info", Place.At(RowWidth - 24 - 170, 24, 170, 140));
        Ui.Label(info, "LimitText", Place.At(0, 4, 170, 36), "", size: 21, color: Theme.AccentDeep, align: TextAnchor.MiddleCenter, bold: true);
        Ui.Button(info, "ReciveBtn", Place.At(10, 56, 150, 72), "", primary: true, size: 26);
        row.SetActive(false);
        page.AddComponent(new PresentPageCtr());
        return page;
    }

    public static GameObject BuildItem()
    {
        var page = Page(nameof(MainCanvasCtr.MainPage.Item), "menu_item_button");
        // Four lines fit the height of 430: the last one, index 3, starts at 100 + 3 * 80 = 340
        // and ends at 408. A fifth would need a taller card and a shift of everything below it.
        var tickets = Ui.Card(page, "Tickets", Place.At(Margin, ListTop, Inner, 430), radius: Theme.PanelRadius);
        Heading(tickets, "item_ticket_title", Theme.Highlight);
        Line(tickets, "FreeRecovery", 0, "item_recovery");
        Line(tickets, "Free", 1, "item_free");
        Line(tickets, "Compen", 2, "item_bought");
        Line(tickets, "Timer", 3, "item_next_recovery");
        // Starts 30 below the tickets card (430 + 30 = 460). The back button's offset of 770
        // follows from this card's end at 730 plus 40.
        var stones = Ui.Card(page, "Stones", Place.At(Margin, ListTop + 460, Inner, 270), radius: Theme.PanelRadius);
        Heading(stones, "item_stone_title", Theme.Accent);
        Line(stones, "Free", 0, "item_free");
        Line(stones, "Compen", 1, "item_bought");
        var back = Ui.Button(page, "BackToStoryBtn", Place.At(Margin + 40, ListTop + 770, Inner - 80, 96), "", primary: true);
        back.GameObject.FindChild("Text")?.AddComponent(new MenuLabel { Key = "adv_back_to_story" });
        // Hidden from the start; the controller is handed the object itself, so it can be reached
        // without a lookup by name.
        back.GameObject.SetActive(false);
        page.AddComponent(new ItemPageCtr { Btn_BackToStory = back.GameObject });
        return page;
    }

    private static void Heading(GameObject card, string key, Color color)
    {
        Ui.Box(card, "Icon", Place.At(40, 36, 40, 40), color, new ShapeStyle { CornerRadius = 10 }, raycast: false);
        Ui.Label(card, "Title", Place.At(96, 26, Inner - 140, 60), "", size: 32, color: Theme.AccentDeep, bold: true)
            .GameObject.AddComponent(new MenuLabel { Key = key });
    }

    /// <summary>
    /// Adds one label and value line at slot index, 80 apart and 68 high, so neighbours stand 12
    /// apart; even slots are tinted. The names "Free" and "Compen" occur in both cards, so a lookup
    /// has to go through the card. The value node is called "Text", has no key and stays empty
    /// here.
    /// </summary>
    private static void Line(GameObject card, string name, int index, string key)
    {
        var line = Ui.Box(card, name, Place.At(30, 100 + index * 80, Inner - 60, 68), index % 2 == 0 ? Theme.Tint : Theme.Page,
            new ShapeStyle { CornerRadius = 20 }, raycast: false);
        Ui.Label(line, "Label", Place.At(24, 0, 380, 68), "", size: 26, color: Theme.Ink, align: TextAnchor.MiddleLeft)
            .GameObject.AddComponent(new MenuLabel { Key = key });
        Ui.Label(line, "Text", Place.At(Inner - 60 - 24 - 200, 0, 200, 68), "", size: 28, color: Theme.Ink, align: TextAnchor.MiddleRight, bold: true);
    }
}
