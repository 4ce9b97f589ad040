/*
 * Guards the per-frame timer pass against garbage: with 10,000 looping timers of mixed intervals
 * running, 100 passes must allocate no bytes on this thread, while timers do fire and all stay
 * registered.
 */
using HotFix_Orvane.Manager;

namespace Orvane.HotFix.Tests.Tasks;

public class TimerAllocationTests
{
    [Fact]
    public void Pass_over_ten_thousand_running_interval_timers_allocates_nothing()
    {
        using var scale = new TimeScaleScope(0.5f);
        var timers = new TimerMgr();
        var fired = 0;
        Action action = () => fired++;
        for (var i = 0; i < 10_000; i++)
        {
            timers.Loop(0.05f * (1 + i % 7), action, false, -1, i % 2 == 0);
        }
        timers.onUpdate = _ => { };
        // One pass before measuring, so that first-use allocations are not counted.
        timers.timerUpdateEvent(0.016f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 100; frame++)
        {
            timers.timerUpdateEvent(0.016f);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(fired > 0);
        Assert.Equal(10_000, timers.RunningIds.Count);
    }
}
