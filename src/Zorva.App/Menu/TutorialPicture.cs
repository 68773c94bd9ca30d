/*
 * Composes the tutorial's scenes from UI boxes and labels. SetFor makes the pictures of a language
 * without creating a node; each holds a delegate that runs only when Paint is called on a slot.
 * Paint replaces the slot's Art node, tags it with the picture's name and hands it to one of the
 * scene methods, with the words Of picks for the language. Positions are fixed numbers for a slot
 * of 610 by 600, the size TutorialTemplate gives its Picture boxes, so the two have to change
 * together.
 */
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Menu;

/// <summary>
/// One picture of the tutorial, drawn into its slot: a small scene of the app (the shelves, a line being read, a
/// choice, the balances) whose own writing is in one language, as a picture in that language would be.
/// </summary>
public sealed class TutorialPicture
{
    private readonly Action<GameObject> _paint;

    private TutorialPicture(string name, Action<GameObject> paint) => (Name, _paint) = (name, paint);

    public string Name { get; }

    /// <summary>Replaces what <paramref name="slot"/> shows with this picture.</summary>
    public void Paint(GameObject slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        // Without this a second Paint on the same slot would stack its scene on the old one; on a
        // first Paint there is no Art and nothing happens.
        slot.Find("Art")?.Destroy();
        var art = UiKit.Node(slot, "Art", Place.Fill);
        // The name goes on the Art node, not the slot, so it leaves together with the picture it
        // describes.
        art.AddComponent(new PictureName { Value = Name });
        _paint(art);
    }

    /// <summary>Which picture a slot shows, for whoever checks the set in use.</summary>
    public sealed class PictureName : Component
    {
        public string Value = "";
    }

    // The writing inside the pictures, per language.
    private sealed record Words(string Lang, string Shelf1, string Shelf2, string Speaker, string Line, string Choice1, string Choice2,
        string Tickets, string Stones);

    /// <summary>
    /// Also the fallback for a language without words of its own.
    /// </summary>
    private static readonly Words En = new("en", "New stories", "Romance", "Ren", "You came back.\nI knew you would.", "Stay with him", "Walk away",
        "Tickets", "Lantern stones");

    private static readonly Words Ja = new("ja", "新着", "恋愛", "蓮", "戻ってきたんだね。\n信じてた。", "彼のそばにいる", "立ち去る",
        "チケット", "ランタンストーン");

    private static readonly Words Fr = new("fr", "Nouveautés", "Romance", "Ren", "Tu es revenue.\nJe le savais.", "Rester avec lui", "Partir",
        "Tickets", "Pierres-lanternes");

    /// <summary>
    /// The order matches the tutorial's first four pages. The name keeps the language as given even
    /// when the words fall back: "de" yields "de/shelves" with English writing.
    /// </summary>
    public static TutorialPicture[] SetFor(string lang) =>
    [
        new(lang + "/shelves", art => Shelves(art, Of(lang))),
        new(lang + "/reading", art => Reading(art, Of(lang))),
        new(lang + "/choice", art => Choice(art, Of(lang))),
        new(lang + "/balances", art => Balances(art, Of(lang))),
    ];

    /// <summary>
    /// Matches the exact code only, so "ja-JP" or "JA" gets the English words.
    /// </summary>
    private static Words Of(string lang) => lang switch
    {
        "ja" => Ja,
        "fr" => Fr,
        _ => En,
    };

    /// <summary>
    /// Six colours for two shelves of three covers; another shelf or column in Shelves needs more
    /// entries here, or the index runs past the end.
    /// </summary>
    private static readonly System.Collections.Immutable.ImmutableArray<Color> Covers =
    [
        Color.FromBytes(214, 96, 132), Color.FromBytes(120, 96, 180), Color.FromBytes(232, 150, 96),
        Color.FromBytes(90, 150, 170), Color.FromBytes(196, 120, 170), Color.FromBytes(150, 170, 110),
    ];

    private static void Shelves(GameObject art, Words w)
    {
        Ui.Box(art, "Header", Place.At(30, 30, 550, 70), Theme.Surface, new ShapeStyle { CornerRadius = 20 }, raycast: false);
        Ui.Label(art, "Logo", Place.At(56, 30, 300, 70), "Zorva", size: 34, color: Theme.AccentDeep, align: TextAnchor.MiddleLeft, bold: true);
        for (int shelf = 0; shelf < 2; shelf++)
        {
            // Shelf titles start at 130 and 360, and the lower covers end at 360 + 50 + 160 = 570,
            // inside the 600 of the slot.
            float top = 130 + shelf * 230;
            Ui.Label(art, "Shelf" + shelf, Place.At(40, top, 530, 40), shelf == 0 ? w.Shelf1 : w.Shelf2, size: 26, color: Theme.Ink, align: TextAnchor.MiddleLeft, bold: true);
            for (int i = 0; i < 3; i++)
            {
                // Row by row: the last cover of the second shelf is 1 * 3 + 2 = 5, the last entry.
                var colour = Covers[shelf * 3 + i];
                Ui.Box(art, $"Cover{shelf}{i}", Place.At(40 + i * 180, top + 50, 160, 160), colour,
                    new ShapeStyle { CornerRadius = 16, GradientEnd = colour.WithAlpha(0.6f), GradientDirection = GradientDirection.Vertical }, raycast: false);
            }
        }
        // A radius of half the side makes a circle. It spans 300 to 356 both ways, across the
        // lower edge of the upper middle cover (220 to 380 wide, ending at 340), and is added last
        // to lie over it.
        Ui.Box(art, "Finger", Place.At(300, 300, 56, 56), Color.White.WithAlpha(0.85f), new ShapeStyle { CornerRadius = 28, BorderWidth = 5, BorderColor = Theme.Accent }, raycast: false);
    }

