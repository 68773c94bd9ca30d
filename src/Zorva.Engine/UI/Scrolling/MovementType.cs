namespace Zorva.Engine.UI.Scrolling;

/// <summary>How scrolled content behaves at its edges.</summary>
public enum MovementType
{
    /// <summary>It can be pulled past an edge and springs back.</summary>
    Elastic,
    /// <summary>It stops at the edges.</summary>
    Clamped,
    /// <summary>It has no edges.</summary>
    Unrestricted,
}
