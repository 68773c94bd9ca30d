using Zorva.App.Frame;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Typography;

namespace Zorva.App.Home;

/// <summary>The home page's tree: a featured card and the shelf area, with the queue of home-only popups above them.</summary>
internal static class HomePage
{
    public const string Name = "Home";

    public static GameObject Build(GameObject mainCanvas)
    {
        var home = AppTheme.Full(mainCanvas, Name, new Manager_Home());
        var feature = AppTheme.Box(home, "Feature", 30, 160, 690, 420, AppTheme.Rose, new ShapeStyle
        {
            CornerRadius = 44,
            GradientEnd = Color.FromBytes(247, 170, 150),
            GradientDirection = GradientDirection.Vertical,
            ShadowColor = Color.FromBytes(150, 70, 100, 60),
            ShadowOffset = new System.Numerics.Vector2(0, 10),
            ShadowBlur = 22,
        });
        AppTheme.Box(feature, "Glow", 430, -40, 320, 320, Color.White.WithAlpha(0.16f), new ShapeStyle { CornerRadius = 160 });
        AppTheme.Box(feature, "Glow2", 500, 200, 180, 180, Color.White.WithAlpha(0.12f), new ShapeStyle { CornerRadius = 90 });
        AppTheme.Label(feature, "Brand", 48, 52, 560, 80, "Zorva", 72, Color.White, bold: true);
        Caption(AppTheme.Label(feature, "Tagline", 50, 146, 520, 120, "", 32, Color.White.WithAlpha(0.95f)), "home_shell_tagline");
        var chip = AppTheme.Box(feature, "Chip", 50, 310, 210, 64, Color.White.WithAlpha(0.9f), new ShapeStyle { CornerRadius = 32 });
        Caption(AppTheme.Label(chip, "Text", 0, 0, 210, 64, "", 28, AppTheme.DeepRose, TextAnchor.MiddleCenter, bold: true), "home_shell_today");
        chip.AddComponent(new CaptionChip());

        var shelf = AppTheme.Box(home, "Shelf", 30, 620, 690, 560, AppTheme.Paper.WithAlpha(0.92f), AppTheme.Card(AppTheme.PanelRadius));
        Caption(AppTheme.Label(shelf, "Title", 40, 34, 600, 50, "", 34, AppTheme.Plum, bold: true), "home_shell_shelf");
        AppTheme.Box(shelf, "Rule", 40, 92, 120, 6, AppTheme.Rose, new ShapeStyle { CornerRadius = 3 });
        var shelfRow = AppTheme.Node(shelf, "Books", 40, 130, 610, 390);
        Color[] covers = [Color.FromBytes(240, 150, 170), Color.FromBytes(200, 160, 220), Color.FromBytes(250, 190, 140)];
        for (int i = 0; i < covers.Length; i++)
        {
            var cover = AppTheme.Box(shelfRow, "Book" + i, i * 210, 0, 190, 280, covers[i], new ShapeStyle
            {
                CornerRadius = 24,
                GradientEnd = covers[i].WithAlpha(0.55f),
                GradientDirection = GradientDirection.Vertical,
            });
            AppTheme.Box(cover, "Spine", 18, 24, 8, 232, Color.White.WithAlpha(0.35f), new ShapeStyle { CornerRadius = 4 });
            AppTheme.Box(shelfRow, "Caption" + i, i * 210 + 20, 300, 150, 18, AppTheme.Blush, new ShapeStyle { CornerRadius = 9 });
            AppTheme.Box(shelfRow, "Caption" + i + "b", i * 210 + 20, 330, 100, 18, AppTheme.Petal, new ShapeStyle { CornerRadius = 9 });
        }

        // Its own canvas above the header and footer, so that the review question's veil dims the bars as well.
        var queue = AppTheme.Full(home, "HomeOnlyPopup", new Canvas { SortOrder = 25 });
        AppTheme.Blocker(queue, "Dont", AppTheme.Veil);
        queue.AddComponent(new HomeOnlyPopupCtr());
        // Shown by the session start once the user is signed in.
        home.SetActive(false);
        return home;
    }

    private static void Caption(Text text, string key) => text.GameObject.AddComponent(new MenuLabel { Key = key });
}
