/*
 * Covers how Settings keeps its values in settings.json across runs of the engine. Most tests open
 * one TestEngine, change the store, let disposal shut the runtime down, then open a second one on
 * the same directory or read the files directly. A save writes settings.json.tmp and then renames
 * it over settings.json, and a file that can't be read is kept as settings.json.corrupt. Settings
 * is static, so the running engine decides which file it works on, and the tests rely on each
 * engine being disposed before the next begins.
 */
namespace Orvane.Engine.Tests;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Passed to TestEngine as its persistent directory. It lies outside the engine's own Root, so
    /// disposing an engine leaves it in place for the next one in the same test.
    /// </summary>
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "orvane-settings-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Shutdown comes before the delete because it saves unsaved changes, which would write
        // into the directory again.
        EngineRuntime.Current?.Shutdown();
        if (Directory.Exists(_dataDirectory))
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
    }

    private string SettingsFile => Path.Combine(_dataDirectory, "settings.json");

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        using (new TestEngine(persistentDirectory: _dataDirectory))
        {
            Settings.SetString("user_selected_language", "zh-CN 中文");
            Settings.SetInt("count", -42);
            Settings.SetFloat("volume", 0.1f);
            Settings.SetInt("gone", 1);
            Settings.DeleteKey("gone");
            Settings.Save();
        }

        using (new TestEngine(persistentDirectory: _dataDirectory))
        {
            Assert.Equal("zh-CN 中文", Settings.GetString("user_selected_language"));
            Assert.Equal(-42, Settings.GetInt("count"));
            Assert.Equal(0.1f, Settings.GetFloat("volume"));
            Assert.False(Settings.HasKey("gone"));
            // The key holds a string, so reading it as an integer yields the caller's default of 7
            // and not a converted value.
            Assert.Equal(7, Settings.GetInt("user_selected_language", 7));
            Assert.Equal("fallback", Settings.GetString("missing", "fallback"));
        }
    }

    [Fact]
    public void Crash_between_write_and_rename_leaves_the_previous_contents()
    {
        using (new TestEngine(persistentDirectory: _dataDirectory))
        {
            Settings.SetString("ELangType", "old");
            Settings.Save();

            // From here on every save dies after writing the temporary file, as a killed process would.
            Settings.SetString("ELangType", "new");
            // The hook runs once the temporary file is written but before it replaces
            // settings.json, so the throw leaves "new" in the .tmp file and "old" in the real one.
            Settings.BeforeCommit = _ => throw new IOException("process killed");
            Assert.Throws<IOException>(Settings.Save);
            Assert.Contains("new", File.ReadAllText(SettingsFile + ".tmp"));
            Assert.Contains("old", File.ReadAllText(SettingsFile));
        }

        using (new TestEngine(persistentDirectory: _dataDirectory))
        {
            // The leftover .tmp file is complete here, yet settings.json wins because it exists
            // and can be read.
            Assert.Equal("old", Settings.GetString("ELangType"));
        }
    }

    [Fact]
    public void Stale_partial_temp_file_is_ignored_and_replaced_by_the_next_save()
    {
        Directory.CreateDirectory(_dataDirectory);
        File.WriteAllText(SettingsFile, "{ \"k\": { \"string\": \"kept\" } }");
        File.WriteAllText(SettingsFile + ".tmp", "{ \"k\": { \"str");
        using (new TestEngine(persistentDirectory: _dataDirectory))
        {
            Assert.Equal("kept", Settings.GetString("k"));
            Settings.SetInt("n", 3);
            Settings.Save();
        }

        // A successful save renames the temporary file, so the stale one has been overwritten and
        // is gone.
        Assert.False(File.Exists(SettingsFile + ".tmp"));
        Assert.Contains("\"kept\"", File.ReadAllText(SettingsFile));
    }

    /// <summary>
    /// With no settings.json, a complete .tmp file is taken as the store. A truncated one is
    /// dropped, and GetString then returns its default, the empty string.
    /// </summary>
    [Theory]
    [InlineData("{ \"k\": { \"string\": \"v\" } }", "v")]
    [InlineData("{ \"k\": { \"str", "")]
    public void Interrupted_first_save_is_recovered_only_when_its_file_is_complete(string temp, string expected)
    {
        Directory.CreateDirectory(_dataDirectory);
        File.WriteAllText(SettingsFile + ".tmp", temp);
        using (new TestEngine(persistentDirectory: _dataDirectory))
        {
            Assert.Equal(expected, Settings.GetString("k"));
        }
    }

    /// <summary>
    /// Only an entry stored as an int under the asked key gives a number. The string "4", an absent
    /// key, broken JSON and a missing file each give null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("{ \"msaa\": { \"int\": 4 } }", 4)]
    [InlineData("{ \"msaa\": { \"string\": \"4\" } }", null)]
    [InlineData("{ \"other\": { \"int\": 4 } }", null)]
    [InlineData("{ not json", null)]
    [InlineData(null, null)]
    public void Peeking_an_integer_reads_the_file_without_opening_the_store(string? content, int? expected)
    {
        Directory.CreateDirectory(_dataDirectory);
        if (content is not null)
        {
            File.WriteAllText(SettingsFile, content);
        }
        Assert.Equal(expected, Settings.PeekInt(SettingsFile, "msaa"));
        // A null FilePath shows that peeking has not opened the store, so it can be used before a
        // runtime starts.
        Assert.Null(Settings.FilePath);
    }

    /// <summary>
    /// The cases are broken JSON, a root that isn't an object, a value that doesn't fit its type,
    /// an unknown type name and an empty file. One bad entry condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"k\": { \"int\": \"text\" } }")]
    [InlineData("{ \"k\": { \"colour\": 1 } }")]
    [InlineData("")]
    public void Corrupt_file_is_logged_moved_aside_and_treated_as_empty(string content)
    {
        Directory.CreateDirectory(_dataDirectory);
        File.WriteAllText(SettingsFile, content);
        var errors = new List<string>();
        EngineLog.MessageLogged += (level, message) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        };
        // TestEngine installs its own sink only after Start returns, so this one receives what is
        // logged while the store loads.
        EngineLog.Sink = new RecordingSink();
        using (new TestEngine(persistentDirectory: _dataDirectory))
        {
            Assert.False(Settings.HasKey("k"));
            Assert.Contains(errors, e => e.Contains(SettingsFile, StringComparison.Ordinal));
            Assert.Equal(content, File.ReadAllText(SettingsFile + ".corrupt"));
            Assert.False(File.Exists(SettingsFile));
        }

        // The next run neither repeats the error nor loses the kept file.
        errors.Clear();
        using (new TestEngine(persistentDirectory: _dataDirectory))
        {
            Assert.Empty(errors);
            Assert.Equal(content, File.ReadAllText(SettingsFile + ".corrupt"));
        }
    }

    [Fact]
    public void Unsaved_changes_are_saved_at_pause_and_shutdown()
    {
        using (var engine = new TestEngine(persistentDirectory: _dataDirectory))
        {
            Settings.SetInt("paused", 1);
            engine.Runtime.Pause(true);
            Assert.Contains("paused", File.ReadAllText(SettingsFile));
            // Set after the pause has already saved, so only the shutdown on disposal can bring
            // this key into the file.
            Settings.SetInt("shutdown", 2);
        }

        Assert.Contains("shutdown", File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void Save_before_start_is_refused()
    {
        Settings.SetInt("x", 1);
        Assert.Throws<InvalidOperationException>(Settings.Save);
        // Clears the unsaved value from the static store so that it doesn't carry over into a
        // later test.
        Settings.DeleteAll();
    }
}
