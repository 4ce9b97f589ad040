/*
 * Drives a TimerMgr by hand to fix how it times, counts, orders, stops and reuses its timers. Each
 * test pins the global time scale with a TimeScaleScope, starts timers through Loop, Once or
 * Update, and then calls timerUpdateEvent with a chosen delta; one such call is one pass over the
 * running timers. Results are read from the callbacks, GetTimer, RunningIds and CachedCount. Ended
 * timer objects go to a cache and run again under new ids, so many tests check that an old id or
 * an old action no longer reaches a reused object. Ids come from a sequence shared by the
 * managers.
 */
using HotFix_Orvane.Manager;

namespace Orvane.HotFix.Tests.Tasks;

public class TimerMgrTests
{
    // Runs passes of the given lengths and returns the pass numbers (1-based) in which the action fired.
    private static List<int> FiringPasses(TimerMgr timers, Func<Action, int> start, float[] passes, out int id)
    {
        var fired = new List<int>();
        var pass = 0;
        // The action captures the variable pass, not its value, so it records the pass running
        // when it fires. A call made inside start itself would be recorded as 0.
        id = start(() => fired.Add(pass));
        foreach (var delta in passes)
        {
            pass++;
            timers.timerUpdateEvent(delta);
        }
        return fired;
    }

    /// <summary>
    /// The interval must be exceeded, not just reached. After two passes the total is 0.1 + 0.1 =
    /// 0.2, equal to the interval, and nothing fires; the third makes it about 0.3 and fires.
    /// </summary>
    [Fact]
    public void Once_fires_on_the_pass_that_goes_past_its_interval_and_then_ends()
    {
        using var scale = new TimeScaleScope(1);
        var timers = new TimerMgr();
        var fired = FiringPasses(timers, a => timers.Once(0.2f, a), new[] { 0.1f, 0.1f, 0.1f, 0.1f }, out var id);

        Assert.Equal(new[] { 3 }, fired);
        Assert.Null(timers.GetTimer(id));
        Assert.Empty(timers.RunningIds);
    }

    /// <summary>
    /// A firing subtracts one interval and leaves the rest for later passes: 1.6 - 0.5 = 1.1.
    /// Passes of zero length then still fire on the stored surplus, giving 0.6 and 0.1, until the
    /// total no longer exceeds 0.5 and stays put.
    /// </summary>
    [Fact]
    public void Surplus_carries_over_and_fires_at_most_once_per_pass()
    {
        using var scale = new TimeScaleScope(1);
        var timers = new TimerMgr();
        var fired = FiringPasses(timers, a => timers.Loop(0.5f, a, isStartExecute: false), new[] { 1.6f }, out var id);
        var timer = timers.GetTimer(id)!;
        Assert.Equal(new[] { 1 }, fired);
        Assert.Equal(1.1f, timer.m_TimeTotal, 5);

        timers.timerUpdateEvent(0);
        Assert.Equal(0.6f, timer.m_TimeTotal, 5);
        timers.timerUpdateEvent(0);
        Assert.Equal(0.1f, timer.m_TimeTotal, 5);
        timers.timerUpdateEvent(0);
        Assert.Equal(0.1f, timer.m_TimeTotal, 5);
        Assert.NotNull(timers.GetTimer(id));
    }

    /// <summary>
    /// Each pass of 1.5 goes past the interval of 1, so each of the ten passes can fire once. With
    /// num 3 and a start call that makes 1 + 3 = 4 calls. A num of 0 still fires once, because the
    /// count is checked only after the pass has fired, and a negative num has no end.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 4)]
    [InlineData(false, 3, 3)]
    [InlineData(true, 1, 2)]
    [InlineData(false, 0, 1)]
    [InlineData(false, -1, 10)]
    public void Loop_counts_firings_and_the_start_call_is_extra(bool isStartExecute, int num, int expectedCalls)
    {
        using var scale = new TimeScaleScope(1);
        var timers = new TimerMgr();
        var calls = 0;
        var id = timers.Loop(1f, () => calls++, isStartExecute, num);
        Assert.Equal(isStartExecute ? 1 : 0, calls);

        for (var i = 0; i < 10; i++)
        {
            timers.timerUpdateEvent(1.5f);
        }

        Assert.Equal(expectedCalls, calls);
        Assert.Equal(num < 0, timers.GetTimer(id) != null);
    }

