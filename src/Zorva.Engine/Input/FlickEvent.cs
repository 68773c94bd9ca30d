using System.Numerics;

namespace Zorva.Engine.Input;

/// <summary>A completed flick: a quick movement released while still moving.</summary>
/// <param name="Direction">Dominant direction of the release movement.</param>
/// <param name="Velocity">Release velocity in design units per second.</param>
/// <param name="StartPosition">Where the touch began.</param>
/// <param name="EndPosition">Where it was released.</param>
public sealed record FlickEvent(FlickDirection Direction, Vector2 Velocity, Vector2 StartPosition, Vector2 EndPosition);
