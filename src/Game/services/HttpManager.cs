using System.Text;
using Orvane.Engine.Networking;

namespace Pellam;

/// <summary>
/// The HTTP service of the scripts: builds GET and POST requests on the engine's HTTP client,
/// sends them without blocking and completes a task with a <see cref="ResponseResult"/> on the
/// main thread. The task never fails: network failures, time-outs and answers outside 200 to 299
/// come back as a result with <c>ok</c> false and one error log line. Instances hold no state.
/// </summary>
public class HttpManager
{
    /// <summary>Time-out in seconds of every request whose caller passes none, or 0 or below.</summary>
    public const int DefaultTimeOutSeconds = 15;

    /// <summary>A GET request for <paramref name="url"/>, not yet sent; the caller sends and disposes of it.</summary>
    public static HttpRequest CreateGetRequest(string url, int timeout = DefaultTimeOutSeconds) =>
        WithTimeout(HttpRequest.Get(url), timeout);

    // Script calls try overloads in declaration order: keep form, then map (then headers), then string.

    /// <summary>The standard form POST of <paramref name="form"/>, not yet sent.</summary>
    public static HttpRequest CreatePostRequest(string url, HttpForm form, int timeout = DefaultTimeOutSeconds) =>
        WithTimeout(HttpRequest.Post(url, form), timeout);

    /// <summary>The standard form POST of the map's fields, URL-encoded in the map's order, not yet sent.</summary>
    public static HttpRequest CreatePostRequest(string url, Dictionary<string, string> data, int timeout = DefaultTimeOutSeconds) =>
        WithTimeout(HttpRequest.Post(url, data), timeout);

    /// <summary>A POST whose body is the UTF-8 bytes of <paramref name="data"/>; no content type is set. Not yet sent.</summary>
    public static HttpRequest CreatePostRequest(string url, string data, int timeout = DefaultTimeOutSeconds)
    {
        ArgumentNullException.ThrowIfNull(data);
        return WithTimeout(new HttpRequest(url, HttpRequest.MethodPost) { Body = Encoding.UTF8.GetBytes(data) }, timeout);
    }

    public Task<ResponseResult> Get(string url, int timeout = DefaultTimeOutSeconds) =>
        Send(CreateGetRequest(url, timeout));

    public Task<ResponseResult> Post(string url, HttpForm form, int timeout = DefaultTimeOutSeconds) =>
        Send(CreatePostRequest(url, form, timeout));

    public Task<ResponseResult> Post(string url, Dictionary<string, string> data, int timeout = DefaultTimeOutSeconds) =>
        Send(CreatePostRequest(url, data, timeout));

    /// <summary>The map POST with every entry of <paramref name="headers"/> set as a request header, in the map's order.</summary>
    public Task<ResponseResult> Post(string url, Dictionary<string, string> data, Dictionary<string, string> headers, int timeout = DefaultTimeOutSeconds)
    {
        ArgumentNullException.ThrowIfNull(headers);
        HttpRequest request = CreatePostRequest(url, data, timeout);
        return SendWithHeaders(request, headers);
    }

    /// <summary>POSTs <paramref name="data"/> as its UTF-8 bytes with "content-type" "application/json".</summary>
    public Task<ResponseResult> PostJson(string url, string data, int timeout = DefaultTimeOutSeconds)
    {
        HttpRequest request = CreatePostRequest(url, data, timeout);
        request.SetHeader("content-type", "application/json");
        return Send(request);
    }

    /// <summary>
    /// As the JSON POST, then sets every entry of <paramref name="headers"/> in the map's order, so a
    /// caller's "content-type" replaces "application/json".
    /// </summary>
    public Task<ResponseResult> PostJson(string url, string data, Dictionary<string, string> headers, int timeout = DefaultTimeOutSeconds)
    {
        ArgumentNullException.ThrowIfNull(headers);
        HttpRequest request = CreatePostRequest(url, data, timeout);
        request.SetHeader("content-type", "application/json");
        return SendWithHeaders(request, headers);
    }

    private static HttpRequest WithTimeout(HttpRequest request, int timeout)
    {
        try
        {
            // 0 or below is the default, never "no time-out".
            request.Timeout = timeout > 0 ? timeout : DefaultTimeOutSeconds;
            return request;
        }
        catch
        {
            request.Dispose();
            throw;
        }
    }

    // A header the request refuses (a line break in a value, say) fails this request like any
    // other failure: a result record and the error line, never an exception to the caller.
    private static Task<ResponseResult> SendWithHeaders(HttpRequest request, Dictionary<string, string> headers)
    {
        try
        {
            foreach (KeyValuePair<string, string> header in headers)
                request.SetHeader(header.Key, header.Value);
        }
        catch (ArgumentException e)
        {
            Log.Error("Http request got error:", request.Url, 0, e.Message, string.Empty);
            request.Dispose();
            return Task.FromResult(new ResponseResult { errorMessage = string.Empty });
        }
        return Send(request);
    }

    private static Task<ResponseResult> Send(HttpRequest request)
    {
        var pending = new TaskCompletionSource<ResponseResult>();
        HttpSendOperation operation;
        try
        {
            operation = request.Send();
        }
        catch
        {
            request.Dispose();
            throw;
        }
        operation.Completed += _ => Complete(request, pending);
        return pending.Task;
    }

    // Runs on the main thread, inside the frame's main-thread queue.
    private static void Complete(HttpRequest request, TaskCompletionSource<ResponseResult> pending)
    {
        var result = new ResponseResult();
        int status = request.StatusCode;
        bool failed = request.Outcome == HttpOutcome.ConnectionError || status < 200 || status > 299;
        try
        {
            if (failed)
            {
                string bodyText = request.ResponseText;
                result.statusCode = status;
                result.errorMessage = bodyText;
                Log.Error("Http request got error:", request.Url, status, request.Error, bodyText);
            }
            else
            {
                result.ok = true;
                result.data = request.ResponseBody ?? [];
            }
        }
        finally
        {
            // Completed whatever happened above: the task never ends in an error.
            pending.TrySetResult(result);
            request.Dispose();
        }
    }
}
