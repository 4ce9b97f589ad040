namespace Orvane.Engine.Networking;

/// <summary>An RPC call failed: the server's error reply, a time-out or the lost connection.</summary>
public sealed class RpcException : Exception
{
    public RpcException(string message, int code = 0, string? data = null)
        : base(message)
    {
        Code = code;
        ErrorData = data;
    }

    /// <summary>The error code of the server's reply (0 for failures on this side).</summary>
    public int Code { get; }

    /// <summary>The error reply's data as JSON text, or null.</summary>
    public string? ErrorData { get; }
}
