/*
 * Builds the node tree of one chapter page without any chapter data. Build lays out the picture,
 * labels, titles, synopsis and note at fixed distances from the top, and places the buttons from
 * the bottom edge. Covers, badges and action buttons start hidden and the chapter's own texts
 * start empty; ChapterRow.Fill later finds these nodes by name to show and fill them. Renaming a
 * node here therefore means changing its path there too.
 */
using System.Numerics;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using static Zorva.App.Books.BookPageTemplate;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Books;

/// <summary>One chapter page of the book page: picture with its covers and marks, texts, synopsis, note and the action buttons.</summary>
internal static class ChapterRowTemplate
{
    /// <summary>
    /// Kept free on both the left and the right, so a page 720 wide leaves 640 for the content.
    /// </summary>
    private const float Margin = 40;
    private const float PictureHeight = 276;

    public static GameObject Build(GameObject content, float width, float height)
    {
        float inner = width - 2 * Margin;
        var row = UiKit.Node(content, "Row", Place.At(0, 0, width, height));
        var images = UiKit.Node(row, "Images", Place.Fill);

        // Reaches 4 past the picture on every side, 284 high against 276, which leaves a thin rim
        // around it.
        var frame = Ui.Box(images, "Frame", Place.At(Margin - 4, -4, inner + 8, PictureHeight + 8), Theme.Soft,
            new ShapeStyle { CornerRadius = 22 }, raycast: false);
        _ = frame;
        UiKit.Node(images, "Thumbnail", Place.At(Margin, 0, inner, PictureHeight), new RawImage { Color = Color.White, RaycastTarget = false });
        // Both covers take the picture's exact area; the row state turns on one of them or
        // neither.
        Cover(images, "NoOpen", inner, Theme.Ink.WithAlpha(0.55f), "book_locked");
        Cover(images, "ComingSoon", inner, Theme.AccentDeep.WithAlpha(0.6f), "book_coming_soon");

        // Sits in the lower left of the picture: its top is at 276 - 16 - 44 = 216, which leaves
        // 16 below it.
        var free = Ui.Box(images, "Free", Place.At(Margin + 16, PictureHeight - 16 - 44, 130, 44), Theme.Highlight,
            new ShapeStyle { CornerRadius = 22, ShadowColor = Theme.Shadow, ShadowBlur = 8 }, raycast: false);
        Caption(Ui.Label(free, "Text", Place.Fill, "", size: 22, color: Color.White, align: TextAnchor.MiddleCenter, bold: true).GameObject,
            "book_free");
        free.SetActive(false);

        // The right edge ends 16 inside the picture: margin, gap and the button's own 60 are taken
        // off the width.
        var close = Ui.Button(images, "CloseBtn", Place.At(width - Margin - 16 - 60, 16, 60, 60), "×", primary: false, size: 38);
        close.Interactable = false;

        var labels = UiKit.Node(images, "Labels", Place.At(Margin, PictureHeight + 18, inner, 40));
        // Built before Label and so the first child, which puts it leftmost when ChapterRow lays
        // out the marks.
        var newMark = Ui.Box(labels, "NewMark", Place.At(0, 0, 96, 40), Theme.Accent, new ShapeStyle { CornerRadius = 20 }, raycast: false);
        Caption(Ui.Label(newMark, "Text", Place.Fill, "", size: 20, color: Color.White, align: TextAnchor.MiddleCenter, bold: true).GameObject,
            "book_new");
        newMark.SetActive(false);
        // Serves as the pattern that Fill copies for each label text and then removes. The inset
        // of 18 on each side makes up the 36 that LayOutLabels adds to the text width, so change
        // both together.
        var label = Ui.Box(labels, "Label", Place.At(0, 0, 140, 40), Theme.Tint,
            new ShapeStyle { CornerRadius = 20, BorderWidth = 2, BorderColor = Theme.Soft }, raycast: false);
        Ui.Label(label, "Text", Place.Inset(18, 0, 18, 0), "", size: 20, color: Theme.AccentDeep, align: TextAnchor.MiddleCenter, bold: true);

        var info = UiKit.Node(row, "InfoTexts", Place.At(Margin, PictureHeight + 74, inner, 130));
        // The parts add up to the block's width, 52 + 16 + 52 = 120. The current number is aligned
        // right and the total left, so both stay close to the slash whatever their digits.
        var number = UiKit.Node(info, "ChapterInfo", Place.At(inner - 120, 0, 120, 34));
        Ui.Label(number, "ChapterNumber_This", Place.At(0, 0, 52, 34), "", size: 26, color: Theme.AccentDeep, align: TextAnchor.MiddleRight, bold: true);
        Ui.Label(number, "Slash", Place.At(52, 0, 16, 34), "/", size: 22, color: Theme.Muted, align: TextAnchor.MiddleCenter);
        Ui.Label(number, "ChapterNumber_Max", Place.At(68, 0, 52, 34), "", size: 22, color: Theme.Muted, align: TextAnchor.MiddleLeft);
        // Stops 10 short of the number block, so a long title ends in an ellipsis instead of
        // running into it.
        Ui.Label(info, "TitleText", Place.At(0, 0, inner - 130, 34), "", size: 22, color: Theme.Muted).Overflow = TextOverflow.Ellipsis;
        var name = Ui.Label(info, "BookText", Place.At(0, 40, inner, 90), "", size: 32, color: Theme.Ink, bold: true);
        name.Wrap = true;
        name.Overflow = TextOverflow.Ellipsis;

        // Runs from 490 to 676, and the note box follows from 682 to 758. Both have fixed heights,
        // so longer text is cut with an ellipsis.
        var summary = UiKit.Node(row, "SummaryText", Place.At(Margin, PictureHeight + 214, inner, 186));
        var synopsis = Ui.Label(summary, "Text", Place.Fill, "", size: 25, color: Theme.Ink);
        synopsis.Wrap = true;
        synopsis.LineSpacing = 1.3f;
        synopsis.Overflow = TextOverflow.Ellipsis;

        var note = Ui.Box(row, "NoteText", Place.At(Margin, PictureHeight + 406, inner, 76), Theme.Tint, new ShapeStyle { CornerRadius = 18 }, raycast: false);
        var noteText = Ui.Label(note, "Text", Place.Inset(20, 6, 20, 6), "", size: 21, color: Theme.Muted, align: TextAnchor.MiddleLeft);
        noteText.Wrap = true;
        noteText.Overflow = TextOverflow.Ellipsis;

        // Centred, with 16 left below: the top is at height - 112 and the buttons are 96 high. As
        // the note ends at 758, a page lower than 870 would let the buttons overlap it.
        var buttons = UiKit.Node(images, "Btns", Place.At((width - 440) / 2, height - 112, 440, 96));
        // The four buttons share one spot, so no more than one may be active at a time.
        Caption(Ui.Button(buttons, "ReadBtn", Place.At(0, 0, 440, 96), "", primary: true).GameObject, "book_read_btn");
        var locked = Ui.Button(buttons, "ReadLock", Place.Fill, "", primary: false, fill: Theme.Tint, ink: Theme.Muted,
            style: new ShapeStyle { CornerRadius = 48, BorderWidth = 3, BorderColor = Theme.Soft });
        Caption(locked.GameObject, "book_locked");
        locked.Interactable = false;
        var purchase = Ui.Button(buttons, "PurchaseBtn", Place.Fill, "", primary: true, fill: Theme.Highlight,
            style: new ShapeStyle
            {
                CornerRadius = 48,
                GradientEnd = Theme.Highlight.WithAlpha(0.75f),
                GradientDirection = GradientDirection.Vertical,
                ShadowColor = Theme.Shadow,
                ShadowBlur = 10
            });
        // Keeps the first 150 free for the stone, which starts at 58, and the count, which runs
        // from 90 to 150.
        purchase.GameObject.Find("Text")!.Transform.Stretch(150, 0, 20, 0);
        Caption(purchase.GameObject, "book_open_with_stones");
        purchase.GameObject.Find("Text")!.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
        // A cut stone: a rounded square turned on its corner.
        var stone = Ui.Box(purchase.GameObject, "StoneIcon", Place.At(58, 36, 24, 24), Color.White, new ShapeStyle { CornerRadius = 5 }, raycast: false).Transform;
        // Turning has to happen around the middle, so the pivot moves there and the position
        // shifts by half the size, 12 right and 12 down, to keep the stone in place. Its centre is
        // then 48 from the top, half the button's height.
        stone.Pivot = new Vector2(0.5f, 0.5f);
        stone.AnchoredPosition += new Vector2(12, -12);
        stone.LocalRotation = 45;
        Ui.Label(purchase.GameObject, "StoneCountText", Place.At(90, 0, 60, 96), "", size: 34, color: Color.White, align: TextAnchor.MiddleLeft, bold: true);
        Caption(Ui.Button(buttons, "PurchasedReadBtn", Place.At(0, 0, 440, 96), "", primary: true).GameObject, "book_read_btn");
        // Hidden until Fill shows the one that matches the row state. A name here without a node
        // fails at once.
        foreach (string button in (string[])["ReadBtn", "ReadLock", "PurchaseBtn", "PurchasedReadBtn"])
            buttons.Find(button)!.SetActive(false);
        return row;
    }

    /// <summary>
    /// Adds a tinted sheet over the picture with a centred chip whose wording comes from the key.
    /// It starts hidden, and Fill looks it up by the name given here.
    /// </summary>
    private static void Cover(GameObject images, string name, float inner, Color color, string key)
    {
        var cover = Ui.Box(images, name, Place.At(Margin, 0, inner, PictureHeight), color, new ShapeStyle { CornerRadius = 18 }, raycast: false);
        var chip = Ui.Box(cover, "Chip", Place.Centre(260, 64), Color.White.WithAlpha(0.92f), new ShapeStyle { CornerRadius = 32 }, raycast: false);
        Caption(Ui.Label(chip, "Text", Place.Fill, "", size: 28, color: Theme.AccentDeep, align: TextAnchor.MiddleCenter, bold: true).GameObject, key);
        cover.SetActive(false);
    }

}
