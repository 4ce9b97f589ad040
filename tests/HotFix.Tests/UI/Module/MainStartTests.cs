/*
 * Checks the start sequence of Main: engine settings, managers, packages in a fixed order, then
 * the ShowFirstView callback, and only after that isStart. Main.Start reports failures to the log
 * instead of throwing, so the tests look at isStart and stage.Errors. Until isStart is true,
 * Main.Update does not advance the module timers, and a pause holds them later on. Each test sets
 * up a ModuleStage before it assigns ShowFirstView, calls Main.Start and runs frames.
 */
using HotFix_Orvane;
using HotFix_Orvane.CSocket;
using Orvane.Engine;
using Orvane.Gui.Packages;
using Orvane.HotFix.Tests.UI.Views;

namespace Orvane.HotFix.Tests.UI.Module;

public class MainStartTests
{
    /// <summary>
    /// Listed in loading order. The missing-package test depends on it, expecting the entries
    /// before the gap to be loaded and those after it not.
    /// </summary>
    private static readonly string[] Packages = ["fui/Basic", "fui/Common", "fui/Loading", "fui/Main", "fui/Battle"];

    [Fact]
    public void Start_applies_engine_settings_creates_managers_loads_packages_and_shows_first_view()
    {
        using var stage = new ModuleStage();
        // Every setting is first given a value different from the one expected later, so the
        // checks pass only if Main.Start really wrote it.
        Application.TargetFrameRate = 30;
        Application.RunInBackground = false;
        Application.VSyncCount = 1;
        Screen.SleepTimeout = SleepTimeout.SystemSetting;
        Input.MultiTouchEnabled = true;
        var shown = new List<object?>();
        Main.ShowFirstView = manager =>
        {
            // Runs inside the start sequence: packages are already loaded here, but isStart
            // becomes true only after this callback has returned.
            Assert.False(Main.isStart);
            Assert.All(Packages, p => Assert.NotNull(GuiPackage.GetByPath(p)));
            shown.Add(manager.ShowView<MainScreen>("Hello").data);
        };

        Main.Start();
        stage.Frames(1);

        Assert.True(Main.StartTask!.IsCompletedSuccessfully);
        // A failed assertion inside the callback is an exception that Main.Start logs and does not
        // pass on. Showing the logged errors here makes the real cause visible.
        Assert.True(Main.isStart, string.Join("\n", stage.Errors));
        Assert.Equal(["Hello"], shown);
        Assert.Empty(stage.Errors);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.True(Application.RunInBackground);
        Assert.Equal(0, Application.VSyncCount);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
        Assert.False(Input.MultiTouchEnabled);
        Assert.Contains(stage.Logs, l => l.Text.Contains("=====进入热更主程序,启动游戏!!!!====="));

        Assert.Same(Mgr.viewManager, ViewManager.Shared);
        Assert.NotNull(Mgr.viewManager.GetView<MainScreen>());
        Assert.NotNull(Mgr.httpManager);
        Assert.NotNull(Mgr.Lang);
        Assert.NotNull(Mgr.Timer);
        // The socket code and TimeHelper must read the same clock as Mgr.Time, or their server
        // times could drift apart.
        Assert.Same(Mgr.Time, CSocketUtils.ServerClock);
        Assert.Equal(Mgr.Time!.ServerTime, TimeHelper.ServerTimeSource());
    }

    /// <summary>
    /// With missing 2, the first two packages are loaded and the last three are not, since the
    /// sequence ends at the first failure. StartTask still completes successfully, so its state
    /// does not tell whether the module started; isStart does.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_missing_package_ends_the_sequence_at_that_load_and_is_logged(int missing)
    {
        using var stage = new ModuleStage(Packages[missing]);
        var shown = false;
        Main.ShowFirstView = _ => shown = true;

        Main.Start();
        stage.Frames(3);

        Assert.True(Main.StartTask!.IsCompletedSuccessfully);
        Assert.False(Main.isStart);
        Assert.False(shown);
        for (var i = 0; i < Packages.Length; i++)
        {
            Assert.Equal(i < missing, GuiPackage.GetByPath(Packages[i]) is not null);
        }
        var error = Assert.Single(stage.Errors);
        Assert.Contains("'" + Packages[missing] + "'", error);
    }

