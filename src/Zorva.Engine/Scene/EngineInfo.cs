namespace Zorva.Engine.Scene;

/// <summary>Facts about the engine build.</summary>
public static class EngineInfo
{
    /// <summary>The design size of every screen, in design units.</summary>
    public const float DesignWidth = 750, DesignHeight = 1334;
}