    /// <summary>
    /// The other half of the zero case: 0.5 does not reach the interval of 1, so the action is not
    /// called, yet the timer is gone after this pass.
    /// </summary>
    [Fact]
    public void Count_of_zero_ends_after_the_first_pass_even_without_firing()
    {
        using var scale = new TimeScaleScope(1);
        var timers = new TimerMgr();
        var calls = 0;
        var id = timers.Loop(1f, () => calls++, false, 0);
        timers.timerUpdateEvent(0.5f);
        Assert.Equal(0, calls);
        Assert.Null(timers.GetTimer(id));
    }

    /// <summary>
    /// The delta passed in is taken as already scaled, so ignoring the scale divides by it: 0.1 /
    /// 0.5 = 0.2 and 0.1 / 2 = 0.05. At scale 0 there is nothing to divide by, and the delta is
    /// used as it is.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 0.2f)]
    [InlineData(0f, true, 0.1f)]
    [InlineData(0.5f, false, 0.1f)]
    [InlineData(2f, true, 0.05f)]
    public void Ignoring_time_scale_turns_scaled_time_back_into_real_time(float timeScale, bool ignoreTimeScale, float advanced)
    {
        using var scale = new TimeScaleScope(timeScale);
        var timers = new TimerMgr();
        var id = timers.Loop(10f, () => { }, false, -1, ignoreTimeScale);
        // Starts at a value no pass can deliver, so a per-frame callback that is not called fails
        // the check below.
        var seen = -1f;
        timers.Update(dt => seen = dt, ignoreTimeScale);

        timers.timerUpdateEvent(0.1f);

        Assert.Equal(advanced, timers.GetTimer(id)!.m_TimeTotal, 6);
        Assert.Equal(advanced, seen, 6);
    }

    /// <summary>
    /// Leaves out the ignoreTimeScale argument everywhere to fix the defaults. At scale 0.5 a delta
    /// of 0.1 counts as 0.2 for Loop and Update but stays 0.1 for Once, so changing a default
    /// changes the speed of callers that rely on it.
    /// </summary>
    [Fact]
    public void Loop_and_per_frame_timers_ignore_the_time_scale_by_default_and_Once_does_not()
    {
        using var scale = new TimeScaleScope(0.5f);
        var timers = new TimerMgr();
        var loop = timers.Loop(10f, () => { }, false);
        var once = timers.Once(10f, () => { });
        var seen = -1f;
        timers.Update(dt => seen = dt);

        timers.timerUpdateEvent(0.1f);

        Assert.Equal(0.2f, timers.GetTimer(loop)!.m_TimeTotal, 6);
        Assert.Equal(0.1f, timers.GetTimer(once)!.m_TimeTotal, 6);
        Assert.Equal(0.2f, seen, 6);
    }

    /// <summary>
    /// The second Stop of the same id must do nothing. If it put the object into the cache again,
    /// CachedCount would be 2 and two later timers could share one object.
    /// </summary>
    [Fact]
    public void Stop_ignores_zero_and_unknown_ids_and_stops_by_id()
    {
        using var scale = new TimeScaleScope(1);
        var timers = new TimerMgr();
        var id = timers.Loop(1f, () => { }, false);
        timers.Stop(0);
        timers.Stop(id + 1000);
        Assert.Equal(new[] { id }, timers.RunningIds);

        timers.Stop(id);
        timers.Stop(id);
        Assert.Empty(timers.RunningIds);
        Assert.Equal(1, timers.CachedCount);
    }

    /// <summary>
    /// Supplies an instance method as callback. Two delegates made separately from the same object
    /// and method compare equal, while those of two Spawner objects do not, which is what stopping
    /// by action relies on.
    /// </summary>
    private sealed class Spawner
    {
        public int Spawned;

        public void Spawn() => Spawned++;
    }

    /// <summary>
    /// Only the earliest match is stopped: a and b run the same action, and one Stop removes a and
    /// leaves b. An action on an object that no timer uses stops nothing.
    /// </summary>
    [Fact]
    public void Stop_by_action_matches_a_fresh_callback_of_the_same_target_and_method_only()
    {
        using var scale = new TimeScaleScope(1);
        var timers = new TimerMgr();
        var first = new Spawner();
        var second = new Spawner();
        var a = timers.Loop(1f, first.Spawn, false);
        var b = timers.Loop(1f, first.Spawn, false);
        var c = timers.Loop(1f, second.Spawn, false);

        timers.Stop(new Action(first.Spawn));

        Assert.Equal(new[] { b, c }, timers.RunningIds);
        timers.Stop(new Action(new Spawner().Spawn));
        Assert.Equal(new[] { b, c }, timers.RunningIds);
        Assert.Null(timers.GetTimer(a));
    }

