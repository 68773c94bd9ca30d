using System.Net;

namespace Zorva.Engine.Net;

/// <summary>The one HTTP client of the process, so that connections are pooled across requests and hosts.</summary>
internal static class SharedHttp
{
    private static readonly Lazy<HttpClient> LazyClient = new(Create);

    public static HttpClient Client => LazyClient.Value;

    private static HttpClient Create()
    {
        // No certificate callback: the platform's validation always applies.
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(30),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            UseCookies = false,
        };
        // Each request carries its own transport time-out; the client itself never gives up.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
