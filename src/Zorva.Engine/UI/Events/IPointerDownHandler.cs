namespace Zorva.Engine.UI.Events;

/// <summary>Receives a call when the pointer goes down on it.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called by the event system in the input phase.</summary>
    void OnPointerDown(PointerEventData data);
}
