namespace Zorva.Engine.UI.Events;

/// <summary>Receives a call when a drag it began moves.</summary>
public interface IDragHandler
{
    /// <summary>Called by the event system in the input phase.</summary>
    void OnDrag(PointerEventData data);
}
