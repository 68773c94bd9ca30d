namespace Zorva.Engine.UI.Events;

/// <summary>Receives a call when the pointer goes down and up on it without a drag handing it elsewhere.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called by the event system in the input phase.</summary>
    void OnPointerClick(PointerEventData data);
}
