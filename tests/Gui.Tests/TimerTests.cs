/*
 * Checks the process-wide GuiTimers by running frames of a stage, which is what moves their time
 * forward. The stage loads no package, since timers need none.
 */
namespace Orvane.Gui.Tests;

public sealed class TimerTests
{
    // interval, repeat, frames of 0.1 s, expected calls
    [Theory]
    [InlineData(0.25f, 1, 2, 0)]
    [InlineData(0.25f, 1, 10, 1)]
    [InlineData(0.2f, 3, 20, 3)]
    [InlineData(0.2f, 0, 20, 10)]
    [InlineData(0f, 0, 5, 5)]
    public void Timers_run_after_their_interval_for_their_repeat_count(float interval, int repeat, int frames, int calls)
    {
        // Two frames make 0.2 s, short of 0.25, so nothing runs. Repeat 0 means without end: 20
        // frames make 2 s, or 10 calls at 0.2 s. Interval 0 runs once per frame.
        using var stage = new GuiTestStage(loadPackage: false);
        var count = 0;
        object? seen = null;
        void Tick(object? p)
        {
            count++;
            seen = p;
        }
        GuiTimers.Add(interval, repeat, Tick, "param");
        stage.Frames(frames, 0.1f);
        Assert.Equal(calls, count);
        Assert.Equal(calls > 0 ? "param" : null, seen);
        // A timer that has used up its repeats is gone from the list, and one with repeat 0 stays.
        Assert.Equal(repeat == 0 || calls < repeat, GuiTimers.Exists(Tick));
    }

    [Fact]
    public void A_callback_may_remove_itself_and_a_thrower_stays_scheduled()
    {
        using var stage = new GuiTestStage(loadPackage: false);
        var calls = new List<string>();
        void Once(object? _)
        {
            calls.Add("once");
            GuiTimers.Remove(Once);
        }
        void Throws(object? _)
        {
            calls.Add("throws");
            throw new InvalidOperationException("boom");
        }
        GuiTimers.AddUpdate(Once);
        GuiTimers.AddUpdate(Throws);
        stage.Frames(3);
        // Removing itself during a pass must not make the next callback miss its turn, and the
        // exception neither leaves Frames nor unschedules its timer.
        Assert.Equal(["once", "throws", "throws", "throws"], calls);
        GuiTimers.Remove(Throws);
        Assert.Equal(0, GuiTimers.Count);
    }
}