    private static void Reading(GameObject art, Words w)
    {
        Ui.Box(art, "Sky", Place.At(0, 0, 610, 600), Color.FromBytes(250, 196, 160),
            new ShapeStyle { CornerRadius = 28, GradientEnd = Color.FromBytes(150, 110, 170), GradientDirection = GradientDirection.Vertical }, raycast: false);
        Ui.Box(art, "Head", Place.At(245, 90, 120, 130), Color.FromBytes(255, 232, 214), new ShapeStyle { CornerRadius = 60 }, raycast: false);
        Ui.Box(art, "Hair", Place.At(235, 70, 140, 70), Color.FromBytes(60, 44, 60), new ShapeStyle { CornerRadius = 35 }, raycast: false);
        Ui.Box(art, "Body", Place.At(195, 220, 220, 200), Color.FromBytes(70, 80, 120), new ShapeStyle { CornerRadius = 60 }, raycast: false);
        // Starts at 370 while the body reaches down to 420, so it has to come after the figure to
        // cover its lower part.
        var window = Ui.Box(art, "Window", Place.At(30, 370, 550, 200), Theme.Surface.WithAlpha(0.95f), new ShapeStyle { CornerRadius = 22, BorderWidth = 3, BorderColor = Theme.Soft }, raycast: false);
        // Half of the 52 height lies above the window (-26), so the name tag straddles the
        // window's top edge.
        var name = Ui.Box(window, "Name", Place.At(24, -26, 150, 52), Theme.Accent, new ShapeStyle { CornerRadius = 26 }, raycast: false);
        Ui.Label(name, "Text", Place.Fill, w.Speaker, size: 26, color: Color.White, align: TextAnchor.MiddleCenter, bold: true);
        Ui.Label(window, "Line", Place.At(30, 40, 490, 140), w.Line, size: 28, color: Theme.Ink, align: TextAnchor.MiddleLeft).LineSpacing = 1.3f;
    }

    private static void Choice(GameObject art, Words w)
    {
        Ui.Box(art, "Dim", Place.At(0, 0, 610, 600), Color.FromBytes(90, 60, 90),
            new ShapeStyle { CornerRadius = 28, GradientEnd = Color.FromBytes(40, 30, 60), GradientDirection = GradientDirection.Vertical }, raycast: false);
        Option(art, "Option0", 150, w.Choice1, "◆ 20");
        Option(art, "Option1", 330, w.Choice2, null);
    }

    /// <summary>
    /// A null price means a free option: no tag, and the caption gets the tag's room.
    /// </summary>
    private static void Option(GameObject art, string name, float top, string caption, string? price)
    {
        var option = Ui.Box(art, name, Place.At(60, top, 490, 110), Theme.Surface, new ShapeStyle { CornerRadius = 55, BorderWidth = 4, BorderColor = Theme.Accent }, raycast: false);
        // With a price the caption ends at 30 + 300 = 330, 10 short of the tag at 340; without one
        // it runs to 460, where the tag would have ended.
        Ui.Label(option, "Text", Place.At(30, 0, price is null ? 430 : 300, 110), caption, size: 28, color: Theme.AccentDeep, align: TextAnchor.MiddleCenter, bold: true);
        if (price is null)
            return;
        var tag = Ui.Box(option, "Price", Place.At(340, 25, 120, 60), Theme.Accent, new ShapeStyle { CornerRadius = 30 }, raycast: false);
        Ui.Label(tag, "Text", Place.Fill, price, size: 26, color: Color.White, align: TextAnchor.MiddleCenter, bold: true);
    }

    private static void Balances(GameObject art, Words w)
    {
        // The amounts are fixed sample text, not the reader's own balances.
        Balance(art, "Ticket", 70, w.Tickets, "5 / 5", Theme.Highlight);
        Balance(art, "Stone", 320, w.Stones, "30", Theme.Accent);
    }

    private static void Balance(GameObject art, string name, float top, string caption, string count, Color colour)
    {
        var card = Ui.Box(art, name, Place.At(50, top, 510, 210), Theme.Surface, new ShapeStyle { CornerRadius = 28 }, raycast: false);
        // The node name also picks the icon's shape: "Stone" gets radius 60, half the side and so
        // a circle, and another name a rounded square. Renaming the card in Balances changes the
        // drawing.
        Ui.Box(card, "Icon", Place.At(30, 45, 120, 120), colour, new ShapeStyle { CornerRadius = name == "Stone" ? 60 : 18, GradientEnd = colour.WithAlpha(0.7f), GradientDirection = GradientDirection.Vertical }, raycast: false);
        // Caption lengths differ by language; one too long for the 310 units is cut with an
        // ellipsis and stays inside the 510 wide card.
        Ui.Label(card, "Caption", Place.At(180, 40, 310, 60), caption, size: 28, color: Theme.Ink, align: TextAnchor.MiddleLeft, bold: true)
            .Overflow = TextOverflow.Ellipsis;
        Ui.Label(card, "Count", Place.At(180, 105, 310, 70), count, size: 44, color: Theme.AccentDeep, align: TextAnchor.MiddleLeft, bold: true);
    }
}
