using Zorva.Engine.Scene;

namespace Zorva.Engine.UI.Events;

/// <summary>The topmost element under a point.</summary>
/// <param name="Target">The object of the hit element.</param>
/// <param name="Graphic">The element hit.</param>
/// <param name="Interactable">False when a transparency group above it is not interactable (the hit is swallowed).</param>
public sealed record RaycastHit(GameObject Target, Graphic Graphic, bool Interactable);
