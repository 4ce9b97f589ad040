/*
 * Runs a real game on a host engine whose packaged scripts are two small modules, then rewrites or
 * adds a module on disk and watches the scripts restart. The constructor writes the modules, turns
 * watching on and starts the game; each test then steps frames until an expected log line appears.
 * The log is the main evidence, because the bundle writes the version it imported every time it
 * runs. The watch option is static, so disposal must clear it.
 */
using System.Diagnostics;
using Orvane.Engine;
using Orvane.Game.Tests.Host;
using Pellam;

namespace Orvane.Game.Tests.Scripting;

/// <summary>With the watch option, a changed script module restarts the scripts while the game runs.</summary>
public sealed class ScriptReloadTests : IDisposable
{
    private readonly HostEngine _engine;
    private readonly Pellam.Game _game;

    public ScriptReloadTests()
    {
        _engine = new HostEngine(prepareResources: resources =>
        {
            Directory.CreateDirectory(Path.Combine(resources, "js", "libs"));
            // Only version 1 registers a message handler, so after a switch to version 2 any
            // handler still present would have to be a leftover.
            File.WriteAllText(Path.Combine(resources, "js", "bundle.mjs"), """
                import { version } from './part.mjs';
                const game = native.Pellam.Game.Instance;
                game.ScheduleUpdate(() => { globalThis.frames = (globalThis.frames ?? 0) + 1; });
                globalThis.onScriptReload = () => native.Pellam.Log.Debug('reload hook of', version);
                if (version === 1) {
                    game.SetAndroidMessageHandler((message) => native.Pellam.Log.Debug('handled by', version, message));
                }
                native.Pellam.Log.Debug('bundle ran', version);
                """);
            File.WriteAllText(Path.Combine(resources, "js", "libs", "part.mjs"), "export const version = 1;");
        });
        Main.channel = new GameChannel { name = "test" };
        // Set before Init so that the game starts with watching already on.
        DeveloperOptions.Watch = true;
        _game = Pellam.Game.Init(new SceneObject(Main.API_GAME_NAME));
        _engine.Frame();
    }

    public void Dispose()
    {
        DeveloperOptions.Watch = false;
        _engine.Dispose();
    }

    [Fact]
    public void A_changed_packaged_module_reruns_the_bundle_in_a_new_environment_within_a_second()
    {
        // The first run must finish before the module changes, otherwise version 1 might never be
        // seen. Four spaces separate the logged arguments.
        FramesUntil(() => Logged("bundle ran    1"));
        var first = _game.ScriptEnvironment!;

        var clock = Stopwatch.StartNew();
        File.WriteAllText(Path.Combine(_engine.ResourcesDir, "js", "libs", "part.mjs"), "export const version = 2;");
        FramesUntil(() => Logged("bundle ran    2"));
        clock.Stop();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"the reload took {clock.Elapsed.TotalMilliseconds:F0} ms");
        Assert.True(first.IsDisposed);
        Assert.NotSame(first, _game.ScriptEnvironment);
        // The hook prints the version its own module imported, so a 1 here shows that it ran in
        // the old environment.
        Assert.True(Logged("reload hook of    1"));
        // The old scripts' callbacks left the host: the new bundle set no message handler.
        _game.ReceiveAndroidMessage("after the reload");
        Assert.Contains(_engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("The Android message not handled.", StringComparison.Ordinal));
        // The new bundle's update callback runs once a frame.
        var frames = Convert.ToInt32(_game.ScriptEnvironment!.Evaluate("globalThis.frames ?? 0"));
        _engine.Frame();
        Assert.Equal(frames + 1, _game.ScriptEnvironment!.Evaluate("globalThis.frames"));
    }

    [Fact]
    public void A_download_not_listed_in_the_manifest_restarts_the_scripts_but_is_refused()
    {
        FramesUntil(() => Logged("bundle ran    1"));
        var download = Path.Combine(Application.PersistentDataPath, "test", "js", "part.mjs");
        Directory.CreateDirectory(Path.GetDirectoryName(download)!);
        File.WriteAllText(download, "export const version = 'unchecked';");

        // Generation 2 proves the restart, and the second "bundle ran    1" shows that the
        // packaged module was loaded again instead of the download.
        FramesUntil(() => _game.ScriptGeneration == 2 && Logged("bundle ran    1", times: 2));

        Assert.Contains(_engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(download) && e.Text.Contains("not listed"));
        Assert.False(Logged("bundle ran    unchecked"));
    }

    private bool Logged(string text, int times = 1) => _engine.Log.Entries.Count(e => e.Text.EndsWith(text, StringComparison.Ordinal)) >= times;

    private void FramesUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        // File changes arrive in real time, so the loop sleeps 5 ms between frames and fails after
        // ten seconds with the whole log.
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "timed out; log: " + string.Join(" | ", _engine.Log.Entries.Select(e => e.Text)));
            Thread.Sleep(5);
            _engine.Frame();
        }
    }
}
