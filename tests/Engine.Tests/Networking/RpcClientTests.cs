/*
 * Drives RpcClient against a SocketTestServer in the same process. Setup starts the server, then
 * the engine, then a client whose short timeout and reconnect delays keep the tests quick, and
 * state changes are collected in _states. Tests start calls without awaiting them, then use Pump
 * to run engine frames until a condition holds. What a call meets is chosen by its method name,
 * which the server's "/rpc" endpoint answers, ignores or drops.
 */
using Orvane.Engine.Networking;

namespace Orvane.Engine.Tests.Networking;

/// <summary>The JSON-RPC client against a real local server.</summary>
public sealed class RpcClientTests : IAsyncLifetime
{
    private TestEngine _engine = null!;
    /// <summary>
    /// xUnit creates a new instance for each test case, so the list starts empty and holds the
    /// states of one client in order.
    /// </summary>
    private readonly List<RpcConnectionState> _states = [];
    private SocketTestServer _server = null!;
    private RpcClient _client = null!;

    // The engine starts after the awaits: on this thread its context would hold their continuations for frames that never run here.
    public async Task InitializeAsync()
    {
        _server = await SocketTestServer.StartAsync();
        _engine = new TestEngine();
        _client = new RpcClient(new RpcClientOptions { Url = _server.RpcUrl, CallTimeout = 0.3f, ReconnectDelay = 0.05f, MaxReconnectDelay = 0.2f });
        _client.StateChanged += _states.Add;
    }

