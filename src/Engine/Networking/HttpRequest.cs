using System.Net.Http;
using System.Text;

namespace Orvane.Engine.Networking;

/// <summary>
/// One HTTP request: method, absolute http or https URL, headers, body and time-out. <see cref="Send"/>
/// starts it on the shared connection pool without blocking the frame; the whole response body is
/// buffered and the outcome (status code, body, error text) is set on the main thread. Redirects are
/// not followed. Dispose it when done; disposing a request in flight aborts it.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    public const string MethodGet = "GET";
    public const string MethodPost = "POST";

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly object _sync = new();
    private readonly Uri? _uri;
    private int _timeout;
    private HttpSendOperation? _operation;
    private CancellationTokenSource? _cancel;
    private Dictionary<string, string>? _responseHeaders;
    private bool _disposed;
    private bool _aborted;

    /// <summary>
    /// Creates a request. A URL that is not absolute http or https is accepted here and sending it
    /// ends as a connection error naming it, like any other unreachable address. Refuses a null URL
    /// and an empty method.
    /// </summary>
    public HttpRequest(string url, string method = MethodGet)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (string.IsNullOrWhiteSpace(method))
            throw new ArgumentException("An HTTP request needs a method.", nameof(method));
        if (Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            _uri = uri;
        Url = url;
        Method = method.ToUpperInvariant();
    }

    /// <summary>A GET request for <paramref name="url"/>.</summary>
    public static HttpRequest Get(string url) => new(url, MethodGet);

    /// <summary>The standard form POST of <paramref name="form"/> to <paramref name="url"/>.</summary>
    public static HttpRequest Post(string url, HttpForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var request = new HttpRequest(url, MethodPost) { Body = form.GetBody() };
        request.SetHeader("Content-Type", form.ContentType);
        return request;
    }

    /// <summary>The standard form POST of <paramref name="fields"/>, URL-encoded as key=value pairs in their order.</summary>
    public static HttpRequest Post(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var request = new HttpRequest(url, MethodPost) { Body = HttpForm.EncodeUrlEncoded(fields) };
        request.SetHeader("Content-Type", HttpForm.UrlEncodedContentType);
        return request;
    }

    public string Url { get; }

    public string Method { get; }

    /// <summary>Time-out of a request whose <see cref="Timeout"/> is 0 or below.</summary>
    public const int DefaultTimeoutSeconds = 30;

    /// <summary>Response size limit of a request whose <see cref="MaxResponseBytes"/> is 0 or below.</summary>
    public const long DefaultMaxResponseBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Seconds the whole exchange may take, body included; 0 or below means <see cref="DefaultTimeoutSeconds"/>
    /// (a request never waits for ever).
    /// </summary>
    public int Timeout
    {
        get => _timeout > 0 ? _timeout : DefaultTimeoutSeconds;
        set => _timeout = value;
    }

    /// <summary>
    /// Largest response body accepted, in bytes, counted after decompression; 0 or below means
    /// <see cref="DefaultMaxResponseBytes"/>. A larger body (declared or received) ends the request as a
    /// <see cref="HttpOutcome.ConnectionError"/> without reading the rest.
    /// </summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>The request body, or null for none. Content headers are sent only with a body.</summary>
    public byte[]? Body { get; set; }

    /// <summary>The request headers in the order they were first set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    /// <summary>
    /// Sets a header, replacing one of the same name (names compare ignoring case) in its place.
    /// Refuses an empty or malformed name and a value with line breaks.
    /// </summary>
    public void SetHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.Length == 0 || !name.All(IsTokenChar))
            throw new ArgumentException("Not a valid HTTP header name: \"" + name + "\".", nameof(name));
        if (value.IndexOfAny(['\r', '\n', '\0']) >= 0)
            throw new ArgumentException("The value of HTTP header \"" + name + "\" holds a line break.", nameof(value));
        int index = _headers.FindIndex(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        if (index >= 0)
            _headers[index] = new(name, value);
        else
            _headers.Add(new(name, value));
    }

    /// <summary>The value of a request header, or null.</summary>
    public string? GetHeader(string name)
    {
        foreach (KeyValuePair<string, string> header in _headers)
        {
            if (string.Equals(header.Key, name, StringComparison.OrdinalIgnoreCase))
                return header.Value;
        }
        return null;
    }

    /// <summary>True once the outcome is set (on the main thread).</summary>
    public bool IsDone { get; private set; }

    public HttpOutcome Outcome { get; private set; }

    /// <summary>The response's status code; 0 when no response arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The buffered response body: null until done, empty when the response had none or none arrived.</summary>
    public byte[]? ResponseBody { get; private set; }

    /// <summary>The response body decoded as UTF-8 (empty when there is none).</summary>
    public string ResponseText => ResponseBody is { Length: > 0 } body ? Encoding.UTF8.GetString(body) : string.Empty;

    /// <summary>
    /// Null on success. After a connection error a text that names the failure (cannot connect,
    /// time-out, aborted); after a status outside 200 to 299 the status line, "HTTP/1.1 404 Not Found".
    /// </summary>
    public string? Error { get; private set; }

    /// <summary>A header of the response, or null.</summary>
    public string? GetResponseHeader(string name) =>
        _responseHeaders != null && _responseHeaders.TryGetValue(name, out string? value) ? value : null;

    /// <summary>
    /// Starts the request and returns the operation that completes with it, in a frame of the
    /// running engine runtime. When that runtime shuts down first, the completion is dropped (and
    /// logged), never run in a later runtime's frame. Refuses a second send, a disposed request and
    /// a send while no runtime runs.
    /// </summary>
    public HttpSendOperation Send()
    {
        EngineRuntime owner;
        lock (_sync)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_operation != null)
                throw new InvalidOperationException("The HTTP request to " + Url + " was already sent.");
            owner = EngineRuntime.Current
                ?? throw new InvalidOperationException("The HTTP request to " + Url + " cannot be sent: no engine runtime runs to complete it.");
            _operation = new HttpSendOperation(this);
            _cancel = new CancellationTokenSource();
            _cancel.CancelAfter(TimeSpan.FromSeconds(Timeout));
        }

        var exchange = new Exchange(Method, _uri, _headers.ToArray(), Body, MaxResponseBytes > 0 ? MaxResponseBytes : DefaultMaxResponseBytes, _cancel.Token);
        HttpSendOperation operation = _operation;
        // Off the calling thread from the first step: connecting and writing never hold up a frame.
        _ = Task.Run(async () =>
        {
            Reply reply = await RunAsync(exchange).ConfigureAwait(false);
            lock (_sync)
            {
                _cancel.Dispose();
                _cancel = null;
            }
            // Checked again in the drain: the runtime may shut down after the post, leaving it queued for the next one.
            if (IsRunning(owner))
                EngineRuntime.Post(() =>
                {
                    if (IsRunning(owner))
                        Finish(reply, operation);
                    else
                        LogDropped();
                });
            else
                LogDropped();
        });
        return operation;
    }

    private static bool IsRunning(EngineRuntime owner) => ReferenceEquals(EngineRuntime.Current, owner);

    private void LogDropped() =>
        EngineLog.Info("The completion of HTTP " + Method + " " + Url + " was dropped: the engine runtime that sent it has shut down.");

    /// <summary>Aborts the request if it is in flight and releases it. A pending send still completes, as aborted.</summary>
    public void Dispose()
    {
        lock (_sync)
        {
            if (_disposed)
                return;
            _disposed = true;
            if (_cancel != null)
            {
                _aborted = true;
                _cancel.Cancel();
            }
        }
        Body = null;
    }

    private async Task<Reply> RunAsync(Exchange exchange)
    {
        if (exchange.Uri == null)
            return ConnectionError("Malformed URL (not absolute http or https): \"" + Url + "\"");
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(exchange.Method), exchange.Uri);
            if (exchange.Body != null)
                message.Content = new ByteArrayContent(exchange.Body);
            foreach (KeyValuePair<string, string> header in exchange.Headers)
            {
                if (!message.Headers.TryAddWithoutValidation(header.Key, header.Value))
                    message.Content?.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }

            using HttpResponseMessage response = await HttpTransport.Client
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, exchange.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (DeclaredLengthFault(response.Content.Headers) is { } fault)
                return ConnectionError("Malformed response: " + fault + " (HTTP " + status + ")");
            long? declared = response.Content.Headers.ContentLength;
            if (declared > exchange.MaxBytes)
                return TooLarge(exchange.MaxBytes, status, "declares " + declared + " bytes");
            byte[]? body = await ReadBodyAsync(response.Content, exchange.MaxBytes, exchange.Token).ConfigureAwait(false);
            if (body == null)
                return TooLarge(exchange.MaxBytes, status, "runs past it");
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var header in response.Headers.Concat(response.Content.Headers))
                headers[header.Key] = string.Join(", ", header.Value);
            string? error = status is >= 200 and <= 299
                ? null
                : "HTTP/" + response.Version.ToString(2) + " " + status + (string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase);
            return new Reply(error == null ? HttpOutcome.Success : HttpOutcome.ProtocolError, status, body, error, headers);
        }
        catch (OperationCanceledException)
        {
            bool aborted;
            lock (_sync)
                aborted = _aborted;
            return ConnectionError(aborted ? "Request aborted" : "Request timeout after " + Timeout + " s");
        }
        catch (HttpRequestException e)
        {
            string text = e.HttpRequestError switch
            {
                HttpRequestError.NameResolutionError => "Cannot resolve destination host",
                HttpRequestError.ConnectionError => "Cannot connect to destination host",
                _ => "Connection error",
            };
            return ConnectionError(text + " (" + e.Message + ")");
        }
        catch (Exception e)
        {
            return ConnectionError("Connection error (" + e.GetType().Name + ": " + e.Message + ")");
        }
    }

    private static Reply ConnectionError(string text) => new(HttpOutcome.ConnectionError, 0, [], text, null);

    private static Reply TooLarge(long limit, int status, string how) =>
        ConnectionError("Response body larger than the limit of " + limit + " bytes (HTTP " + status + ", the body " + how + ")");

    // The client reads past a Content-Length it cannot parse (to the end of the connection); a
    // negative, unreadable or self-contradicting length is a broken answer, not a body.
    private static string? DeclaredLengthFault(System.Net.Http.Headers.HttpContentHeaders headers)
    {
        if (!headers.NonValidated.TryGetValues("Content-Length", out var values))
            return null;
        long? length = null;
        foreach (string value in values)
        {
            foreach (string part in value.Split(','))
            {
                if (!long.TryParse(part.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long parsed))
                    return "Content-Length \"" + value + "\" is not a byte count";
                if (length != null && length != parsed)
                    return "conflicting Content-Length values " + length + " and " + parsed;
                length = parsed;
            }
        }
        return null;
    }

    // The body, or null once it passes the limit; the rest is never read.
    private static async Task<byte[]?> ReadBodyAsync(HttpContent content, long limit, CancellationToken token)
    {
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        if (content.Headers.ContentLength is long declared)
        {
            // Known and within the limit (checked by the caller): read straight into the result. A
            // body may be shorter than declared (HEAD, 304); a cut connection is the client's error.
            byte[] exact = new byte[declared];
            int filled = await stream.ReadAtLeastAsync(exact, exact.Length, throwOnEndOfStream: false, token).ConfigureAwait(false);
            return filled == exact.Length ? exact : exact[..filled];
        }
        using var body = new MemoryStream();
        byte[] buffer = new byte[16384];
        int read;
        while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (read > limit - body.Length)
                return null;
            body.Write(buffer, 0, read);
        }
        return body.ToArray();
    }

    private void Finish(Reply reply, HttpSendOperation operation)
    {
        Outcome = reply.Outcome;
        StatusCode = reply.Status;
        ResponseBody = reply.Body;
        Error = reply.Error;
        _responseHeaders = reply.Headers;
        IsDone = true;
        operation.Finish();
    }

    // RFC 9110 token characters.
    private static bool IsTokenChar(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9'
          or '!' or '#' or '$' or '%' or '&' or '\'' or '*' or '+' or '-' or '.' or '^' or '_' or '`' or '|' or '~';

    private sealed record Exchange(string Method, Uri? Uri, KeyValuePair<string, string>[] Headers, byte[]? Body, long MaxBytes, CancellationToken Token);

    private sealed record Reply(HttpOutcome Outcome, int Status, byte[] Body, string? Error, Dictionary<string, string>? Headers);
}
