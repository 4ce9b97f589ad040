using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvane.Engine.Networking;

/// <summary>
/// A JSON-RPC 2.0 client over a <see cref="WebSocket"/>. <see cref="Call"/> sends a request and
/// completes with the reply's result as JSON text (failing with an <see cref="RpcException"/> on an
/// error reply, a time-out or a lost connection); <see cref="Notify"/> sends without a reply;
/// notifications from the server raise <see cref="NotificationReceived"/>. A lost connection is
/// reopened after a back-off delay. Used on the main thread; events are raised there.
/// </summary>
public sealed class RpcClient : IDisposable
{
    private readonly Dictionary<long, Pending> _pending = new();
    private readonly List<string> _unsent = [];
    private WebSocket? _socket;
    private long _nextId = 1;
    private int _attempt;
    private int _generation;
    private bool _disposed;

    public RpcClient(RpcClientOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _ = new WebSocket(options.Url);
        Options = options;
    }

    public RpcClient(string url)
        : this(new RpcClientOptions { Url = url })
    {
    }

    public RpcClientOptions Options { get; }

    public RpcConnectionState State { get; private set; } = RpcConnectionState.Disconnected;

    /// <summary>Calls sent or waiting to be sent that have no reply yet.</summary>
    public int PendingCalls => _pending.Count;

    /// <summary>Raised with the new state each time it changes.</summary>
    public event Action<RpcConnectionState>? StateChanged;

    /// <summary>A notification from the server: its method and its params as JSON text (null without params).</summary>
    public event Action<string, string?>? NotificationReceived;

    /// <summary>Opens the connection (returns at once); calls made meanwhile wait for it.</summary>
    public void Connect()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (State != RpcConnectionState.Disconnected)
        {
            return;
        }

