using Zorva.Engine.Input;

namespace Zorva.Engine.UI.Events;

/// <summary>A widget that takes keyboard focus when pressed (an input field).</summary>
public interface IFocusHandler
{
    /// <summary>Called when the widget gains focus.</summary>
    void OnFocus();

    /// <summary>Called when the widget loses focus.</summary>
    void OnBlur();

    /// <summary>Called once per frame while focused, with this frame's keys and text.</summary>
    void OnKeyboard(InputState input);
}
