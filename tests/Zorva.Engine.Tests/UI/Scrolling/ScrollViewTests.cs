/*
 * Checks scroll views from pointer to content, with simulated drags, wheel turns and presses going
 * through a headless host. Column builds the vertical scene and hands its host to the caller, who
 * has to dispose it. The tests then read AnchoredPosition, whose Y grows as the content rises,
 * either straight after the input or once the host has run on. The last test builds a sideways
 * scene around Pager, a subclass that takes over when a drag ends.
 */
using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Scene;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI.Scrolling;
using static Zorva.Engine.Tests.UI.UiTestScene;

namespace Zorva.Engine.Tests.UI.Scrolling;

public class ScrollViewTests
{
    // A 400 × 400 viewport over a 400 × 1600 column: the content rests at y = -600 (top edges together)
    // and can rise by 1200 to y = 600 (bottom edges together).
    private static (HeadlessHost Host, ScrollView Scroll, RectTransform Content) Column(int fps = 60, Action<ScrollView>? configure = null)
    {
        var host = HeadlessHost.Start(fps);
        var canvas = Canvas(host);
        var scroll = new ScrollView();
        // Applied before the view joins the canvas, so the settings hold from its first frame. The
        // content can only follow later, being a child of the view, and the step below runs with
        // everything in place.
        configure?.Invoke(scroll);
        var view = Box(canvas, "Scroll", Vector2.Zero, new Vector2(400, 400), scroll);
        var content = Node(view, "Content", new Vector2(0, -600), new Vector2(400, 1600));
        scroll.Content = content.Transform;
        host.Step();
        return (host, scroll, content.Transform);
    }

    [Fact]
    public void ContentRestsAtTheTopAndNormalisedPositionRunsFromOneToZero()
    {
        var (host, scroll, content) = Column();
        using var _ = host;
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        // With n as the normalised position, y = -600 + (1 - n) × 1200, so 0 gives 600 and 0.5
        // gives 0. The setter moves the content at once, without a step.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(600, content.AnchoredPosition.Y, 1);

        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        Assert.Equal(0.5f, scroll.OnValueChanged.Value.Y, 3);
    }

    [Fact]
    public void ADragMovesTheContentWithThePointer()
    {
        var (host, scroll, content) = Column(configure: s => s.Inertia = false);
        using var _ = host;

        host.Input.Drag(ScreenCentre, ScreenCentre + new Vector2(40, 250), seconds: 0.3);

        // -600 + 250 = -350: with inertia off the release adds nothing. The 40 sideways must leave
        // X alone.
        Assert.Equal(-350, content.AnchoredPosition.Y, 1);
        Assert.Equal(0, content.AnchoredPosition.X, 1);
    }

    /// <summary>
    /// The same flick spans about 3 frames at 30 fps and 6 at 60, and either way it must carry the
    /// content over 100 further after release.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void AReleasedFlickCoastsFurtherThenStopsInsideTheBounds(int fps)
    {
        var (host, scroll, content) = Column(fps);
        using var _ = host;

        host.Input.Drag(ScreenCentre, ScreenCentre + new Vector2(0, 200), seconds: 0.1);
        float released = content.AnchoredPosition.Y;
        host.RunUntil(() => scroll.Velocity == Vector2.Zero, TimeSpan.FromSeconds(5), "the content to stop");

        Assert.True(content.AnchoredPosition.Y > released + 100, $"coasted from {released} to {content.AnchoredPosition.Y}");
        Assert.InRange(content.AnchoredPosition.Y, -600, 600);
    }

