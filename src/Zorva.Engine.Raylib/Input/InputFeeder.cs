using System.Numerics;
using Raylib_cs;
using Zorva.Engine.Input;
using Zorva.Engine.Raylib.Window;
using RL = Raylib_cs.Raylib;

namespace Zorva.Engine.Raylib.Input;

/// <summary>Turns the window's mouse and keyboard into the engine's input once per frame.</summary>
/// <remarks>The left button is the touch pointer (the engine measures drags and flicks from the positions it is fed);
/// the wheel becomes vertical scrolling; Ctrl+V (or Shift+Insert) pastes the clipboard.</remarks>
public sealed class InputFeeder
{
    /// <summary>Design units the content moves per wheel notch.</summary>
    public const float WheelStep = 90;

    private static readonly (KeyboardKey Native, Key Key)[] Keys =
    [
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control),
    ];

    private static readonly (GamepadButton Native, PadButton Button)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.MiddleRight, PadButton.Start),
    ];

    private readonly X11InputWatcher? _watcher;
    private readonly Queue<(bool Down, int Poll)> _left = new();
    private readonly PadLatch _pad = new();
    private readonly HashSet<KeyboardKey> _tapped = [];
    private bool _watcherHeard;
    private int _polls;

    /// <summary>A feeder reading the button state the window keeps.</summary>
    public InputFeeder()
    {
    }

    // With a watcher, the left button's transitions come from its queue, one a frame, so none is lost between polls.
    internal InputFeeder(X11InputWatcher? watcher) => _watcher = watcher;

    /// <summary>Whether anything arrived this frame (the host stays awake while the user acts).</summary>
    public bool HadActivity { get; private set; }

    /// <summary>Whether button transitions wait to be fed (a quick click seen while the window's state shows none).</summary>
    public bool HasQueuedInput => _left.Count > 0 || _tapped.Count > 0;

    /// <summary>Feeds this frame's input into <paramref name="input"/>; with <paramref name="beyondDesign"/> (the app draws
    /// past the design's edges, a spread text window) a press beside the design is the engine's to place, and only what
    /// is drawn there takes it.</summary>
    public void Feed(InputState input, Letterbox box, float designHeight, Func<string> clipboard, bool beyondDesign = false)
    {
        ArgumentNullException.ThrowIfNull(input);
        HadActivity = false;
        var mouse = RL.GetMousePosition();
        var design = box.WindowToDesign(mouse);
        var world = new Vector2(design.X, designHeight - design.Y);
        bool held = LeftHeld(input.PointerHeld);
        if (RL.GetMouseDelta() != Vector2.Zero || held != input.PointerHeld)
            HadActivity = true;
        // A press outside the design area (on a bar) is ignored unless something is drawn there; a drag may leave it and still end.
        if (held && !input.PointerHeld && !box.Contains(mouse) && !beyondDesign)
            input.MovePointer(world);
        else
            input.SetPointer(world, held);
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            input.AddWheel(new Vector2(-wheel.X, -wheel.Y) * WheelStep);
            HadActivity = true;
        }
        foreach (var (native, key) in Keys)
        {
            bool tapped = _tapped.Contains(native);
            if (RL.IsKeyPressed(native) || tapped || (key is Key.Backspace or Key.Delete or Key.Left or Key.Right && RL.IsKeyPressedRepeat(native)))
            {
                input.PressKey(key);
                HadActivity = true;
                // Pressed and released since the last frame: down for this frame only.
                if (tapped && !RL.IsKeyDown(native))
                    input.ReleaseKey(key);
            }
            else if (RL.IsKeyReleased(native))
            {
                input.ReleaseKey(key);
            }
        }
        if (RL.IsMouseButtonPressed(MouseButton.Right) && box.Contains(mouse))
        {
            input.ClickSecondary();
            HadActivity = true;
        }
        FeedPad(input);
        bool control = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        if ((control && KeyPressed(KeyboardKey.V)) || (shift && KeyPressed(KeyboardKey.Insert)))
        {
            string text = clipboard();
            if (text.Length > 0)
                input.Paste(text);
            HadActivity = true;
        }
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c >= 0x20 && c <= 0x10FFFF && !(c >= 0xD800 && c <= 0xDFFF) && !control)
                input.AddText(char.ConvertFromUtf32(c));
            HadActivity = true;
        }
        _tapped.Clear();
    }

    /// <summary>Whether <paramref name="key"/> went down since the last frame, also when it is already up again.</summary>
    public bool KeyPressed(KeyboardKey key) => RL.IsKeyPressed(key) || _tapped.Contains(key);

    /// <summary>Drops the keys pressed since the last frame (a frame whose input comes from elsewhere, a driver).</summary>
    public void ForgetKeys() => _tapped.Clear();

    // The first gamepad connected, if any.
    private void FeedPad(InputState input)
    {
        SamplePad();
        if (_pad.Feed(input))
            HadActivity = true;
    }

    /// <summary>Reads the first gamepad (as of the last poll of the window's events); true when a button changed.</summary>
    /// <remarks>Read between frames too, so that a press shorter than a frame still counts.</remarks>
    public bool SamplePad()
    {
        if (!RL.IsGamepadAvailable(0))
        {
            _pad.Clear();
            return false;
        }
        bool changed = false;
        foreach (var (native, button) in PadButtons)
            changed |= _pad.Sample(button, RL.IsGamepadButtonDown(0, native));
        return changed;
    }

    /// <summary>Tells the feeder that the window's events were just read (the cursor's whereabouts are current).</summary>
    public void Polled()
    {
        _polls++;
        // A key pressed and released within one reading leaves no state behind, only its place in the window's queue of
        // presses (which the next reading empties): taken here, it acts at the next frame.
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
            _tapped.Add((KeyboardKey)key);
    }

    /// <summary>Moves the watcher's transitions of the left button into the queue; true when any arrived.</summary>
    public bool Collect()
    {
        if (_watcher is null)
            return false;
        bool any = false;
        while (_watcher.TryTake(out int button, out bool down))
        {
            if (button != 1)
                continue;
            _watcherHeard = true;
            _left.Enqueue((down, _polls));
            any = true;
        }
        return any;
    }

    private bool LeftHeld(bool pointerHeld)
    {
        bool polled = RL.IsMouseButtonDown(MouseButton.Left);
        Collect();
        // Until the watcher has been heard from (or without one) the window's own state is all there is.
        if (!_watcherHeard)
            return polled;
        // One transition a frame. A transition is taken once the window's events have been read after it, so that
        // whether the pointer was over the window is known: raw events come from anywhere on the screen, and a press
        // elsewhere is not ours (a release always ends a press).
        while (_left.Count > 0 && _left.Peek().Poll < _polls)
        {
            bool down = _left.Dequeue().Down;
            if (down != pointerHeld && (!down || RL.IsCursorOnScreen()))
                return down;
        }
        return pointerHeld;
    }
}
