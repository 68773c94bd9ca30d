/*
 * Feeds pointer input to a gesture detector frame by frame and checks which touch, drag and flick
 * events come out. A helper advances one frame of simulated time, and a second one builds whole
 * swipes from it: press, even moves, an optional pause, release. Event handlers record into lists
 * that the tests read afterwards. The last test drives the detector of a headless host through its
 * injected input instead.
 */
using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Input;
using Zorva.Engine.Testing.Input;

namespace Zorva.Engine.Tests.Input;

public class GestureDetectorTests
{
    private readonly InputState _input = new();
    private readonly GestureDetector _detector = new();
    private readonly List<string> _events = [];
    private readonly List<FlickEvent> _flicks = [];
    private double _time;

    /// <summary>
    /// The handlers share one list so that the order between different events can be checked.
    /// Flicks are also kept whole for their direction and start position.
    /// </summary>
    public GestureDetectorTests()
    {
        _detector.TouchStarted += e => _events.Add($"start {e.Position.X},{e.Position.Y}");
        _detector.Dragged += _ => _events.Add("drag");
        _detector.TouchEnded += e => _events.Add($"end {e.Position.X},{e.Position.Y}");
        _detector.FlickCompleted += f => { _events.Add("flick"); _flicks.Add(f); };
    }

    /// <summary>
    /// The order matters: input is fed, time moves on, the detector reads both, and only then is
    /// the input frame closed.
    /// </summary>
    private void Frame(Action<InputState> feed, double seconds = 1 / 60.0)
    {
        feed(_input);
        _time += seconds;
        _detector.Update(_input, _time);
        _input.EndFrame();
    }

    private void Swipe(Vector2 from, Vector2 to, int frames, int pauseFrames = 0)
    {
        Frame(i => i.PressPointer(from));
        // The float division spreads the movement evenly. Integer division would leave the pointer
        // at the start until the last frame.
        for (int f = 1; f <= frames; f++)
            Frame(i => i.MovePointer(Vector2.Lerp(from, to, f / (float)frames)));
        // Empty frames let time pass with the pointer held still before the release.
        for (int f = 0; f < pauseFrames; f++)
            Frame(_ => { });
        Frame(i => i.ReleasePointer(to));
    }

    /// <summary>
    /// Y grows upwards, so a positive dy is Up. The larger component decides: (-150, 100) is Left
    /// and (60, 180) is Up.
    /// </summary>
    [Theory]
    [InlineData(-200, 0, FlickDirection.Left)]
    [InlineData(200, 0, FlickDirection.Right)]
    [InlineData(0, 200, FlickDirection.Up)]
    [InlineData(0, -200, FlickDirection.Down)]
    [InlineData(-150, 100, FlickDirection.Left)]
    [InlineData(60, 180, FlickDirection.Up)]
    public void AQuickSwipeIsAFlickInItsDominantDirection(float dx, float dy, FlickDirection expected)
    {
        var start = new Vector2(375, 667);
        Swipe(start, start + new Vector2(dx, dy), frames: 6);

        var flick = Assert.Single(_flicks);
        Assert.Equal(expected, flick.Direction);
        Assert.Equal(start, flick.StartPosition);
    }

    [Fact]
    public void EventsComeInTouchOrderWithTheFlickLast()
    {
        Swipe(new Vector2(400, 500), new Vector2(200, 500), frames: 4);

        Assert.Equal("start 400,500", _events[0]);
        // The flick is reported after the touch has ended, because it can only be judged on
        // release.
        Assert.Equal(["end 200,500", "flick"], _events[^2..]);
        Assert.All(_events[1..^2], e => Assert.Equal("drag", e));
    }

    /// <summary>
    /// The first swipe is too slow, covering 200 units in a second. The second is quick but only 20
    /// units long, and the third rests for half a second before its release.
    /// </summary>
    [Theory]
    [InlineData(200, 60, 0)]
    [InlineData(20, 2, 0)]
    [InlineData(200, 6, 30)]
    public void SlowShortOrPausedSwipesAreNoFlick(float distance, int frames, int pauseFrames)
    {
        Swipe(new Vector2(375, 600), new Vector2(375 - distance, 600), frames, pauseFrames);

        Assert.Empty(_flicks);
        Assert.Contains("end " + (375 - distance) + ",600", _events);
    }

    [Fact]
    public void ATapStartsAndEndsWithoutDragging()
    {
        Frame(i => i.PressPointer(new Vector2(10, 20)));
        // Three units of movement are too few to count as a drag, yet the end still reports the
        // moved position.
        Frame(i => i.MovePointer(new Vector2(13, 20)));
        Frame(i => i.ReleasePointer(new Vector2(13, 20)));

        Assert.Equal(["start 10,20", "end 13,20"], _events);
    }

    [Fact]
    public void ThresholdsAreParameters()
    {
        _detector.FlickMinDistance = 500;
        Swipe(new Vector2(600, 600), new Vector2(200, 600), frames: 4);
        Assert.Empty(_flicks);

        // The distance limit is lowered again so that only speed can refuse the second swipe,
        // which covers 400 units in four frames, about 6000 per second.
        _detector.FlickMinDistance = 40;
        _detector.FlickMinSpeed = 100_000;
        Swipe(new Vector2(600, 600), new Vector2(200, 600), frames: 4);
        Assert.Empty(_flicks);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void TheHostsDetectorSeesInjectedFlicksWithTheirScreenPosition(int fps)
    {
        using var host = HeadlessHost.Start(fps);
        var started = new List<float>();
        var flicks = new List<FlickDirection>();
        host.Engine.Gestures.TouchStarted += e => started.Add(e.Position.Y);
        host.Engine.Gestures.FlickCompleted += f => flicks.Add(f.Direction);

        host.Input.Flick(new Vector2(375, 1200), FlickDirection.Left);
        // This drag covers 275 units in 2 s, about 138 per second, so it starts a touch but must
        // not count as a flick.
        host.Input.Drag(new Vector2(375, 300), new Vector2(100, 300), seconds: 2);

        Assert.Equal([1200f, 300f], started);
        Assert.Equal([FlickDirection.Left], flicks);
    }
}
