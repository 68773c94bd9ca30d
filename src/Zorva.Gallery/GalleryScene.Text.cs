/*
 * Builds the text page: Japanese and missing glyphs, French and wrapped English, markup with
 * ellipsis and partial reveal, and a clipped scroll view. BuildText adds everything under the
 * given pages object and returns the page, which Build then shows or hides. The texts are fixed
 * samples, each chosen to exercise one trait of the label it sits in.
 */
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Scrolling;
using Zorva.Engine.UI.Typography;
using static Zorva.Gallery.GalleryTheme;

namespace Zorva.Gallery;

public static partial class GalleryScene
{
    /// <summary>Characters no font has, drawn so the missing-glyph shape can be seen and compared.</summary>
    public const string MissingGlyphs = "\u0378\u0378\u0378";

    private static GameObject BuildText(GameObject pages)
    {
        var page = UiKit.Node(pages, "Text", Place.At(0, 0, 750, 1334));
        var japanese = Ui.Card(page, "JapanesePanel", Place.At(20, 150, 710, 270), title: "日本語 · Japanese");
        // The sentence has no spaces, so its line breaks cannot depend on gaps between words.
        Ui.Label(japanese, "Japanese", Place.At(28, 70, 654, 140), "運命の恋は、春の雨の日に突然始まった。彼女は古い書店の窓辺で、見知らぬ青年と目が合った。", size: 32);
        Ui.Label(japanese, "MissingLabel", Place.At(28, 224, 150, 36), "no font:", size: 22, color: Theme.Muted);
        Ui.Label(japanese, "Missing", Place.At(170, 222, 200, 40), MissingGlyphs, size: 32);

        var latin = Ui.Card(page, "LatinPanel", Place.At(20, 440, 710, 330), title: "Français · English");
        Ui.Label(latin, "French", Place.At(28, 66, 654, 100),
            "Chère Élise, l'été à Montréal était plein de cœurs brisés, de baisers volés et de promesses à l'aube.", size: 28);
        // Drawn 8 wider than the label on each side, so that text leaving its box would show
        // against the frame.
        Ui.Box(latin, "WrapFrame", Place.At(20, 170, 476, 146), Theme.Page, new ShapeStyle { CornerRadius = 14 });
        Ui.Label(latin, "Wrapped", Place.At(28, 176, 460, 136),
            "Words wrap inside their box: this long English sentence keeps to the frame and breaks between words.", size: 26);

        var rich = Ui.Card(page, "RichPanel", Place.At(20, 790, 710, 210), title: "Rich text, ellipsis, reveal");
        Ui.Label(rich, "Rich", Place.At(28, 64, 654, 48),
            "Markup: <color=#e2668a>rose</color>, <size=38>bigger</size> and <color=#c89b3cff>gold</color> words.", size: 28);
        var ellipsis = Ui.Label(rich, "Ellipsis", Place.At(28, 114, 654, 40),
            "A sentence far too long for one line ends in an ellipsis instead of running out of its box.", size: 28);
        // Wrapping is turned off so that the sentence stays on one line and runs too long, which
        // is what calls for the ellipsis.
        ellipsis.Wrap = false;
        ellipsis.Overflow = TextOverflow.Ellipsis;
        var reveal = Ui.Label(rich, "Reveal", Place.At(28, 156, 654, 40), "The reveal shows a line one character at a time.", size: 28,
            color: Theme.AccentDeep);
        // A fixed count holds the reveal partway, at 26 of the line's 48 characters.
        reveal.CharactersShown = 26;

        var scrollPanel = Ui.Card(page, "ScrollPanel", Place.At(20, 1020, 710, 190), title: "Scroll view (clipped)");
        var view = UiKit.Node(scrollPanel, "Scroll", Place.At(28, 60, 654, 110),
            new Image { Color = Theme.Soft, Style = new ShapeStyle { CornerRadius = 0 } }, new Mask());
        // Ten rows of 52 make 520, far more than the 110 of the view, so there is something to
        // scroll. The 10 here and in the loop must change together.
        var content = UiKit.Node(view, "Content", Place.At(0, 0, 654, 10 * 52));
        for (int i = 0; i < 10; i++)
        {
            // Each 44 high row has 4 above and below it in its step of 52; the last one ends at
            // 516 of 520.
            var row = Ui.Box(content, $"Row{i}", Place.At(8, i * 52 + 4, 638, 44), i % 2 == 0 ? Theme.Accent : Theme.AccentDeep,
                new ShapeStyle { CornerRadius = 10 });
            Ui.Label(row, "Label", Place.At(16, 6, 600, 34), $"Chapter {i + 1}", size: 26, color: Color.White, bold: true);
        }
        // Added last because it needs the transform of the finished content. The view is its own
        // viewport, and only vertical scrolling is left on.
        view.AddComponent(new ScrollView { Content = content.Transform, Viewport = view.Transform, Horizontal = false });
        return page;
    }
}
