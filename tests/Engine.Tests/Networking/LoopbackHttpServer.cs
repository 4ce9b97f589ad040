/*
 * Runs a small HTTP/1.1 server for tests on a raw TCP listener bound to loopback. The constructor
 * starts listening before it launches the accept loop, so the port is known and connections can
 * queue once it returns. Accepted clients are served by separate unawaited tasks: read one
 * request, record it in Received, ask the handler for a CannedResponse, write it, close. The
 * handler runs off the test thread and may run for several connections at once, so state it shares
 * with a test needs synchronising. Dispose cancels the token that the accept loop, held-back
 * answers and writes watch.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orvane.Testing;

/// <summary>A request as the loopback server received it.</summary>
public sealed record ReceivedRequest(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>
    /// Returns null for a missing header. Case is ignored because ReadRequestAsync builds the
    /// dictionary with an ignoring comparer.
    /// </summary>
    public string? Header(string name) => Headers.TryGetValue(name, out string? value) ? value : null;
}

/// <summary>
/// An answer of the loopback server; <see cref="Hang"/> keeps the connection open without answering,
/// <see cref="After"/> holds the answer back until that task ends.
/// </summary>
public sealed record CannedResponse(int Status, string Reason, byte[] Body, (string Name, string Value)[]? Headers = null, bool Hang = false, Task? After = null)
{
    public static CannedResponse Text(int status, string reason, string body, params (string, string)[] headers) =>
        new(status, reason, Encoding.UTF8.GetBytes(body), headers);
}

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 and a free port, answering each request with the
/// handler's response and closing the connection. Records every request it read.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<ReceivedRequest, CannedResponse> _handler;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer(Func<ReceivedRequest, CannedResponse> handler)
    {
        _handler = handler;
        _listener.Start(backlog: 512);
        // The endpoint shows the port the system picked only after Start; before that it is still
        // 0.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // On the thread pool: the test thread's context is the engine's, drained only by frames.
        _ = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();

    /// <summary>A port on 127.0.0.1 that nothing listens on (it was just freed).</summary>
    public static int UnusedPort()
    {
        // Binding port 0 makes the system pick a free port; stopping the probe gives it up, so a
        // later connect there is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Cancellation and a stopped listener both surface as exceptions, so a failed
                // accept ends the loop for good.
                return;
            }
            // Not awaited, so a hanging or held-back answer does not stop the next client from
            // being accepted.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                ReceivedRequest request = await ReadRequestAsync(stream);
                // Recorded before the handler runs, so a test can see the request even if the
                // handler throws or the answer hangs.
                Received.Enqueue(request);
                CannedResponse response = _handler(request);
                if (response.Hang)
                {
                    // Ends only through the cancellation exception raised by Dispose, which the
                    // catch below swallows before the client is closed.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                // If the After task faults, its exception surfaces here and the connection closes
                // without an answer.
                if (response.After != null)
                    await response.After.WaitAsync(_stop.Token);
                var head = new StringBuilder();
                head.Append("HTTP/1.1 ").Append(response.Status).Append(' ').Append(response.Reason).Append("\r\n");
                foreach (var (name, value) in response.Headers ?? [])
                    head.Append(name).Append(": ").Append(value).Append("\r\n");
                // Counts bytes, not characters: a body of "é" made by Text has length 2. The
                // server adds this header and Connection itself, so a handler that also lists them
                // sends them twice.
                head.Append("Content-Length: ").Append(response.Body.Length).Append("\r\n");
                head.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                await stream.WriteAsync(response.Body, _stop.Token);
                await stream.FlushAsync(_stop.Token);
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception)
            {
                // A client that went away or a stopped server ends only this connection.
            }
        }
    }

    private static async Task<ReceivedRequest> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headerEnd;
        // The blank line may be split over two reads, so the whole buffer is searched again after
        // each one.
        while ((headerEnd = IndexOfHeaderEnd(buffer)) < 0)
        {
            int read = await stream.ReadAsync(chunk);
            if (read == 0)
                throw new IOException("connection closed before the request head");
            buffer.AddRange(chunk.AsSpan(0, read));
        }
        string[] lines = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray()).Split("\r\n");
        string[] start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            // Lines without a colon or with nothing before it are skipped; a repeated header keeps
            // its last value.
            if (colon > 0)
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length nothing more is awaited, and the body is just what arrived
        // together with the head.
        int length = headers.TryGetValue("Content-Length", out string? text) ? int.Parse(text) : 0;
        // Skips the four bytes of the blank line; what follows in the buffer is already body.
        var body = buffer.Skip(headerEnd + 4).ToList();
        while (body.Count < length)
        {
            int read = await stream.ReadAsync(chunk);
            // A client that stops early yields a shorter body instead of an error.
            if (read == 0)
                break;
            body.AddRange(chunk.AsSpan(0, read));
        }
        return new ReceivedRequest(start[0], start[1], headers, body.ToArray());
    }

    /// <summary>
    /// Gives the index of the first of the four bytes CR LF CR LF, or -1 when they have not
    /// arrived: "A\r\n\r\n" gives 1.
    /// </summary>
    private static int IndexOfHeaderEnd(List<byte> buffer)
    {
        for (int i = 0; i + 3 < buffer.Count; i++)
        {
            if (buffer[i] == '\r' && buffer[i + 1] == '\n' && buffer[i + 2] == '\r' && buffer[i + 3] == '\n')
                return i;
        }
        return -1;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
