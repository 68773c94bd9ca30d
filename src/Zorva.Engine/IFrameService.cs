namespace Zorva.Engine;

/// <summary>A service ticked once per frame (or per fixed step) at its phase.</summary>
public interface IFrameService
{
    /// <summary>The phase the service runs in.</summary>
    FramePhase Phase { get; }

    /// <summary>Runs the service's work for this frame.</summary>
    void Tick(EngineHost host);
}
