namespace Zorva.Engine;

/// <summary>What a host fixes when it creates the engine.</summary>
public sealed record EngineHostSettings
{
    /// <summary>Seconds of one fixed step.</summary>
    public float FixedStepSeconds { get; init; } = 0.02f;

    /// <summary>Seed of <see cref="EngineHost.Random"/>, so that shakes and other random effects replay.</summary>
    public int RandomSeed { get; init; } = 12345;

    /// <summary>Width of the screen in design units.</summary>
    public float DesignWidth { get; init; } = Scene.EngineInfo.DesignWidth;

    /// <summary>Height of the screen in design units.</summary>
    public float DesignHeight { get; init; } = Scene.EngineInfo.DesignHeight;
}
