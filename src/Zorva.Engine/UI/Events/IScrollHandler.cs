namespace Zorva.Engine.UI.Events;

/// <summary>Receives a call when the wheel turns over it.</summary>
public interface IScrollHandler
{
    /// <summary>Called by the event system in the input phase.</summary>
    void OnScroll(PointerEventData data);
}
