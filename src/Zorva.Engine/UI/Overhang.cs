using Zorva.Engine.Scene;

namespace Zorva.Engine.UI;

/// <summary>
/// Lets an object (and what it holds) draw past the clips around it, up to its own rectangle, where the host allows
/// drawing past the design's edges (a text window spread across a wide window). Elsewhere it clips as a mask would
/// not: the object is drawn exactly as without it.
/// </summary>
public sealed class Overhang : Component
{
    /// <summary>Design units the allowed area reaches past the object's rectangle on every side (for what sticks out of it).</summary>
    public float Grow { get; set; }
}
