namespace Zorva.Engine.Sdk;

/// <summary>The failure codes of the rewarded-video stand-in.</summary>
public static class AdErrorCodes
{
    /// <summary>Show was called before Initialize.</summary>
    public const int NotInitialized = 501;

    /// <summary>No video is loaded.</summary>
    public const int NoVideoAvailable = 502;

    /// <summary>Another video is still on screen.</summary>
    public const int ShowInProgress = 503;

    /// <summary>The placement has reached its daily cap.</summary>
    public const int PlacementCapped = 524;
}
