/*
 * Checks how a slider turns pointer positions and assigned numbers into a value, and how its fill
 * follows. The constructor builds a 400-wide bar at the screen centre with a range of 0 to 10, so
 * a position on the bar maps to a value by simple proportion. The scrolling test builds a separate
 * host, since it needs the bar inside a list.
 */
using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI.Widgets;
using static Zorva.Engine.Tests.UI.UiTestScene;

namespace Zorva.Engine.Tests.UI.Widgets;

public sealed class SliderTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(60);
    private readonly Slider _slider = new() { MinValue = 0, MaxValue = 10 };

    public SliderTests()
    {
        var canvas = Canvas(_host);
        var bar = Box(canvas, "Volume", Vector2.Zero, new Vector2(400, 40), _slider);
        // The fill starts 120 wide and off centre, so the width and left edge asserted later can
        // come only from the slider moving it.
        _slider.FillRect = Node(bar, "Fill", new Vector2(30, 0), new Vector2(120, 40)).Transform;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void PressingAndDraggingSetTheValueAlongTheBar()
    {
        // The bar runs from 200 left of the centre to 200 right, so this point is 300 of 400
        // along: 0.75 of the range, or 7.5.
        _host.Input.Tap(ScreenCentre + new Vector2(100, 0));
        Assert.Equal(7.5f, _slider.Value, 3);
        Assert.Equal(0.75f, _slider.FillRect!.AnchorMax.X, 3);
        Assert.Equal(300, _slider.FillRect.WorldRect.Width, 2);
        Assert.Equal(ScreenCentre.X - 200, _slider.FillRect.WorldRect.X, 2);

        // The drag ends 300 beyond the bar's left edge, where the value stays at the minimum.
        _host.Input.Drag(ScreenCentre, ScreenCentre + new Vector2(-500, 0), seconds: 0.2);
        Assert.Equal(0, _slider.Value);
    }

    [Fact]
    public void ValuesAreClampedAndRoundedForWholeNumbers()
    {
        _slider.WholeNumbers = true;
        var heard = new List<float>();
        _slider.OnValueChanged.Subscribe(heard.Add);

        // 3.6 rounds to 4, 42 is held to the maximum 10, and NaN becomes 0. Each result differs
        // from the one before, so each is heard.
        _slider.Value = 3.6f;
        _slider.Value = 42;
        _slider.Value = float.NaN;

        Assert.Equal([4f, 10f, 0f], heard);
    }

    [Fact]
    public void ANarrowerRangeClampsTheValueHeldAndMovesTheFill()
    {
        _slider.Value = 8;

        _slider.MaxValue = 5;
        Assert.Equal(5, _slider.Value);
        Assert.Equal(1, _slider.FillRect!.AnchorMax.X, 3);

        _slider.MinValue = 4;
        // The value 5 still fits the range 4 to 20, so it is kept, but the fill shrinks to (5 - 4)
        // / (20 - 4) = 1/16.
        _slider.MaxValue = 20;
        Assert.Equal(5, _slider.Value);
        Assert.Equal(1 / 16f, _slider.FillRect.AnchorMax.X, 3);
    }

    // A bar in a list that scrolls up and down: along the bar it sets the value, up the list it scrolls the list.
    [Theory]
    [InlineData(150, 10, true)]
    [InlineData(10, 200, false)]
    public void InAScrollingListADragAcrossTheBarScrollsTheListInstead(float dx, float dy, bool slides)
    {
        using var host = HeadlessHost.Start(60);
        var canvas = Canvas(host);
        // With inertia the list could glide on after release, and its travel would no longer equal
        // the drag.
        var scroll = new Zorva.Engine.UI.Scrolling.ScrollView { Inertia = false };
        var view = Box(canvas, "List", Vector2.Zero, new Vector2(400, 400), scroll);
        // The content's centre is 600 off the view's and the bar sits 600 back the other way, so
        // the bar lies at the screen centre, where the drag begins.
        var content = Node(view, "Content", new Vector2(0, -600), new Vector2(400, 1600));
        scroll.Content = content.Transform;
        var slider = new Slider { MinValue = 0, MaxValue = 10, Value = 5 };
        Box(content, "Volume", new Vector2(0, 600), new Vector2(400, 40), slider);
        host.Step();
        float rest = content.Transform.AnchoredPosition.Y;

        host.Input.Drag(ScreenCentre, ScreenCentre + new Vector2(dx, dy), seconds: 0.3);

        if (slides)
        {
            // 400 units of bar cover a range of 10, so 40 units make 1: dragging 150 takes the
            // value from 5 to 8.75, and the 10 of vertical drift leaves the list at rest.
            Assert.Equal(5 + dx / 40, slider.Value, 2);
            Assert.Equal(rest, content.Transform.AnchoredPosition.Y, 1);
        }
        else
        {
            // The press lands at the middle, where the value is already 5, and the 10 sideways
            // units do not add their 0.25.
            Assert.Equal(5, slider.Value);
            Assert.Equal(rest + dy, content.Transform.AnchoredPosition.Y, 1);
        }
    }
}
