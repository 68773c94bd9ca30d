namespace Zorva.Engine.UI.Events;

/// <summary>Receives a call when a drag it began ends.</summary>
public interface IEndDragHandler
{
    /// <summary>Called by the event system in the input phase.</summary>
    void OnEndDrag(PointerEventData data);
}
