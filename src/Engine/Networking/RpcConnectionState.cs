namespace Orvane.Engine.Networking;

/// <summary>Where an <see cref="RpcClient"/>'s connection stands.</summary>
public enum RpcConnectionState
{
    /// <summary>Not connected and not trying to.</summary>
    Disconnected = 0,

    /// <summary>The first handshake is under way.</summary>
    Connecting = 1,

    /// <summary>Open: calls go out.</summary>
    Connected = 2,

    /// <summary>The connection was lost; the client waits and tries again.</summary>
    Reconnecting = 3,
}
