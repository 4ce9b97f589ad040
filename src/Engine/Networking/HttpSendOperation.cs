namespace Orvane.Engine.Networking;

/// <summary>
/// The pending send of one <see cref="HttpRequest"/>. It completes on the main thread, during the
/// frame's main-thread queue, once the request has its outcome.
/// </summary>
public sealed class HttpSendOperation : AsyncOperation
{
    internal HttpSendOperation(HttpRequest request) => Request = request;

    /// <summary>The request this operation sends; read its outcome once the operation is done.</summary>
    public HttpRequest Request { get; }

    internal void Finish() => Complete();
}
