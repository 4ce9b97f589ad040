using System.Collections.ObjectModel;
using Orvane.Engine;

namespace Pellam;

/// <summary>Loads the channel table and finds data files (downloaded copy first, then packaged).</summary>
public static class CsvLoader
{
    public const string CHANNEL_TABLE = "channel.csv";

    /// <summary>A column mapping without conversions.</summary>
    public static readonly IReadOnlyDictionary<string, CsvColumn> EMPTY_COLUMN =
        new ReadOnlyDictionary<string, CsvColumn>(new Dictionary<string, CsvColumn>());

    private static readonly IReadOnlyDictionary<string, CsvColumn> s_channelColumns =
        new ReadOnlyDictionary<string, CsvColumn>(new Dictionary<string, CsvColumn>
        {
            ["source"] = new(CsvColumn.ToInt32),
            ["mode"] = new(CsvColumn.ToInt32),
        });

    /// <summary>
    /// The text of the release's "data/fileName" when the release in force lists it with a matching
    /// MD5, else of <c>persistent/channel/data/fileName</c> when the channel is set and the file exists,
    /// else of the packaged resource "data/" + the file name without extension, else the empty string.
    /// </summary>
    public static string ReadTextFromDataPath(string channel, string fileName) => ReadTextFromDataPath(channel, fileName, out _);

    /// <summary>
    /// As <see cref="ReadTextFromDataPath(string, string)"/>; <paramref name="source"/> tells where the text
    /// came from (the downloaded file's path or the packaged resource), for error messages.
    /// </summary>
    public static string ReadTextFromDataPath(string channel, string fileName, out string source)
    {
        if (!string.IsNullOrEmpty(channel))
        {
            if (new Orlux.InstalledRelease(Application.PersistentDataPath, channel).ReadReleaseFile("data/" + fileName) is { } verified)
            {
                source = "release file 'data/" + fileName + "'";
                return new StreamReader(new MemoryStream(verified), detectEncodingFromByteOrderMarks: true).ReadToEnd();
            }
            var path = Path.Combine(Application.PersistentDataPath, channel, "data", fileName);
            if (File.Exists(path))
            {
                source = path;
                return File.ReadAllText(path);
            }
        }
        var resource = "data/" + Path.ChangeExtension(fileName, null);
        source = "packaged resource '" + resource + "'";
        return Resources.LoadText(resource) ?? string.Empty;
    }

    /// <summary>
    /// Reads the whole channel table. A second row with the same name fails the load
    /// (<see cref="ArgumentException"/>); rows without a name (empty lines) are skipped.
    /// </summary>
    public static Dictionary<string, GameChannel> LoadGameChannels(string channel)
    {
        var text = ReadTextFromDataPath(channel, CHANNEL_TABLE, out var source);
        var channels = new Dictionary<string, GameChannel>(StringComparer.Ordinal);
        var row = 1;
        CsvBaseLoader.ReadCsvString<GameChannel>(text, s_channelColumns, record =>
        {
            row++;
            if (record.name is null)
            {
                return;
            }
            if (!channels.TryAdd(record.name, record))
            {
                throw new ArgumentException($"Duplicate channel name in {source} row {row}: {record.name}");
            }
        }, source);
        return channels;
    }

    /// <summary>The record named <paramref name="channel"/>; throws "Channel not found: " + name otherwise.</summary>
    public static GameChannel LoadGameChannel(string channel)
    {
        if (LoadGameChannels(channel).TryGetValue(channel, out var record))
        {
            return record;
        }
        throw new KeyNotFoundException("Channel not found: " + channel);
    }
}