        _attempt = 0;
        SetState(RpcConnectionState.Connecting);
        OpenSocket();
    }

    /// <summary>Closes the connection; calls without a reply fail. No reconnect follows.</summary>
    public void Disconnect()
    {
        _generation++;
        var socket = _socket;
        _socket = null;
        if (socket is not null && socket.IsOpen)
        {
            socket.Close();
        }
        else
        {
            socket?.Dispose();
        }

        FailPending("the client disconnected");
        _unsent.Clear();
        SetState(RpcConnectionState.Disconnected);
    }

    /// <summary>
    /// Calls <paramref name="method"/> with <paramref name="paramsJson"/> (a JSON array or object,
    /// or null for none); completes with the result as JSON text.
    /// </summary>
    public Task<string> Call(string method, string? paramsJson = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (State == RpcConnectionState.Disconnected)
        {
            return Task.FromException<string>(new RpcException($"RPC call '{method}' failed: the client is not connected to {Options.Url}"));
        }

        var id = _nextId++;
        var message = Build(method, paramsJson, id);
        var pending = new Pending(method, new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously));
        _pending.Add(id, pending);
        Send(message);
        var timeout = Options.CallTimeout;
        if (timeout > 0)
        {
            _ = Task.Delay(TimeSpan.FromSeconds(timeout)).ContinueWith(
                _ => EngineRuntime.Post(() =>
                {
                    if (_pending.Remove(id, out var late))
                    {
                        late.Completion.TrySetException(new RpcException($"RPC call '{method}' timed out after {timeout} s"));
                    }
                }),
                TaskScheduler.Default);
        }

        return pending.Completion.Task;
    }

    /// <summary>Sends a notification: no id, no reply.</summary>
    public void Notify(string method, string? paramsJson = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (State == RpcConnectionState.Disconnected)
        {
            throw new InvalidOperationException($"RPC notification '{method}' not sent: the client is not connected to {Options.Url}");
        }

        Send(Build(method, paramsJson, null));
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Disconnect();
        _disposed = true;
    }

    public override string ToString() => $"RPC client {Options.Url} ({State})";

    private static string Build(string method, string? paramsJson, long? id)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        var request = new JsonObject { ["jsonrpc"] = "2.0", ["method"] = method };
        if (!string.IsNullOrEmpty(paramsJson))
        {
            JsonNode? parameters;
            try
            {
                parameters = JsonNode.Parse(paramsJson);
            }
            catch (JsonException error)
            {
                throw new ArgumentException($"params of '{method}' are not JSON: {error.Message}", nameof(paramsJson));
            }

            if (parameters is not (JsonArray or JsonObject))
            {
                throw new ArgumentException($"params of '{method}' must be a JSON array or object", nameof(paramsJson));
            }

            request["params"] = parameters;
        }

        if (id is { } value)
        {
            request["id"] = value;
        }

        return request.ToJsonString();
    }

    private void Send(string message)
    {
        if (State == RpcConnectionState.Connected && _socket is { IsOpen: true } socket)
        {
            socket.Send(message);
        }
        else
        {
            _unsent.Add(message);
        }
    }

    private void OpenSocket()
    {
        var generation = ++_generation;
        var socket = new WebSocket(Options.Url) { ConnectTimeout = Options.ConnectTimeout };
        socket.Opened += _ =>
        {
            if (generation != _generation)
            {
                return;
            }

            _attempt = 0;
            SetState(RpcConnectionState.Connected);
            foreach (var message in _unsent)
            {
                socket.Send(message);
            }

            _unsent.Clear();
        };
        socket.MessageReceived += e =>
        {
            if (generation == _generation)
            {
                Receive(e.Text);
            }
        };
        socket.ErrorRaised += e => EngineLog.Warning($"RPC client: {e.Message}");
        socket.Closed += e =>
        {
            if (generation == _generation)
            {
                Lost(e);
            }
        };
        _socket = socket;
        socket.Connect();
    }

    private void Lost(WebSocketCloseEvent close)
    {
        _socket = null;
        FailPending($"the connection to {Options.Url} was lost ({close.Code})");
        _unsent.Clear();
        var attempt = ++_attempt;
        if (!Options.AutoReconnect || (Options.MaxReconnectAttempts > 0 && attempt > Options.MaxReconnectAttempts))
        {
            _unsent.Clear();
            SetState(RpcConnectionState.Disconnected);
            return;
        }

        SetState(RpcConnectionState.Reconnecting);
        var generation = _generation;
        var delay = Options.DelayBeforeAttempt(attempt);
        _ = Task.Delay(TimeSpan.FromSeconds(delay)).ContinueWith(
            _ => EngineRuntime.Post(() =>
            {
                if (generation == _generation && State == RpcConnectionState.Reconnecting && !_disposed)
                {
                    OpenSocket();
                }
            }),
            TaskScheduler.Default);
    }

    private void Receive(string text)
    {
        JsonNode? message;
        try
        {
            message = JsonNode.Parse(text);
        }
        catch (JsonException error)
        {
            EngineLog.Warning($"RPC client: a message from {Options.Url} is not JSON ({error.Message}): {Shorten(text)}");
            return;
        }

        if (message is JsonArray batch)
        {
            foreach (var item in batch)
            {
                Handle(item as JsonObject, text);
            }
        }
        else
        {
            Handle(message as JsonObject, text);
        }
    }

    private void Handle(JsonObject? message, string text)
    {
        if (message is null)
        {
            EngineLog.Warning($"RPC client: a message from {Options.Url} is not a JSON-RPC object: {Shorten(text)}");
            return;
        }

        var method = message["method"] is JsonValue m && m.TryGetValue<string>(out var name) ? name : null;
        var id = message["id"];
        if (method is not null)
        {
            if (id is null)
            {
                NotificationReceived?.Invoke(method, message["params"]?.ToJsonString());
            }
            else
            {
                // The client serves no methods of its own.
                var reply = new JsonObject
                {
                    ["jsonrpc"] = "2.0",
                    ["id"] = id.DeepClone(),
                    ["error"] = new JsonObject { ["code"] = -32601, ["message"] = "Method not found: " + method },
                };
                Send(reply.ToJsonString());
            }

            return;
        }

        if (id is not JsonValue idValue || !idValue.TryGetValue<long>(out var key) || !_pending.Remove(key, out var pending))
        {
            EngineLog.Warning($"RPC client: a reply from {Options.Url} matches no call: {Shorten(text)}");
            return;
        }

        if (message["error"] is JsonObject error)
        {
            var code = error["code"] is JsonValue c && c.TryGetValue<int>(out var number) ? number : 0;
            var errorMessage = error["message"]?.ToString() ?? "error";
            pending.Completion.TrySetException(new RpcException(
                $"RPC call '{pending.Method}' failed with error {code}: {errorMessage}", code, error["data"]?.ToJsonString()));
            return;
        }

        pending.Completion.TrySetResult(message["result"]?.ToJsonString() ?? "null");
    }

    private void FailPending(string reason)
    {
        foreach (var pending in _pending.Values)
        {
            pending.Completion.TrySetException(new RpcException($"RPC call '{pending.Method}' failed: {reason}"));
        }

        _pending.Clear();
    }

    private void SetState(RpcConnectionState state)
    {
        if (State == state)
        {
            return;
        }

        State = state;
        StateChanged?.Invoke(state);
    }

    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "...";

    private sealed record Pending(string Method, TaskCompletionSource<string> Completion);
}
