/*
 * Checks the draw commands the engine makes from a UI tree: their order, placement, alpha,
 * clipping, text and sliced sprites. Tests build canvases and nodes, then call Build, which steps
 * the host once and returns the commands. Positions are set from the centre with Y up but come out
 * in screen units with Y down. The host is shared by the helpers of one test and disposed after
 * it.
 */
using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Media;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Layout;
using static Zorva.Engine.Tests.UI.UiTestScene;

namespace Zorva.Engine.Tests.UI.Drawing;

public sealed class DrawListBuilderTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(60);

    public void Dispose() => _host.Dispose();

    private IReadOnlyList<DrawCommand> Build()
    {
        // A frame must run before the list is built. Each call therefore also moves time on by
        // 1/60 s, which running tweens feel.
        _host.Step();
        return _host.Engine.BuildDrawList().Commands;
    }

    [Fact]
    public void CanvasesDrawBackToFrontAndObjectsInHierarchyOrder()
    {
        var top = Canvas(_host, "Top", sortOrder: 10);
        var bottom = Canvas(_host, "Bottom", sortOrder: -1);
        Box(top, "T", Vector2.Zero, new Vector2(10, 10));
        var parent = Box(bottom, "P", Vector2.Zero, new Vector2(10, 10));
        Box(parent, "C", Vector2.Zero, new Vector2(10, 10));
        Box(bottom, "Q", Vector2.Zero, new Vector2(10, 10)).SetActive(false);

        // Sort order -1 comes before 10, a parent comes before its child, and the inactive Q
        // leaves no command.
        Assert.Equal(["Bottom/P", "Bottom/P/C", "Top/T"], Build().Select(c => c.Source));
    }

    [Fact]
    public void ANestedCanvasIsItsOwnTreeInSortOrder()
    {
        var root = Canvas(_host, "Root", sortOrder: 1);
        Box(root, "A", Vector2.Zero, new Vector2(10, 10));
        var popup = Node(root, "Popup", Vector2.Zero, new Vector2(10, 10), new Canvas { SortOrder = 5 });
        Box(popup, "B", Vector2.Zero, new Vector2(10, 10));
        var under = Node(root, "Under", Vector2.Zero, new Vector2(10, 10), new Canvas { SortOrder = 0 });
        Box(under, "C", Vector2.Zero, new Vector2(10, 10));
        Box(root, "D", Vector2.Zero, new Vector2(10, 10));

        // Nested canvases leave their parent's sequence and sort beside it: Under 0, Root 1, Popup
        // 5. That makes D follow A directly, although both popups sit between them in the
        // hierarchy.
        Assert.Equal(["Root/Under/C", "Root/A", "Root/D", "Root/Popup/B"], Build().Select(c => c.Source));
        // Raycasts must agree with the drawing order, so B wins even though D is the later
        // sibling.
        Assert.Equal("B", _host.Engine.Events.Raycast(ScreenCentre)!.Target.Name);
    }

    [Fact]
    public void RectanglesArePlacedOnTheScreenWithYDown()
    {
        var canvas = Canvas(_host);
        Box(canvas, "Box", new Vector2(100, 200), new Vector2(50, 40));

        var (min, max) = Build().Single().Quad.Bounds;

        // The screen centre is (375, 667). The box centre lands at (375 + 100, 667 - 200) = (475,
        // 467), and half its size, (25, 20), is taken off for the minimum and added for the
        // maximum.
        Assert.Equal(new Vector2(450, 447), min);
        Assert.Equal(new Vector2(500, 487), max);
    }

    [Fact]
    public void RotationAndScaleCarryToTheQuad()
    {
        var canvas = Canvas(_host);
        var box = Box(canvas, "Box", Vector2.Zero, new Vector2(100, 20));
        box.Transform.LocalRotation = 90;
        box.Transform.LocalScale = new Vector2(2, 2);

        var quad = Build().Single().Quad;

        // The sign turns over because Y points down on the screen. The size keeps the unrotated
        // axes, 200 by 40, while the bounds show the turned box, 40 wide and 200 high.
        Assert.Equal(-90, quad.Rotation, 3);
        Assert.Equal(new Vector2(200, 40), quad.Size);
        var (min, max) = quad.Bounds;
        Assert.Equal(40, max.X - min.X, 3);
        Assert.Equal(200, max.Y - min.Y, 3);
    }

    [Fact]
    public void TransparencyGroupsMultiplyTheirAlphaAndAFullyTransparentSubtreeIsSkipped()
    {
        var canvas = Canvas(_host);
        var outer = Node(canvas, "Outer", Vector2.Zero, new Vector2(10, 10), new TransparencyGroup { Alpha = 0.5f });
        var inner = Node(outer, "Inner", Vector2.Zero, new Vector2(10, 10), new TransparencyGroup { Alpha = 0.5f });
        Node(inner, "Box", Vector2.Zero, new Vector2(10, 10), new Image { Color = new Color(1, 0, 0, 0.8f) });
        var hidden = Node(canvas, "Hidden", Vector2.Zero, new Vector2(10, 10), new TransparencyGroup { Alpha = 0 });
        Box(hidden, "Gone", Vector2.Zero, new Vector2(10, 10));

        var command = Build().Single();

        // The groups multiply to 0.5 * 0.5 = 0.25. Color.A already includes that, 0.8 * 0.25 =
        // 0.2, while Alpha carries the group product alone, so multiplying the two would fade the
        // box twice.
        Assert.Equal(0.2f, command.Color.A, 4);
        Assert.Equal(0.25f, command.Alpha, 4);
    }

    [Fact]
    public void AFadeTweenDrivesATransparencyGroup()
    {
        var canvas = Canvas(_host);
        var group = new TransparencyGroup();
        var panel = Node(canvas, "Panel", Vector2.Zero, new Vector2(10, 10), group);
        Box(panel, "Box", Vector2.Zero, new Vector2(10, 10));

        _host.Engine.Tweens.Fade(group, 0, 0.5f);
        _host.Advance(TimeSpan.FromSeconds(0.25));
        float halfway = Build().Single().Alpha;
        _host.Advance(TimeSpan.FromSeconds(0.5));

        // The range is wide because the tween keeps its default ease, whose halfway value is not
        // what this test is about.
        Assert.InRange(halfway, 0.05f, 0.95f);
        Assert.Empty(Build());
    }

    [Fact]
    public void AMaskClipsItsChildrenAndCameraEffectsWrapTheirSubtreeInALayer()
    {
        var canvas = Canvas(_host);
        var effects = new CameraEffects();
        var page = Node(canvas, "Page", Vector2.Zero, new Vector2(750, 1334), effects);
        var view = Box(page, "View", Vector2.Zero, new Vector2(200, 200), new Mask());
        Box(view, "Item", Vector2.Zero, new Vector2(100, 500));

        // The view's own shape is drawn before the clip opens, so the mask limits the item and not
        // the view. Effects that are all off add no layer.
        Assert.Equal([DrawCommandKind.Shape, DrawCommandKind.PushClip, DrawCommandKind.Shape, DrawCommandKind.PopClip],
            Build().Select(c => c.Kind));

        effects.Sepia = true;
        effects.OverlayIntensity = 5;
        var commands = Build();
        Assert.Equal(DrawCommandKind.PushLayer, commands[0].Kind);
        // An intensity of 5 arrives as 2, so the value is limited before it reaches the command.
        Assert.Equal(new CameraEffectsState(true, 2, Color.White), commands[0].Effects);
        Assert.Equal(DrawCommandKind.PopLayer, commands[^1].Kind);
    }

    [Fact]
    public void TextCarriesItsLayoutAndTheRevealCount()
    {
        var canvas = Canvas(_host);
        // Markup tags do not count as characters, but the space does, so four characters show "Hi
        // t".
        var text = new Text { Value = "<color=#ff0000>Hi</color> there", CharactersShown = 4 };
        Node(canvas, "Line", Vector2.Zero, new Vector2(600, 100), text);

        var command = Build().Single();

        Assert.Equal(DrawCommandKind.Text, command.Kind);
        Assert.Equal(4, command.VisibleCharacters);
        Assert.Equal(new Color(1, 0, 0), command.Text!.Glyphs[0].Color);
        Assert.Equal("Hi t", text.ShownText);
    }

    [Fact]
    public void FadingATextFadesItsMarkupColoursWithoutLayingItOutAgain()
    {
        var canvas = Canvas(_host);
        var text = new Text { Value = "<color=#A98A3C>gold</color> plain" };
        Node(canvas, "Line", Vector2.Zero, new Vector2(600, 100), text);
        var before = Build().Single().Text;

        text.Alpha = 0.25f;
        var command = Build().Single();

        // The same layout object must come back. The glyph keeps its full alpha and the fade
        // travels in the command's Alpha, which is why no new layout is needed.
        Assert.Same(before, command.Text);
        Assert.Equal(0.25f, command.Alpha, 4);
        Assert.Equal(1f, command.Text!.Glyphs[0].Color.A);
    }

    [Fact]
    public void ASlicedSpriteKeepsItsCornersAndStretchesItsMiddle()
    {
        var canvas = Canvas(_host);
        var sprite = new Sprite(new Texture(40, 40, "panel"));
        Node(canvas, "Panel", Vector2.Zero, new Vector2(300, 100), new Image { Sprite = sprite, SliceBorder = Padding.All(10) });

        var parts = Build();

        // Three columns by three rows, listed row by row from the top left, which puts the middle
        // at index 4.
        Assert.Equal(9, parts.Count);
        var sizes = parts.Select(c => c.Quad.Size).ToList();
        Assert.Equal([new Vector2(10, 10), new Vector2(280, 10), new Vector2(10, 10)], sizes[..3]);
        // The borders of 10 leave 300 - 20 = 280 by 100 - 20 = 80 for the middle. In the 40-pixel
        // texture they fall at 10 / 40 = 0.25 and 30 / 40 = 0.75.
        Assert.Equal(new Vector2(280, 80), sizes[4]);
        Assert.Equal((0.25f, 0.25f, 0.75f, 0.75f), parts[4].Uv);
        // The centre (375, 667) less half the panel, (150, 50), gives (225, 617).
        Assert.Equal(new Vector2(225, 617), parts[0].Quad.Bounds.Min);
    }
}
