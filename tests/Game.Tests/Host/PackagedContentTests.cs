/*
 * Checks content shipped in the repository's assets directory, not test data. It reads the files
 * straight from disk and parses them with the game's CSV loader or a JSON document, so no engine
 * is started.
 */
using System.Text.Json;
using Pellam;

namespace Orvane.Game.Tests.Host;

public class PackagedContentTests
{
    private static string Resource(string path) => File.ReadAllText(Path.Combine(HostEngine.RepoAssets, "Resources", path));

    [Fact]
    public void The_channel_marker_names_the_development_channel_of_the_packaged_table()
    {
        var channels = new Dictionary<string, GameChannel>();
        // The converters turn the source and mode columns into integers before they are assigned
        // to enum members.
        CsvBaseLoader.ReadCsvString<GameChannel>(Resource("data/channel.csv"),
            new Dictionary<string, CsvColumn> { ["source"] = new(CsvColumn.ToInt32), ["mode"] = new(CsvColumn.ToInt32) },
            c => channels.Add(c.name, c));

        // Trimmed because a text file may end in a line break, which would miss the dictionary
        // key.
        var current = channels[Resource("ch").Trim()];
        Assert.Equal((GameChannel.Source.TARNWELL, GameChannel.EnvMode.Development), (current.source, current.mode));
        Assert.Contains(channels.Values, c => c.isGoogle && c.isProduction);
        Assert.Contains(channels.Values, c => c.isNineGame);
    }

    [Fact]
    public void The_first_scene_carries_the_debug_configuration()
    {
        using var scene = JsonDocument.Parse(Resource("scenes/main.json"));
        // Single requires exactly one Config component across the scene, and GetProperty throws
        // for an object without a components list.
        var config = scene.RootElement.GetProperty("objects").EnumerateArray()
            .SelectMany(o => o.GetProperty("components").EnumerateArray())
            .Single(c => c.GetProperty("type").GetString() == "Pellam.Config, Orvane.Game");
        var fields = config.GetProperty("fields");
        Assert.False(fields.GetProperty("isDebug").GetBoolean());
        Assert.Equal(9000, fields.GetProperty("debugPort").GetInt32());
    }
}
