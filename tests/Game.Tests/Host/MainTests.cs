/*
 * Exercises the boot in Main: the version reset of persistent data, the channel lookup and the
 * creation of the Game host object. Start builds an engine whose resources hold a channel marker
 * "ch" and a channel table. Some tests then call a Main method directly, while others load the
 * first scene, which runs the whole boot. Tests that compare versions pass the same persistent
 * directory to successive engines.
 */
using Orvane.Engine;
using Pellam;

namespace Orvane.Game.Tests.Host;

public class MainTests : IDisposable
{
    /// <summary>
    /// The mode column separates development (0) from production (1), so isProduction reveals which
    /// table a boot has read.
    /// </summary>
    private const string Table = "name,source,mode\ndev,1,0\ngoogle,101,1\n";
    private HostEngine? _engine;

    public void Dispose() => _engine?.Dispose();

    private HostEngine Start(string version, string? channelMarker = "dev", string persistent = "")
    {
        // Engines share static state, so the previous one must be gone before the next starts; a
        // test may therefore call Start repeatedly.
        _engine?.Dispose();
        _engine = new HostEngine(version, resources =>
        {
            if (channelMarker is not null)
            {
                File.WriteAllText(Path.Combine(resources, "ch"), channelMarker);
            }
            Directory.CreateDirectory(Path.Combine(resources, "data"));
            File.WriteAllText(Path.Combine(resources, "data", "channel.csv"), Table);
        }, persistent);
        return _engine;
    }

