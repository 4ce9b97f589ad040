using System.Net;
using System.Text;

namespace Orvane.Engine.Networking;

/// <summary>
/// Fields of a standard form post. Sent URL-encoded while it holds only text fields, and as
/// multipart form data once a binary field is added.
/// </summary>
public sealed class HttpForm
{
    private readonly List<Field> _fields = new();

    /// <summary>Names of the fields in the order they were added.</summary>
    public IEnumerable<string> FieldNames => _fields.Select(f => f.Name);

    /// <summary>Adds a text field. Refuses a null or empty name and a null value.</summary>
    public void AddField(string name, string value)
    {
        CheckName(name);
        ArgumentNullException.ThrowIfNull(value);
        _fields.Add(new Field(name, value, null, null, null));
    }

    /// <summary>Adds an integer field, written in invariant digits.</summary>
    public void AddField(string name, int value) =>
        AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Adds a binary field (a file upload). Refuses a null or empty name and null data.</summary>
    public void AddBinaryData(string name, byte[] data, string? fileName = null, string? mimeType = null)
    {
        CheckName(name);
        ArgumentNullException.ThrowIfNull(data);
        _fields.Add(new Field(name, null, data, fileName ?? name + ".dat", mimeType ?? "application/octet-stream"));
    }

    /// <summary>The body's content type: URL-encoded, or multipart with this form's boundary.</summary>
    public string ContentType => IsMultipart ? "multipart/form-data; boundary=\"" + Boundary + "\"" : UrlEncodedContentType;

    internal const string UrlEncodedContentType = "application/x-www-form-urlencoded";

    private bool IsMultipart => _fields.Any(f => f.Data != null);

    private string Boundary { get; } = "orvane-" + Guid.NewGuid().ToString("N");

    /// <summary>The encoded body for <see cref="ContentType"/>.</summary>
    public byte[] GetBody()
    {
        if (!IsMultipart)
            return EncodeUrlEncoded(_fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Text!)));

        using var stream = new MemoryStream();
        void Write(string text) => stream.Write(Encoding.UTF8.GetBytes(text));
        foreach (Field field in _fields)
        {
            Write("--" + Boundary + "\r\n");
            if (field.Data == null)
            {
                Write("Content-Disposition: form-data; name=\"" + Quote(field.Name) + "\"\r\n");
                Write("Content-Type: text/plain; charset=utf-8\r\n\r\n");
                Write(field.Text!);
            }
            else
            {
                Write("Content-Disposition: form-data; name=\"" + Quote(field.Name) + "\"; filename=\"" + Quote(field.FileName!) + "\"\r\n");
                Write("Content-Type: " + field.MimeType + "\r\n\r\n");
                stream.Write(field.Data);
            }
            Write("\r\n");
        }
        Write("--" + Boundary + "--\r\n");
        return stream.ToArray();
    }

    /// <summary>Encodes pairs as "key=value" joined with "&amp;", in the given order.</summary>
    public static byte[] EncodeUrlEncoded(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        var text = new StringBuilder();
        foreach (KeyValuePair<string, string> pair in pairs)
        {
            if (text.Length > 0)
                text.Append('&');
            text.Append(WebUtility.UrlEncode(pair.Key)).Append('=').Append(WebUtility.UrlEncode(pair.Value ?? string.Empty));
        }
        return Encoding.ASCII.GetBytes(text.ToString());
    }

    // Quotes and line breaks would end the disposition parameter early.
    private static string Quote(string value) =>
        value.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\r", "%0D").Replace("\n", "%0A");

    private static void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name))
            throw new ArgumentException("A form field needs a non-empty name.", nameof(name));
    }

    private sealed record Field(string Name, string? Text, byte[]? Data, string? FileName, string? MimeType);
}
