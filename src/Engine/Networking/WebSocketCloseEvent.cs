namespace Orvane.Engine.Networking;

/// <summary>A <see cref="WebSocket"/> closed: by either side's close frame, or because the connection was lost.</summary>
public sealed class WebSocketCloseEvent
{
    /// <summary>The close code of a connection that ended without a close frame.</summary>
    public const int AbnormalClosure = 1006;

    internal WebSocketCloseEvent(WebSocket socket, int code, string reason, bool wasClean)
    {
        Socket = socket;
        Code = code;
        Reason = reason;
        WasClean = wasClean;
    }

    public WebSocket Socket { get; }

    /// <summary>The close code (1000 normal, 1001 going away, ... 1006 lost without a close frame).</summary>
    public int Code { get; }

    public string Reason { get; }

    /// <summary>True when the close handshake completed.</summary>
    public bool WasClean { get; }

    public override string ToString() => $"closed {Code} {Reason}".TrimEnd();
}
