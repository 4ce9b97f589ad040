/*
 * Checks the static App and Mgr classes: pausing and time scale on one side, creation and release
 * of data managers on the other. Data managers are created by the first read of their static I,
 * which also enters them in Mgr.__dataMgrList, and Mgr.Dispose walks that list. The small managers
 * declared here record or break their Dispose so the tests can see order and failure handling.
 * Each test opens a ModuleStage first, and its Logs are used to check what was reported.
 */
using HotFix_Orvane;
using Orvane.Engine;

namespace Orvane.HotFix.Tests.UI.Module;

public class AppAndManagersTests
{
    private sealed class FirstDataMgr : BaseDataMgr<FirstDataMgr>
    {
        public static List<string>? Order;

        public override void Dispose() => Order?.Add("first");
    }

    private sealed class SecondDataMgr : BaseDataMgr<SecondDataMgr>
    {
        public override void Dispose() => FirstDataMgr.Order?.Add("second");
    }

    private sealed class FailingDataMgr : BaseDataMgr<FailingDataMgr>
    {
        public override void Dispose() => throw new InvalidOperationException("dispose broke");
    }

    /// <summary>
    /// Overrides nothing, so releasing it goes through the Dispose it inherits.
    /// </summary>
    private sealed class PlainDataMgr : BaseDataMgr<PlainDataMgr>;

    private sealed class AfterFailureDataMgr : BaseDataMgr<AfterFailureDataMgr>
    {
        public static int Disposed;

        public override void Dispose() => Disposed++;
    }

    /// <summary>
    /// A null set means the scale was not touched, and resuming then gives 1. The case 0 shows that
    /// a scale of zero is remembered as a real value and not replaced by 1 on resume.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(0f, 0f)]
    public void Pause_stops_time_and_resume_restores_the_last_time_scale(float? set, float restored)
    {
        using var stage = new ModuleStage();
        if (set is { } scale)
        {
            App.SetTimeScale(scale);
        }

        App.SetPause(true);
        Assert.True(App.IsPause);
        Assert.True(Main.isPauseUpdate);
        Assert.Equal(0f, Time.TimeScale);

        App.SetPause(false);
        Assert.False(App.IsPause);
        Assert.False(Main.isPauseUpdate);
        Assert.Equal(restored, Time.TimeScale);
    }

    /// <summary>
    /// The new scale takes effect although IsPause stays true, so time runs again during the pause.
    /// Resuming then restores 3, the last value set.
    /// </summary>
    [Fact]
    public void SetTimeScale_while_paused_applies_at_once_and_keeps_the_pause()
    {
        using var stage = new ModuleStage();
        App.SetPause(true);

        App.SetTimeScale(3f);

        Assert.True(App.IsPause);
        Assert.Equal(3f, Time.TimeScale);
        App.SetPause(false);
        Assert.Equal(3f, Time.TimeScale);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void SetTimeScale_refuses_bad_values_and_keeps_the_last_one(float bad)
    {
        using var stage = new ModuleStage();
        App.SetTimeScale(2f);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => App.SetTimeScale(bad));

        Assert.Equal("timeScale", error.ParamName);
        // Pausing and resuming writes the remembered scale back to Time, which shows that the
        // refused value did not replace the 2.
        App.SetPause(true);
        App.SetPause(false);
        Assert.Equal(2f, Time.TimeScale);
    }

    [Fact]
    public void Data_managers_are_created_once_and_disposed_in_creation_order_after_timers_stop()
    {
        using var stage = new ModuleStage();
        Mgr.Initialize();
        var order = FirstDataMgr.Order = [];
        var fired = 0;
        Mgr.Timer.Loop(0.1f, () => fired++, isStartExecute: false, ignoreTimeScale: true);
        Mgr.Time!.heartbeatCount = 5;
        var time = Mgr.Time;

        // The second manager is created first, so the expected order can only come from creation,
        // not from names or declarations.
        var second = SecondDataMgr.I;
        var first = FirstDataMgr.I;
        Assert.Same(second, SecondDataMgr.I);
        Assert.Same(first, FirstDataMgr.I);
        Assert.Equal([second, first], Mgr.__dataMgrList);

        Mgr.Dispose();

        Assert.Equal(["second", "first"], order);
        Mgr.Timer.timerUpdateEvent(1f);
        Assert.Equal(0, fired);
        Assert.Equal(0, time.heartbeatCount);
        Assert.Equal([second, first], Mgr.__dataMgrList);
        Assert.Same(first, FirstDataMgr.I);
        Assert.Contains(stage.Logs, l => l.Text.Contains("释放全部管理器!!"));
        FirstDataMgr.Order = null;
    }

    [Fact]
    public void A_failing_data_manager_is_logged_and_the_rest_are_still_released()
    {
        using var stage = new ModuleStage();
        Mgr.Initialize();
        Mgr.Time!.heartbeatCount = 5;
        var disposed = AfterFailureDataMgr.Disposed;
        _ = FailingDataMgr.I;
        _ = AfterFailureDataMgr.I;
        _ = PlainDataMgr.I;

        Mgr.Dispose();

        Assert.Equal(disposed + 1, AfterFailureDataMgr.Disposed);
        Assert.Equal(0, Mgr.Time.heartbeatCount);
        Assert.Contains(stage.Logs, l => l.Text.Contains("FailingDataMgr") && l.Text.Contains("dispose broke"));
    }
}
