/*
 * Checks where ScriptModuleLoader finds a module, which copy wins and what it reports as debug
 * path. The constructor lays out packaged files in a temporary tree, starts an engine runtime over
 * it and builds a device-mode loader. Tests then add downloads through Download, which keeps the
 * manifest on disk in step with the _manifest builder, and query the loader with FileExists and
 * ReadFile. Warnings logged meanwhile gather in _warnings, so a test can tell a silent choice from
 * a refused file.
 */
using System.Security.Cryptography;
using System.Text;
using Orvane.Engine;
using Pellam;

namespace Orvane.Game.Tests.Scripting;

public sealed class ScriptModuleLoaderTests : IDisposable
{
    private const string Channel = "ch1";
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvane-loader-" + Guid.NewGuid().ToString("N"));
    private readonly string _persistent;
    private readonly string _resources;
    private readonly EngineRuntime _runtime;
    private readonly List<string> _warnings = new();
    /// <summary>
    /// Holds the header line and grows with each listed download, so entries from earlier calls
    /// survive when the file is rewritten.
    /// </summary>
    private readonly StringBuilder _manifest = new("1|test\n");
    private readonly ScriptModuleLoader _loader;

    public ScriptModuleLoaderTests()
    {
        _persistent = Path.Combine(_root, "persistent");
        _resources = Path.Combine(_root, "assets", "Resources");
        Packaged("js/bundle.mjs", "packaged bundle");
        Packaged("js/game.mjs", "packaged game");
        Packaged("js/libs/sub/util.js", "packaged util");
        Packaged("js/config.json", "packaged config");
        // Lies outside js, so it is reached only through the last search path, the resource root.
        Packaged("top.mjs", "packaged top");
        _runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = Path.Combine(_root, "assets"),
            PersistentDataDirectory = _persistent,
            WriteLogFile = false,
        });
        EngineLog.MessageLogged += OnLogged;
        // Built before any manifest exists, so the tests with listed downloads rely on the loader
        // reading the manifest later than its construction.
        _loader = new ScriptModuleLoader(Channel, _persistent, Path.Combine(_root, "assets"), isEditor: false);
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnLogged;
        _runtime.Shutdown();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// The rows cover different places: js itself, js/libs for sub/util.js, a name without ending
    /// that resolves to config.json, and the resource root. The debug path is the name as
    /// requested, not a location on disk.
    /// </summary>
    [Theory]
    [InlineData("bundle.mjs", "packaged bundle", "bundle.mjs")]
    [InlineData("sub/util.js", "packaged util", "sub/util.js")]
    [InlineData("config", "packaged config", "config")]
    [InlineData("top.mjs", "packaged top", "top.mjs")]
    public void Packaged_modules_are_found_with_the_ending_cut_and_the_requested_path_as_debug_path(
        string module, string text, string debugPath)
    {
        Assert.True(_loader.FileExists(module));
        Assert.Equal(text, _loader.ReadFile(module, out var debugpath));
        Assert.Equal(debugPath, debugpath);
    }

    [Fact]
    public void A_listed_download_wins_over_the_packaged_copy_and_the_data_root_over_the_channel_directory()
    {
        Download($"{Channel}/js/bundle.mjs", "channel bundle", listed: true);
        Download($"{Channel}/js/game.mjs", "channel game", listed: true);
        // game.mjs now exists in three places; the data root comes first in the search order, so
        // this copy must win.
        Download("game.mjs", "root game", listed: true);

        Assert.Equal("channel bundle", _loader.ReadFile("bundle.mjs", out var bundlePath));
        // For a download the debug path is the file on disk. The channel part is joined with a
        // forward slash, as the loader's search path is, so the strings also match on Windows.
        Assert.Equal(Path.Combine(_persistent, Channel + "/js", "bundle.mjs"), bundlePath);
        Assert.Equal("root game", _loader.ReadFile("game.mjs", out var gamePath));
        Assert.Equal(Path.Combine(_persistent, "game.mjs"), gamePath);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_data_directory_given_with_a_trailing_separator_still_trusts_listed_downloads()
    {
        Download($"{Channel}/js/bundle.mjs", "channel bundle", listed: true);
        var loader = new ScriptModuleLoader(Channel, _persistent + "/", Path.Combine(_root, "assets"), isEditor: false);

        Assert.Equal("channel bundle", loader.ReadFile("bundle.mjs", out _));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// The first row leaves the file out of the manifest; the second lists it with a digest that
    /// differs from that of its content.
    /// </summary>
    [Theory]
    [InlineData(false, null, "is not listed in ABFiles.txt")]
    [InlineData(true, "0123456789abcdef0123456789abcdef", "does not match its MD5 in ABFiles.txt")]
    public void An_unlisted_or_altered_download_is_skipped_with_a_warning_naming_it(bool listed, string? digest, string reason)
    {
        var path = Download($"{Channel}/js/bundle.mjs", "tampered bundle", listed, digest);

        // Still true, because the packaged copy answers once the download is passed over.
        Assert.True(_loader.FileExists("bundle.mjs"));
        Assert.Equal("packaged bundle", _loader.ReadFile("bundle.mjs", out var debugpath));
        Assert.Equal("bundle.mjs", debugpath);
        Assert.Contains(_warnings, w => w.Contains(path, StringComparison.Ordinal) && w.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>
    /// Both rows try an absolute path and a ../ path. In the second, the manifest lists the outside
    /// file with its correct digest and length, 7, so only its location can be the ground for
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_download_reached_outside_the_data_directory_is_refused(bool listedByRelativePath)
    {
        var outside = Path.Combine(_root, "outside.mjs");
        File.WriteAllText(outside, "outside");
        if (listedByRelativePath)
        {
            _manifest.Append($"../outside.mjs|{Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes("outside")))}|7\n");
            // Nothing has been downloaded in this test, so the directory may not exist yet.
            Directory.CreateDirectory(_persistent);
            File.WriteAllText(Path.Combine(_persistent, ScriptModuleLoader.ManifestFileName), _manifest.ToString());
        }

        Assert.False(_loader.FileExists(outside));
        Assert.Null(_loader.ReadFile("../outside.mjs", out _));
        Assert.NotEmpty(_warnings);
    }

    [Fact]
    public void A_module_nowhere_is_neither_found_nor_read()
    {
        Assert.False(_loader.FileExists("missing.mjs"));
        Assert.Null(_loader.ReadFile("missing.mjs", out var debugpath));
        // A miss yields a null text but an empty, non-null debug path.
        Assert.Equal(string.Empty, debugpath);
    }

    /// <summary>
    /// On a device the download directories precede the packaged resources. In the editor the
    /// project's own Resources directories take their place, and the persistent directory is not
    /// searched. The /project path is only turned into strings here, so it need not exist.
    /// </summary>
    [Fact]
    public void Search_paths_follow_the_device_and_editor_orders()
    {
        Assert.Equal(
            new[] { _persistent, Path.Combine(_persistent, "ch1/js"), "$Resources/js", "$Resources/js/libs", "$Resources/" },
            _loader.SearchPaths);
        var editor = new ScriptModuleLoader(Channel, _persistent, "/project", isEditor: true);
        Assert.Equal(
            new[] { "/project/Resources", "/project/Resources/js", "/project/Resources/js/libs", "$Resources/js", "$Resources/js/libs", "$Resources/" },
            editor.SearchPaths);
    }

    /// <summary>
    /// Just one ending is removed, so js/x.mjs.js becomes js/x.mjs and not js/x; .json is not a
    /// script ending and stays.
    /// </summary>
    [Theory]
    [InlineData("js/bundle.mjs", "js/bundle")]
    [InlineData("js/libs/a/b.js", "js/libs/a/b")]
    [InlineData("js/data.json", "js/data.json")]
    [InlineData("js/x.mjs.js", "js/x.mjs")]
    public void Resource_load_paths_cut_one_script_ending(string path, string expected)
        => Assert.Equal(expected, ScriptModuleLoader.ToResourceLoadPath(path));

    /// <summary>
    /// Other levels are dropped, since tests assert that the list is empty and ordinary log lines
    /// would break that.
    /// </summary>
    private void OnLogged(LogLevel level, string text)
    {
        if (level == LogLevel.Warning)
        {
            _warnings.Add(text);
        }
    }

    private void Packaged(string name, string text)
    {
        var path = Path.Combine(_resources, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Writes a file below the persistent directory and returns its full path. The manifest is
    /// rewritten even for an unlisted file, so that case tests a missing entry and not a missing
    /// manifest. A given digest has an effect only when listed is true.
    /// </summary>
    private string Download(string relative, string text, bool listed, string? digest = null)
    {
        var path = Path.Combine(_persistent, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        if (listed)
        {
            // Computes the matching digest unless the caller supplied one, which is how a mismatch
            // is staged.
            digest ??= Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
            // The length counts characters, which equals the byte count only while the test texts
            // stay ASCII.
            _manifest.Append($"{relative}|{digest}|{text.Length}\n");
        }

        File.WriteAllText(Path.Combine(_persistent, ScriptModuleLoader.ManifestFileName), _manifest.ToString());
        return path;
    }
}
