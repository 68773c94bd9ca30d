/*
 * Checks that a list snap begun in a long idle frame does not jump, while later frames of the same
 * snap use their full length. The constructor builds an endless list on a 10 fps host that reports
 * a 60 Hz display. Each test starts a snap, steps the host and compares the scroll position with
 * values worked out by calling ScrollAxis.SmoothDamp itself.
 */
using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Input;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Scrolling;
using static Zorva.Engine.Tests.UI.UiTestScene;

namespace Zorva.Engine.Tests.Timing;

// A desktop loop that has gone idle runs ten frames a second on a sixty-frame display: a frame then covers 0.1 s.
public sealed class MotionAfterIdleTests : IDisposable
{
    private const int IdleRate = 10;
    private const float DisplayFrame = 1 / 60f;
    private readonly HeadlessHost _host = HeadlessHost.Start(IdleRate);
    private readonly RecyclingListView _list = new() { ItemSize = 300 };

    public MotionAfterIdleTests()
    {
        _host.Engine.Time.DisplayFrameSeconds = DisplayFrame;
        var canvas = Canvas(_host);
        var view = Node(canvas, "List", Vector2.Zero, new Vector2(600, 200), new Image { Color = Color.Clear }, _list);
        var template = Node(view, "Banner", Vector2.Zero, new Vector2(280, 200), new Text());
        // The template itself stays inactive; the list makes its items from it by the name
        // "Banner".
        template.SetActive(false);
        _list.AddTemplate(template);
        _list.Initialize(RecyclingListView.Endless, (list, _) => list.NewListItem("Banner"));
        // Runs a few frames so that the snaps start from a list that has already been updated.
        _host.Step(3);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ASnapStartedInAnIdleFrameMovesOnlyOneDisplayFramesWayThenArrives()
    {
        double before = _host.Engine.Time.SinceStart;
        float velocity = 0;
        float oneDisplayFrame = ScrollAxis.SmoothDamp(0, 300, ref velocity, _list.SmoothDampRate, DisplayFrame);

        _list.SnapTo(_list.NearestIndex + 1);
        _host.Step();

        Assert.Equal(oneDisplayFrame, _list.ScrollPosition, 0.5f);
        // The step must be visible yet stay within a tenth of the 300 units to the next item.
        Assert.InRange(_list.ScrollPosition, 1, 30);
        // The clocks and timers still took the whole idle step.
        Assert.Equal(0.1f, _host.Engine.Time.DeltaTime, 5);
        Assert.Equal(before + 0.1, _host.Engine.Time.SinceStart, 6);

        _host.Advance(TimeSpan.FromSeconds(1.5));
        Assert.Equal(300, _list.ScrollPosition, 1);
    }

    [Fact]
    public void AMoveUnderWayKeepsTakingWholeFrames()
    {
        _list.SnapTo(_list.NearestIndex + 1);
        _host.Step();
        float first = _list.ScrollPosition;
        float velocity = 0;
        float position = ScrollAxis.SmoothDamp(0, 300, ref velocity, _list.SmoothDampRate, DisplayFrame);
        // The velocity left by the first call feeds the second, which takes the full 0.1 s.
        // Resetting it would predict a slower second step than the list makes.
        position = ScrollAxis.SmoothDamp(position, 300, ref velocity, _list.SmoothDampRate, 1f / IdleRate);

        _host.Step();

        Assert.Equal(position, _list.ScrollPosition, 0.5f);
        Assert.True(_list.ScrollPosition - first > 30, $"second step {first} -> {_list.ScrollPosition}");
    }
}
