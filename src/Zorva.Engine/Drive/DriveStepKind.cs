namespace Zorva.Engine.Drive;

/// <summary>What a step of a driver file does.</summary>
public enum DriveStepKind
{
    /// <summary>Wait until an object is active (within a time limit).</summary>
    Wait,
    /// <summary>Wait until no object is active at a path (within a time limit).</summary>
    Gone,
    /// <summary>Press Escape until no object is active at a path (within a time limit).</summary>
    Close,
    /// <summary>Tap the centre of an object.</summary>
    TapObject,
    /// <summary>Tap a point in design units.</summary>
    TapPoint,
    /// <summary>Press, move in a straight line over some seconds, release.</summary>
    Drag,
    /// <summary>Type text.</summary>
    Type,
    /// <summary>Press and release a key.</summary>
    Key,
    /// <summary>Let time pass.</summary>
    Sleep,
    /// <summary>Save a picture of the window.</summary>
    Shot,
    /// <summary>End the run.</summary>
    Quit,
}
