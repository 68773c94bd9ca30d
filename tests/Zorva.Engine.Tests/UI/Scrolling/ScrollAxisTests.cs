/*
 * Checks the motion of a single scroll axis without a host or any UI: dragging, coasting,
 * springing back at the edges and snapping. The tests pass pointer distances and frame times by
 * hand through BeginDrag, Drag and EndDrag, then call Step until the axis rests. A new axis stands
 * at 0, its upper bound, and scrolls towards -1000.
 */
using Zorva.Engine.UI.Scrolling;

namespace Zorva.Engine.Tests.UI.Scrolling;

public class ScrollAxisTests
{
    private const float Frame = 1 / 60f;

    private static ScrollAxis Axis() => new() { Min = -1000, Max = 0, ViewSize = 500 };

    /// <summary>
    /// The axis takes the total distance since BeginDrag, not the move since the last frame, so
    /// -200 over 10 frames is sent as -20, -40 and so on. Hold frames repeat the final distance, as
    /// a finger at rest would.
    /// </summary>
    private static void Drag(ScrollAxis axis, float distance, int frames, int holdFrames = 0)
    {
        axis.BeginDrag();
        for (int f = 1; f <= frames; f++)
            axis.Drag(distance * f / frames, Frame);
        for (int f = 0; f < holdFrames; f++)
            axis.Drag(distance, Frame);
        axis.EndDrag();
    }

    /// <summary>
    /// Returns how many steps were taken. The limit of 600 frames, 10 seconds, turns an axis that
    /// never rests into a failure instead of an endless loop.
    /// </summary>
    private static int Settle(ScrollAxis axis, int maxFrames = 600)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            if (axis.IsSettled)
                return f;
            axis.Step(Frame);
        }
        throw new InvalidOperationException($"not settled at {axis.Position}, velocity {axis.Velocity}");
    }

    [Fact]
    public void DragInsideTheBoundsFollowsThePointer()
    {
        var axis = Axis();
        axis.BeginDrag();
        axis.Drag(-300, Frame);

        Assert.Equal(-300, axis.Position);
    }

    [Fact]
    public void DragPastAnEdgeMovesLessThanThePointerAndSpringsBack()
    {
        var axis = Axis();
        axis.BeginDrag();
        axis.Drag(200, Frame);
        float pulled = axis.Position;
        axis.EndDrag();

        // Between 1 and 199 means that the content moved, yet by less than the 200 of the pull.
        Assert.InRange(pulled, 1, 199);
        Settle(axis);
        Assert.Equal(0, axis.Position);
    }

    [Fact]
    public void WithoutElasticityADragStopsAtTheEdge()
    {
        var axis = Axis();
        axis.Elastic = false;
        axis.BeginDrag();
        axis.Drag(200, Frame);

        Assert.Equal(0, axis.Position);
    }

    [Fact]
    public void AReleasedFastDragCoastsAndDecelerates()
    {
        var axis = Axis();
        // 20 units a frame is 1200 a second, well beyond the 500 demanded at release below.
        Drag(axis, -200, frames: 10);
        float released = axis.Position;
        float v0 = axis.Velocity;
        axis.Step(Frame);
        float v1 = axis.Velocity;

        Assert.True(v0 < -500, $"velocity {v0}");
        Assert.InRange(v1, v0, 0);
        Settle(axis);
        Assert.True(axis.Position < released - 100, $"coasted only to {axis.Position}");
    }

    [Fact]
    public void CoastingIntoAnEdgeEndsAtTheEdge()
    {
        var axis = Axis();
        axis.Position = -900;
        // Lets go at -990, 10 short of the edge, while moving 30 a frame, so the coast has to meet
        // the bound.
        Drag(axis, -90, frames: 3);
        Settle(axis);

        Assert.Equal(-1000, axis.Position);
    }

    [Fact]
    public void WithoutInertiaTheContentStopsOnRelease()
    {
        var axis = Axis();
        axis.Inertia = false;
        Drag(axis, -200, frames: 10);
        axis.Step(Frame);

        Assert.Equal(-200, axis.Position);
    }

    /// <summary>
    /// The nearest multiple of 250 wins: -130 is 0.52 steps and goes on to -250, while -120 is 0.48
    /// and returns to 0. Holding for half a second keeps the speed of the drag out of the choice.
    /// </summary>
    [Theory]
    [InlineData(-130, -250)]
    [InlineData(-120, 0)]
    [InlineData(-870, -750)]
    [InlineData(-990, -1000)]
    public void ReleaseAfterHoldingSnapsToTheNearestStepInsideTheBounds(float dragTo, float expected)
    {
        var axis = Axis();
        axis.SnapStep = 250;
        Drag(axis, dragTo, frames: 20, holdFrames: 30);
        Settle(axis);

        Assert.Equal(expected, axis.Position);
    }

    [Fact]
    public void RubberBandGrowsSlowerThanThePull()
    {
        float small = ScrollAxis.RubberBand(50, 500);
        float large = ScrollAxis.RubberBand(500, 500);

        Assert.InRange(small, 20, 50);
        // Ten times the pull may give at most 275, and a pull the other way gives the same amount
        // negated.
        Assert.InRange(large, small, 500 * 0.55f);
        Assert.Equal(-large, ScrollAxis.RubberBand(-500, 500));
    }

    [Fact]
    public void ACoastThatIsUnderWayTakesTheWholeStepAndOnlyAMoveFromRestIsHeldToTheStartStep()
    {
        var resting = Axis();
        resting.Position = 100; // past the top: springs back from rest
        var moving = Axis();
        moving.Position = -500;
        moving.Velocity = -800;

        // The second argument limits the step only for an axis at rest: resting advances by 1/60
        // s, moving by the full 0.1 s. At -800 a second the full step covers nearly 80 and passes
        // -560, where a single frame would reach only about -513.
        resting.Step(0.1f, Frame);
        moving.Step(0.1f, Frame);

        var reference = Axis();
        reference.Position = 100;
        reference.Step(Frame);
        Assert.Equal(reference.Position, resting.Position, 3);
        var coasting = Axis();
        coasting.Position = -500;
        coasting.Velocity = -800;
        coasting.Step(0.1f);
        Assert.Equal(coasting.Position, moving.Position, 3);
        Assert.True(moving.Position < -560, $"coasted to {moving.Position}");
    }
}
