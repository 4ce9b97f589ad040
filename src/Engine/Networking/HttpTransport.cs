using System.Net;
using System.Net.Http;

namespace Orvane.Engine.Networking;

/// <summary>The one connection pool every <see cref="HttpRequest"/> is sent through.</summary>
internal static class HttpTransport
{
    internal static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        // Redirects are answered to the caller as they are.
        AllowAutoRedirect = false,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
    }, disposeHandler: true)
    {
        // Each request carries its own time-out.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };
}
