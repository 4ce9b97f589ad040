/*
 * Takes the in-game update from the player's question to the running downloaded module, with a
 * real local server and a headless engine. The test acts as the main loop: Frames steps the
 * runtime until a condition holds, while the host downloads, switches and restarts the scripts.
 * Afterwards it checks that scripts, tables and UI packages are read from the new release.
 * Settings, channel, packages and module mark are static state, so they are cleared at the end
 * even when an assertion fails. A separate theory covers how a configured server address becomes a
 * version record URL.
 */
using Orlux;
using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Gui;
using Orvane.Gui.Packages;
using Pellam;

namespace Orvane.Update.Tests;

/// <summary>The loading-screen update and the module start on a headless engine with the game's packaged assets.</summary>
public sealed class HotFixHostTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    [Fact]
    public async Task The_player_confirms_watches_the_bar_and_the_downloaded_module_runs()
    {
        await using var world = new UpdateWorld();
        var module = HotFixModules.Build("downloaded");
        const string script = "globalThis.fromRelease = true;\n";
        const string table = "name,source,mode\ntarnwell_dev,1,0\n";
        const string package = "{ \"id\": \"downloaded\" }";
        world.Publish(new Dictionary<string, byte[]>
        {
            ["HotFix.dll"] = module,
            ["js/big.mjs"] = UpdateWorld.Noise(400_000, 5),
            ["js/bundle.mjs"] = UpdateWorld.Text(script),
            ["data/channel.csv"] = UpdateWorld.Text(table),
            ["fui/Common.json"] = UpdateWorld.Text(package),
        });
        await world.StartServer();
        // Spreads the download over many frames; if it ended within one, no bar value between 0
        // and 100 could be sampled.
        world.SlowChunkDelay = TimeSpan.FromMilliseconds(5);
        HotFixModules.ClearMark();
        var runtime = EngineRuntime.Start(new EngineOptions
        {
            AssetsDirectory = Path.Combine(RepositoryRoot(), "assets"),
            PersistentDataDirectory = world.Persistent,
            Backend = new NullBackend(),
            WriteLogFile = false,
        });
        var root = GuiRoot.Attach(runtime);
        // The override and the channel must be in place before the host is added, since the host's
        // update relies on them.
        UpdateSettings.ServerOverride = world.VersionRecordUrl.AbsoluteUri;
        Main.channel = new GameChannel { name = ClientProcess.Channel };
        try
        {
            // The packaged scripts run before the update.
            var game = Pellam.Game.Init(new SceneObject(Main.API_GAME_NAME));
            // One frame is enough to start the packaged scripts as generation 1, the baseline for
            // the restart checked later.
            runtime.RunFrame(1f / 60f);
            Assert.Equal(1, game.ScriptGeneration);
            var hostObject = new SceneObject("HotFix");
            var host = hostObject.AddComponent<HotFixHost>();
            Frames(runtime, () => host.Screen?.Question is not null);

            var screen = host.Screen!;
            // The question must name the total of all five files. Character counts serve as byte
            // counts for the three texts because they are plain ASCII.
            var size = ResourceUpdater.FormatBytes(module.Length + 400_000 + script.Length + table.Length + package.Length);
            Assert.Equal(string.Format(VerCheckLang.Version_Update_Confirm_Content, size), screen.Question);
            Assert.Contains(root.Windows, w => w.Modal && w.IsShowing);
            Assert.Equal(0f, screen.BarValue);
            Assert.True(screen.Answer(ok: true));

            var bar = new List<float>();
            var texts = new HashSet<string?>();
            // The condition doubles as a sampler: it runs before every frame and records the bar
            // and text while the screen exists.
            Frames(runtime, () =>
            {
                if (host.Screen is { } s)
                {
                    bar.Add(s.BarValue);
                    texts.Add(s.StatusText);
                }
                return host.Outcome is not null;
            });

            Assert.Equal(UpdateOutcome.Updated, host.Outcome);
            Assert.Contains(bar, v => v is > 0f and < 100f);
            // Equal to its own sorted copy means that the bar never moved backwards.
            Assert.Equal(bar.Order(), bar);
            // Compares only the first six characters, so the rest of the status text is free to
            // vary.
            Assert.Contains(texts, t => t is not null && t.StartsWith(VerCheckLang.Version_Update[..6], StringComparison.Ordinal));
            Assert.Equal("release", host.Module?.Source);
            // The running scripts were restarted on the release's bundle.
            Assert.Equal(2, game.ScriptGeneration);
            // Polls the script environment, as the restarted bundle may need further frames before
            // its global is set.
            Frames(runtime, () => game.ScriptEnvironment?.Evaluate("globalThis.fromRelease === true") is true);
            Assert.Equal("downloaded started", HotFixModules.Mark);
            // Exactly one frame lies between the two mark checks, so the added "+" shows that the
            // module is driven by the frame loop and not merely started.
            runtime.RunFrame(1f / 60f);
            Assert.Equal("downloaded started+", HotFixModules.Mark);
            // The screen and the packages it added are gone, so the module loads its own.
            Assert.Null(root.GetChild("UpdateScreen"));
            Assert.DoesNotContain(root.Windows, w => w.IsShowing);
            Assert.Null(GuiPackage.GetByPath("fui/Loading"));

            // Scripts, tables and UI package files now come from the release in force.
            Assert.Equal(script, new ScriptModuleLoader(ClientProcess.Channel).ReadFile("bundle.mjs", out var debugPath));
            Assert.StartsWith(world.Persistent, debugPath);
            Assert.Equal(table, CsvLoader.ReadTextFromDataPath(ClientProcess.Channel, "channel.csv"));
            var common = UIPackageUtils.LoadDownloadedOrPackaged("fui/Common", ".json", typeof(TextAsset), out _);
            Assert.Equal(package, Assert.IsType<TextAsset>(common).Text);
            // The release has no fui/Basic, so this lookup must fall back to the packaged file.
            var basic = UIPackageUtils.LoadDownloadedOrPackaged("fui/Basic", ".json", typeof(TextAsset), out _);
            Assert.Contains("\"name\": \"Basic\"", Assert.IsType<TextAsset>(basic).Text);
        }
        finally
        {
            // Undoes the static settings first and shuts the runtime down last, after the GUI root
            // is detached and its packages are removed.
            UpdateSettings.ServerOverride = null;
            Main.channel = null!;
            HotFixModules.ClearMark();
            root.Detach();
            GuiPackage.RemoveAllPackages();
            runtime.Shutdown();
        }
    }

    /// <summary>
    /// A bare host or a path ending in a slash gets version.json added, while an address that
    /// already names a .json file is kept. Other schemes, unparsable text and blanks give null
    /// rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/version.json")]
    [InlineData("http://cdn.example.test/game/", "http://cdn.example.test/game/version.json")]
    [InlineData("https://cdn.example.test/game/live.json", "https://cdn.example.test/game/live.json")]
    [InlineData("ftp://cdn.example.test/", null)]
    [InlineData("not a url", null)]
    [InlineData("  ", null)]
    public void A_configured_server_names_its_version_record(string configured, string? expected)
        => Assert.Equal(expected, UpdateSettings.ToVersionRecordUrl(configured)?.AbsoluteUri);

    /// <summary>
    /// Steps the engine until done returns true, testing it before each frame, so a condition that
    /// already holds costs no frame. The deadline uses the wall clock because the download runs in
    /// real time; the short sleep gives it time to progress, and the failing assertion ends a loop
    /// that would otherwise hang.
    /// </summary>
    private static void Frames(EngineRuntime runtime, Func<bool> done)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the update screen did not get there in time");
            runtime.RunFrame(1f / 60f);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Walks up from the test binaries to the directory holding Orvane.sln, so the packaged assets
    /// are found whatever the build configuration or working directory.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Orvane.sln")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("No Orvane.sln above the tests.");
    }
}
