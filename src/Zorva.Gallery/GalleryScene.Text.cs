using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Scrolling;
using Zorva.Engine.UI.Typography;

namespace Zorva.Gallery;

public static partial class GalleryScene
{
    /// <summary>Characters no font has, drawn so the missing-glyph shape can be seen and compared.</summary>
    public const string MissingGlyphs = "\u0378\u0378\u0378";

    private static GameObject BuildText(GameObject pages)
    {
        var page = Ui.Node(pages, "Text", 0, 0, 750, 1334);
        var japanese = Ui.Panel(page, "JapanesePanel", 20, 150, 710, 270, "日本語 · Japanese");
        Ui.Label(japanese, "Japanese", 28, 70, 654, 140,
            "運命の恋は、春の雨の日に突然始まった。彼女は古い書店の窓辺で、見知らぬ青年と目が合った。", 32);
        Ui.Label(japanese, "MissingLabel", 28, 224, 150, 36, "no font:", 22, Ui.Muted);
        Ui.Label(japanese, "Missing", 170, 222, 200, 40, MissingGlyphs, 32);

        var latin = Ui.Panel(page, "LatinPanel", 20, 440, 710, 330, "Français · English");
        Ui.Label(latin, "French", 28, 66, 654, 100,
            "Chère Élise, l'été à Montréal était plein de cœurs brisés, de baisers volés et de promesses à l'aube.", 28);
        Ui.Box(latin, "WrapFrame", 20, 170, 476, 146, Ui.Cream, new ShapeStyle { CornerRadius = 14 });
        Ui.Label(latin, "Wrapped", 28, 176, 460, 136,
            "Words wrap inside their box: this long English sentence keeps to the frame and breaks between words.", 26);

        var rich = Ui.Panel(page, "RichPanel", 20, 790, 710, 210, "Rich text, ellipsis, reveal");
        Ui.Label(rich, "Rich", 28, 64, 654, 48,
            "Markup: <color=#e2668a>rose</color>, <size=38>bigger</size> and <color=#c89b3cff>gold</color> words.", 28);
        var ellipsis = Ui.Label(rich, "Ellipsis", 28, 114, 654, 40,
            "A sentence far too long for one line ends in an ellipsis instead of running out of its box.", 28);
        ellipsis.Wrap = false;
        ellipsis.Overflow = TextOverflow.Ellipsis;
        var reveal = Ui.Label(rich, "Reveal", 28, 156, 654, 40, "The reveal shows a line one character at a time.", 28, Ui.DeepRose);
        reveal.CharactersShown = 26;

        var scrollPanel = Ui.Panel(page, "ScrollPanel", 20, 1020, 710, 190, "Scroll view (clipped)");
        var view = Ui.Node(scrollPanel, "Scroll", 28, 60, 654, 110, new Image { Color = Ui.Blush, Style = new ShapeStyle { CornerRadius = 0 } }, new Mask());
        var content = Ui.Node(view, "Content", 0, 0, 654, 10 * 52);
        for (int i = 0; i < 10; i++)
        {
            var row = Ui.Box(content, $"Row{i}", 8, i * 52 + 4, 638, 44, i % 2 == 0 ? Ui.Rose : Ui.DeepRose, new ShapeStyle { CornerRadius = 10 });
            Ui.Label(row, "Label", 16, 6, 600, 34, $"Chapter {i + 1}", 26, Color.White, bold: true).RaycastTarget = false;
        }
        view.AddComponent(new ScrollView { Content = content.Transform, Viewport = view.Transform, Horizontal = false });
        return page;
    }
}
