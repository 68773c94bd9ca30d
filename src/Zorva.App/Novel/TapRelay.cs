using Zorva.Engine.Scene;
using Zorva.Engine.UI.Events;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Novel;

/// <summary>Passes a tap on its object to another button: the text window spread beside the page lies outside the
/// page's tap area, yet a tap on it reads on like a tap anywhere on the page.</summary>
public sealed class TapRelay : Component, IPointerClickHandler
{
    /// <summary>The button the tap goes to (nothing happens while it is hidden or not interactable).</summary>
    public Button? Target { get; set; }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData data) => Target?.Click();
}
