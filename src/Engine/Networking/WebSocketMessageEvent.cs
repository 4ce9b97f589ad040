namespace Orvane.Engine.Networking;

/// <summary>One whole message received by a <see cref="WebSocket"/>: text or binary.</summary>
public sealed class WebSocketMessageEvent
{
    internal WebSocketMessageEvent(WebSocket socket, bool isText, byte[] data)
    {
        Socket = socket;
        IsText = isText;
        Data = data;
    }

    public WebSocket Socket { get; }

    /// <summary>True for a text message, false for a binary one.</summary>
    public bool IsText { get; }

    /// <summary>The message's bytes (UTF-8 for text).</summary>
    public byte[] Data { get; }

    /// <summary>The text of a text message; for a binary one its bytes read as UTF-8.</summary>
    public string Text => System.Text.Encoding.UTF8.GetString(Data);
}
