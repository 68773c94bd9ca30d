using System.Numerics;
using System.Text;

namespace Zorva.Engine.Input;

/// <summary>Pointer, wheel, keys and typed text of the current frame, fed by the host before the input phase.</summary>
/// <remarks>Positions are in world design units like every rectangle: origin at the bottom left of the
/// 750 × 1334 design, y up (a host turns its window's y-down pixels into these).
/// Edges (down, up, key presses, text) last one frame; a press and a release fed in the same frame are both seen.</remarks>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<PadButton> _padHeld = [];
    private readonly HashSet<PadButton> _padPressed = [];
    private readonly StringBuilder _typed = new();
    private Vector2 _lastFramePosition;

    /// <summary>Pointer position.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the pointer (touch or left button) is held.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>Whether the pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>Whether the pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Where the pointer went down last.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Movement of the pointer since the previous frame.</summary>
    public Vector2 PointerDelta => PointerPosition - _lastFramePosition;

    /// <summary>Movement since the pointer went down (zero when it is not held and did not just go up).</summary>
    public Vector2 DragDelta => PointerHeld || PointerUp ? PointerPosition - PressPosition : Vector2.Zero;

    /// <summary>Wheel movement this frame in design units, applied like a drag of the content (positive y moves it up).</summary>
    public Vector2 Wheel { get; private set; }

    /// <summary>Text typed this frame.</summary>
    public string TypedText => _typed.ToString();

    /// <summary>Text pasted this frame (the host reads the clipboard on its paste shortcut), or null.</summary>
    public string? PastedText { get; private set; }

    /// <summary>Whether <paramref name="key"/> was pressed this frame.</summary>
    public bool IsKeyPressed(Key key) => _pressed.Contains(key);

    /// <summary>Whether <paramref name="key"/> is held.</summary>
    public bool IsKeyHeld(Key key) => _held.Contains(key);

    /// <summary>Whether the secondary button (right click) was clicked this frame.</summary>
    public bool SecondaryClicked { get; private set; }

    /// <summary>Clicks the secondary button.</summary>
    public void ClickSecondary() => SecondaryClicked = true;

    /// <summary>Whether the gamepad's <paramref name="button"/> went down this frame.</summary>
    public bool IsPadPressed(PadButton button) => _padPressed.Contains(button);

    /// <summary>Whether the gamepad's <paramref name="button"/> is held.</summary>
    public bool IsPadHeld(PadButton button) => _padHeld.Contains(button);

    /// <summary>Presses a gamepad button (held until released).</summary>
    public void PressPad(PadButton button)
    {
        if (_padHeld.Add(button))
            _padPressed.Add(button);
    }

    /// <summary>Releases a gamepad button.</summary>
    public void ReleasePad(PadButton button) => _padHeld.Remove(button);

    /// <summary>Moves the pointer.</summary>
    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>Puts the pointer down at <paramref name="position"/>.</summary>
    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld)
            return;
        PointerHeld = true;
        PointerDown = true;
        PressPosition = position;
        if (!PointerUp)
            _lastFramePosition = position;
    }

    /// <summary>Lifts the pointer at <paramref name="position"/>.</summary>
    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld)
            return;
        PointerHeld = false;
        PointerUp = true;
    }

    /// <summary>Sets the pointer from a host that samples it each frame.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        if (held)
            PressPointer(position);
        else
            ReleasePointer(position);
    }

    /// <summary>Adds wheel movement.</summary>
    public void AddWheel(Vector2 delta) => Wheel += delta;

    /// <summary>Presses a key (held until released).</summary>
    public void PressKey(Key key)
    {
        _pressed.Add(key);
        _held.Add(key);
    }

    /// <summary>Releases a key.</summary>
    public void ReleaseKey(Key key) => _held.Remove(key);

    /// <summary>Adds typed text.</summary>
    public void AddText(string text) => _typed.Append(text);

    /// <summary>Delivers pasted text to whatever has keyboard focus.</summary>
    public void Paste(string text) => PastedText = (PastedText ?? "") + text;

    /// <summary>Ends the frame: edges are forgotten, the position becomes the base of the next delta.</summary>
    internal void EndFrame()
    {
        PointerDown = PointerUp = false;
        _lastFramePosition = PointerPosition;
        Wheel = Vector2.Zero;
        _pressed.Clear();
        _padPressed.Clear();
        SecondaryClicked = false;
        _typed.Clear();
        PastedText = null;
    }
}
