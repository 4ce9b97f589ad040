/*
 * Tests the engine's WebSocket class against the "/echo" endpoint of SocketTestServer, and against
 * addresses that fail. Watch turns a socket's events into strings in _events, so a test can
 * compare their order and content in one list. Pump runs engine frames until the expected events
 * have arrived. Setup starts the server before the engine, and xUnit repeats it for each test
 * case.
 */
using System.Net;
using System.Net.Sockets;
using Orvane.Engine.Networking;

namespace Orvane.Engine.Tests.Networking;

/// <summary>The WebSocket client against a real local server, its events pumped by engine frames.</summary>
public sealed class WebSocketTests : IAsyncLifetime
{
    private TestEngine _engine = null!;
    private readonly List<string> _events = [];
    private SocketTestServer _server = null!;

    // The engine starts after the awaits: on this thread its context would hold their continuations for frames that never run here.
    public async Task InitializeAsync()
    {
        _server = await SocketTestServer.StartAsync();
        _engine = new TestEngine();
    }

    public async Task DisposeAsync()
    {
        _engine.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void Text_and_binary_messages_come_back_on_the_main_thread_and_a_clean_close_follows()
    {
        // Watch subscribes before Connect, so the opening event cannot be missed.
        using var socket = Watch(new WebSocket(_server.EchoUrl));
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new HashSet<int>();
        // Collects the thread of each message event; a set holding just the test thread shows that
        // none was raised from a network thread.
        socket.MessageReceived += _ => threads.Add(Environment.CurrentManagedThreadId);
        // Sent before Connect, so the socket has to keep it and deliver it first after opening.
        socket.Send("queued before open");
        socket.Connect();
        Pump(() => socket.IsOpen);
        socket.Send("héllo");
        socket.Send([1, 2, 255]);
        // Four events are the opening and three echoes. Closing earlier could cut off the last
        // ones.
        Pump(() => _events.Count >= 4);
        socket.Close(1000, "done");
        Pump(() => _events.Any(e => e.StartsWith("close", StringComparison.Ordinal)));

        // The close event carries no "done", because the server answers the close with an empty
        // reason.
        Assert.Equal(["open", "text:queued before open", "text:héllo", "binary:1,2,255", "close 1000 clean"], _events);
        Assert.Equal([mainThread], threads);
        Assert.Equal(WebSocket.StateClosed, socket.ReadyState);
        Assert.Throws<InvalidOperationException>(() => socket.Send("late"));
    }

    [Fact]
    public void A_server_close_reaches_the_script_side_with_its_code_and_reason()
    {
        using var socket = Watch(new WebSocket(_server.EchoUrl));
        socket.Connect();
        Pump(() => socket.IsOpen);
        // The server takes this text as a command and closes instead of echoing it, so no text
        // event appears.
        socket.Send("close:4001:bye now");
        Pump(() => _events.Any(e => e.StartsWith("close", StringComparison.Ordinal)));

        Assert.Equal(["open", "close 4001 clean bye now"], _events);
    }

    [Fact]
    public void A_refused_connection_raises_an_error_naming_the_address_then_an_abnormal_close()
    {
        var port = FreePort();
        using var socket = Watch(new WebSocket($"ws://127.0.0.1:{port}/echo"));
        socket.Connect();
        Pump(() => _events.Count >= 2);

        Assert.StartsWith($"error:WebSocket connection to ws://127.0.0.1:{port}/echo failed:", _events[0]);
        // 1006 is the WebSocket code for a connection that ended without a close frame; here none
        // was ever opened.
        Assert.StartsWith("close 1006 lost", _events[1]);
        Assert.Equal(2, _events.Count);
    }

    [Fact]
    public void A_handshake_the_server_refuses_is_an_error_too()
    {
        using var socket = Watch(new WebSocket($"ws://127.0.0.1:{_server.Port}/missing"));
        socket.Connect();
        Pump(() => _events.Count >= 2);

        Assert.StartsWith($"error:WebSocket connection to ws://127.0.0.1:{_server.Port}/missing failed:", _events[0]);
        // The server maps no such path, so the handshake is answered with HTTP 404 instead of an
        // upgrade.
        Assert.Contains("404", _events[0]);
    }

    [Fact]
    public void A_message_over_the_limit_is_an_error_and_closes_the_socket_with_1009()
    {
        // The limit lies between the two texts: 1000 characters fit into 1024 bytes and come back,
        // 40,000 do not.
        using var socket = Watch(new WebSocket(_server.EchoUrl) { MaxMessageBytes = 1024 });
        socket.Connect();
        Pump(() => socket.IsOpen);
        socket.Send(new string('x', 1000));
        socket.Send(new string('y', 40_000));
        Pump(() => _events.Any(e => e.StartsWith("close", StringComparison.Ordinal)));

        Assert.Equal("text:" + new string('x', 1000), _events[1]);
        Assert.Equal($"error:WebSocket {_server.EchoUrl}: a message is longer than 1024 bytes; closing", _events[2]);
        Assert.StartsWith("close 1009", _events[3]);
        // The message over the limit must not show up as a text event: the list is open, first
        // text, error, close.
        Assert.Equal(4, _events.Count);
    }

    /// <summary>
    /// The constructor throws, so a bad address fails before Connect and without events. The first
    /// is a valid address with the wrong scheme, the second no address at all.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1/x")]
    [InlineData("not an address")]
    public void Addresses_other_than_ws_are_refused_at_once(string url)
    {
        var error = Assert.Throws<ArgumentException>(() => new WebSocket(url));
        Assert.Contains(url, error.Message);
    }

    /// <summary>
    /// Writes each event as one line, such as "binary:1,2,255" or "close 4001 clean bye now". The
    /// trim removes the space left by an empty reason. Returns the same socket, so the caller still
    /// owns and disposes it.
    /// </summary>
    private WebSocket Watch(WebSocket socket)
    {
        socket.Opened += _ => _events.Add("open");
        socket.MessageReceived += e => _events.Add(e.IsText ? "text:" + e.Text : "binary:" + string.Join(",", e.Data));
        socket.ErrorRaised += e => _events.Add("error:" + e.Message);
        socket.Closed += e => _events.Add($"close {e.Code} {(e.WasClean ? "clean" : "lost")} {e.Reason}".TrimEnd());
        return socket;
    }

    /// <summary>
    /// Network results reach the test only while frames run, so it alternates a frame with a short
    /// sleep. After ten seconds it fails and lists the events seen.
    /// </summary>
    private void Pump(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out; events so far: " + string.Join(" | ", _events));
            _engine.Frames(1);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Lets the system pick a port and releases it at once, so that connecting to it is refused.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
