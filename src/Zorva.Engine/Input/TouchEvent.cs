using System.Numerics;

namespace Zorva.Engine.Input;

/// <summary>A touch start, drag step or touch end, in world design units (y up, from the bottom of the screen).</summary>
/// <param name="Position">Where the pointer is.</param>
/// <param name="StartPosition">Where the touch began.</param>
/// <param name="Delta">Movement since the previous event of this touch.</param>
public sealed record TouchEvent(Vector2 Position, Vector2 StartPosition, Vector2 Delta);
