/*
 * Holds three fixed pieces of an address, made either from ready parts or by splitting a text, and
 * joins them again in ToString. Fragment is null when there is none, which differs from an empty
 * one.
 */
namespace Orvane.Engine.Android.Simulated;

/// <summary>Simulated "android.net.Uri": an opaque address of scheme, part and fragment.</summary>
[AndroidClass("android.net.Uri")]
public sealed class Uri
{
    private Uri(string scheme, string schemeSpecificPart, string? fragment)
    {
        Scheme = scheme;
        SchemeSpecificPart = schemeSpecificPart;
        Fragment = fragment;
    }

    public string Scheme { get; }

    public string SchemeSpecificPart { get; }

    public string? Fragment { get; }

    /// <summary>Builds an opaque address; scheme and part are required, as on the device.</summary>
    public static Uri FromParts(string scheme, string ssp, string? fragment)
    {
        if (scheme is null || ssp is null)
        {
            throw new AndroidException($"java.lang.NullPointerException: Uri.fromParts needs a {(scheme is null ? "scheme" : "ssp")}");
        }
        return new Uri(scheme, ssp, fragment);
    }

    /// <summary>Splits "scheme:part#fragment".</summary>
    public static Uri Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var colon = text.IndexOf(':');
        var hash = text.IndexOf('#');
        var scheme = colon > 0 ? text[..colon] : string.Empty;
        var end = hash >= 0 ? hash : text.Length;
        var start = colon > 0 ? colon + 1 : 0;
        // If the hash comes before the colon, end is less than start; Math.Max then yields an
        // empty part instead of an invalid range.
        return new Uri(scheme, text[start..Math.Max(start, end)], hash >= 0 ? text[(hash + 1)..] : null);
    }

    public string GetScheme() => Scheme;

    public string GetSchemeSpecificPart() => SchemeSpecificPart;

    public string? GetFragment() => Fragment;

    /// <summary>
    /// Slashes are restored after escaping, so "a b/c" prints as "a%20b/c".
    /// </summary>
    public override string ToString()
        => $"{Scheme}:{System.Uri.EscapeDataString(SchemeSpecificPart).Replace("%2F", "/")}"
           + (Fragment is null ? string.Empty : "#" + System.Uri.EscapeDataString(Fragment));
}
