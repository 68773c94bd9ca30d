namespace Zorva.Engine.UI.Events;

/// <summary>Told when the pointer goes down on it or a child, before any drag: a moving list stops under the finger.</summary>
public interface IInitializePotentialDragHandler
{
    /// <summary>Called by the event system right after the pointer-down.</summary>
    void OnInitializePotentialDrag(PointerEventData data);
}
