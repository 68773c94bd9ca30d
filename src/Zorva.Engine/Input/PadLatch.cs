namespace Zorva.Engine.Input;

/// <summary>Keeps what a gamepad did between two frames: a button that went down and up again between them (a quick
/// press while the host sleeps and only samples the pad) is still fed as one press.</summary>
public sealed class PadLatch
{
    private readonly HashSet<PadButton> _down = [];
    private readonly HashSet<PadButton> _pressedSince = [];

    /// <summary>Records one reading of <paramref name="button"/>; true when it changed since the last reading.</summary>
    public bool Sample(PadButton button, bool down)
    {
        if (down ? !_down.Add(button) : !_down.Remove(button))
            return false;
        if (down)
            _pressedSince.Add(button);
        return true;
    }

    /// <summary>Forgets every button (the pad went away): held ones are let go at the next feed.</summary>
    public void Clear() => _down.Clear();

    /// <summary>Feeds the readings since the last feed into <paramref name="input"/>; true when a button went down.</summary>
    public bool Feed(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        bool pressed = false;
        foreach (var button in _pressedSince)
        {
            if (!input.IsPadHeld(button))
                pressed = true;
            else
                input.ReleasePad(button); // up and down again since the last frame: a new press
            input.PressPad(button);
        }
        _pressedSince.Clear();
        for (var button = PadButton.South; button <= PadButton.Start; button++)
        {
            if (!_down.Contains(button))
                input.ReleasePad(button);
        }
        return pressed;
    }
}
