using System.Text;

namespace Pellam;

/// <summary>The outcome of one request sent through <see cref="HttpManager"/>; every request ends in one.</summary>
public class ResponseResult
{
    private string? _dataAsText;

    /// <summary>True when the request completed with a status from 200 to 299.</summary>
    public bool ok { get; set; }

    /// <summary>The response body of a successful request; null after a failure.</summary>
    public byte[]? data { get; set; }

    /// <summary>The status code after a failure (0 when no response arrived); 0 after a success.</summary>
    public int statusCode { get; set; }

    /// <summary>The response body as text after a failure; null after a success.</summary>
    public string? errorMessage { get; set; }

    /// <summary>
    /// <see cref="data"/> decoded as UTF-8, decoded on first read and cached. A non-empty text set
    /// here is returned as it is; an empty one makes the next read decode <see cref="data"/> again.
    /// </summary>
    public string dataAsText
    {
        get
        {
            if (!string.IsNullOrEmpty(_dataAsText))
                return _dataAsText;
            if (data == null)
                return string.Empty;
            _dataAsText = Encoding.UTF8.GetString(data);
            return _dataAsText;
        }
        set => _dataAsText = value;
    }

    /// <summary><see cref="dataAsText"/> for a success, otherwise "Error: {statusCode}|{errorMessage}".</summary>
    public override string ToString() =>
        ok ? dataAsText : string.Format("Error: {0}|{1}", statusCode, errorMessage ?? string.Empty);
}
