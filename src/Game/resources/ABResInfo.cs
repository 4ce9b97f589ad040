using System.Globalization;

namespace Orlux;

/// <summary>
/// A resource manifest: a header line "Version|VersionData" followed by one line per file, either
/// "File|MD5|Size" or "File|MD5|Size|isStreaming|Version". Lines with fewer than three fields are
/// skipped; lines with four or more than five fields are read as three-field lines.
/// </summary>
public class ABResInfo
{
    public int Version;
    public string? VersionData;
    public Dictionary<string, ABResFile> dicFileInfo = new();

    /// <summary>Parses a manifest text.</summary>
    /// <param name="fileTxt">The manifest, lines separated by line feeds.</param>
    /// <param name="isStreaming">Streaming flag of three-field entries; when true they also take the manifest's version.</param>
    /// <exception cref="FormatException">A number does not parse; the entries before it are kept.</exception>
    /// <exception cref="ArgumentException">Two entries name the same file.</exception>
    public ABResInfo(string fileTxt, bool isStreaming)
    {
        ArgumentNullException.ThrowIfNull(fileTxt);
        var lines = fileTxt.Split('\n');
        var header = lines[0].Split('|');
        Version = ParseField(header[0], lines[0], static s => int.Parse(s, CultureInfo.InvariantCulture));

        VersionData = header.Length > 1 ? header[1] : null;
        for (var i = 1; i < lines.Length; i++)
        {
            setFileInfo(lines[i], isStreaming);
        }
    }

    /// <summary>Parses one entry line and adds it; lines with fewer than three fields are ignored.</summary>
    public void setFileInfo(string infoStr, bool isStreaming)
    {
        var fields = infoStr.Split('|');
        if (fields.Length <= 2)
        {
            return;
        }

        var entry = new ABResFile
        {
            File = fields[0],
            MD5 = fields[1],
            Size = ParseField(fields[2], infoStr, static s => ulong.Parse(s, CultureInfo.InvariantCulture)),
        };
        if (fields.Length == 5)
        {
            entry.isStreaming = ParseField(fields[3], infoStr, bool.Parse);
            entry.Version = ParseField(fields[4], infoStr, static s => int.Parse(s, CultureInfo.InvariantCulture));
        }
        else
        {
            entry.isStreaming = isStreaming;
            entry.Version = isStreaming ? Version : 0;
        }

        if (!dicFileInfo.TryAdd(entry.File, entry))
        {
            throw new ArgumentException($"Manifest lists the file \"{entry.File}\" twice.", nameof(infoStr));
        }
    }

    /// <summary>Empties the manifest.</summary>
    public void Dispose() => dicFileInfo.Clear();

    private static T ParseField<T>(string field, string line, Func<string, T> parse)
    {
        try
        {
            return parse(field);
        }
        catch (FormatException e)
        {
            throw new FormatException($"Manifest line \"{line}\": \"{field}\" is not a valid {typeof(T).Name}.", e);
        }
        catch (OverflowException e)
        {
            throw new OverflowException($"Manifest line \"{line}\": \"{field}\" is out of range for {typeof(T).Name}.", e);
        }
    }
}
