/*
 * Checks UnitTimer, which adds up deltas and runs its action when the sum reaches the interval,
 * with plain counters as actions.
 */
using HotFix_Orvane;

namespace Orvane.HotFix.Tests.Battle;

public class UnitTimerTests
{
    /// <summary>
    /// A run subtracts one interval and leaves the rest for later updates: 1.2 s against 0.5 s runs
    /// once and keeps 0.7, then an update of 0 runs again and keeps 0.2. A new interval counts in
    /// the same update, and 0 is a real interval that runs on each update.
    /// </summary>
    public static TheoryData<float, float[], float[], int, float> Cases => new()
    {
        // interval, deltas, new intervals (-1 keeps), runs after construction, time kept
        { 0.5f, [1.2f, 0f], [-1f, -1f], 2, 0.2f },
        { 0.5f, [1.2f], [-1f], 1, 0.7f },
        { 0.5f, [0.5f], [-1f], 1, 0f },
        { 0.5f, [0.2f, 0.2f], [-1f, -1f], 0, 0.4f },
        { 0.5f, [0.2f], [0.1f], 1, 0.1f },
        { 0.5f, [0f, 0f], [0f, 0f], 2, 0f },
        { 1f, [2.5f, 0f, 0f, 0f], [-1f, -1f, -1f, -1f], 2, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Updates_run_the_action_at_most_once_and_carry_the_surplus(
        float interval, float[] deltas, float[] newIntervals, int runs, float kept)
    {
        var count = 0;
        var timer = new UnitTimer(interval, () => count++, immediateExecute: false);

        for (var i = 0; i < deltas.Length; i++)
        {
            var before = count;
            timer.Update(deltas[i], newIntervals[i]);
            Assert.InRange(count - before, 0, 1);
        }

        Assert.Equal(runs, count);
        Assert.Equal(kept, timer.timeTotal, 5);
    }

    [Fact]
    public void Update_with_the_default_interval_keeps_the_current_one()
    {
        var timer = new UnitTimer(0.5f, null, immediateExecute: false);

        timer.Update(0.3f);

        Assert.Equal(0.5f, timer.interval);
        Assert.Equal(0.3f, timer.timeTotal);
        // Even without an action the timer passes its interval: 0.6 s in total leaves 0.1.
        timer.Update(0.3f);
        Assert.Equal(0.1f, timer.timeTotal, 5);
    }

    [Fact]
    public void Construction_runs_the_action_only_when_asked_and_refuses_to_run_nothing()
    {
        var runs = 0;
        _ = new UnitTimer(1f, () => runs++);
        _ = new UnitTimer(1f, () => runs++, immediateExecute: false);

        Assert.Equal(1, runs);
        // Immediate execution is the default, so a null action is refused here, though it is
        // accepted when execution is put off.
        var error = Assert.Throws<ArgumentNullException>(() => new UnitTimer(1f, null));
        Assert.Equal("action", error.ParamName);
    }
}
