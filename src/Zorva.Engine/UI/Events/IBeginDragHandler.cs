namespace Zorva.Engine.UI.Events;

/// <summary>Receives a call when a press on it (or a child) moves past the drag threshold.</summary>
public interface IBeginDragHandler
{
    /// <summary>Called by the event system in the input phase.</summary>
    void OnBeginDrag(PointerEventData data);
}