    /// <summary>
    /// The stopped loop leaves its object in the cache, and Update takes that object over. Stop by
    /// action must not match the per-frame timer through the action its object ran before, but go
    /// on to the loop that runs it now.
    /// </summary>
    [Fact]
    public void Stop_by_action_passes_over_a_per_frame_timer_on_an_object_that_once_ran_that_action()
    {
        using var scale = new TimeScaleScope(1);
        var timers = new TimerMgr();
        var spawner = new Spawner();
        timers.Stop(timers.Loop(1f, spawner.Spawn, false));
        var frameStep = timers.Update(_ => { });
        var loop = timers.Loop(1f, spawner.Spawn, false);

        timers.Stop(new Action(spawner.Spawn));

        Assert.Equal(new[] { frameStep }, timers.RunningIds);
        Assert.Null(timers.GetTimer(loop));
    }

    /// <summary>
    /// The cache is first in, first out: after StopAll the next timer gets the object of ids[0].
    /// Its id is still a new, higher one, so the ids held from before do not point at it. The
    /// onUpdate subscription is dropped too, which means subscribers have to add themselves again
    /// after StopAll.
    /// </summary>
    [Fact]
    public void StopAll_caches_every_timer_clears_onUpdate_and_the_next_timer_reuses_the_oldest()
    {
        using var scale = new TimeScaleScope(1);
        var timers = new TimerMgr();
        var ids = new[] { timers.Loop(1f, () => { }, false), timers.Once(1f, () => { }), timers.Update(_ => { }) };
        var oldest = timers.GetTimer(ids[0]);
        var updates = 0;
        timers.onUpdate += _ => updates++;

        timers.StopAll();
        timers.timerUpdateEvent(1f);
        Assert.Equal(0, updates);
        Assert.Null(timers.onUpdate);
        Assert.Equal(3, timers.CachedCount);

        var next = timers.Once(1f, () => { });
        Assert.Same(oldest, timers.GetTimer(next));
        Assert.True(next > ids.Max());
    }

    /// <summary>
    /// Alternates between two managers so that a sequence kept per manager would show up as
    /// duplicates. Each timer ends before its manager starts the next one, so a single object
    /// serves all ten timers of that manager and its cache ends with one entry.
    /// </summary>
    [Fact]
    public void Ids_are_shared_by_all_managers_and_never_repeat()
    {
        using var scale = new TimeScaleScope(1);
        var one = new TimerMgr();
        var two = new TimerMgr();
        var ids = new List<int>();
        for (var i = 0; i < 20; i++)
        {
            var mgr = i % 2 == 0 ? one : two;
            var id = mgr.Once(0f, () => { });
            ids.Add(id);
            mgr.timerUpdateEvent(1f); // ends it, so the object is cached and reused
        }

        Assert.All(ids, id => Assert.True(id > 0));
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.Equal(ids.OrderBy(x => x), ids);
        Assert.Equal(1, one.CachedCount);
    }

    /// <summary>
    /// A timer added during the walk goes to the end of the list and is still reached, so "update"
    /// is logged in the same pass. onUpdate runs after the walk and is therefore last. Stopping the
    /// current timer must not shift the list under the walk, or "next" would be missed.
    /// </summary>
    [Fact]
    public void Timers_started_during_a_pass_run_in_it_and_a_timer_stopping_itself_does_not_skip_the_next()
    {
        using var scale = new TimeScaleScope(1);
        var timers = new TimerMgr();
        var log = new List<string>();
        var selfId = 0;
        selfId = timers.Loop(0.5f, () => { log.Add("self"); timers.Stop(selfId); }, false);
        timers.Loop(0.5f, () => log.Add("next"), false);
        timers.Once(0.5f, () =>
        {
            log.Add("spawner");
            timers.Update(_ => log.Add("update"));
        });
        timers.onUpdate = _ => log.Add("end");

        timers.timerUpdateEvent(1f);

        Assert.Equal(new[] { "self", "next", "spawner", "update", "end" }, log);
    }

