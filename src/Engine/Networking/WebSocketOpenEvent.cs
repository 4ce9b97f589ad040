namespace Orvane.Engine.Networking;

/// <summary>A <see cref="WebSocket"/> finished its handshake and can send.</summary>
public sealed class WebSocketOpenEvent
{
    internal WebSocketOpenEvent(WebSocket socket, string? subProtocol)
    {
        Socket = socket;
        SubProtocol = subProtocol;
    }

    public WebSocket Socket { get; }

    /// <summary>The sub-protocol the server chose, or null.</summary>
    public string? SubProtocol { get; }
}
