using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Zorva.Engine.Platform;

/// <summary>Classifies the machine's network interfaces into a <see cref="Reachability"/>.</summary>
internal static class NetworkProbe
{
    internal readonly record struct InterfaceState(bool IsUp, bool IsLoopback, bool HasAddress, bool HasGateway);

    public static Reachability Probe()
    {
        try
        {
            return Classify(NetworkInterface.GetAllNetworkInterfaces().Select(Describe));
        }
        catch (NetworkInformationException)
        {
            // Some sandboxes hide the interfaces; the loopback a local server uses is always there.
            return Reachability.LocalNetwork;
        }
    }

    // Loopback counts as a local network: the app may be talking to a server on the same machine.
    public static Reachability Classify(IEnumerable<InterfaceState> interfaces)
    {
        var result = Reachability.None;
        foreach (var state in interfaces)
        {
            if (!state.IsUp || !state.HasAddress)
                continue;
            if (!state.IsLoopback && state.HasGateway)
                return Reachability.Internet;
            result = Reachability.LocalNetwork;
        }
        return result;
    }

    private static InterfaceState Describe(NetworkInterface nic)
    {
        var properties = nic.GetIPProperties();
        bool hasAddress = properties.UnicastAddresses.Any(a =>
            a.Address.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6);
        bool hasGateway = properties.GatewayAddresses.Any(g =>
            !g.Address.Equals(System.Net.IPAddress.Any) && !g.Address.Equals(System.Net.IPAddress.IPv6Any));
        return new InterfaceState(
            nic.OperationalStatus is OperationalStatus.Up or OperationalStatus.Unknown,
            nic.NetworkInterfaceType == NetworkInterfaceType.Loopback,
            hasAddress,
            hasGateway);
    }
}
