/*
 * Checks where the engine places its data directories and which application facts it reports. One
 * test calls the path lookup directly under a changed environment variable, one reads the static
 * Application and Screen values of a running TestEngine, and one expects the start itself to fail.
 */
namespace Orvane.Engine.Tests;

public sealed class PathsTests
{
    /// <summary>
    /// An expected value of null stands for the fallback under the home directory, used when the
    /// variable is unset or relative.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/Orvane")]
    [InlineData("", null)]
    [InlineData("relative/dir", null)]
    public void Persistent_directory_follows_xdg_data_home_when_it_is_absolute(string xdg, string? expected)
    {
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // Null removes the variable, so the empty case tests it as unset.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg.Length == 0 ? null : xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "Orvane"), EnginePaths.DefaultPersistentDataDirectory());
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when the assertion
            // fails.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void Options_override_the_directories_and_application_facts()
    {
        using var engine = new TestEngine(o =>
        {
            o.ApplicationVersion = "2.3.4.5";
            o.ApplicationIdentifier = "com.example.test";
        });
        Assert.Equal(engine.PersistentDirectory, Application.PersistentDataPath);
        Assert.Equal(engine.AssetsDirectory, Application.DataPath);
        Assert.Equal(Path.Combine(engine.AssetsDirectory, "PackagedData"), Application.PackagedDataPath);
        Assert.StartsWith(engine.PersistentDirectory, Application.TemporaryCachePath);
        Assert.Equal("2.3.4.5", Application.Version);
        Assert.Equal("com.example.test", Application.Identifier);
        Assert.Equal(RuntimePlatform.Desktop, Application.Platform);
        Assert.Empty(Screen.CutOuts);
        Assert.Equal(new RectF(0, 0, 540, 960), Screen.SafeArea);
    }

    /// <summary>
    /// One part, five parts, a part that is no number and an empty text are refused, while the test
    /// above starts with the four parts 2.3.4.5.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1.x")]
    [InlineData("")]
    public void Malformed_versions_are_refused_at_start(string version)
    {
        var e = Assert.Throws<ArgumentException>(() => EngineRuntime.Start(new EngineOptions { ApplicationVersion = version, PersistentDataDirectory = Path.GetTempPath() }));
        Assert.Contains($"'{version}'", e.Message);
        // A refused start must leave no current runtime behind, as nothing here would dispose it.
        Assert.Null(EngineRuntime.Current);
    }
}
