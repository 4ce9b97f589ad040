/*
 * Pins the order and error rules of the Game host's frame: queued main-thread work runs first,
 * then update callbacks, then next-frame callbacks. The tests register callbacks that append to
 * _trace, advance time, and compare the trace. Most go through _engine.Frame, which also runs
 * physics steps and started routines. Tests that expect an exception call _game.FrameStep
 * directly, so that it reaches the assertion.
 */
using System.Collections;
using Orvane.Engine;
using Pellam;

namespace Orvane.Game.Tests.Host;

public class GameFrameTests : IDisposable
{
    private readonly HostEngine _engine = new();
    private readonly Pellam.Game _game;
    private readonly List<string> _trace = [];

    public GameFrameTests()
    {
        // The engine field is initialised before this body runs, so the host is created with an
        // engine already in place.
        _game = Pellam.Game.Init(new SceneObject(Main.API_GAME_NAME));
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Frame_step_drains_the_queue_then_runs_update_then_next_frame_callbacks()
    {
        // Registered in the reverse of the expected order, so the trace reflects the phases of the
        // frame and not the order of registration.
        _game.NextFrameCall(() => _trace.Add("next"));
        _game.ScheduleUpdate(dt => _trace.Add("update " + dt.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        _game.RunOnMainThread(() => _trace.Add("queued"));

        _engine.Frame(0.25f);

        Assert.Equal(["queued", "update 0.25", "next"], _trace);
        // Queued work and next-frame callbacks are used up by the first frame; only the scheduled
        // update repeats.
        _engine.Frame(0.25f);
        Assert.Equal(["queued", "update 0.25", "next", "update 0.25"], _trace);
    }

    [Fact]
    public void NextFrameCall_from_update_runs_same_frame_and_from_next_frame_one_frame_later()
    {
        var frame = 0;
        var scheduled = false;
        _game.ScheduleUpdate(_ =>
        {
            frame++;
            if (scheduled)
            {
                return;
            }
            scheduled = true;
            // Next-frame callbacks run after updates, so one added during an update still runs in
            // frame 1. The one it adds in turn arrives while the batch is running and waits for
            // frame 2.
            _game.NextFrameCall(() =>
            {
                _trace.Add("from update @" + frame);
                _game.NextFrameCall(() => _trace.Add("from next @" + frame));
            });
        });

        _engine.Frame();
        Assert.Equal(["from update @1"], _trace);
        _engine.Frame();
        Assert.Equal(["from update @1", "from next @2"], _trace);
        _engine.Frame();
        Assert.Equal(2, _trace.Count);
    }

    [Fact]
    public void Update_list_rules_duplicates_last_occurrence_and_unknown_removal()
    {
        var count = 0;
        Action<float> a = _ => count++;
        Action<float> b = _ => _trace.Add("b");
        _game.UnScheduleUpdate(a);
        _game.ScheduleUpdate(a);
        _game.ScheduleUpdate(b);
        // The list keeps duplicates, so a runs twice per frame and count reaches 2.
        _game.ScheduleUpdate(a);
        _engine.Frame();
        Assert.Equal(2, count);

        // One call removes one entry. With a still registered once, the next frame takes count
        // from 2 to 3.
        _game.UnScheduleUpdate(a);
        // This lambda is a different delegate from those registered, so nothing matches and the
        // call is ignored.
        _game.UnScheduleUpdate(_ => { });
        _trace.Clear();
        _engine.Frame();
        Assert.Equal(3, count);
        Assert.Equal(["b"], _trace);
    }

    [Fact]
    public void Changes_during_an_invocation_take_effect_from_the_next_one()
    {
        // Declared before it is assigned so that the lambda can refer to itself when it
        // unschedules.
        Action<float>? self = null;
        Action<float> added = _ => _trace.Add("added");
        Action<float> removedByFirst = _ => _trace.Add("removed");
        self = _ =>
        {
            _trace.Add("self");
            _game.UnScheduleUpdate(self!);
            _game.UnScheduleUpdate(removedByFirst);
            _game.ScheduleUpdate(added);
        };
        _game.ScheduleUpdate(self);
        _game.ScheduleUpdate(removedByFirst);

        _engine.Frame();
        // The running pass works on the list as it stood at its start: removedByFirst still runs
        // after being removed, and added does not run yet.
        Assert.Equal(["self", "removed"], _trace);
        _trace.Clear();
        _engine.Frame();
        Assert.Equal(["added"], _trace);
    }

    [Fact]
    public void Fixed_step_callbacks_run_per_physics_step_and_stop_at_an_error()
    {
        var steps = 0;
        Action counter = () => steps++;
        _game.ScheduleFixedUpdate(counter);
        // The extra millisecond keeps float rounding from losing the third physics step.
        _engine.Frame(Time.FixedDeltaTime * 3 + 0.001f);
        Assert.Equal(3, steps);

        // Taking counter out and adding it again places it behind the throwing callback, so an
        // unchanged count of 3 shows that the pass stopped at the error.
        _game.UnScheduleFixedUpdate(counter);
        _game.ScheduleFixedUpdate(() => throw new InvalidOperationException("fixed boom"));
        _game.ScheduleFixedUpdate(counter);
        _engine.Frame(Time.FixedDeltaTime + 0.001f);
        Assert.Equal(3, steps);
    }

    [Fact]
    public void RunOnMainThread_from_a_worker_runs_in_the_next_drain_before_update_callbacks()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        _game.ScheduleUpdate(_ => _trace.Add("update"));
        var worker = StartThread(() => _game.RunOnMainThread(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            _trace.Add("callback");
        }));
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        // The worker has already finished here, so an empty trace shows that queuing alone runs
        // nothing, on either thread.
        Assert.Empty(_trace);

        _engine.Frame();
        Assert.Equal(["callback", "update"], _trace);
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void Work_queued_during_the_drain_runs_in_the_same_drain()
    {
        _game.ScheduleUpdate(_ => _trace.Add("update"));
        _game.RunOnMainThread(() =>
        {
            _trace.Add("outer");
            _game.RunOnMainThread(() => _trace.Add("inner"));
            // A routine's first step runs inside the drain, ahead of the updates, just like a
            // plain callback.
            _game.RunOnMainThread(Steps("routine"));
        });

        _engine.Frame();
        Assert.Equal(["outer", "inner", "routine 0", "update"], _trace);
        _engine.Frame();
        // Started routines take their later steps in the engine's routine pass, after the frame step.
        Assert.Equal(["outer", "inner", "routine 0", "update", "update", "routine 1"], _trace);
    }

    [Fact]
    public void A_producer_thread_waits_while_a_drain_holds_the_lock()
    {
        using var draining = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Thread? producer = null;
        // The drain holds the queue's lock while it runs this callback. The draining thread itself
        // may still queue more work, but another thread has to wait until the drain ends.
        _game.RunOnMainThread(() =>
        {
            producer = StartThread(() =>
            {
                // Set just before the blocking call, so the callback knows the producer is running
                // before it checks that the producer is stuck.
                draining.Set();
                _game.RunOnMainThread(() => _trace.Add("late"));
            });
            Assert.True(draining.Wait(TimeSpan.FromSeconds(10)));
            // The producer is blocked on the queue's lock, so its work cannot join this drain.
            Assert.False(producer.Join(TimeSpan.FromMilliseconds(50)));
            // Added last on purpose: a failed assertion above would be caught as a callback error,
            // and the missing entry is then what fails the test.
            _trace.Add("first");
        });

        _engine.Frame();
        Assert.True(producer!.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(["first"], _trace);
        _engine.Frame();
        Assert.Equal(["first", "late"], _trace);
    }

    [Fact]
    public void A_failing_callback_ends_only_its_routine_and_the_drain_goes_on()
    {
        _game.ScheduleUpdate(_ => _trace.Add("update"));
        // RunOnMainThread wraps the action in a routine, so its exception is logged and the next
        // item still runs. A raw item given to Enqueue has no such wrapper.
        _game.RunOnMainThread(() => throw new InvalidOperationException("callback boom"));
        _game.RunOnMainThread(() => _trace.Add("after"));

        _engine.Frame();

        Assert.Equal(["after", "update"], _trace);
        Assert.Contains(_engine.Log.Entries, e => e.Text.Contains("callback boom"));
    }

    [Fact]
    public void A_raising_queued_item_ends_the_frame_step_and_the_rest_runs_next_frame()
    {
        _game.ScheduleUpdate(_ => _trace.Add("update"));
        _game.NextFrameCall(() => _trace.Add("next"));
        _game.Enqueue(() => throw new InvalidOperationException("queue boom"));
        _game.Enqueue(() => _trace.Add("queued"));

        // The exception leaves the step during the drain, so neither updates nor next-frame
        // callbacks run, yet all of them stay registered.
        Assert.Throws<InvalidOperationException>(_game.FrameStep);
        Assert.Empty(_trace);

        _game.FrameStep();
        // The failing item was already off the queue when it raised, so the second step starts
        // with the item behind it.
        Assert.Equal(["queued", "update", "next"], _trace);
        // The lock was released by the failing drain.
        Assert.True(StartThread(() => _game.RunOnMainThread(() => { })).Join(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void An_update_error_skips_the_rest_and_keeps_next_frame_callbacks()
    {
        // The failing update stays registered after it throws, so the flag has to be cleared for
        // the second step to get past it.
        var fail = true;
        _game.ScheduleUpdate(_ =>
        {
            if (fail)
            {
                throw new InvalidOperationException("update boom");
            }
        });
        _game.ScheduleUpdate(_ => _trace.Add("second update"));
        _game.NextFrameCall(() => _trace.Add("next"));

        Assert.Throws<InvalidOperationException>(_game.FrameStep);
        Assert.Empty(_trace);

        fail = false;
        _game.FrameStep();
        Assert.Equal(["second update", "next"], _trace);
    }

    [Fact]
    public void A_next_frame_error_drops_the_rest_of_the_batch()
    {
        _game.NextFrameCall(() => throw new InvalidOperationException("next boom"));
        _game.NextFrameCall(() => _trace.Add("dropped"));

        Assert.Throws<InvalidOperationException>(_game.FrameStep);
        // The batch is taken off the list before it runs, so this step neither throws again nor
        // reaches the callback behind the failing one.
        _game.FrameStep();

        Assert.Empty(_trace);
    }

    [Fact]
    public void The_callback_wrapper_runs_once_waits_a_frame_and_cannot_be_restarted()
    {
        var routine = new MainThreadCallbackRoutine(() => _trace.Add("ran"));
        // The first MoveNext runs the callback and returns true with a null Current, which is a
        // wait of one frame; the second only reports the end.
        Assert.True(routine.MoveNext());
        Assert.Null(routine.Current);
        Assert.False(routine.MoveNext());
        Assert.Throws<NotSupportedException>(routine.Reset);
        Assert.Equal(["ran"], _trace);
    }

    [Fact]
    public void An_idle_frame_step_allocates_nothing()
    {
        _game.ScheduleUpdate(_ => { });
        _game.UnScheduleUpdate(_ => { });
        // The first step after a list changed builds the list's run once.
        _game.FrameStep();
        // The counter covers this thread alone, and over 1000 steps even one small allocation per
        // step would show up.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            _game.FrameStep();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static Thread StartThread(Action body)
    {
        // A background thread cannot keep the test process alive if it stays blocked after a
        // failed test.
        var thread = new Thread(() => body()) { IsBackground = true };
        thread.Start();
        return thread;
    }

    /// <summary>
    /// An iterator body does not start until its first MoveNext, so calling this records nothing by
    /// itself.
    /// </summary>
    private IEnumerator Steps(string name)
    {
        for (var i = 0; i < 2; i++)
        {
            _trace.Add($"{name} {i}");
            yield return null;
        }
    }
}