    /// <summary>
    /// The managers exist even though the sequence failed, so a timer can be registered. Five
    /// frames leave it untouched because isStart stayed false.
    /// </summary>
    [Fact]
    public void Without_a_first_view_the_sequence_fails_clearly_and_Update_stays_idle()
    {
        using var stage = new ModuleStage();

        Main.Start();
        var fired = 0;
        Mgr.Timer.Loop(0.1f, () => fired++, isStartExecute: false);
        stage.Frames(5);

        Assert.False(Main.isStart);
        Assert.Equal(0, fired);
        Assert.Contains(stage.Errors, e => e.Contains("Main.ShowFirstView is not set"));
    }

    /// <summary>
    /// The exception stays inside Main.Start, and the log entry names both the step and the
    /// original message.
    /// </summary>
    [Fact]
    public void A_failing_first_view_leaves_the_module_unstarted()
    {
        using var stage = new ModuleStage();
        Main.ShowFirstView = _ => throw new InvalidOperationException("view broke");

        Main.Start();
        stage.Frames(1);

        Assert.False(Main.isStart);
        Assert.Contains(stage.Errors, e => e.Contains("showing the first view") && e.Contains("view broke"));
    }

    /// <summary>
    /// The direct Main.Update(1f) would be far past the interval of 0.05, but isStart is still
    /// false inside the callback, so nothing fires. The first frame after the start fires it once.
    /// The final check on stage.Errors also catches a failed assertion from inside the callback.
    /// </summary>
    [Fact]
    public void No_module_timer_runs_during_the_start_sequence()
    {
        using var stage = new ModuleStage();
        var fired = 0;
        Main.ShowFirstView = manager =>
        {
            Mgr.Timer.Once(0.05f, () => fired++, ignoreTimeScale: true);
            Main.Update(1f);
            Assert.Equal(0, fired);
        };

        Main.Start();
        Assert.True(Main.isStart);
        stage.Frames(1);

        Assert.Equal(1, fired);
        Assert.Empty(stage.Errors);
    }

    /// <summary>
    /// Three frames of 0.25 add up to 0.75. The four paused frames add nothing and are not made up
    /// for afterwards, so one more frame gives exactly 1.
    /// </summary>
    [Fact]
    public void Update_advances_the_timer_by_frame_time_only_while_not_paused()
    {
        using var stage = new ModuleStage();
        Main.ShowFirstView = _ => { };
        Main.Start();
        var elapsed = 0f;
        Mgr.Timer.Update(dt => elapsed += dt);

        stage.Frames(3, 0.25f);
        Assert.Equal(0.75f, elapsed, 4);

        App.SetPause(true);
        Assert.True(Main.isPauseUpdate);
        stage.Frames(4, 0.25f);
        Assert.Equal(0.75f, elapsed, 4);

        App.SetPause(false);
        stage.Frames(1, 0.25f);
        Assert.Equal(1f, elapsed, 4);
    }

    [Fact]
    public void Restarting_clears_isStart_until_the_first_view_is_shown_again()
    {
        using var stage = new ModuleStage();
        Main.ShowFirstView = _ => { };
        Main.Start();
        Assert.True(Main.isStart);

        // The second start has to clear the flag left by the first before it reaches this
        // callback. A failure here would only be logged, so the empty error list below is part of
        // the check.
        Main.ShowFirstView = _ => Assert.False(Main.isStart);
        Main.Start();

        Assert.True(Main.isStart);
        Assert.Empty(stage.Errors);
    }
}
