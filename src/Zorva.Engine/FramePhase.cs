namespace Zorva.Engine;

/// <summary>The phases of one frame, in the order the host runs them.</summary>
/// <remarks>
/// Within a phase the engine's own work runs first, then the frame services of that phase in the order they
/// were added. The clock advances before <see cref="Input"/>.
/// </remarks>
public enum FramePhase
{
    /// <summary>The host has fed pointer, keys and text; the event system dispatches them.</summary>
    Input,

    /// <summary>Results handed back from background threads (web, decoding) run their continuations.</summary>
    Completions,

    /// <summary>Zero or more fixed steps; services of this phase tick once per step.</summary>
    FixedUpdate,

    /// <summary>Pending starts, then every component's Update.</summary>
    Update,

    /// <summary>Routines resume.</summary>
    Routines,

    /// <summary>Tweens advance.</summary>
    Tweens,

    /// <summary>Every component's LateUpdate.</summary>
    LateUpdate,

    /// <summary>Layout groups and size fitters settle rectangles.</summary>
    Layout,

    /// <summary>The host builds the draw list and renders it.</summary>
    Draw,

    /// <summary>End-of-frame waits resume, then queued destroys are applied.</summary>
    EndOfFrame,
}
