namespace Zorva.Engine.Platform;

/// <summary>How far the device's network reaches.</summary>
public enum Reachability
{
    /// <summary>No usable network interface.</summary>
    None,

    /// <summary>Only a local network (loopback included) is up; there is no route out.</summary>
    LocalNetwork,

    /// <summary>An interface with a default gateway is up.</summary>
    Internet,
}
