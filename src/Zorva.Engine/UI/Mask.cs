using Zorva.Engine.Scene;

namespace Zorva.Engine.UI;

/// <summary>Clips the drawing and the hit testing of its children to its object's rectangle.</summary>
public sealed class Mask : Component
{
}
