namespace Orvane.Engine.Networking;

/// <summary>A <see cref="WebSocket"/> failed: the handshake was refused, the connection broke or a send failed.</summary>
public sealed class WebSocketErrorEvent
{
    internal WebSocketErrorEvent(WebSocket socket, string message, Exception? exception)
    {
        Socket = socket;
        Message = message;
        Exception = exception;
    }

    public WebSocket Socket { get; }

    /// <summary>What failed, naming the address.</summary>
    public string Message { get; }

    public Exception? Exception { get; }

    public override string ToString() => Message;
}
