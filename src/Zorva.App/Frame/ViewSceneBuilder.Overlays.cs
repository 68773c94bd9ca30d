/*
 * Builds the canvases that lie over the pages: the fade, the common popups, the message popup, the
 * connecting indicators and the tap effect. Build in the other half of this class calls each
 * builder once with the scene root. Each makes its canvas through CanvasNode, fills it with named
 * nodes at fixed design positions and attaches a controller. Sort orders alone settle what covers
 * what, from the fade at 35 to the tap effect at 80, so a new overlay needs a number chosen
 * against these.
 */
using System.Numerics;
using Zorva.Engine.Particles;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Frame;

internal static partial class ViewSceneBuilder
{
    private static void BuildMessage(GameObject root)
    {
        // 50 puts a message over the common popups at 40, while the connecting indicators at 70
        // still cover it.
        var canvas = CanvasNode(root, "MessageCanvas", 50);
        var popup = Ui.Blocker(canvas, "Popup");
        // Wide enough for twenty full-width characters a line, so that a Japanese sentence does not leave its last
        // character and full stop alone on a line.
        var window = Ui.Card(popup, "Window", Place.Centre(660, 600), radius: Theme.WindowRadius);
        // Centred by hand: 270 + 120 / 2 = 330, half the window's 660. Changing the window's width
        // means moving this bar and the button too.
        Ui.Box(window, "Accent", Place.At(270, 22, 120, 10), Theme.Soft, new ShapeStyle { CornerRadius = 5 });
        Ui.Label(window, "TitleText", Place.At(40, 48, 580, 70), "", size: 38, color: Theme.AccentDeep, align: TextAnchor.MiddleCenter, bold: true);
        var descri = Ui.Label(window, "DescriText", Place.At(40, 140, 580, 280), "", size: 28, color: Theme.Ink, align: TextAnchor.MiddleCenter);
        descri.LineSpacing = 1.25f;
        // The row and the single button below share the band from 470 to 566, so they overlap if
        // both are shown.
        UiKit.Node(window, "Btns", Place.At(20, 470, 620, 96));
        Ui.Button(window, "Btn", Place.At(205, 470, 250, 96), "", primary: true);
        canvas.AddComponent(new MessageCanvasCtr());
    }

    private static void BuildCommon(GameObject root)
    {
        var canvas = CanvasNode(root, "CommonCanvas", 40);
        // Added before the popup, so that it lies behind the card and does not take the card's own
        // presses.
        Ui.Blocker(canvas, "DontTouch");
        var popup = Ui.Card(canvas, "Popup", Place.Centre(620, 520), radius: Theme.WindowRadius);
        Ui.Label(popup, "Title", Place.At(40, 44, 540, 70), "", size: 36, color: Theme.AccentDeep, align: TextAnchor.MiddleCenter, bold: true);
        var descri = Ui.Label(popup, "Descri", Place.At(50, 130, 520, 220), "", size: 28, color: Theme.Ink, align: TextAnchor.MiddleCenter);
        descri.LineSpacing = 1.25f;
        Ui.Button(popup, "Button", Place.At(195, 380, 230, 96), "", primary: true);
        // Both chapter dialogs live on this canvas, so they share its sort order and go under the
        // fade's or message's rules with it.
        BuildLoadGame(canvas);
        BuildPrologue(canvas);
        canvas.AddComponent(new CommonCanvasCtr());
    }

    private static void BuildLoadGame(GameObject canvas)
    {
        // A full-size holder around the card: switching this one node shows or hides the whole
        // dialog, and the card centres on the full canvas.
        var popup = UiKit.Node(canvas, "Chapter_LoadGame", Place.Fill);
        var window = Ui.Card(popup, "Window", Place.Centre(620, 560), radius: Theme.WindowRadius);
        Ui.Label(window, "Title", Place.At(40, 44, 540, 70), "", size: 34, color: Theme.AccentDeep, align: TextAnchor.MiddleCenter, bold: true);
        Ui.Label(window, "Note", Place.At(50, 130, 520, 140), "", size: 26, color: Theme.Ink, align: TextAnchor.MiddleCenter);
        // Takes exactly the same rectangle as Note, so only one of the two can be readable at a
        // time.
        Ui.Label(window, "PrologueNote", Place.At(50, 130, 520, 140), "", size: 26, color: Theme.Ink, align: TextAnchor.MiddleCenter);
        // Two buttons of 260 with a gap of 20 fill 40 to 580, which leaves 40 on either side of
        // the 620 card.
        Ui.Button(window, "LoadGameBtn", Place.At(40, 420, 260, 96), "", primary: false);
        Ui.Button(window, "NewGameBtn", Place.At(320, 420, 260, 96), "", primary: true);
    }