    [Theory]
    // Registration numbers far from the top, and about to run past it (the list is renumbered).
    [InlineData(0)]
    [InlineData(int.MaxValue - 3)]
    public void Callbacks_stopping_other_timers_by_id_stop_exactly_those_before_and_after_them(int registrations)
    {
        using var scale = new TimeScaleScope(1);
        var timers = new TimerMgr { Registrations = registrations };
        var fired = new List<int>();
        var ids = new int[8];
        for (var i = 0; i < ids.Length; i++)
        {
            // A copy for each turn, since the lambda would otherwise share the loop variable and
            // see its final value.
            var n = i;
            ids[i] = timers.Loop(0.5f, () =>
            {
                fired.Add(n);
                if (n == 3)
                {
                    timers.Stop(ids[1]); // already advanced in this pass
                    timers.Stop(ids[6]); // not yet advanced
                }
            }, false);
        }
        timers.Stop(ids[4]);

        timers.timerUpdateEvent(1f);
        Assert.Equal(new[] { 0, 1, 2, 3, 5, 7 }, fired);
        Assert.Equal(new[] { ids[0], ids[2], ids[3], ids[5], ids[7] }, timers.RunningIds);

        fired.Clear();
        timers.Stop(ids[7]);
        timers.Stop(ids[0]);
        // Timer 3 fires again here and repeats its two Stop calls, now with ids that have already
        // ended, so they must have no effect.
        timers.timerUpdateEvent(1f);
        Assert.Equal(new[] { 2, 3, 5 }, fired);
        Assert.Equal(new[] { ids[2], ids[3], ids[5] }, timers.RunningIds);

        // Stopped between passes until holes are most of the list, which then closes up.
        fired.Clear();
        timers.Stop(ids[3]);
        timers.Stop(ids[2]);
        Assert.Equal(new[] { ids[5] }, timers.RunningIds);
        // Registered after the list has closed up, to show that a new timer still lands behind the
        // survivor and fires after it.
        var late = timers.Once(0.5f, () => fired.Add(8));
        timers.timerUpdateEvent(1f);
        Assert.Equal(new[] { 5, 8 }, fired);
        Assert.Equal(new[] { ids[5] }, timers.RunningIds);
        Assert.Null(timers.GetTimer(late));
    }

    /// <summary>
    /// The firing in progress must not be charged to the new timer that now occupies the same
    /// object. With num 1 and an interval of 5 that charge would end it before it ever fired. Left
    /// alone, it fires when its total goes past 5 and then ends; the other case gets its three
    /// firings on later passes.
    /// </summary>
    [Theory]
    [InlineData(1, 5f, 1)]
    [InlineData(3, 0.1f, 3)]
    public void A_timer_restarted_on_its_own_object_by_its_action_keeps_its_full_count(int num, float interval, int expectedCalls)
    {
        using var scale = new TimeScaleScope(1);
        var timers = new TimerMgr();
        var calls = 0;
        var first = 0;
        var second = 0;
        first = timers.Loop(0.5f, () =>
        {
            // The cache is empty, so the new timer takes the object that is firing right now.
            timers.Stop(first);
            second = timers.Loop(interval, () => calls++, false, num);
        }, false);
        // Fetched before the pass, because the id in first stops resolving once the action has
        // run.
        var reused = timers.GetTimer(first);

        timers.timerUpdateEvent(1f);
        Assert.Same(reused, timers.GetTimer(second));
        for (var i = 0; i < 10; i++)
        {
            timers.timerUpdateEvent(1f);
        }

        Assert.Equal(expectedCalls, calls);
        Assert.Null(timers.GetTimer(second));
    }

    /// <summary>
    /// The exception reaches the caller of timerUpdateEvent, and timers behind the throwing one are
    /// not advanced in that pass. The manager must stay usable: the next pass walks the whole list
    /// again and the later timer fires once.
    /// </summary>
    [Fact]
    public void An_exception_in_a_callback_leaves_the_pass_and_later_timers_wait_for_the_next()
    {
        using var scale = new TimeScaleScope(1);
        var timers = new TimerMgr();
        var later = 0;
        var throwing = true;
        timers.Loop(0.5f, () => { if (throwing) { throw new InvalidOperationException("tick"); } }, false);
        timers.Loop(0.5f, () => later++, false);

        Assert.Throws<InvalidOperationException>(() => timers.timerUpdateEvent(1f));
        Assert.Equal(0, later);
        throwing = false;
        timers.timerUpdateEvent(1f);
        Assert.Equal(1, later);
    }