    // stored "v" (null: no file), installed version, whether the reset runs, "v" afterwards.
    [Theory]
    [InlineData(null, "1.0.0", true, "1.0.0")]
    [InlineData("1.0.0", "1.0.0", false, "1.0.0")]
    [InlineData(" 1.0.0\n", "1.0.0", false, " 1.0.0\n")]
    [InlineData("2.1", "1.9.9", false, "2.1")]
    [InlineData("1.2", "1.2.0", true, "1.2.0")]
    [InlineData("1.2.0", "1.2", false, "1.2.0")]
    [InlineData("1.2.3", "1.2.3.1", true, "1.2.3.1")]
    [InlineData("1.10", "1.9", false, "1.10")]
    [InlineData("garbage", "1.0", true, "1.0")]
    [InlineData("", "1.0", true, "1.0")]
    public void Version_reset_runs_only_for_a_strictly_newer_installed_version(string? stored, string installed, bool resets, string after)
    {
        // Parts compare as numbers, so stored 1.10 is newer than 1.9. A missing part ranks below
        // zero: stored 1.2 is older than 1.2.0 and resets, while the reverse does not. Surrounding
        // white space is ignored, and without a reset the file keeps its exact text.
        var engine = Start(installed);
        var persistent = engine.PersistentDir;
        var v = Path.Combine(persistent, "v");
        if (stored is not null)
        {
            File.WriteAllText(v, stored);
        }
        var downloaded = Path.Combine(persistent, "dev", "data", "channel.csv");
        Directory.CreateDirectory(Path.GetDirectoryName(downloaded)!);
        // Stands for data downloaded by the stored version, which a reset has to discard.
        File.WriteAllText(downloaded, Table);
        File.WriteAllText(Path.Combine(persistent, "fixedResource"), "x");
        // Belongs to neither the channel directory nor fixedResource, so it must survive a reset
        // too.
        File.WriteAllText(Path.Combine(persistent, "other"), "kept");

        Main.UpdatePersistentData("dev");

        Assert.Equal(!resets, Directory.Exists(Path.Combine(persistent, "dev")));
        Assert.Equal(!resets, File.Exists(Path.Combine(persistent, "fixedResource")));
        Assert.True(File.Exists(Path.Combine(persistent, "other")));
        Assert.Equal(after, File.ReadAllText(v));
        // Unreadable text is logged and then treated as older. A missing file also resets, but
        // without this message.
        Assert.Equal(stored is "garbage" or "", engine.Log.Entries.Any(e => e.Text.Contains("Read version file failed!")));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    public void A_channel_name_without_its_own_directory_never_deletes_the_data_directory(string name)
    {
        // Combined with the persistent path, "" and "." mean the data directory itself and ".."
        // means its parent, so deleting by such a name would wipe far more than one channel.
        var engine = Start("2.0");
        var persistent = engine.PersistentDir;
        File.WriteAllText(Path.Combine(persistent, "keep.txt"), "kept");
        Directory.CreateDirectory(Path.Combine(persistent, "dev"));
        File.WriteAllText(Path.Combine(persistent, "fixedResource"), "x");

        Main.UpdatePersistentData(name);

        Assert.True(File.Exists(Path.Combine(persistent, "keep.txt")));
        Assert.True(Directory.Exists(Path.Combine(persistent, "dev")));
        // The rest of the reset still happens: fixedResource goes and the new version is stored.
        Assert.False(File.Exists(Path.Combine(persistent, "fixedResource")));
        Assert.Equal("2.0", File.ReadAllText(Path.Combine(persistent, "v")));
    }

    [Fact]
    public void Booting_twice_resets_only_when_a_newer_version_is_installed()
    {
        // Owned by the test rather than by an engine, because it has to last through three boots.
        var persistent = Directory.CreateTempSubdirectory("orvane-boot-").FullName;
        try
        {
            var first = Start("1.0.0", persistent: persistent);
            first.LoadFirstScene();
            Assert.Equal("1.0.0", File.ReadAllText(Path.Combine(persistent, "v")));
            Assert.Equal("dev", Main.channel.name);
            Assert.NotNull(SceneObject.Find(Main.API_GAME_NAME)?.GetComponent<Pellam.Game>());
            Assert.False(Input.MultiTouchEnabled);
            Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
            Assert.Contains(first.Log.Entries, e => e.Text.EndsWith("]: Package Info:    dev    " + Application.Identifier));
            // Compares the whole text, so this message carries no time stamp, unlike the lines
            // from Log.
            Assert.Contains(first.Log.Entries, e => e.Text == "Main - InitializeOnLoad");

            var downloaded = Path.Combine(persistent, "dev", "data");
            Directory.CreateDirectory(downloaded);
            // Differs from the packaged table in dev's mode, 1 instead of 0. At the same version
            // the boot reads this copy, so isProduction turns true.
            File.WriteAllText(Path.Combine(downloaded, "channel.csv"), "name,source,mode\ndev,1,1\n");
            File.WriteAllText(Path.Combine(persistent, "fixedResource"), "x");

            var same = Start("1.0.0", persistent: persistent);
            same.LoadFirstScene();
            Assert.True(Main.channel.isProduction);
            Assert.True(File.Exists(Path.Combine(persistent, "fixedResource")));

            var newer = Start("1.1.0", persistent: persistent);
            newer.LoadFirstScene();
            // The reset has to run before the channel is read: with the download gone, the
            // packaged mode 0 applies and isProduction is false again.
            Assert.False(Directory.Exists(Path.Combine(persistent, "dev")));
            Assert.False(File.Exists(Path.Combine(persistent, "fixedResource")));
            Assert.Equal("1.1.0", File.ReadAllText(Path.Combine(persistent, "v")));
            Assert.False(Main.channel.isProduction);
        }
        finally
        {
            // The engine is stopped before its data directory is deleted beneath it.
            _engine?.Dispose();
            _engine = null;
            Directory.Delete(persistent, recursive: true);
        }
    }

    [Fact]
    public void The_host_takes_its_debug_values_from_the_first_scene()
    {
        var engine = Start("1.0.0");
        // Replaces the boot scene after the engine has started but before the scene is loaded,
        // which is when its content counts.
        File.WriteAllText(Path.Combine(engine.ResourcesDir, "scenes", "boot.json"),
            "{ \"objects\": [ { \"name\": \"Config\", \"components\": [ { \"type\": \"Pellam.Config, Orvane.Game\", " +
            "\"fields\": { \"isDebug\": false, \"debugPort\": -7 } } ] } ] }");

        engine.LoadFirstScene();
        // Lets the loaded objects go through one frame before the host's values and start message
        // are checked.
        engine.Frame();

        Assert.Equal((false, -7), (Pellam.Game.Instance.isDebug, Pellam.Game.Instance.debugPort));
        Assert.Contains(engine.Log.Entries, e => e.Text.EndsWith("]: Game Start End..."));

        // The host outlives the first scene.
        var host = Pellam.Game.Instance;
        // Fetched before the reload so that its destruction can be compared with the survival of
        // the host.
        var firstConfig = SceneObject.FindFirst<Config>()!;
        SceneManager.LoadScene(HostEngine.BootScene);
        engine.Frame();
        Assert.True(firstConfig.IsDestroyed);
        Assert.Same(host, SceneObject.Find(Main.API_GAME_NAME)?.GetComponent<Pellam.Game>());
        Assert.False(host.IsDestroyed);
    }

    [Fact]
    public void An_unknown_channel_stops_the_boot_with_an_error_and_no_host()
    {
        var engine = Start("1.0.0", channelMarker: "nowhere");
        // The failure is logged instead of thrown, so neither the load nor the following frame
        // raises an exception.
        engine.LoadFirstScene();
        engine.Frame();

        Assert.Contains(engine.Log.Entries, e => e.Level == LogCapture.Error && e.Text.Contains("Channel not found: nowhere"));
        Assert.Null(SceneObject.Find(Main.API_GAME_NAME));
    }

    [Fact]
    public void An_existing_host_object_is_reused_without_a_second_host()
    {
        var engine = Start("1.0.0");
        var existing = new SceneObject(Main.API_GAME_NAME);
        // Sets up the host by hand, so the boot finds an object of that name already holding its
        // component.
        var host = Pellam.Game.Init(existing);

        // Calls the boot directly, without a scene load that could affect the existing object.
        Main.InitializeOnLoad();

        Assert.Same(existing, SceneObject.Find(Main.API_GAME_NAME));
        Assert.Single(existing.GetComponents<Pellam.Game>());
        Assert.Same(host, Pellam.Game.Instance);
    }
}
