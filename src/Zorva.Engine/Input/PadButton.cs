namespace Zorva.Engine.Input;

/// <summary>The buttons of a gamepad, by where they sit (hosts map their controllers onto these).</summary>
public enum PadButton
{
    /// <summary>The lower face button (A on most pads).</summary>
    South,
    /// <summary>The right face button (B).</summary>
    East,
    /// <summary>The left face button (X).</summary>
    West,
    /// <summary>The upper face button (Y).</summary>
    North,
    /// <summary>Left shoulder button.</summary>
    LeftShoulder,
    /// <summary>Right shoulder button.</summary>
    RightShoulder,
    /// <summary>Right trigger.</summary>
    RightTrigger,
    /// <summary>Directional pad up.</summary>
    Up,
    /// <summary>Directional pad down.</summary>
    Down,
    /// <summary>Directional pad left.</summary>
    Left,
    /// <summary>Directional pad right.</summary>
    Right,
    /// <summary>Start (menu).</summary>
    Start,
}
