/*
 * Exercises how channel tables are located, parsed and turned into GameChannel objects, working on
 * real files on disk. The constructor starts a HostEngine whose resources folder is seeded with a
 * packaged channel.csv. A test then adds a downloaded copy under the persistent folder, deletes
 * the packaged one or leaves it as it is, and calls CsvLoader. xUnit creates and disposes the
 * class for each case, so the seeding runs again every time.
 */
using Pellam;

namespace Orvane.Game.Tests.Host;

public class CsvLoaderTests : IDisposable
{
    private readonly HostEngine _engine;

    public CsvLoaderTests()
    {
        _engine = new HostEngine("1.0.0", resources =>
        {
            Directory.CreateDirectory(Path.Combine(resources, "data"));
            // The rows cover the awkward inputs: a quoted comma, a source that is not a number,
            // rows with fewer cells than the header, and a blank line.
            File.WriteAllText(Path.Combine(resources, "data", "channel.csv"),
                "mode,name,source,extra\n" +
                "0,dev,1,ignored\n" +
                "1,google,101\n" +
                "1,nine,102\n" +
                "1,\"a,b\",abc\n" +
                "0,short\n" +
                "\n");
        });
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_packaged_table_loads_with_enum_columns_in_any_order()
    {
        var channels = CsvLoader.LoadGameChannels("dev");

        // Five keys in file order: the quoted cell keeps its comma, and the blank line adds no
        // channel.
        Assert.Equal(["dev", "google", "nine", "a,b", "short"], channels.Keys);
        var google = channels["google"];
        Assert.Equal((GameChannel.Source.GOOGLE, GameChannel.EnvMode.Production), (google.source, google.mode));
        Assert.True(google.isGoogle && google.isEnabled64Bit && google.isProduction && !google.isNineGame);
        Assert.True(channels["nine"].isNineGame);
        Assert.False(channels["nine"].isEnabled64Bit);
        // The source cell "abc" ends up as 0 instead of failing the load.
        Assert.Equal((GameChannel.Source)0, channels["a,b"].source);
        // The row "0,short" stops after the name, so source stays at 0 while mode is still read
        // from its first cell.
        Assert.Equal(((GameChannel.Source)0, GameChannel.EnvMode.Development), (channels["short"].source, channels["short"].mode));
        Assert.Null(channels["dev"].addition);
        Assert.Equal(string.Empty, channels["dev"].GetValue("anything"));
    }

    [Fact]
    public void A_downloaded_table_replaces_the_packaged_one()
    {
        var data = Path.Combine(_engine.PersistentDir, "dev", "data");
        Directory.CreateDirectory(data);
        // The packaged row for dev has mode 0 and this one has mode 1, so isProduction shows which
        // table was read. The columns are reordered too, because they are matched by header name.
        File.WriteAllText(Path.Combine(data, "channel.csv"), "name,source,mode\ndev,1,1\n");

        Assert.True(CsvLoader.LoadGameChannel("dev").isProduction);
    }

    /// <summary>
    /// Row numbers count the header as row 1, so the second dev line is row 3. The first case fails
    /// although the packaged table has a dev row: a downloaded table replaces the whole packaged
    /// one, with no fallback for single channels.
    /// </summary>
    [Theory]
    [InlineData("name,source,mode\n", "Channel not found: dev")]
    [InlineData("name,source,mode\ndev,1,0\ndev,101,1\n", "Duplicate channel name in FILE row 3: dev")]
    [InlineData("name,source,mode\ndev,1,0,9\n", "FILE: CSV row 2 has 4 cells")]
    [InlineData("name,source,mode,isProduction\ndev,1,0,x\n", "FILE: CSV row 2: cannot store")]
    public void Bad_downloaded_tables_fail_the_load_naming_file_and_row(string table, string message)
    {
        var data = Path.Combine(_engine.PersistentDir, "dev", "data");
        Directory.CreateDirectory(data);
        var file = Path.Combine(data, "channel.csv");
        File.WriteAllText(file, table);

        var e = Assert.ThrowsAny<Exception>(() => CsvLoader.LoadGameChannel("dev"));
        // FILE stands for the downloaded path, which is known only at run time and so cannot
        // appear in the attribute.
        Assert.Contains(message.Replace("FILE", file, StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void Without_any_table_the_grid_is_empty_and_the_lookup_fails()
    {
        File.Delete(Path.Combine(_engine.ResourcesDir, "data", "channel.csv"));

        // A table missing from both places reads as empty text; only the channel lookup after it
        // throws.
        Assert.Equal(string.Empty, CsvLoader.ReadTextFromDataPath("dev", "channel.csv"));
        var e = Assert.Throws<KeyNotFoundException>(() => CsvLoader.LoadGameChannel("dev"));
        Assert.Equal("Channel not found: dev", e.Message);
        Assert.Contains(_engine.Log.Entries, x => x.Level == LogCapture.Error && x.Text.EndsWith("]: dataGrid is empty!"));
    }

    [Theory]
    [InlineData("", "probe.txt", false)]
    [InlineData("dev", "probe.txt", true)]
    [InlineData("", "sub/probe.txt", false)]
    [InlineData("dev", "sub/probe.txt", true)]
    public void The_data_lookup_reads_the_download_only_for_a_named_channel(string channel, string fileName, bool fromDownload)
    {
        // Path.Combine skips an empty segment, so for channel "" this file lands directly in the
        // persistent data folder. It exists there and must still be ignored.
        var downloaded = Path.Combine(_engine.PersistentDir, channel, "data", fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(downloaded)!);
        File.WriteAllText(downloaded, "downloaded");
        var packaged = Path.Combine(_engine.ResourcesDir, "data", fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(packaged)!);
        File.WriteAllText(packaged, "packaged");

        Assert.Equal(fromDownload ? "downloaded" : "packaged", CsvLoader.ReadTextFromDataPath(channel, fileName));
    }

    [Theory]
    [InlineData("  tarnwell_dev \r\n", "tarnwell_dev")]
    [InlineData(null, "")]
    public void The_channel_marker_is_trimmed_or_empty(string? marker, string expected)
    {
        var path = Path.Combine(_engine.ResourcesDir, "ch");
        // A null marker writes no file, which makes that case the one for a missing marker.
        if (marker is not null)
        {
            File.WriteAllText(path, marker);
        }
        Assert.Equal(expected, GameChannel.currentChannelName);
    }

    [Fact]
    public void GetValue_reads_extra_values()
    {
        var channel = new GameChannel { addition = new() { ["appId"] = "42" } };
        Assert.Equal("42", channel.GetValue("appId"));
        Assert.Equal(string.Empty, channel.GetValue("missing"));
    }
}
