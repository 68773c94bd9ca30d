/*
 * Readings taken between frames must reach the engine as presses and holds without losing a quick
 * tap. Each test feeds readings to the latch with Sample, then calls Frame, which passes them to a
 * real InputState, reads one button and ends the frame. Both objects keep their state from frame
 * to frame within a test, so the order of the samples and frames is part of each case.
 */
using Zorva.Engine.Input;

namespace Zorva.Engine.Tests.Input;

public class PadLatchTests
{
    private readonly InputState _input = new();
    private readonly PadLatch _latch = new();

    // One engine frame: what the latch holds goes in, the frame is read, the frame's presses end.
    private (bool Pressed, bool Held) Frame(PadButton button = PadButton.South)
    {
        _latch.Feed(_input);
        var seen = (_input.IsPadPressed(button), _input.IsPadHeld(button));
        _input.EndFrame();
        return seen;
    }

    [Fact]
    public void APressAndReleaseBetweenTwoFramesIsOnePress()
    {
        // The sleeping host reads the pad several times between two frames.
        Assert.True(_latch.Sample(PadButton.South, down: true));
        // Sample returns true only for a reading that changes the button, so a repeated down gives
        // false.
        Assert.False(_latch.Sample(PadButton.South, down: true));
        Assert.True(_latch.Sample(PadButton.South, down: false));

        // The button is already up at the feed, yet the press must still show for one frame.
        Assert.Equal((true, false), Frame());
        Assert.Equal((false, false), Frame());
    }

    [Fact]
    public void AHeldButtonIsPressedOnceAndLetGoWhenReleased()
    {
        _latch.Sample(PadButton.East, down: true);
        Assert.Equal((true, true), Frame(PadButton.East));
        _latch.Sample(PadButton.East, down: true);
        Assert.Equal((false, true), Frame(PadButton.East));
        _latch.Sample(PadButton.East, down: false);
        Assert.Equal((false, false), Frame(PadButton.East));
    }

    [Fact]
    public void UpAndDownAgainBetweenFramesIsASecondPress()
    {
        _latch.Sample(PadButton.South, down: true);
        Assert.Equal((true, true), Frame());
        _latch.Sample(PadButton.South, down: false);
        _latch.Sample(PadButton.South, down: true);
        Assert.Equal((true, true), Frame());
    }

    [Fact]
    public void APadThatGoesAwayLetsGoOfItsButtons()
    {
        _latch.Sample(PadButton.RightTrigger, down: true);
        Frame(PadButton.RightTrigger);
        // The frame before saw the button held, so the latch has a hold to let go of.
        _latch.Clear();
        Assert.Equal((false, false), Frame(PadButton.RightTrigger));
    }
}
