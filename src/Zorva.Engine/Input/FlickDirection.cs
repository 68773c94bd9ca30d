namespace Zorva.Engine.Input;

/// <summary>The way a finger moved in a flick (screen directions: Up is towards the top of the screen).</summary>
public enum FlickDirection
{
    /// <summary>Towards the left edge.</summary>
    Left,
    /// <summary>Towards the right edge.</summary>
    Right,
    /// <summary>Towards the top edge.</summary>
    Up,
    /// <summary>Towards the bottom edge.</summary>
    Down,
}
