/*
 * Tests the engine's HTTP client from sending to completion against a loopback server with canned
 * answers, and holds two helpers for tests that need a running engine. HeadlessEngine starts a
 * runtime on its own temporary directory, and FramePump steps frames until an operation is done.
 * The stepping is essential: answers arrive on other threads, but a request only changes its state
 * when a frame runs on the test's thread. Network failures are therefore checked on the request
 * after pumping, while misuse such as sending twice throws at the call.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Orvane.Engine.Networking;
using Orvane.Testing;

namespace Orvane.Engine.Tests.Networking;

public sealed class HttpRequestTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();
    private readonly LoopbackHttpServer _server = new(Answer);

    /// <summary>
    /// Picks the answer by path alone. Any other path, such as "/echo", returns the request's body
    /// and reports its content type in a header.
    /// </summary>
    private static CannedResponse Answer(ReceivedRequest request) => request.Path switch
    {
        "/ok" => CannedResponse.Text(200, "OK", "hello"),
        "/empty" => CannedResponse.Text(204, "No Content", ""),
        "/missing" => CannedResponse.Text(404, "Not Found", "no such page"),
        "/moved" => CannedResponse.Text(301, "Moved Permanently", "", ("Location", "/ok")),
        "/hang" => new CannedResponse(200, "OK", [], Hang: true),
        _ => CannedResponse.Text(200, "OK", request.BodyText, ("X-Seen-Content-Type", request.Header("Content-Type") ?? "")),
    };

    public void Dispose()
    {
        _server.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// Any HTTP answer keeps its status and body, even a failing one. 404 and the unfollowed 301
    /// count as protocol errors with the status line as error text; 204 is a success whose body is
    /// empty but not null.
    /// </summary>
    [Theory]
    [InlineData("/ok", HttpOutcome.Success, 200, "hello", null)]
    [InlineData("/empty", HttpOutcome.Success, 204, "", null)]
    [InlineData("/missing", HttpOutcome.ProtocolError, 404, "no such page", "HTTP/1.1 404 Not Found")]
    [InlineData("/moved", HttpOutcome.ProtocolError, 301, "", "HTTP/1.1 301 Moved Permanently")]
    public void Get_reports_status_body_and_error_text(string path, HttpOutcome outcome, int status, string body, string? error)
    {
        using HttpRequest request = HttpRequest.Get(_server.Url(path));
        FramePump.Until(request.Send());

        Assert.Equal(outcome, request.Outcome);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(body, request.ResponseText);
        Assert.NotNull(request.ResponseBody);
        Assert.Equal(error, request.Error);
        // Redirects come back as they are: only the one request reached the server.
        Assert.Single(_server.Received);
    }

    [Fact]
    public void Redirect_is_reported_with_its_location_and_not_followed()
    {
        using HttpRequest request = HttpRequest.Get(_server.Url("/moved"));
        FramePump.Until(request.Send());

        // The server sends "Location", so this lookup also shows that letter case doesn't matter.
        Assert.Equal("/ok", request.GetResponseHeader("location"));
        Assert.Equal(["/moved"], _server.Received.Select(r => r.Path));
    }

    [Fact]
    public void Completion_waits_for_a_frame_and_runs_on_the_frame_thread()
    {
        using HttpRequest request = HttpRequest.Get(_server.Url("/ok"));
        HttpSendOperation operation = request.Send();
        int? completedOn = null;
        operation.Completed += _ => completedOn = Environment.CurrentManagedThreadId;

        // The answer arrives on a pool thread; nothing is set until a frame runs its queue.
        SpinWait.SpinUntil(() => !_server.Received.IsEmpty, TimeSpan.FromSeconds(10));
        // Gives the answer time to reach the client, so the checks below show a completion that
        // waits for a frame and not one that waits for the network.
        Thread.Sleep(50);
        Assert.False(operation.IsDone);
        Assert.False(request.IsDone);
        Assert.Equal(HttpOutcome.InProgress, request.Outcome);

        FramePump.Until(operation);
        // Completed ran inside RunFrame, which FramePump calls on this thread.
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
    }

    [Fact]
    public void Time_out_is_a_connection_error_without_status()
    {
        using HttpRequest request = HttpRequest.Get(_server.Url("/hang"));
        // One second, well within FramePump's ten, so the request's own time-out is the one that
        // ends it.
        request.Timeout = 1;
        FramePump.Until(request.Send());

        Assert.Equal(HttpOutcome.ConnectionError, request.Outcome);
        Assert.Equal(0, request.StatusCode);
        Assert.StartsWith("Request timeout", request.Error);
        Assert.Empty(request.ResponseBody!);
    }

    [Fact]
    public void Refused_connection_is_a_connection_error_without_status()
    {
        using HttpRequest request = HttpRequest.Get("http://127.0.0.1:" + LoopbackHttpServer.UnusedPort() + "/ok");
        FramePump.Until(request.Send());

        Assert.Equal(HttpOutcome.ConnectionError, request.Outcome);
        Assert.Equal(0, request.StatusCode);
        Assert.StartsWith("Cannot connect to destination host", request.Error);
    }

    [Fact]
    public void Dispose_aborts_a_request_in_flight_and_the_send_still_completes()
    {
        var request = HttpRequest.Get(_server.Url("/hang"));
        HttpSendOperation operation = request.Send();
        // Disposing only after the server has the request makes this an abort in flight, not one
        // before sending.
        SpinWait.SpinUntil(() => !_server.Received.IsEmpty, TimeSpan.FromSeconds(10));
        request.Dispose();
        FramePump.Until(operation);

        // The outcome and error stay readable after Dispose; only another Send throws.
        Assert.Equal(HttpOutcome.ConnectionError, request.Outcome);
        Assert.Equal("Request aborted", request.Error);
        Assert.Throws<ObjectDisposedException>(() => request.Send());
    }

    [Fact]
    public void A_completion_after_its_runtime_shut_down_is_dropped_not_run_in_the_next_runtime()
    {
        // The server must not go on inline on this thread, whose context is the next runtime's.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The response is held until release is completed, which lets the test change runtimes
        // while the request is still open.
        using var gated = new LoopbackHttpServer(_ => new CannedResponse(200, "OK", [1], After: release.Task));
        using HttpRequest request = HttpRequest.Get(gated.Url("/late"));
        HttpSendOperation operation = request.Send();
        SpinWait.SpinUntil(() => !gated.Received.IsEmpty, TimeSpan.FromSeconds(10));

        // The test's Dispose shuts this runtime down a second time, so Shutdown has to tolerate
        // being repeated.
        _engine.Runtime.Shutdown();
        // Between the two runtimes no frame could complete a request, so Send refuses at once.
        using (HttpRequest orphan = HttpRequest.Get(gated.Url("/none")))
            Assert.Contains("no engine runtime runs", Assert.Throws<InvalidOperationException>(() => orphan.Send()).Message);
        using var next = new HeadlessEngine();
        // Log messages may be raised on another thread than this one, hence a concurrent queue.
        var notes = new System.Collections.Concurrent.ConcurrentQueue<string>();
        EngineLog.MessageLogged += (_, text) => notes.Enqueue(text);
        release.SetResult();

        string dropped = "The completion of HTTP GET " + gated.Url("/late") + " was dropped";
        // Waits for either result: the note about the drop, or work queued in the new runtime. The
        // two frames after it would run such work, so a completion that leaked across would show
        // up in IsDone.
        SpinWait.SpinUntil(() => notes.Any(n => n.StartsWith(dropped)) || next.Runtime.MainThreadQueue.Count > 0, TimeSpan.FromSeconds(10));
        next.Runtime.RunFrame(1f / 60f);
        next.Runtime.RunFrame(1f / 60f);

        Assert.False(operation.IsDone);
        Assert.False(request.IsDone);
        Assert.Contains(notes, n => n.StartsWith(dropped));
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        using HttpRequest request = HttpRequest.Get(_server.Url("/ok"));
        FramePump.Until(request.Send());
        var error = Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Contains(_server.Url("/ok"), error.Message);
    }

    [Fact]
    public void Form_and_map_posts_arrive_url_encoded_in_field_order()
    {
        var form = new HttpForm();
        form.AddField("name", "a b&c=d");
        form.AddField("level", 7);
        // "z" is added before "a", so fields sorted by name would fail the check. The values hold
        // characters that must be escaped.
        var fields = new Dictionary<string, string> { ["z"] = "1", ["a"] = "ü/?" };

        using HttpRequest formPost = HttpRequest.Post(_server.Url("/echo"), form);
        using HttpRequest mapPost = HttpRequest.Post(_server.Url("/echo"), fields);
        // The first post is finished before the second is sent, which fixes which request is
        // received[0].
        FramePump.Until(formPost.Send());
        FramePump.Until(mapPost.Send());

        ReceivedRequest[] received = _server.Received.ToArray();
        Assert.All(received, r => Assert.Equal("POST", r.Method));
        Assert.All(received, r => Assert.Equal("application/x-www-form-urlencoded", r.Header("Content-Type")));
        Assert.Equal([("name", "a b&c=d"), ("level", "7")], Decode(received[0].BodyText));
        Assert.Equal([("z", "1"), ("a", "ü/?")], Decode(received[1].BodyText));
    }

    [Fact]
    public void Form_with_binary_data_arrives_as_multipart()
    {
        var form = new HttpForm();
        form.AddField("kind", "avatar");
        form.AddBinaryData("file", [1, 2, 3, 250], "a.png", "image/png");

        using HttpRequest request = HttpRequest.Post(_server.Url("/echo"), form);
        FramePump.Until(request.Send());

        ReceivedRequest received = Assert.Single(_server.Received);
        Assert.StartsWith("multipart/form-data; boundary=", received.Header("Content-Type"));
        string body = Encoding.Latin1.GetString(received.Body);
        Assert.Contains("name=\"kind\"\r\nContent-Type: text/plain; charset=utf-8\r\n\r\navatar\r\n", body);
        Assert.Contains("name=\"file\"; filename=\"a.png\"\r\nContent-Type: image/png\r\n\r\n\u0001\u0002\u0003\u00fa\r\n", body);
    }

    [Fact]
    public void Headers_are_sent_and_a_later_header_of_the_same_name_replaces_the_first()
    {
        using HttpRequest request = HttpRequest.Post(_server.Url("/echo"), new Dictionary<string, string> { ["k"] = "v" });
        request.SetHeader("X-Token", "abc");
        // Post has already set a Content-Type. The lower-case name replaces that entry, leaving
        // two headers: this one and X-Token.
        request.SetHeader("content-type", "text/plain");

        FramePump.Until(request.Send());

        ReceivedRequest received = Assert.Single(_server.Received);
        Assert.Equal("text/plain", received.Header("Content-Type"));
        Assert.Equal("abc", received.Header("X-Token"));
        Assert.Equal(2, request.Headers.Count);
    }

    /// <summary>
    /// Neither Get nor Send throws on a bad URL. The caller learns of it like any other failed
    /// connection, with the URL quoted in the error.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("/relative/path")]
    [InlineData("ftp://127.0.0.1/file")]
    public void Urls_that_are_not_absolute_http_end_as_connection_errors_naming_them(string url)
    {
        using var request = HttpRequest.Get(url);
        FramePump.Until(request.Send());

        Assert.Equal(HttpOutcome.ConnectionError, request.Outcome);
        Assert.Equal(0, request.StatusCode);
        Assert.Contains("\"" + url + "\"", request.Error);
    }

    /// <summary>
    /// Names with a space or without any character are refused, as is a value with a line break,
    /// which would start a second header line. The check happens in SetHeader, so nothing is
    /// stored.
    /// </summary>
    [Theory]
    [InlineData("X-Bad Name", "v")]
    [InlineData("", "v")]
    [InlineData("X-Split", "a\r\nX-Injected: 1")]
    public void Refuses_malformed_headers(string name, string value)
    {
        using HttpRequest request = HttpRequest.Get(_server.Url("/ok"));
        Assert.Throws<ArgumentException>(() => request.SetHeader(name, value));
        Assert.Empty(request.Headers);
    }

    /// <summary>
    /// Splits before decoding, so escaped separators stay inside their value: "k=a%26b" gives ("k",
    /// "a&amp;b"). Each pair needs a "=", because kv[1] is read without a check.
    /// </summary>
    private static (string, string)[] Decode(string body) =>
        body.Split('&').Select(pair => pair.Split('='))
            .Select(kv => (WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv[1]))).ToArray();
}

/// <summary>A headless engine on a temporary persistent-data directory.</summary>
internal sealed class HeadlessEngine : IDisposable
{
    /// <summary>
    /// The random part keeps engines in different tests from sharing a directory.
    /// </summary>
    private readonly string _persistent = Path.Combine(Path.GetTempPath(), "orvane-tests-" + Guid.NewGuid().ToString("N"));

    public HeadlessEngine() => Runtime = EngineRuntime.Start(new EngineOptions { PersistentDataDirectory = _persistent, WriteLogFile = false });

    public EngineRuntime Runtime { get; }

    public void Dispose()
    {
        // The runtime is shut down before its directory is removed. The existence check is needed
        // because Directory.Delete throws when the directory is missing.
        Runtime.Shutdown();
        if (Directory.Exists(_persistent))
            Directory.Delete(_persistent, recursive: true);
    }
}

/// <summary>Steps engine frames until an operation is done, bounded by ten seconds of real time.</summary>
internal static class FramePump
{
    /// <summary>
    /// Needs a current runtime, whose frames run on the calling thread. An operation that is
    /// already done returns without stepping a frame.
    /// </summary>
    public static void Until(AsyncOperation operation)
    {
        // Measures real time, because the network doesn't follow the 1/60 s that each frame is
        // told has passed.
        var clock = Stopwatch.StartNew();
        while (!operation.IsDone)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
                throw new TimeoutException("The operation did not complete within ten seconds of frames.");
            EngineRuntime.Current!.RunFrame(1f / 60f);
            // Pauses briefly so that the loop doesn't spin at full speed while other threads
            // handle the traffic.
            Thread.Sleep(1);
        }
    }
}
