namespace Orvane.Engine.Networking;

/// <summary>How an <see cref="HttpRequest"/> ended.</summary>
public enum HttpOutcome
{
    /// <summary>Not sent yet, or still in flight.</summary>
    InProgress,

    /// <summary>A response with a status from 200 to 299 arrived.</summary>
    Success,

    /// <summary>No response arrived: the host could not be reached, the connection broke, the time-out elapsed or the request was aborted.</summary>
    ConnectionError,

    /// <summary>A response arrived, but its status is outside 200 to 299 (redirects included, since they are not followed).</summary>
    ProtocolError,
}
