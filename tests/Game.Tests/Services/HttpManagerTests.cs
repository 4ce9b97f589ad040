/*
 * Exercises HttpManager end to end against a loopback HTTP server and a headless engine. The
 * server answers by path with a canned response and records what it received, while error log
 * lines are collected so a test can compare the result with what was logged. Requests complete
 * only while engine frames run, so tests hand the returned task to Await, which steps frames until
 * it is done. Failures are expected as a ResponseResult with ok false plus an error line, not as a
 * faulted task. Tests of request building and ResponseResult text need no frames.
 */
using System.Text;
using Orvane.Engine;
using Orvane.Engine.Networking;
using Orvane.Testing;
using Pellam;

namespace Orvane.Game.Tests.Services;

public sealed class HttpManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the engine is already running when the server
    /// and the HttpManager are created.
    /// </summary>
    private readonly HeadlessEngine _engine = new();
    private readonly LoopbackHttpServer _server = new(Answer);
    private readonly List<string> _errors = new();
    private readonly HttpManager _http = new();

    public HttpManagerTests() => EngineLog.MessageLogged += Capture;

    /// <summary>
    /// Unhooks from the static log event first, so lines written while the server and engine shut
    /// down are not captured and the event does not keep this instance alive.
    /// </summary>
    public void Dispose()
    {
        EngineLog.MessageLogged -= Capture;
        _server.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// Keeps error lines only, which lets tests use Assert.Single or Assert.Empty without counting
    /// informational lines. The lock keeps adds from different threads from colliding.
    /// </summary>
    private void Capture(LogLevel level, string text)
    {
        if (level == LogLevel.Error)
        {
            lock (_errors)
                _errors.Add(text);
        }
    }

    /// <summary>
    /// Picks the response from the path alone; method, headers and body are ignored. Paths not
    /// listed, such as "/json", "/form" and "/map", get a plain 200, because those tests look at
    /// the recorded request instead. "/moved" points to "/ok", so a followed redirect would show up
    /// as a success and a second request. "/huge" is 64 * 1024 * 1024 + 1 = 67108865 bytes, one
    /// past the limit.
    /// </summary>
    private static CannedResponse Answer(ReceivedRequest request) => request.Path switch
    {
        "/ok" => CannedResponse.Text(200, "OK", "héllo"),
        "/empty" => CannedResponse.Text(204, "No Content", ""),
        "/missing" => CannedResponse.Text(404, "Not Found", "no such page"),
        "/moved" => CannedResponse.Text(301, "Moved Permanently", "gone", ("Location", "/ok")),
        "/hang" => new CannedResponse(200, "OK", [], Hang: true),
        "/huge" => new CannedResponse(200, "OK", new byte[64 * 1024 * 1024 + 1]),
        _ => CannedResponse.Text(200, "OK", "echo"),
    };

    /// <summary>
    /// Success keeps statusCode at 0, even for 204; the HTTP code is filled in only on failure. A
    /// failed result carries the response body as errorMessage, so "/missing" prints as "Error:
    /// 404|no such page". The one-second time-out of "/hang" yields no status and no body, hence
    /// "Error: 0|".
    /// </summary>
    public static TheoryData<string, int, bool, int, string?, string> GetCases => new()
    {
        // path, timeout, ok, statusCode, errorMessage, ToString
        { "/ok", HttpManager.DefaultTimeOutSeconds, true, 0, null, "héllo" },
        { "/empty", HttpManager.DefaultTimeOutSeconds, true, 0, null, "" },
        { "/missing", HttpManager.DefaultTimeOutSeconds, false, 404, "no such page", "Error: 404|no such page" },
        { "/moved", HttpManager.DefaultTimeOutSeconds, false, 301, "gone", "Error: 301|gone" },
        { "/hang", 1, false, 0, "", "Error: 0|" },
    };

    /// <summary>
    /// Checks the result and the log together: a success has data and logs no error, a failure has
    /// null data and logs exactly one error line.
    /// </summary>
    [Theory]
    [MemberData(nameof(GetCases))]
    public void Get_packs_every_outcome_into_a_result(string path, int timeout, bool ok, int status, string? errorMessage, string text)
    {
        ResponseResult result = Await(_http.Get(_server.Url(path), timeout));

        Assert.Equal(ok, result.ok);
        Assert.Equal(status, result.statusCode);
        Assert.Equal(errorMessage, result.errorMessage);
        Assert.Equal(text, result.ToString());
        if (ok)
        {
            Assert.Equal(text, Encoding.UTF8.GetString(result.data!));
            Assert.Equal(text, result.dataAsText);
            Assert.Empty(_errors);
        }
        else
        {
            Assert.Null(result.data);
            string line = Assert.Single(_errors);
            Assert.Contains("Http request got error:    " + _server.Url(path) + "    " + status + "    ", line);
            // The body text is the last field of the line. For "/hang" it is empty, so the line
            // must end with the four separator spaces.
            Assert.EndsWith("    " + errorMessage, line);
        }
        // One recorded request per call also shows that the 301 was not followed: following it
        // would have added a request for "/ok".
        Assert.Single(_server.Received);
    }

    /// <summary>
    /// Pins the whole field order, separated by four spaces: URL, status code, engine error text,
    /// then response body. The parameterised test above leaves the engine text unchecked.
    /// </summary>
    [Fact]
    public void Status_error_log_line_holds_the_engine_error_text()
    {
        Await(_http.Get(_server.Url("/missing")));

        Assert.EndsWith("Http request got error:    " + _server.Url("/missing") + "    404    HTTP/1.1 404 Not Found    no such page",
            Assert.Single(_errors));
    }

    [Fact]
    public void Refused_connection_gives_status_0_and_one_error_line()
    {
        // Targets a port without a listener, so the connection fails before any HTTP status exists
        // and the status stays 0.
        string url = "http://127.0.0.1:" + LoopbackHttpServer.UnusedPort() + "/x";
        ResponseResult result = Await(_http.Get(url));

        Assert.False(result.ok);
        Assert.Equal(0, result.statusCode);
        Assert.Equal("", result.errorMessage);
        Assert.Contains("Http request got error:    " + url + "    0    Cannot connect to destination host", Assert.Single(_errors));
    }

    /// <summary>
    /// The URL has no scheme, so it is rejected without a connection. Await also asserts that the
    /// task ran to completion, which is what proves that no exception escapes from PostJson.
    /// </summary>
    [Fact]
    public void A_malformed_url_is_a_failed_result_not_an_error()
    {
        ResponseResult result = Await(_http.PostJson("127.0.0.1/no-scheme", "{}"));

        Assert.False(result.ok);
        Assert.Equal(0, result.statusCode);
        Assert.Contains("Http request got error:    127.0.0.1/no-scheme    0    Malformed URL", Assert.Single(_errors));
    }

    /// <summary>
    /// Zero and negative values fall back to 15 seconds, down to int.MinValue, while a positive
    /// value such as 4 is kept. GET and POST requests must follow the same rule.
    /// </summary>
    [Theory]
    [InlineData(0, 15)]
    [InlineData(-1, 15)]
    [InlineData(int.MinValue, 15)]
    [InlineData(4, 4)]
    public void A_time_out_of_zero_or_below_is_the_default_not_never(int timeout, int expected)
    {
        using HttpRequest get = HttpManager.CreateGetRequest(_server.Url("/ok"), timeout);
        using HttpRequest post = HttpManager.CreatePostRequest(_server.Url("/ok"), new Dictionary<string, string>(), timeout);
        Assert.Equal(expected, get.Timeout);
        Assert.Equal(expected, post.Timeout);
    }

    /// <summary>
    /// One case has a line break in the value, which would start a second header line; the other
    /// has a space in the name. Both the JSON and the form overload must refuse them before
    /// sending, so the server records nothing and two error lines appear, one per call.
    /// </summary>
    [Theory]
    [InlineData("X-Token", "a\r\nInjected: 1")]
    [InlineData("Bad Name", "v")]
    public void A_refused_header_is_a_failed_result_not_an_error(string name, string value)
    {
        var headers = new Dictionary<string, string> { [name] = value };
        ResponseResult json = Await(_http.PostJson(_server.Url("/ok"), "{}", headers));
        ResponseResult form = Await(_http.Post(_server.Url("/ok"), new Dictionary<string, string>(), headers));

        Assert.False(json.ok);
        Assert.False(form.ok);
        Assert.Equal(0, json.statusCode);
        Assert.Empty(_server.Received);
        Assert.Equal(2, _errors.Count(e => e.Contains("Http request got error:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The response has status 200 and is one byte over the limit, yet it counts as a failure:
    /// status 0, no partial data, and the limit in bytes named in the log.
    /// </summary>
    [Fact]
    public void A_body_past_the_default_limit_is_a_failed_result_not_an_error()
    {
        ResponseResult result = Await(_http.Get(_server.Url("/huge")));

        Assert.False(result.ok);
        Assert.Equal(0, result.statusCode);
        Assert.Null(result.data);
        Assert.Contains("larger than the limit of 67108864 bytes", Assert.Single(_errors));
    }

    [Fact]
    public void The_task_completes_only_in_a_frame_and_requests_carry_the_time_out()
    {
        Assert.Equal(15, HttpManager.DefaultTimeOutSeconds);
        using (HttpRequest built = HttpManager.CreateGetRequest(_server.Url("/ok")))
            Assert.Equal(15, built.Timeout);
        using (HttpRequest built = HttpManager.CreatePostRequest(_server.Url("/ok"), "x", 3))
            Assert.Equal(3, built.Timeout);

        // Waits until the server has seen the request, then another 50 ms for the answer to come
        // back. No frame has run by then, so the task must still be pending; Await then steps
        // frames and lets it finish.
        Task<ResponseResult> pending = _http.Get(_server.Url("/ok"));
        SpinWait.SpinUntil(() => !_server.Received.IsEmpty, TimeSpan.FromSeconds(10));
        Thread.Sleep(50);
        Assert.False(pending.IsCompleted);
        Assert.True(Await(pending).ok);
    }

    [Fact]
    public void PostJson_sends_utf8_json_and_a_callers_content_type_wins()
    {
        Await(_http.PostJson(_server.Url("/json"), "{\"name\":\"é\"}"));
        // The caller's header name is lower case on purpose: it must replace the default
        // application/json even though the casing differs.
        Await(_http.PostJson(_server.Url("/json"), "[]", new Dictionary<string, string>
        {
            ["content-type"] = "application/vnd.orvane+json",
            ["X-Session"] = "s1",
        }));

        ReceivedRequest[] received = _server.Received.ToArray();
        Assert.Equal("application/json", received[0].Header("Content-Type"));
        Assert.Equal("{\"name\":\"é\"}", received[0].BodyText);
        Assert.Equal("application/vnd.orvane+json", received[1].Header("Content-Type"));
        Assert.Equal("s1", received[1].Header("X-Session"));
        Assert.Equal("[]", received[1].BodyText);
    }

    /// <summary>
    /// Only the built request is inspected, nothing is sent. The string overload leaves the headers
    /// empty, so a caller who needs a content type has to set it.
    /// </summary>
    [Fact]
    public void String_post_request_sets_no_content_type()
    {
        using HttpRequest request = HttpManager.CreatePostRequest(_server.Url("/raw"), "plain");
        Assert.Empty(request.Headers);
        Assert.Equal("POST", request.Method);
        Assert.Equal("plain", Encoding.UTF8.GetString(request.Body!));
    }

    /// <summary>
    /// Covers form encoding on the wire: a space becomes "+", and the "&amp;" inside a value
    /// becomes "%26", so "1&amp;3" arrives as "1%263" and cannot be read as a separator. Map pairs
    /// are expected in the order they were added, b before a. As with JSON, a Content-Type from the
    /// caller wins over the default.
    /// </summary>
    [Fact]
    public void Form_and_map_posts_arrive_as_the_server_read_them()
    {
        var form = new HttpForm();
        form.AddField("user", "ann lee");
        Await(_http.Post(_server.Url("/form"), form));
        Await(_http.Post(_server.Url("/map"), new Dictionary<string, string> { ["b"] = "2", ["a"] = "1&3" }));
        Await(_http.Post(_server.Url("/map"), new Dictionary<string, string> { ["k"] = "v" },
            new Dictionary<string, string> { ["X-One"] = "1", ["Content-Type"] = "text/plain" }, 5));

        ReceivedRequest[] received = _server.Received.ToArray();
        Assert.Equal(["POST", "POST", "POST"], received.Select(r => r.Method));
        Assert.Equal("user=ann+lee", received[0].BodyText);
        Assert.Equal("b=2&a=1%263", received[1].BodyText);
        Assert.Equal("application/x-www-form-urlencoded", received[1].Header("Content-Type"));
        Assert.Equal("k=v", received[2].BodyText);
        Assert.Equal("1", received[2].Header("X-One"));
        Assert.Equal("text/plain", received[2].Header("Content-Type"));
    }

    /// <summary>
    /// An assigned empty string counts as not set, so the text is still decoded from data: "abc"
    /// with "" gives "abc". A non-empty assigned text wins over data, and null data without a text
    /// reads as "".
    /// </summary>
    [Theory]
    [InlineData(null, "", "")]
    [InlineData("abc", "", "abc")]
    [InlineData("abc", "set by caller", "set by caller")]
    [InlineData(null, "set by caller", "set by caller")]
    public void DataAsText_decodes_once_and_keeps_a_set_text(string? body, string assigned, string expected)
    {
        var result = new ResponseResult { ok = true, data = body == null ? null : Encoding.UTF8.GetBytes(body) };
        result.dataAsText = assigned;
        Assert.Equal(expected, result.dataAsText);
    }

    /// <summary>
    /// The first read fixes the text, so replacing data afterwards changes neither dataAsText nor
    /// ToString. The last line checks that an error without a message prints nothing after the bar.
    /// </summary>
    [Fact]
    public void DataAsText_is_cached_after_the_first_read()
    {
        var result = new ResponseResult { ok = true, data = Encoding.UTF8.GetBytes("first") };
        Assert.Equal("first", result.dataAsText);
        result.data = Encoding.UTF8.GetBytes("second");
        Assert.Equal("first", result.dataAsText);
        Assert.Equal("first", result.ToString());
        Assert.Equal("Error: 500|", new ResponseResult { statusCode = 500 }.ToString());
    }

    /// <summary>
    /// Steps engine frames until the task completes, and throws TimeoutException after ten seconds
    /// if it does not. The success check comes before Result is read, so a faulted or cancelled
    /// task fails here and Result never blocks.
    /// </summary>
    private ResponseResult Await(Task<ResponseResult> pending)
    {
        _engine.FramesUntil(() => pending.IsCompleted, "The HTTP result");
        Assert.True(pending.IsCompletedSuccessfully);
        return pending.Result;
    }
}
