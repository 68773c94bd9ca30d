using System.Numerics;
using Zorva.Engine.Scene;

namespace Zorva.Engine.UI.Events;

/// <summary>The pointer as a handler sees it, in world design units (y up).</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where it went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The last movement between two frames that was not zero (what a drag end reads as its final push).</summary>
    public Vector2 LastMove { get; internal set; }

    /// <summary>Wheel movement (scroll events only).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Whether a drag is in progress.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The object the pointer went down on (the hit element), or null.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>The object under the pointer now, or null.</summary>
    public GameObject? CurrentTarget { get; internal set; }

    /// <summary>Host time of the event, in seconds.</summary>
    public double Time { get; internal set; }
}
