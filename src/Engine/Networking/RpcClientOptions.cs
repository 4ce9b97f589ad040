namespace Orvane.Engine.Networking;

/// <summary>Settings of an <see cref="RpcClient"/>.</summary>
public sealed class RpcClientOptions
{
    /// <summary>The server's ws:// or wss:// address.</summary>
    public string Url { get; set; } = string.Empty;

    /// <summary>Seconds a call waits for its reply before it fails.</summary>
    public float CallTimeout { get; set; } = 10f;

    /// <summary>Seconds the handshake may take.</summary>
    public float ConnectTimeout { get; set; } = 10f;

    /// <summary>Reconnects after a lost connection (not after <see cref="RpcClient.Disconnect"/>).</summary>
    public bool AutoReconnect { get; set; } = true;

    /// <summary>Seconds before the first reconnect attempt.</summary>
    public float ReconnectDelay { get; set; } = 0.5f;

    /// <summary>Each further attempt waits this many times longer...</summary>
    public float ReconnectBackoff { get; set; } = 2f;

    /// <summary>...but never more than this many seconds.</summary>
    public float MaxReconnectDelay { get; set; } = 30f;

    /// <summary>Attempts after one loss before the client gives up (0 or less: for ever).</summary>
    public int MaxReconnectAttempts { get; set; }

    /// <summary>The wait before reconnect attempt <paramref name="attempt"/> (1 for the first).</summary>
    public float DelayBeforeAttempt(int attempt)
        => MathF.Min(MaxReconnectDelay, ReconnectDelay * MathF.Pow(MathF.Max(1f, ReconnectBackoff), Math.Max(0, attempt - 1)));
}
