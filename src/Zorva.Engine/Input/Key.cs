namespace Zorva.Engine.Input;

/// <summary>The keys the engine reacts to; hosts map their own key codes onto these.</summary>
public enum Key
{
    /// <summary>Enter or Return.</summary>
    Enter,
    /// <summary>Escape (also the device's back button).</summary>
    Escape,
    /// <summary>Space bar.</summary>
    Space,
    /// <summary>Delete the character before the caret.</summary>
    Backspace,
    /// <summary>Delete the character after the caret.</summary>
    Delete,
    /// <summary>Left arrow.</summary>
    Left,
    /// <summary>Right arrow.</summary>
    Right,
    /// <summary>Up arrow.</summary>
    Up,
    /// <summary>Down arrow.</summary>
    Down,
    /// <summary>Home.</summary>
    Home,
    /// <summary>End.</summary>
    End,
    /// <summary>Tab.</summary>
    Tab,
    /// <summary>F11 (full screen on the desktop).</summary>
    F11,
    /// <summary>Page Up.</summary>
    PageUp,
    /// <summary>Page Down.</summary>
    PageDown,
    /// <summary>Either Ctrl key (held to skip in the reader).</summary>
    Control,
    /// <summary>F12 (a screenshot in the reader).</summary>
    F12,
}