    /// <summary>
    /// Builds 100 loops with 200 one-shot timers between them, so a single pass leaves holes all
    /// over the list. The survivors must keep their registration order, and ended objects must
    /// enter the cache in the order they ended.
    /// </summary>
    [Fact]
    public void Many_timers_ending_in_one_pass_leave_the_others_in_order_and_cache_the_ended_in_their_order()
    {
        using var scale = new TimeScaleScope(1);
        var timers = new TimerMgr();
        var expected = new List<int>();
        var endedIds = new List<int>();
        var endedObjects = new List<HotFix_Orvane.Timer>();
        for (var i = 0; i < 300; i++)
        {
            if (i % 3 == 0)
            {
                expected.Add(timers.Loop(0.5f, () => { }, false));
            }
            else
            {
                var id = timers.Once(0.5f, () => { });
                endedIds.Add(id);
                endedObjects.Add(timers.GetTimer(id)!);
            }
        }
        // Stopped by a callback during the pass as well: a hole among the ended ones.
        var victim = expected[5];
        // Registered last, so the victim has already been advanced when it is stopped. A stop by
        // callback caches its object at once, while one-shot timers that ended are cached after
        // the walk, so the victim comes out first.
        var stopper = timers.Once(0.5f, () => timers.Stop(victim));
        var stoppedByCallback = timers.GetTimer(victim)!;
        expected.RemoveAt(5);

        timers.timerUpdateEvent(1f);

        Assert.Equal(expected, timers.RunningIds);
        Assert.All(endedIds, id => Assert.Null(timers.GetTimer(id)));
        Assert.Null(timers.GetTimer(stopper));
        // The cache hands out the object stopped by the callback first, then the ended in the order they ended.
        Assert.Same(stoppedByCallback, timers.GetTimer(timers.Once(1f, () => { })));
        // These timers are left running, so each Once has to take the next object from the cache
        // instead of getting the same one back.
        foreach (var timer in endedObjects.Take(3))
        {
            Assert.Same(timer, timers.GetTimer(timers.Once(1f, () => { })));
        }
    }

    /// <summary>
    /// Objects are reused through 40 rounds while the old ids are kept and tried again. Stopping an
    /// ended id must not stop the timer that now runs on its object. The interval of 100 keeps the
    /// added timers alive, as the first of them sees only 39 further passes of 1.
    /// </summary>
    [Fact]
    public void Ended_ids_never_reach_the_objects_that_run_again_under_new_ids()
    {
        using var scale = new TimeScaleScope(1);
        var timers = new TimerMgr();
        var running = Enumerable.Range(0, 10).Select(_ => timers.Loop(0.5f, () => { }, false)).ToList();
        for (var round = 0; round < 40; round++)
        {
            // Fewer ending than running, then as many: both ways of forgetting ended ids.
            var ended = Enumerable.Range(0, round % 2 == 0 ? 3 : 12).Select(_ => timers.Once(0.5f, () => { })).ToList();
            timers.timerUpdateEvent(1f);
            var again = timers.Once(100f, () => { });
            running.Add(again);

            foreach (var id in ended)
            {
                Assert.Null(timers.GetTimer(id));
                timers.Stop(id);
            }
            Assert.NotNull(timers.GetTimer(again));
            Assert.Equal(again, timers.GetTimer(again)!.UID);
        }

        Assert.Equal(running, timers.RunningIds);
        Assert.All(running, id => Assert.Equal(id, timers.GetTimer(id)!.UID));
    }

    [Fact]
    public void A_pass_run_from_a_callback_and_StopAll_during_a_pass_keep_the_walk_and_the_lists_consistent()
    {
        using var scale = new TimeScaleScope(1);
        var timers = new TimerMgr();
        var log = new List<string>();
        var nested = true;
        timers.Once(0.5f, () => log.Add("a"));
        timers.Loop(0.5f, () =>
        {
            log.Add("b");
            if (nested)
            {
                // Cleared before the inner pass, because that pass fires this same callback again
                // and would otherwise recurse without end.
                nested = false;
                // "a" ended in the outer pass but is stopped only after its walk, so it fires again here;
                // "c" ends in the inner pass and is not advanced again by the outer one.
                timers.timerUpdateEvent(1f);
            }
        }, false);
        timers.Once(0.5f, () => log.Add("c"));

        timers.timerUpdateEvent(1f);

        Assert.Equal(new[] { "a", "b", "a", "b", "c" }, log);
        Assert.Single(timers.RunningIds);

        // StopAll runs in the middle of the walk, and a timer is started right behind it. The walk
        // must still reach that new timer in this pass, and since it is a one-shot timer, nothing
        // is left running.
        timers.Once(0.5f, () =>
        {
            timers.StopAll();
            timers.Once(0.5f, () => log.Add("after StopAll"));
        });
        timers.timerUpdateEvent(1f);
        Assert.Equal("after StopAll", log[^1]);
        Assert.Empty(timers.RunningIds);
    }
}
