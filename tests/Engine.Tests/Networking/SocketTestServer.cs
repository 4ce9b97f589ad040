/*
 * Hosts a WebSocket echo and a JSON-RPC endpoint on Kestrel, so client tests can use a real
 * connection and provoke its failures. StartAsync builds the object and starts a web application
 * on a port the system picks; RestartAsync builds a fresh application on that same port. Both
 * endpoints go through Serve, which accepts the socket and runs a session, Echo or Rpc, that loops
 * over ReceiveAsync until the client closes. Sessions share nothing but the RpcConnections
 * counter.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Orvane.Engine.Tests.Networking;

/// <summary>
/// A Kestrel server on 127.0.0.1. "/echo" sends every message back as it came; the text
/// "close:CODE:REASON" makes the server close with that code. "/rpc" answers JSON-RPC 2.0:
/// "add" sums its params, "fail" replies error -32000, "slow" never replies, "notify" sends the
/// notification "hello" before its result, "drop" aborts the connection. Restart keeps the port.
/// </summary>
internal sealed class SocketTestServer : IAsyncDisposable
{
    /// <summary>
    /// Null while the server is stopped, and set only once a start has succeeded.
    /// </summary>
    private WebApplication? _app;

    /// <summary>
    /// Private so that instances come from StartAsync and already have a real port.
    /// </summary>
    private SocketTestServer()
    {
    }

    public int Port { get; private set; }

    public string EchoUrl => $"ws://127.0.0.1:{Port}/echo";

    public string RpcUrl => $"ws://127.0.0.1:{Port}/rpc";

    /// <summary>Connections accepted so far on "/rpc".</summary>
    public int RpcConnections;

    public static async Task<SocketTestServer> StartAsync()
    {
        var server = new SocketTestServer();
        await server.StartOnAsync(0);
        return server;
    }

    public async Task StopAsync()
    {
        if (_app is { } app)
        {
            // Cleared before the first await, so a second StopAsync, such as the one from
            // DisposeAsync after a test stopped the server, does nothing.
            _app = null;
            // Open sessions wait in ReceiveAsync without a token and would hold up a graceful
            // stop, so the wait is limited to one second.
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            await app.StopAsync(stop.Token);
            await app.DisposeAsync();
        }
    }

    /// <summary>
    /// Call StopAsync first: the running application still holds the port that this one binds.
    /// </summary>
    public Task RestartAsync() => StartOnAsync(Port);

    public ValueTask DisposeAsync() => new(StopAsync());

    private async Task StartOnAsync(int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        app.UseWebSockets();
        app.Map("/echo", context => Serve(context, Echo));
        app.Map("/rpc", context =>
        {
            // Requests can run in parallel, hence the atomic increment. It comes before the
            // WebSocket check, so a plain HTTP request to this path counts too.
            Interlocked.Increment(ref RpcConnections);
            return Serve(context, Rpc);
        });
        await app.StartAsync();
        // When started with port 0, the real port is in Urls only after StartAsync.
        Port = new System.Uri(app.Urls.First()).Port;
        _app = app;
    }

    /// <summary>
    /// Answers 400 to a plain HTTP request; otherwise it accepts the socket and owns it until the
    /// session ends. A connection that is lost or cancelled ends the session quietly.
    /// </summary>
    private static async Task Serve(HttpContext context, Func<System.Net.WebSockets.WebSocket, Task> session)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = 400;
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        try
        {
            await session(socket);
        }
        catch (WebSocketException)
        {
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Joins the pieces of one message until EndOfMessage, so a 10,000 byte message takes at least
    /// three reads of the 4096 byte buffer. Returns null once the client has sent a close, which
    /// ends the session loops.
    /// </summary>
    private static async Task<(WebSocketMessageType Type, byte[] Data)?> ReceiveAsync(System.Net.WebSockets.WebSocket socket)
    {
        var buffer = new byte[4096];
        using var message = new MemoryStream();
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, CancellationToken.None);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                // Answers the close handshake with code 1000 and no reason, whatever the client
                // sent.
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, string.Empty, CancellationToken.None);
                return null;
            }

            message.Write(buffer, 0, result.Count);
            if (result.EndOfMessage)
            {
                return (result.MessageType, message.ToArray());
            }
        }
    }

    private static async Task Echo(System.Net.WebSockets.WebSocket socket)
    {
        while (await ReceiveAsync(socket) is { } message)
        {
            var text = message.Type == WebSocketMessageType.Text ? Encoding.UTF8.GetString(message.Data) : null;
            if (text is not null && text.StartsWith("close:", StringComparison.Ordinal))
            {
                // At most three parts, so the reason may itself contain colons: "close:4001:a:b"
                // closes with 4001 and "a:b".
                var parts = text.Split(':', 3);
                await socket.CloseAsync((WebSocketCloseStatus)int.Parse(parts[1]), parts[2], CancellationToken.None);
                return;
            }

            await socket.SendAsync(message.Data, message.Type, true, CancellationToken.None);
        }
    }

    private static async Task Rpc(System.Net.WebSockets.WebSocket socket)
    {
        while (await ReceiveAsync(socket) is { } message)
        {
            var request = JsonNode.Parse(message.Data)!.AsObject();
            var method = request["method"]!.GetValue<string>();
            // A JsonNode can have only one parent, so the id is cloned before it goes into the
            // reply; adding the request's own node would throw.
            var id = request["id"]?.DeepClone();
            JsonObject? reply = null;
            switch (method)
            {
                case "add":
                    // Adds the numbers as doubles; an empty array gives 0, and a whole sum is
                    // written without a decimal part.
                    reply = new JsonObject { ["result"] = request["params"]!.AsArray().Sum(n => n!.GetValue<double>()) };
                    break;
                case "fail":
                    reply = new JsonObject { ["error"] = new JsonObject { ["code"] = -32000, ["message"] = "no such hero", ["data"] = new JsonObject { ["hero"] = 7 } } };
                    break;
                case "notify":
                    // Awaited before the result is sent, so the notification is first on the wire.
                    await Send(socket, new JsonObject { ["jsonrpc"] = "2.0", ["method"] = "hello", ["params"] = new JsonArray("world") });
                    reply = new JsonObject { ["result"] = "sent" };
                    break;
                case "drop":
                    // Aborting skips the close handshake, so the client sees a lost connection
                    // instead of a close code.
                    socket.Abort();
                    return;
                case "slow":
                    break;
            }

            // A request without an id is a notification and gets no answer. "slow" and unknown
            // methods leave the reply null and are not answered either.
            if (reply is not null && id is not null)
            {
                reply["jsonrpc"] = "2.0";
                reply["id"] = id;
                await Send(socket, reply);
            }
        }
    }

    /// <summary>
    /// Sends the object as one complete text message. Callers await it because a WebSocket allows
    /// only one send at a time.
    /// </summary>
    private static Task Send(System.Net.WebSockets.WebSocket socket, JsonObject message)
        => socket.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None);
}