    [Fact]
    public void ContentPulledPastTheTopSpringsBack()
    {
        var (host, scroll, content) = Column();
        using var _ = host;

        host.Input.Drag(ScreenCentre, ScreenCentre + new Vector2(0, -300), seconds: 0.3, holdSeconds: 0.2);
        float pulled = content.AnchoredPosition.Y;
        host.Advance(TimeSpan.FromSeconds(1));

        // Following the pointer fully would give -900. Anything from -899 to -601 shows content
        // pulled past its edge, but against resistance.
        Assert.InRange(pulled, -899, -601);
        Assert.Equal(-600, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ClampedContentStopsAtTheEdge()
    {
        var (host, _, content) = Column(configure: s => s.MovementType = MovementType.Clamped);
        using var h = host;

        host.Input.Drag(ScreenCentre, ScreenCentre + new Vector2(0, -300), seconds: 0.3);

        // Read straight after the drag, with no time to spring back, so the content has to be at
        // its edge already.
        Assert.Equal(-600, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void WithASnapIntervalTheContentSettlesOnTheNearestStep()
    {
        var (host, scroll, content) = Column(configure: s => s.SnapInterval = new Vector2(0, 200));
        using var _ = host;

        // The drag leaves the content at -600 + 330 = -270, which is 70 from the step at -200 and
        // 130 from the one at -400. The hold keeps the speed of the drag from carrying it
        // elsewhere.
        host.Input.Drag(ScreenCentre, ScreenCentre + new Vector2(0, 330), seconds: 0.4, holdSeconds: 0.3);
        host.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(-200, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void TheWheelScrollsWithinTheBounds()
    {
        var (host, _, content) = Column(configure: s => s.ScrollSensitivity = 2);
        using var h = host;

        // 100 × the sensitivity of 2 lifts the content by 200. The second turn would lift it by
        // 10000 and is cut off at 600.
        host.Input.Wheel(ScreenCentre, new Vector2(0, 100));
        Assert.Equal(-400, content.AnchoredPosition.Y, 1);

        host.Input.Wheel(ScreenCentre, new Vector2(0, 5000));
        Assert.Equal(600, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void APressStopsCoastingContentUnderTheFinger()
    {
        var (host, scroll, content) = Column();
        using var _ = host;
        host.Input.Drag(ScreenCentre, ScreenCentre + new Vector2(0, 200), seconds: 0.1);
        // Leaves the content still coasting when the press lands.
        host.Step(3);

        // Pressed and not released, so the pointer stays down through all the frames compared
        // below.
        host.Engine.Input.PressPointer(ScreenCentre);
        host.Step();
        float held = content.AnchoredPosition.Y;
        host.Step(10);

        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.Equal(held, content.AnchoredPosition.Y);
    }

    // A pager in the way the app's page views work: at drag end it stops the coasting and moves to a whole page.
    private sealed class Pager : ScrollView
    {
        public float LastMoveX { get; private set; }

        public override void OnEndDrag(Zorva.Engine.UI.Events.PointerEventData data)
        {
            // The base finishes the drag first, and StopMovement then clears whatever speed it
            // left. In the other order, the base could set the content coasting away from the
            // chosen page.
            base.OnEndDrag(data);
            LastMoveX = data.LastMove.X;
            StopMovement();
            // Pages are 400 wide: -260 / 400 = -0.65 rounds to page -1, which is x = -400. The
            // clamp keeps to the three pages, 0 to -2, however far the drag went. Content must be
            // set before a drag can end.
            int page = (int)MathF.Round(Content!.AnchoredPosition.X / 400, MidpointRounding.ToEven);
            Content.AnchoredPosition = Content.AnchoredPosition with { X = Math.Clamp(page, -2, 0) * 400 };
        }
    }

    [Fact]
    public void ASubclassTakesOverAtDragEndWithThePointersLastMove()
    {
        using var host = HeadlessHost.Start(60);
        var canvas = Canvas(host);
        var pager = new Pager { Horizontal = true, Vertical = false };
        var view = Box(canvas, "Pages", Vector2.Zero, new Vector2(400, 400), pager);
        var content = Node(view, "Content", Vector2.Zero, new Vector2(1200, 400));
        // With anchor and pivot on the left edge, x = 0 shows the first page and each further page
        // lies 400 lower, which Pager's arithmetic counts on.
        content.Transform.AnchorMin = content.Transform.AnchorMax = content.Transform.Pivot = new Vector2(0, 0.5f);
        pager.Content = content.Transform;
        host.Step();

        host.Input.Drag(ScreenCentre, ScreenCentre + new Vector2(-260, 0), seconds: 0.2);
        // Ten more frames would reveal any coasting left over after the page was set.
        host.Step(10);

        // 0.2 s at 60 fps makes 12 moves, so the last one is a twelfth of the drag, about -21.67.
        Assert.Equal(-260 / 12f, pager.LastMoveX, 2);
        Assert.Equal(-400, content.Transform.AnchoredPosition.X, 1);
        Assert.Equal(Vector2.Zero, pager.Velocity);
    }
}
