namespace Zorva.Engine.UI.Events;

/// <summary>Receives a call when the pointer that went down on it goes up (or a drag takes over).</summary>
public interface IPointerUpHandler
{
    /// <summary>Called by the event system in the input phase.</summary>
    void OnPointerUp(PointerEventData data);
}
