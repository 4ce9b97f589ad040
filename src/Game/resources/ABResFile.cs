using System.Globalization;

namespace Orlux;

/// <summary>One entry of a resource manifest.</summary>
public class ABResFile
{
    /// <summary>The file's name and its key in the manifest.</summary>
    public string File = "";

    /// <summary>Not filled by the manifest parser and not written by <see cref="GetFileString"/>.</summary>
    public string? FileNoHash;

    /// <summary>The file's digest as written in the manifest.</summary>
    public string MD5 = "";

    /// <summary>Size in bytes.</summary>
    public ulong Size;

    public bool isStreaming;

    public int Version;

    /// <summary>The entry as a 5-field manifest line: File|MD5|Size|isStreaming|Version.</summary>
    public string GetFileString()
        => string.Join('|', File, MD5, Size.ToString(CultureInfo.InvariantCulture),
            isStreaming ? "True" : "False", Version.ToString(CultureInfo.InvariantCulture));
}
