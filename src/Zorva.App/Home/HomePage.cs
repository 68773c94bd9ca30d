using Zorva.App.Frame;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Home;

/// <summary>The home page's tree: a featured card and the shelf area, with the queue of home-only popups above them.</summary>
internal static class HomePage
{
    public const string Name = "Home";

    public static GameObject Build(GameObject mainCanvas)
    {
        var home = UiKit.Node(mainCanvas, Name, Place.Fill, new Manager_Home());
        var feature = Ui.Box(home, "Feature", Place.At(30, 160, 690, 420), Theme.Accent, new ShapeStyle
        {
            CornerRadius = 44,
            GradientEnd = Color.FromBytes(247, 170, 150),
            GradientDirection = GradientDirection.Vertical,
            ShadowColor = Color.FromBytes(150, 70, 100, 60),
            ShadowOffset = new System.Numerics.Vector2(0, 10),
            ShadowBlur = 22,
        });
        Ui.Box(feature, "Glow", Place.At(430, -40, 320, 320), Color.White.WithAlpha(0.16f), new ShapeStyle { CornerRadius = 160 });
        Ui.Box(feature, "Glow2", Place.At(500, 200, 180, 180), Color.White.WithAlpha(0.12f), new ShapeStyle { CornerRadius = 90 });
        Ui.Label(feature, "Brand", Place.At(48, 52, 560, 80), "Zorva", size: 72, color: Color.White, bold: true);
        Caption(Ui.Label(feature, "Tagline", Place.At(50, 146, 520, 120), "", size: 32, color: Color.White.WithAlpha(0.95f)), "home_shell_tagline");
        var chip = Ui.Box(feature, "Chip", Place.At(50, 310, 210, 64), Color.White.WithAlpha(0.9f), new ShapeStyle { CornerRadius = 32 });
        Caption(Ui.Label(chip, "Text", Place.At(0, 0, 210, 64), "", size: 28, color: Theme.AccentDeep, align: TextAnchor.MiddleCenter,
            bold: true), "home_shell_today");
        chip.AddComponent(new CaptionChip());

        var shelf = Ui.Box(home, "Shelf", Place.At(30, 620, 690, 560), Theme.Surface.WithAlpha(0.92f), Theme.Card(Theme.PanelRadius));
        Caption(Ui.Label(shelf, "Title", Place.At(40, 34, 600, 50), "", size: 34, color: Theme.Ink, bold: true), "home_shell_shelf");
        Ui.Box(shelf, "Rule", Place.At(40, 92, 120, 6), Theme.Accent, new ShapeStyle { CornerRadius = 3 });
        var shelfRow = UiKit.Node(shelf, "Books", Place.At(40, 130, 610, 390));
        Color[] covers = [Color.FromBytes(240, 150, 170), Color.FromBytes(200, 160, 220), Color.FromBytes(250, 190, 140)];
        for (int i = 0; i < covers.Length; i++)
        {
            var cover = Ui.Box(shelfRow, "Book" + i, Place.At(i * 210, 0, 190, 280), covers[i], new ShapeStyle
            {
                CornerRadius = 24,
                GradientEnd = covers[i].WithAlpha(0.55f),
                GradientDirection = GradientDirection.Vertical,
            });
            Ui.Box(cover, "Spine", Place.At(18, 24, 8, 232), Color.White.WithAlpha(0.35f), new ShapeStyle { CornerRadius = 4 });
            Ui.Box(shelfRow, "Caption" + i, Place.At(i * 210 + 20, 300, 150, 18), Theme.Soft, new ShapeStyle { CornerRadius = 9 });
            Ui.Box(shelfRow, "Caption" + i + "b", Place.At(i * 210 + 20, 330, 100, 18), Theme.Tint, new ShapeStyle { CornerRadius = 9 });
        }

        // Its own canvas above the header and footer, so that the review question's veil dims the bars as well.
        var queue = UiKit.Node(home, "HomeOnlyPopup", Place.Fill, new Canvas { SortOrder = 25 });
        Ui.Blocker(queue, "Dont");
        queue.AddComponent(new HomeOnlyPopupCtr());
        // Shown by the session start once the user is signed in.
        home.SetActive(false);
        return home;
    }

    private static void Caption(Text text, string key) => text.GameObject.AddComponent(new MenuLabel { Key = key });
}
