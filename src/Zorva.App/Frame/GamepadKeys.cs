using Zorva.App.State;
using Zorva.Engine;
using Zorva.Engine.Input;

namespace Zorva.App.Frame;

/// <summary>
/// A gamepad reads the app as the keyboard does: the lower face button is Enter, the right one Escape (back), the
/// pad the arrows, the upper one Page Up (the backlog), the right shoulder Tab (skip), the right trigger Ctrl
/// (skip while held) and the left shoulder "a" (auto). The left face button hides the reader's interface (the novel page reads it itself).
/// </summary>
public sealed class GamepadKeys : IFrameService
{
    /// <summary>Which key each button stands for.</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<(PadButton Button, Key Key)> Keys =
    [
        (PadButton.South, Key.Enter), (PadButton.East, Key.Escape), (PadButton.North, Key.PageUp),
        (PadButton.RightShoulder, Key.Tab), (PadButton.Up, Key.Up), (PadButton.Down, Key.Down),
        (PadButton.Left, Key.Left), (PadButton.Right, Key.Right), (PadButton.RightTrigger, Key.Control),
    ];

    private readonly HashSet<Key> _held = [];

    /// <inheritdoc/>
    public FramePhase Phase => FramePhase.Input;

    /// <inheritdoc/>
    public void Tick(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var input = host.Input;
        bool on = GameData.Reader.Gamepad;
        foreach (var (button, key) in Keys)
        {
            if (on && input.IsPadPressed(button))
            {
                input.PressKey(key);
                _held.Add(key);
            }
            else if ((!on || !input.IsPadHeld(button)) && _held.Remove(key))
            {
                input.ReleaseKey(key);
            }
        }
        // Typed, as the keyboard's "a" is, but never into a text field.
        if (on && input.IsPadPressed(PadButton.LeftShoulder) && host.Events.Focused is null)
            input.AddText("a");
    }
}
