/*
 * Pins down when routines advance, what they can wait on and what ends them. A test starts
 * iterators on a shared Host behaviour, moves time on with the engine's Frames call, and compares
 * the labels the iterators add to a list. Since the first step runs inside StartRoutine, labels
 * can appear before any frame has run. The last test exercises AsyncOperation alone, through a
 * subclass that can be completed on demand.
 */
using System.Collections;

namespace Orvane.Engine.Tests;

public sealed class RoutineTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly Host _host;
    /// <summary>
    /// Labels in the order the routine steps ran; xUnit builds a new instance for each test case,
    /// so the list starts empty.
    /// </summary>
    private readonly List<string> _steps = new();

    public RoutineTests() => _host = new SceneObject("host").AddComponent<Host>();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void First_step_runs_inside_start_and_null_waits_one_frame()
    {
        var routine = _host.StartRoutine(Steps());
        Assert.Equal(new[] { "s0" }, _steps);
        _engine.Frames(1);
        Assert.Equal(new[] { "s0", "s1" }, _steps);
        _engine.Frames(1);
        Assert.Equal(new[] { "s0", "s1", "s2" }, _steps);
        // Reaching the end of the iterator in the second frame finishes the routine in that same
        // frame; no further frame is needed.
        Assert.False(routine.IsRunning);

        IEnumerator Steps()
        {
            _steps.Add("s0");
            yield return null;
            _steps.Add("s1");
            yield return null;
            _steps.Add("s2");
        }
    }

    [Fact]
    public void Wait_for_seconds_uses_scaled_time_and_realtime_ignores_the_scale()
    {
        Time.TimeScale = 0.5f;
        _host.StartRoutine(Wait(new WaitForSeconds(0.1f), "scaled"));
        _host.StartRoutine(Wait(new WaitForSecondsRealtime(0.1f), "real"));

        // Four frames of 0.025 s make 0.1 s of real time but only 0.05 s at half scale, so just
        // the realtime wait is over. The next four bring scaled time to 0.1 s.
        _engine.Frames(4, 0.025f);
        Assert.Equal(new[] { "real" }, _steps);
        _engine.Frames(4, 0.025f);
        Assert.Equal(new[] { "real", "scaled" }, _steps);

        IEnumerator Wait(object wait, string label)
        {
            yield return wait;
            _steps.Add(label);
        }
    }

    [Fact]
    public void Async_operation_custom_wait_and_nested_routines_hold_the_routine()
    {
        var op = new TestOperation();
        var ready = false;
        _host.StartRoutine(Run());
        _engine.Frames(3);
        Assert.Equal(new[] { "nested-start" }, _steps);
        op.Finish();
        // A single frame is enough to resume the nested iterator, finish it and carry on in the
        // outer one up to the next wait.
        _engine.Frames(1);
        Assert.Equal(new[] { "nested-start", "nested-end", "after-nested" }, _steps);
        _engine.Frames(2);
        // The count stays at 3 while the WaitUntil condition is false.
        Assert.Equal(3, _steps.Count);
        ready = true;
        _engine.Frames(1);
        Assert.Equal("after-wait-until", _steps[^1]);
        // Count(1) takes its first step when started and needs one more frame to end; the two
        // frames here leave room for the outer routine to resume after it.
        _engine.Frames(2);
        Assert.Equal("after-routine", _steps[^1]);

        IEnumerator Nested()
        {
            _steps.Add("nested-start");
            yield return op;
            _steps.Add("nested-end");
        }

        IEnumerator Run()
        {
            // Yielding a bare iterator runs it as part of this routine, whereas further down the
            // value yielded is the handle of a routine started separately.
            yield return Nested();
            _steps.Add("after-nested");
            yield return new WaitUntil(() => ready);
            _steps.Add("after-wait-until");
            yield return _host.StartRoutine(Count(1));
            _steps.Add("after-routine");
        }

        IEnumerator Count(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                yield return null;
            }
        }
    }

    [Fact]
    public void Exception_in_a_step_is_logged_and_ends_only_that_routine()
    {
        var failing = _host.StartRoutine(Fail());
        var healthy = _host.StartRoutine(Forever());
        // Fail throws in its second step, so the exception arises during a frame and not inside
        // StartRoutine. It must not escape Frames or keep the routine started after it from
        // running.
        _engine.Frames(3);
        Assert.False(failing.IsRunning);
        Assert.True(healthy.IsRunning);
        Assert.True(_engine.Log.Has(LogLevel.Exception, "step failed"));
        Assert.Equal(1, _steps.Count(s => s == "fail-before"));

        IEnumerator Fail()
        {
            _steps.Add("fail-before");
            yield return null;
            throw new InvalidOperationException("step failed");
        }

        IEnumerator Forever()
        {
            while (true)
            {
                _steps.Add("tick");
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void Routine_stops_with_its_behaviour(string how)
    {
        var ticks = 0;
        var cleanedUp = false;
        var routine = _host.StartRoutine(Loop());
        // By now the loop has ticked twice, once inside StartRoutine and once in this frame, and
        // is suspended at its yield.
        _engine.Frames(1);
        switch (how)
        {
            case "disable":
                _host.Enabled = false;
                break;
            case "deactivate":
                _host.SceneObject.SetActive(false);
                break;
            case "destroy":
                SceneObject.Destroy(_host.SceneObject);
                break;
            // Handles "stop", the only case that ends the routine directly and not through its
            // behaviour or object.
            default:
                _host.StopRoutine(routine);
                break;
        }

        var before = ticks;
        _engine.Frames(3);
        Assert.Equal(before, ticks);
        Assert.False(routine.IsRunning);
        // A suspended iterator runs its finally block only when it is disposed, so this shows that
        // stopping a routine disposes its iterator.
        Assert.True(cleanedUp);

        IEnumerator Loop()
        {
            try
            {
                while (true)
                {
                    ticks++;
                    yield return null;
                }
            }
            finally
            {
                cleanedUp = true;
            }
        }
    }

    [Fact]
    public void Routine_that_disables_its_own_behaviour_ends_after_the_current_step()
    {
        var cleanedUp = false;
        _host.StartRoutine(SelfStop());
        _engine.Frames(3);
        Assert.Equal(new[] { "before" }, _steps);
        Assert.True(cleanedUp);

        IEnumerator SelfStop()
        {
            try
            {
                yield return null;
                _steps.Add("before");
                // Disabling the host does not cut the running step short: control goes on to the
                // next yield, and only then is the iterator disposed, so "after" is never added.
                _host.Enabled = false;
                yield return null;
                _steps.Add("after");
            }
            finally
            {
                cleanedUp = true;
            }
        }
    }

    [Fact]
    public void Starting_on_an_inactive_behaviour_is_refused()
    {
        _host.Enabled = false;
        var e = Assert.Throws<InvalidOperationException>(() => _host.StartRoutine(Empty()));
        // The message has to contain the name of the scene object, which is "host".
        Assert.Contains("host", e.Message);

        static IEnumerator Empty()
        {
            // Makes the method an iterator with no steps, so the exception can only come from
            // StartRoutine.
            yield break;
        }
    }

    [Fact]
    public void Completed_handlers_run_in_order_past_a_failing_one_and_one_added_after_completion_runs_at_once()
    {
        var op = new TestOperation();
        var calls = new List<string>();
        op.Completed += _ => calls.Add("first");
        op.Completed += _ => throw new InvalidOperationException("handler failed");
        op.Completed += _ => calls.Add("third");
        Assert.False(op.IsDone);
        // The second handler's exception must not come out of Finish, or the third would be
        // skipped.
        op.Finish();
        Assert.Equal(["first", "third"], calls);
        op.Completed += _ => calls.Add("late");
        Assert.Equal(["first", "third", "late"], calls);
        Assert.Equal(1f, op.Progress);
        // An operation completes once; a second attempt throws.
        Assert.Throws<InvalidOperationException>(op.Finish);
    }

    public sealed class Host : Behaviour
    {
    }

    private sealed class TestOperation : AsyncOperation
    {
        /// <summary>
        /// Lets a test choose the moment of completion.
        /// </summary>
        public void Finish() => Complete();
    }
}
