/*
 * Runs the engine's HTTP client against a local server to check its limit on response size, its
 * time-out default and its handling of bad length headers. InitializeAsync starts the server and
 * then the engine, and each test sends a request and steps frames through FramePump.Until until it
 * completes. Failures are read from the request's Outcome and Error, not from exceptions.
 * Responses that a regular server wouldn't produce come from RawResponder, which writes fixed
 * bytes to a plain socket.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Orvane.Engine.Networking;
using HttpRequest = Orvane.Engine.Networking.HttpRequest;

namespace Orvane.Engine.Tests.Networking;

/// <summary>Response-size limits and time-out defaults, answered by Kestrel on 127.0.0.1 and a free port.</summary>
public sealed class HttpLimitTests : IAsyncLifetime
{
    private HeadlessEngine _engine = null!;
    private WebApplication? _app;
    private string _base = string.Empty;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address can only be read after
        // StartAsync.
        builder.WebHost.UseKestrel(options => options.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        // n bytes with their Content-Length.
        _app.MapGet("/bytes/{n:int}", (int n) => Results.Bytes(new byte[n]));
        // n bytes sent in chunks, with no length declared.
        _app.MapGet("/chunked/{n:int}", async (int n, HttpContext context) =>
        {
            var chunk = new byte[1000];
            for (var sent = 0; sent < n; sent += chunk.Length)
            {
                // The last chunk is cut to what is left: for n = 1500 the writes are 1000 and 500
                // bytes. Flushing each one sends the head before the total is known, so no length
                // is declared.
                await context.Response.Body.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, n - sent)));
                await context.Response.Body.FlushAsync();
            }
        });
        // n zero bytes gzip-compressed: a small transfer that inflates to n.
        _app.MapGet("/gzip/{n:int}", (int n, HttpContext context) =>
        {
            using var packed = new MemoryStream();
            // The inner block closes the gzip stream, which writes its final bytes, before ToArray
            // reads the buffer. leaveOpen keeps the buffer usable after that.
            using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                gzip.Write(new byte[n]);
            }
            context.Response.Headers.ContentEncoding = "gzip";
            return Results.Bytes(packed.ToArray());
        });
        await _app.StartAsync();
        _base = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        // Started after the awaits: on this thread its context would hold their continuations for frames that never run here.
        _engine = new HeadlessEngine();
    }

    public async Task DisposeAsync()
    {
        _engine.Dispose();
        if (_app is not null)
        {
            await _app.DisposeAsync();
        }
    }

    /// <summary>
    /// An expected length of -1 stands for a refusal. The limit is inclusive: 1000 bytes pass a
    /// limit of 1000 and 1001 don't. It counts inflated bytes, since 200000 zeros pack to far less
    /// than 1000 bytes and are still refused. Limits of 0 and -1 let 5000 bytes through.
    /// </summary>
    [Theory]
    [InlineData("/bytes/1000", 1000, 1000)]
    [InlineData("/bytes/1001", 1000, -1)]
    [InlineData("/chunked/1000", 1000, 1000)]
    [InlineData("/chunked/5000", 1000, -1)]
    [InlineData("/gzip/900", 1000, 900)]
    [InlineData("/gzip/200000", 1000, -1)]
    [InlineData("/bytes/5000", 0, 5000)]
    [InlineData("/bytes/5000", -1, 5000)]
    public void A_body_past_the_limit_is_a_connection_error_naming_the_limit(string path, long limit, int expectedLength)
    {
        using var request = HttpRequest.Get(_base + path);
        request.MaxResponseBytes = limit;
        FramePump.Until(request.Send());

        if (expectedLength >= 0)
        {
            Assert.Equal(HttpOutcome.Success, request.Outcome);
            Assert.Equal(expectedLength, request.ResponseBody!.Length);
        }
        else
        {
            Assert.Equal(HttpOutcome.ConnectionError, request.Outcome);
            // The status is reported as 0 although the server answered 200; the real status
            // survives only in the error text.
            Assert.Equal(0, request.StatusCode);
            Assert.Empty(request.ResponseBody!);
            Assert.Contains($"larger than the limit of {limit} bytes (HTTP 200", request.Error);
        }
    }

    [Fact]
    public void The_default_limit_is_64_megabytes()
    {
        // One byte past the limit: 64 * 1024 * 1024 + 1 = 67108865. The error quotes the declared
        // length, so the refusal rests on the header and not on counted bytes.
        using var request = HttpRequest.Get(_base + "/bytes/" + (64 * 1024 * 1024 + 1));
        Assert.Equal(64L * 1024 * 1024, request.MaxResponseBytes);
        FramePump.Until(request.Send());
        Assert.Equal(HttpOutcome.ConnectionError, request.Outcome);
        Assert.Contains("declares 67108865 bytes", request.Error);
    }

    [Theory]
    [InlineData(0, HttpRequest.DefaultTimeoutSeconds)]
    [InlineData(-5, HttpRequest.DefaultTimeoutSeconds)]
    [InlineData(7, 7)]
    public void A_time_out_of_zero_or_below_is_the_default(int set, int expected)
    {
        using var request = HttpRequest.Get(_base + "/bytes/1");
        // The setter itself replaces values of zero or below, so reading the property back shows
        // the default before anything is sent.
        request.Timeout = set;
        Assert.Equal(expected, request.Timeout);
    }

    /// <summary>
    /// In turn: a negative length, two differing headers, two values in one header, a body shorter
    /// than declared, and a number too big for 64 bits.
    /// </summary>
    [Theory]
    [InlineData("Content-Length: -5\r\n", "abcde")]
    [InlineData("Content-Length: 5\r\nContent-Length: 7\r\n", "abcdefg")]
    [InlineData("Content-Length: 5, 7\r\n", "abcdefg")]
    [InlineData("Content-Length: 10\r\n", "abc")]
    [InlineData("Content-Length: 99999999999999999999\r\n", "abc")]
    public void A_negative_or_conflicting_length_is_an_error_result(string lengthHeaders, string body)
    {
        using var raw = new RawResponder("HTTP/1.1 200 OK\r\n" + lengthHeaders + "Connection: close\r\n\r\n" + body);
        using var request = HttpRequest.Get(raw.Url);
        // Shorter than the ten seconds FramePump allows, so a stalled request ends as a result to
        // inspect and not as a TimeoutException.
        request.Timeout = 5;
        FramePump.Until(request.Send());

        Assert.Equal(HttpOutcome.ConnectionError, request.Outcome);
        Assert.Equal(0, request.StatusCode);
        Assert.NotNull(request.Error);
    }

    /// <summary>Answers one connection on 127.0.0.1 with fixed bytes, for heads no HTTP server would send.</summary>
    private sealed class RawResponder : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

        public RawResponder(string response)
        {
            // The listener must be started before its port is read, because port 0 is replaced by
            // a real one only on binding.
            _listener.Start();
            Url = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/";
            // Runs in the background so that the constructor returns and the test can send the
            // request this task waits for.
            _ = Task.Run(async () =>
            {
                try
                {
                    using var client = await _listener.AcceptTcpClientAsync();
                    var stream = client.GetStream();
                    var head = new byte[4096];
                    var seen = new StringBuilder();
                    // The request head may arrive in several reads, so the text is collected until
                    // the blank line that ends it. A read of 0 means the client closed early.
                    while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                    {
                        var read = await stream.ReadAsync(head);
                        if (read == 0)
                        {
                            return;
                        }
                        seen.Append(Encoding.ASCII.GetString(head, 0, read));
                    }
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(response));
                    // Ends the sending side after the bytes are written, so the client sees the
                    // body stop, for example after 3 of 10 declared bytes.
                    client.Client.Shutdown(SocketShutdown.Send);
                }
                catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
                {
                    // The client gave up first; nothing to answer.
                }
            });
        }

        public string Url { get; }

        /// <summary>
        /// Stopping the listener also ends an accept still waiting for a client; the exception from
        /// that is caught in the task.
        /// </summary>
        public void Dispose() => _listener.Stop();
    }
}
