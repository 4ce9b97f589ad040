using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Orvane.Engine.Networking;

/// <summary>
/// A WebSocket client. <see cref="Connect"/> opens it in the background; every event
/// (<see cref="Opened"/>, <see cref="MessageReceived"/>, <see cref="Closed"/>,
/// <see cref="ErrorRaised"/>) is delivered on the engine's main thread, in the order things
/// happened. Messages sent before the socket opened are queued and go out once it is open.
/// </summary>
public sealed class WebSocket : IDisposable
{
    /// <summary>Normal closure.</summary>
    public const int NormalClosure = 1000;

    public const int StateConnecting = 0;
    public const int StateOpen = 1;
    public const int StateClosing = 2;
    public const int StateClosed = 3;
    

    private readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _subProtocols = [];
    private readonly Channel<Outgoing> _outgoing = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _stop = new();
    private ClientWebSocket? _socket;
    private volatile int _readyState = StateConnecting;
    private bool _started;
    private bool _closedRaised;

    public WebSocket(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        if (!System.Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("ws" or "wss"))
        {
            throw new ArgumentException($"'{url}' is not a ws:// or wss:// address", nameof(url));
        }

        Url = url;
    }

    public string Url { get; }

    /// <summary>0 connecting, 1 open, 2 closing, 3 closed.</summary>
    public int ReadyState => _readyState;

    public bool IsOpen => _readyState == StateOpen;

    /// <summary>Seconds the handshake may take before it fails.</summary>
    public float ConnectTimeout { get; set; } = 10f;

    /// <summary>Largest message accepted (bytes); a longer one is an error and closes the socket with 1009.</summary>
    public int MaxMessageBytes { get; set; } = 16 * 1024 * 1024;

    public event Action<WebSocketOpenEvent>? Opened;

    public event Action<WebSocketMessageEvent>? MessageReceived;

    public event Action<WebSocketCloseEvent>? Closed;

    public event Action<WebSocketErrorEvent>? ErrorRaised;

    /// <summary>Adds a header to the handshake request (before <see cref="Connect"/>).</summary>
    public void SetHeader(string name, string value)
    {
        ThrowIfStarted();
        _headers[name] = value;
    }

    /// <summary>Offers a sub-protocol in the handshake (before <see cref="Connect"/>).</summary>
    public void AddSubProtocol(string protocol)
    {
        ThrowIfStarted();
        _subProtocols.Add(protocol);
    }

    /// <summary>Starts the handshake; returns at once. A socket connects once.</summary>
    public void Connect()
    {
        ThrowIfStarted();
        _started = true;
        var socket = new ClientWebSocket();
        foreach (var (name, value) in _headers)
        {
            socket.Options.SetRequestHeader(name, value);
        }

        foreach (var protocol in _subProtocols)
        {
            socket.Options.AddSubProtocol(protocol);
        }

        _socket = socket;
        _ = Task.Run(() => RunAsync(socket));
    }

    /// <summary>Sends a text message.</summary>
    public void Send(string text) => Enqueue(new Outgoing(Encoding.UTF8.GetBytes(text ?? string.Empty), WebSocketMessageType.Text, 0, null));

    /// <summary>Sends a binary message.</summary>
    public void Send(byte[] data) => Enqueue(new Outgoing(data ?? [], WebSocketMessageType.Binary, 0, null));

    /// <summary>Starts the close handshake with <paramref name="code"/> (1000 or 3000 to 4999) and a reason.</summary>
    public void Close(int code = NormalClosure, string reason = "")
    {
        if (code != NormalClosure && code is < 3000 or > 4999)
        {
            throw new ArgumentOutOfRangeException(nameof(code), code, "A close code must be 1000 or from 3000 to 4999");
        }

        if (_readyState >= StateClosing)
        {
            return;
        }

        if (!_started)
        {
            _readyState = StateClosed;
            return;
        }

        _readyState = StateClosing;
        _outgoing.Writer.TryWrite(new Outgoing([], WebSocketMessageType.Close, code, reason ?? string.Empty));
    }

    /// <summary>Drops the connection at once, without a close handshake and without further events.</summary>
    public void Dispose()
    {
        _closedRaised = true;
        _readyState = StateClosed;
        _stop.Cancel();
        _outgoing.Writer.TryComplete();
        _socket?.Abort();
        _socket?.Dispose();
    }

    public override string ToString() => $"WebSocket {Url}";

    private void ThrowIfStarted()
    {
        if (_started)
        {
            throw new InvalidOperationException($"{this} was already connected; create a new socket to connect again");
        }
    }

    private void Enqueue(Outgoing message)
    {
        if (_readyState >= StateClosing)
        {
            throw new InvalidOperationException($"{this} is closed; the message was not sent");
        }

        _outgoing.Writer.TryWrite(message);
    }

