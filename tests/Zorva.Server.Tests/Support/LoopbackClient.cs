/*
 * Makes an ApiClient whose handler opens its TCP connections itself, because the source address
 * has to be chosen on the socket before it connects.
 */
using System.Net;
using System.Net.Sockets;

namespace Zorva.Server.Tests.Support;

/// <summary>A client that connects from another loopback address (127.0.0.2 …), so that a test has a second client address.</summary>
public static class LoopbackClient
{
    public static ApiClient From(string localAddress, RunningServer server)
    {
        var local = IPAddress.Parse(localAddress);
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellationToken) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    // Port 0 lets the system pick a free port, so several connections can share
                    // the address.
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                    // The stream now owns the socket and closes it; until this point a failure
                    // must dispose it in the catch.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new ApiClient(server, handler);
    }
}