    private static void BuildPrologue(GameObject canvas)
    {
        var popup = UiKit.Node(canvas, "Chapter_Prologue", Place.Fill);
        var window = Ui.Card(popup, "Window", Place.Centre(620, 560), radius: Theme.WindowRadius);
        Ui.Label(window, "Title", Place.At(40, 44, 540, 60), "", size: 34, color: Theme.AccentDeep, align: TextAnchor.MiddleCenter, bold: true);
        Ui.Label(window, "Text", Place.At(50, 110, 520, 200), "", size: 28, color: Theme.Ink, align: TextAnchor.MiddleCenter);
        Ui.Check(window, "Toggle", Place.At(60, 330, 44, 44));
        // The primary button is on the left here, but on the right in the load dialog.
        Ui.Button(window, "YesBtn", Place.At(40, 420, 260, 96), "", primary: true);
        Ui.Button(window, "NoBtn", Place.At(320, 420, 260, 96), "", primary: false);
    }

    private static void BuildFade(GameObject root)
    {
        // Under the common and message popups: an error raised while the screen is black must be seen and answered.
        var canvas = CanvasNode(root, "FadeCanvas", 35);
        // Starts as black with zero alpha, so the canvas covers the screen without darkening it
        // until the alpha is raised.
        UiKit.Node(canvas, "FadeImg", Place.Fill, new Image { Color = Color.Black.WithAlpha(0) });
        canvas.AddComponent(new FadeCanvasCtr());
    }

    private static void BuildConnecting(GameObject root)
    {
        // Holds three separate indicators: a large card on a faint veil, a smaller one on a clear
        // blocker, and a round badge in the corner that has no blocker behind it.
        var canvas = CanvasNode(root, "ConnectingCanvas", 70);
        var content = Ui.Blocker(canvas, "Content", Theme.Veil.WithAlpha(0.25f));
        // The offset is half of what the ring leaves free: (180 - 90) / 2 = 45. The two calls
        // below follow the same sum, giving 35 and 20.
        Spinner(Ui.Card(content, "Card", Place.Centre(180, 180), radius: 48), 45, 45, 90);
        var creating = Ui.Blocker(canvas, "Createing", Color.Clear);
        Spinner(Ui.Card(creating, "Card", Place.Centre(140, 140), radius: 40), 35, 35, 70);
        var connecting = Ui.Card(canvas, "Connecting", Place.At(635, 150, 90, 90), radius: 45);
        Spinner(connecting, 20, 20, 50);
        canvas.AddComponent(new ConnectingCanvasCtr());
    }

    private static void Spinner(GameObject parent, float x, float y, float size)
    {
        // A corner radius of half the size turns the unfilled square into a circle, of which only
        // the border is drawn.
        var ring = UiKit.Node(parent, "Spinner", Place.At(x, y, size, size), new Image
        {
            Color = Color.Clear,
            Style = new ShapeStyle { CornerRadius = size / 2, Fill = false, BorderWidth = size / 9, BorderColor = Theme.Soft },
        });
        // Spin sits on a child that fills the ring, so that turning it carries the dot round and
        // leaves the ring itself alone.
        var orbit = UiKit.Node(ring, "Orbit", Place.Fill, new Spin());
        // The dot is twice as wide as the border and centred on it. For size 90 the border is 10
        // and the dot 20, placed at (35, -5), so its centre is at (45, 5), halfway into the border
        // at the top.
        Ui.Box(orbit, "Dot", Place.At(size / 2 - size / 9, -size / 18, size / 4.5f, size / 4.5f), Theme.Accent,
            new ShapeStyle { CornerRadius = size / 9 });
    }

    private static void BuildTapEffect(GameObject root)
    {
        var canvas = CanvasNode(root, "TapEffect", 80);
        canvas.Transform.Pivot = Vector2.Zero;
        // The two particle nodes get no parent here; the controller receives them through its
        // fields.
        canvas.AddComponent(new TapEffectCtr
        {
            CLICK_PARTICLE = Particle("ClickParticle", new ParticleSystem { PlayOnStart = false }.TapSparkle()),
            DRAG_PARTICLE = Particle("DragParticle", new ParticleSystem { PlayOnStart = false }.DragTrail()),
        });
    }

    private static GameObject Particle(string name, ParticleSystem system)
    {
        // Set again after the presets have run, so that no system passed in starts by itself,
        // whatever its settings were.
        system.PlayOnStart = false;
        var node = new GameObject(name) { Components = { system } };
        node.Transform.SizeDelta = Vector2.Zero;
        return node;
    }
}
