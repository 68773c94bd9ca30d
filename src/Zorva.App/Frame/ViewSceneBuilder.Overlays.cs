using System.Numerics;
using Zorva.Engine.Particles;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Frame;

internal static partial class ViewSceneBuilder
{
    private static void BuildMessage(GameObject root)
    {
        var canvas = CanvasNode(root, "MessageCanvas", 50);
        var popup = AppTheme.Blocker(canvas, "Popup", AppTheme.Veil);
        // Wide enough for twenty full-width characters a line, so that a Japanese sentence does not leave its last
        // character and full stop alone on a line.
        var window = AppTheme.Centred(popup, "Window", 660, 600, new Image { Color = AppTheme.Paper, Style = AppTheme.Card(AppTheme.WindowRadius) });
        AppTheme.Box(window, "Accent", 270, 22, 120, 10, AppTheme.Blush, new ShapeStyle { CornerRadius = 5 });
        AppTheme.Label(window, "TitleText", 40, 48, 580, 70, "", 38, AppTheme.DeepRose, TextAnchor.MiddleCenter, bold: true);
        var descri = AppTheme.Label(window, "DescriText", 40, 140, 580, 280, "", 28, AppTheme.Plum, TextAnchor.MiddleCenter);
        descri.LineSpacing = 1.25f;
        AppTheme.Node(window, "Btns", 20, 470, 620, 96);
        AppTheme.PillButton(window, "Btn", 205, 470, 250, 96, "", primary: true);
        canvas.AddComponent(new MessageCanvasCtr());
    }

    private static void BuildCommon(GameObject root)
    {
        var canvas = CanvasNode(root, "CommonCanvas", 40);
        AppTheme.Blocker(canvas, "DontTouch", AppTheme.Veil);
        var popup = AppTheme.Centred(canvas, "Popup", 620, 520, new Image { Color = AppTheme.Paper, Style = AppTheme.Card(AppTheme.WindowRadius) });
        AppTheme.Label(popup, "Title", 40, 44, 540, 70, "", 36, AppTheme.DeepRose, TextAnchor.MiddleCenter, bold: true);
        var descri = AppTheme.Label(popup, "Descri", 50, 130, 520, 220, "", 28, AppTheme.Plum, TextAnchor.MiddleCenter);
        descri.LineSpacing = 1.25f;
        AppTheme.PillButton(popup, "Button", 195, 380, 230, 96, "", primary: true);
        BuildLoadGame(canvas);
        BuildPrologue(canvas);
        canvas.AddComponent(new CommonCanvasCtr());
    }

    private static void BuildLoadGame(GameObject canvas)
    {
        var popup = AppTheme.Full(canvas, "Chapter_LoadGame");
        var window = AppTheme.Centred(popup, "Window", 620, 560, new Image { Color = AppTheme.Paper, Style = AppTheme.Card(AppTheme.WindowRadius) });
        AppTheme.Label(window, "Title", 40, 44, 540, 70, "", 34, AppTheme.DeepRose, TextAnchor.MiddleCenter, bold: true);
        AppTheme.Label(window, "Note", 50, 130, 520, 140, "", 26, AppTheme.Plum, TextAnchor.MiddleCenter);
        AppTheme.Label(window, "PrologueNote", 50, 130, 520, 140, "", 26, AppTheme.Plum, TextAnchor.MiddleCenter);
        AppTheme.PillButton(window, "LoadGameBtn", 40, 420, 260, 96, "", primary: false);
        AppTheme.PillButton(window, "NewGameBtn", 320, 420, 260, 96, "", primary: true);
    }

    private static void BuildPrologue(GameObject canvas)
    {
        var popup = AppTheme.Full(canvas, "Chapter_Prologue");
        var window = AppTheme.Centred(popup, "Window", 620, 560, new Image { Color = AppTheme.Paper, Style = AppTheme.Card(AppTheme.WindowRadius) });
        AppTheme.Label(window, "Title", 40, 44, 540, 60, "", 34, AppTheme.DeepRose, TextAnchor.MiddleCenter, bold: true);
        AppTheme.Label(window, "Text", 50, 110, 520, 200, "", 28, AppTheme.Plum, TextAnchor.MiddleCenter);
        var check = new Image { Color = AppTheme.Rose, Style = new ShapeStyle { CornerRadius = 6 } };
        var toggle = AppTheme.Node(window, "Toggle", 60, 330, 44, 44, new Image { Color = AppTheme.Petal, Style = new ShapeStyle { CornerRadius = 10, BorderWidth = 3, BorderColor = AppTheme.Rose } });
        AppTheme.Node(toggle, "Check", 8, 8, 28, 28, check);
        toggle.AddComponent(new Toggle { Graphic = check });
        AppTheme.PillButton(window, "YesBtn", 40, 420, 260, 96, "", primary: true);
        AppTheme.PillButton(window, "NoBtn", 320, 420, 260, 96, "", primary: false);
    }

    private static void BuildFade(GameObject root)
    {
        // Under the common and message popups: an error raised while the screen is black must be seen and answered.
        var canvas = CanvasNode(root, "FadeCanvas", 35);
        AppTheme.Full(canvas, "FadeImg", new Image { Color = Color.Black.WithAlpha(0) });
        canvas.AddComponent(new FadeCanvasCtr());
    }

    private static void BuildConnecting(GameObject root)
    {
        var canvas = CanvasNode(root, "ConnectingCanvas", 70);
        var content = AppTheme.Blocker(canvas, "Content", AppTheme.Veil.WithAlpha(0.25f));
        Spinner(AppTheme.Centred(content, "Card", 180, 180, new Image { Color = AppTheme.Paper, Style = AppTheme.Card(48) }), 45, 45, 90);
        var creating = AppTheme.Blocker(canvas, "Createing", Color.Clear);
        Spinner(AppTheme.Centred(creating, "Card", 140, 140, new Image { Color = AppTheme.Paper, Style = AppTheme.Card(40) }), 35, 35, 70);
        var connecting = AppTheme.Node(canvas, "Connecting", 635, 150, 90, 90, new Image { Color = AppTheme.Paper, Style = AppTheme.Card(45) });
        Spinner(connecting, 20, 20, 50);
        canvas.AddComponent(new ConnectingCanvasCtr());
    }

    private static void Spinner(GameObject parent, float x, float y, float size)
    {
        var ring = AppTheme.Node(parent, "Spinner", x, y, size, size, new Image
        {
            Color = Color.Clear,
            Style = new ShapeStyle { CornerRadius = size / 2, Fill = false, BorderWidth = size / 9, BorderColor = AppTheme.Blush },
        });
        var orbit = AppTheme.Full(ring, "Orbit", new Spin());
        AppTheme.Box(orbit, "Dot", size / 2 - size / 9, -size / 18, size / 4.5f, size / 4.5f, AppTheme.Rose, new ShapeStyle { CornerRadius = size / 9 });
    }

    private static void BuildTapEffect(GameObject root)
    {
        var canvas = CanvasNode(root, "TapEffect", 80);
        canvas.Transform.Pivot = Vector2.Zero;
        canvas.AddComponent(new TapEffectCtr
        {
            CLICK_PARTICLE = Particle("ClickParticle", new ParticleSystem { PlayOnStart = false }.TapSparkle()),
            DRAG_PARTICLE = Particle("DragParticle", new ParticleSystem { PlayOnStart = false }.DragTrail()),
        });
    }

    private static GameObject Particle(string name, ParticleSystem system)
    {
        system.PlayOnStart = false;
        var node = new GameObject(name) { Components = { system } };
        node.Transform.SizeDelta = Vector2.Zero;
        return node;
    }
}