    public async Task DisposeAsync()
    {
        // The client goes first, so it is no longer there to react when the server stops.
        _client.Dispose();
        _engine.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void Calls_made_while_connecting_are_answered_in_order_with_their_results()
    {
        _client.Connect();
        // No frame has run since Connect, so both calls are made before the connection is up.
        var sum = _client.Call("add", "[1, 2, 3.5]");
        var none = _client.Call("add", "[]");
        Pump(() => sum.IsCompleted && none.IsCompleted);

#pragma warning disable xUnit1031 // both calls have completed (pumped above): reading their results does not block
        // Results are raw JSON text: 1 + 2 + 3.5 gives 6.5, and the sum of an empty array is 0.
        Assert.Equal("6.5", sum.Result);
        Assert.Equal("0", none.Result);
#pragma warning restore xUnit1031
        Assert.Equal([RpcConnectionState.Connecting, RpcConnectionState.Connected], _states);
        Assert.Equal(0, _client.PendingCalls);
    }

    [Fact]
    public void An_error_reply_fails_the_call_with_the_servers_code_message_and_data()
    {
        _client.Connect();
        var call = _client.Call("fail", "{\"hero\": 7}");
        Pump(() => call.IsCompleted);

        // The task wraps the failure in an AggregateException, so the client's own exception is
        // the inner one.
        var error = Assert.IsType<RpcException>(call.Exception!.InnerException);
        Assert.Equal(-32000, error.Code);
        Assert.Equal("RPC call 'fail' failed with error -32000: no such hero", error.Message);
        // The data is the server's fixed object, not an echo of the params, which is why the space
        // after the colon is gone.
        Assert.Equal("{\"hero\":7}", error.ErrorData);
    }

    [Fact]
    public void A_call_without_a_reply_times_out_and_a_late_reply_is_not_expected()
    {
        _client.Connect();
        // The server never replies to "slow", so only the 0.3 s CallTimeout can complete this
        // call.
        var call = _client.Call("slow");
        Pump(() => call.IsCompleted);

        Assert.Equal("RPC call 'slow' timed out after 0.3 s", call.Exception!.InnerException!.Message);
        Assert.Equal(0, _client.PendingCalls);
    }

    [Fact]
    public void Notifications_from_the_server_reach_the_handler_before_the_calls_result()
    {
        var seen = new List<string>();
        _client.NotificationReceived += (method, parameters) => seen.Add(method + parameters);
        _client.Connect();
        var call = _client.Call("notify");
        call.ContinueWith(t => seen.Add("result " + t.Result), TaskScheduler.Default);
        Pump(() => seen.Count == 2);

        // The params and the result are both JSON text, hence the brackets and the quotes around
        // sent.
        Assert.Equal(["hello[\"world\"]", "result \"sent\""], seen);
    }

    [Fact]
    public void After_the_server_restarts_the_client_reconnects_and_calls_work_again()
    {
        _client.Connect();
        var first = _client.Call("add", "[1]");
        Pump(() => first.IsCompleted);
        // With the 0.3 s from setup the call could time out before the server is down, and its
        // message would then not mention the connection.
        _client.Options.CallTimeout = 5f;
        var lost = _client.Call("slow");

        // Not awaited: frames must keep running while the server shuts down, so that the client
        // can notice the loss.
        var stopping = _server.StopAsync();
        Pump(() => stopping.IsCompleted && lost.IsCompleted && _client.State == RpcConnectionState.Reconnecting);
        Assert.Contains("connection", lost.Exception!.InnerException!.Message);
        // Runs some frames while the port is closed, so the client spends time in Reconnecting
        // before the server returns.
        _engine.Frames(10);
        var restarting = _server.RestartAsync();
        Pump(() => restarting.IsCompleted && _client.State == RpcConnectionState.Connected);
        var again = _client.Call("add", "[2, 2]");
        Pump(() => again.IsCompleted);

#pragma warning disable xUnit1031 // completed (pumped above): reading the result does not block
        Assert.Equal("4", again.Result);
#pragma warning restore xUnit1031
        // Reconnecting appears once, however many attempts fail before the server is back.
        Assert.Equal(
            [RpcConnectionState.Connecting, RpcConnectionState.Connected, RpcConnectionState.Reconnecting, RpcConnectionState.Connected],
            _states);
        // The counter lives on the server object, not on the stopped web application, so it adds
        // up across the restart.
        Assert.True(_server.RpcConnections >= 2);
    }

    [Fact]
    public void A_dropped_connection_fails_its_calls_and_disconnect_stops_reconnecting()
    {
        _client.Connect();
        var call = _client.Call("drop");
        Pump(() => call.IsCompleted);
        Assert.StartsWith("RPC call 'drop' failed: the connection to", call.Exception!.InnerException!.Message);

        _client.Disconnect();
        // Gives a wrongly scheduled reconnect frames in which to show itself as a new state.
        _engine.Frames(20);
        Assert.Equal(RpcConnectionState.Disconnected, _client.State);
        Assert.Equal(RpcConnectionState.Disconnected, _states[^1]);
        // While disconnected, Call returns a task that has already failed instead of throwing, so
        // no frame is needed here.
        Assert.IsType<RpcException>(_client.Call("add", "[1]").Exception!.InnerException);
    }

    /// <summary>
    /// Both are refused by an exception from Call itself, not through its task. The text 42 is
    /// valid JSON, but neither an array nor an object.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("42")]
    public void Params_that_are_not_a_json_array_or_object_are_refused(string parameters)
    {
        _client.Connect();
        var error = Assert.Throws<ArgumentException>(() => { _ = _client.Call("add", parameters); });
        Assert.Contains("'add'", error.Message);
    }

    [Fact]
    public void Back_off_grows_by_the_factor_up_to_the_cap()
    {
        var options = new RpcClientOptions { ReconnectDelay = 0.5f, ReconnectBackoff = 2f, MaxReconnectDelay = 3f };
        // Doubling from 0.5 gives 0.5, 1, 2, 4 and 8 for attempts 1 to 5; the cap turns the last
        // two into 3.
        Assert.Equal([0.5f, 1f, 2f, 3f, 3f], Enumerable.Range(1, 5).Select(options.DelayBeforeAttempt));
    }

    /// <summary>
    /// Runs frames on the test thread until the condition holds, checking it before the first
    /// frame. After ten seconds it fails the test and lists the states; the short sleep leaves time
    /// for server and network work.
    /// </summary>
    private void Pump(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out; states so far: " + string.Join(", ", _states));
            _engine.Frames(1);
            Thread.Sleep(2);
        }
    }
}
