/*
 * Rewrites a loaded package on disk and expects the running program to follow. A watcher notices
 * the change, and frames must keep running for the swap to happen. A good change replaces the
 * package and announces old and new; a bad one is logged as an error and leaves the loaded package
 * in place. Log and reload events are collected in lists that the test polls.
 */
using Orvane.Engine;
using Orvane.Gui.Packages;

namespace Orvane.Gui.Tests;

public sealed class LiveReloadTests
{
    [Fact]
    public void A_package_changed_on_disk_is_reloaded_and_one_that_no_longer_parses_keeps_the_old()
    {
        using var stage = new GuiTestStage();
        var errors = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        }
        EngineLog.MessageLogged += OnLog;
        var swaps = new List<(GuiPackage Old, GuiPackage New)>();
        void OnReloaded(GuiPackage old, GuiPackage fresh) => swaps.Add((old, fresh));
        GuiPackage.PackageReloaded += OnReloaded;
        // Being declared after the stage, the watcher is disposed before it, and so before the
        // stage deletes the folder being watched.
        using var watcher = GuiPackageWatcher.Start(Path.Combine(stage.AssetsDirectory, "Resources"));
        watcher.SettleTime = TimeSpan.FromMilliseconds(50);
        try
        {
            var file = Path.Combine(stage.AssetsDirectory, "Resources", "fui", "Test.json");
            var original = stage.Package!;
            // The new size proves that the file was read again: the button built below must
            // measure 300 x 90 instead of 200 x 80.
            File.WriteAllText(file, File.ReadAllText(file).Replace("\"size\": [200, 80], \"sound\"", "\"size\": [300, 90], \"sound\"", StringComparison.Ordinal));

            Assert.True(FramesUntil(stage, () => swaps.Count == 1), "the changed package was not reloaded within a second");
            var fresh = GuiPackage.GetByPath(GuiTestStage.PackagePath)!;
            Assert.Same(original, swaps[0].Old);
            Assert.Same(fresh, swaps[0].New);
            Assert.NotSame(original, fresh);
            var button = fresh.CreateObject("Button");
            Assert.Equal((300f, 90f), (button.Width, button.Height));
            Assert.True(original.GetItem("a0")!.Texture is null, "the old package's atlas is released");
            Assert.NotNull(fresh.GetItem("a0")!.Texture);

            // This is valid JSON, but the component has no size, so it is the package reader that
            // refuses it.
            File.WriteAllText(file, "{ \"id\": \"tst8pk01\", \"name\": \"Test\", \"items\": [ { \"id\": \"x\", \"type\": \"component\" } ] }");
            Assert.True(FramesUntil(stage, () => errors.Count > 0), "the broken package was not reported");
            Assert.Contains("item 'x'", errors[0], StringComparison.Ordinal);
            Assert.Contains("keeps what it had", errors[0], StringComparison.Ordinal);
            Assert.Same(fresh, GuiPackage.GetByPath(GuiTestStage.PackagePath));
            Assert.Single(swaps);
        }
        finally
        {
            // Both events are static and would otherwise keep calling these handlers during later
            // tests.
            GuiPackage.PackageReloaded -= OnReloaded;
            EngineLog.MessageLogged -= OnLog;
        }
    }

    /// <summary>
    /// Runs frames until the condition holds and gives false after one second. The condition is
    /// tested after a frame, never before the first.
    /// </summary>
    private static bool FramesUntil(GuiTestStage stage, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(1))
        {
            stage.Frames(1);
            if (done())
            {
                return true;
            }
            // The watcher works in real time while frames advance by a fixed step, so the pause
            // gives the change time to arrive.
            Thread.Sleep(10);
        }
        return false;
    }
}
