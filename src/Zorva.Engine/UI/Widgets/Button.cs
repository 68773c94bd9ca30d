using Zorva.Engine.Scene;
using Zorva.Engine.UI.Events;

namespace Zorva.Engine.UI.Widgets;

/// <summary>Runs its click listeners when tapped while interactable.</summary>
public class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>The click listeners.</summary>
    public UiEvent OnClick { get; private set; } = new();

    /// <summary>Clicks the button as a tap would (nothing happens when it is not interactable or not active).</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && IsInteractable())
            OnClick.Invoke();
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData data) => IsPressed = IsInteractable();

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData data) => IsPressed = false;

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData data) => Click();

    /// <inheritdoc/>
    protected internal override void OnCopied(Component source, InstanceMap map)
    {
        base.OnCopied(source, map);
        // A copy starts without the original's listeners: they belong to the original's owner.
        OnClick = new UiEvent();
    }
}
