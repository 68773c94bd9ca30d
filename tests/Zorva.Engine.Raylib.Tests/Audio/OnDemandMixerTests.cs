/*
 * Checks how often OnDemandMixer calls the delegates that open and close its device. The open
 * delegate blocks until the test sets an event, so each test decides whether the answer comes
 * before or after Dispose.
 */
using Zorva.Engine.Audio;
using Zorva.Engine.Raylib.Audio;

namespace Zorva.Engine.Raylib.Tests.Audio;

// The device here is a counter: what is checked is that every device the mixer opens is closed once, whenever its
// host goes away. No sound is played.
public sealed class OnDemandMixerTests : IDisposable
{
    /// <summary>
    /// Upper bound for each wait, including the one inside the open delegate, which then reports
    /// failure.
    /// </summary>
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(30);
    private readonly ManualResetEventSlim _answer = new(false);
    private readonly ManualResetEventSlim _closed = new(false);
    private readonly List<string> _warnings = [];
    /// <summary>
    /// Changed with Interlocked because the open delegate runs beside the test: Play returns while
    /// it is still blocked.
    /// </summary>
    private int _opened, _closes;

    public void Dispose()
    {
        // Set before it is disposed, so that an open still waiting is let go.
        _answer.Set();
        _answer.Dispose();
        _closed.Dispose();
    }

    private OnDemandMixer Mixer(bool ready) => new(() =>
    {
        Interlocked.Increment(ref _opened);
        return _answer.Wait(Hang) && ready;
    }, () =>
    {
        Interlocked.Increment(ref _closes);
        _closed.Set();
    }, () => new SilentMixer(() => 0), () => 0, _warnings.Add);

    /// <summary>
    /// 441 samples at 44100 Hz are 10 ms of silence.
    /// </summary>
    private static AudioClip Clip() => new(new float[441], 1, 44100);

    [Fact]
    public void ADeviceThatOpensAfterItsHostWasDisposedIsClosed()
    {
        var mixer = Mixer(ready: true);
        mixer.Play(Clip(), 1, false, false);
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref _opened) == 1, Hang), "the device was never asked to open");
        Assert.True(mixer.Opening);

        mixer.Dispose();
        // Nothing has opened yet, so Dispose has nothing to close; the close must follow the late
        // answer.
        Assert.Equal(0, _closes);
        _answer.Set();

        // The event is set after the count goes up, so the count read next includes this close.
        Assert.True(_closed.Wait(Hang), "the late device was never closed");
        Assert.Equal(1, _opened);
        Assert.Equal(1, _closes);
        mixer.Dispose();
        Assert.Equal(1, _closes);
    }

    [Fact]
    public void ADeviceThatFailsAfterItsHostWasDisposedIsNotClosed()
    {
        var mixer = Mixer(ready: false);
        mixer.Play(Clip(), 1, false, false);
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref _opened) == 1, Hang), "the device was never asked to open");
        mixer.Dispose();

        _answer.Set();

        // A failed open calls no close delegate to wait for, so the end of Opening is polled
        // instead.
        Assert.True(SpinWait.SpinUntil(() => !mixer.Opening, Hang), "the device never answered");
        Assert.False(mixer.DeviceOpen);
        Assert.Equal(0, _closes);
    }

    [Fact]
    public void AnOpenDeviceIsClosedOnceWhenTheMixerIsDisposed()
    {
        var mixer = Mixer(ready: true);
        _answer.Set();
        mixer.Play(Clip(), 1, false, false);
        // No Update is called here: DeviceOpen turns true without a frame.
        Assert.True(SpinWait.SpinUntil(() => mixer.DeviceOpen, Hang), "the device never opened");

        mixer.Dispose();
        mixer.Dispose();

        Assert.Equal(1, _opened);
        Assert.Equal(1, _closes);
    }

    [Fact]
    public void AMixerThatNeverPlayedOpensAndClosesNothing()
    {
        var mixer = Mixer(ready: true);
        // Update alone must not ask for a device.
        mixer.Update(1);

        mixer.Dispose();

        Assert.Equal(0, _opened);
        Assert.Equal(0, _closes);
    }
}