    private async Task RunAsync(ClientWebSocket socket)
    {
        try
        {
            using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
            {
                timeout.CancelAfter(TimeSpan.FromSeconds(Math.Max(0.01f, ConnectTimeout)));
                try
                {
                    await socket.ConnectAsync(new System.Uri(Url), timeout.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!_stop.IsCancellationRequested)
                {
                    throw new TimeoutException($"the handshake took longer than {ConnectTimeout} s");
                }
            }
        }
        catch (Exception error) when (!_stop.IsCancellationRequested)
        {
            var reason = error is WebSocketException { InnerException: { } inner } ? $"{error.Message} ({inner.Message})" : error.Message;
            Fail($"WebSocket connection to {Url} failed: {reason}", error);
            return;
        }
        catch (Exception)
        {
            return;
        }

        Deliver(() =>
        {
            if (_readyState == StateConnecting)
            {
                _readyState = StateOpen;
            }

            Opened?.Invoke(new WebSocketOpenEvent(this, socket.SubProtocol));
        });
        var sending = SendLoopAsync(socket);
        await ReceiveLoopAsync(socket).ConfigureAwait(false);
        _outgoing.Writer.TryComplete();
        await sending.ConfigureAwait(false);
    }

    private async Task ReceiveLoopAsync(ClientWebSocket socket)
    {
        var buffer = new byte[16 * 1024];
        var message = new MemoryStream();
        try
        {
            while (true)
            {
                var received = await socket.ReceiveAsync(buffer, _stop.Token).ConfigureAwait(false);
                if (received.MessageType == WebSocketMessageType.Close)
                {
                    var code = (int?)socket.CloseStatus ?? WebSocketCloseEvent.AbnormalClosure;
                    var reason = socket.CloseStatusDescription ?? string.Empty;
                    if (socket.State == WebSocketState.CloseReceived)
                    {
                        // The server closed first: answer its close frame with the same code.
                        await socket.CloseOutputAsync(socket.CloseStatus ?? WebSocketCloseStatus.NormalClosure, reason, CancellationToken.None)
                            .ConfigureAwait(false);
                    }

                    RaiseClosed(code, reason, wasClean: true);
                    return;
                }

                message.Write(buffer, 0, received.Count);
                if (message.Length > MaxMessageBytes)
                {
                    const int MessageTooBig = 1009;
                    var reason = $"a message is longer than {MaxMessageBytes} bytes";
                    Deliver(() => ErrorRaised?.Invoke(new WebSocketErrorEvent(this, $"WebSocket {Url}: {reason}; closing", null)));
                    using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                    try
                    {
                        await socket.CloseAsync((WebSocketCloseStatus)MessageTooBig, "message too big", timeout.Token).ConfigureAwait(false);
                    }
                    catch (Exception error) when (error is WebSocketException or OperationCanceledException)
                    {
                    }

                    RaiseClosed(MessageTooBig, reason, wasClean: socket.State == WebSocketState.Closed);
                    return;
                }

                if (received.EndOfMessage)
                {
                    var data = message.ToArray();
                    message.SetLength(0);
                    var isText = received.MessageType == WebSocketMessageType.Text;
                    Deliver(() => MessageReceived?.Invoke(new WebSocketMessageEvent(this, isText, data)));
                }
            }
        }
        catch (Exception error) when (!_stop.IsCancellationRequested)
        {
            Fail($"WebSocket connection to {Url} was lost: {error.Message}", error);
        }
        catch (Exception)
        {
        }
    }

    private async Task SendLoopAsync(ClientWebSocket socket)
    {
        try
        {
            await foreach (var message in _outgoing.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
            {
                if (message.Type == WebSocketMessageType.Close)
                {
                    if (socket.State == WebSocketState.Open)
                    {
                        await socket.CloseOutputAsync((WebSocketCloseStatus)message.Code, message.Reason, _stop.Token).ConfigureAwait(false);
                    }

                    return;
                }

                if (socket.State != WebSocketState.Open)
                {
                    return;
                }

                await socket.SendAsync(message.Data, message.Type, endOfMessage: true, _stop.Token).ConfigureAwait(false);
            }
        }
        catch (Exception error) when (!_stop.IsCancellationRequested && socket.State == WebSocketState.Open)
        {
            Deliver(() => ErrorRaised?.Invoke(new WebSocketErrorEvent(this, $"WebSocket send to {Url} failed: {error.Message}", error)));
        }
        catch (Exception)
        {
        }
    }

    private void Fail(string message, Exception error)
    {
        Deliver(() => ErrorRaised?.Invoke(new WebSocketErrorEvent(this, message, error)));
        RaiseClosed(WebSocketCloseEvent.AbnormalClosure, error.Message, wasClean: false);
    }

    private void RaiseClosed(int code, string reason, bool wasClean)
        => Deliver(() =>
        {
            if (_closedRaised)
            {
                return;
            }

            _closedRaised = true;
            _readyState = StateClosed;
            Closed?.Invoke(new WebSocketCloseEvent(this, code, reason, wasClean));
        });

    // Events run on the main thread; a socket disposed meanwhile raises nothing more.
    private void Deliver(Action raise)
        => EngineRuntime.Post(() =>
        {
            if (!_stop.IsCancellationRequested)
            {
                raise();
            }
        });

    private readonly record struct Outgoing(byte[] Data, WebSocketMessageType Type, int Code, string? Reason);
}
