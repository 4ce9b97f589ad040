/*
 * Follows routines under a manager through start, suspension, resumption, stop, failure and reuse
 * from the pool. The tests hand async bodies to Run and step time with Frame, which calls Flush
 * and then Update; one test calls those two itself to place a start between them. A finished root
 * keeps its slot until the next update, so checks on slots and pooled objects come after a frame.
 */
using Orlux.Tasks;

namespace Orvane.Game.Tests.Tasks;

public class RoutineLifecycleTests
{
    /// <summary>
    /// Continue does not suspend, so both entries are logged before Run returns.
    /// </summary>
    private static async CTask Immediate(List<string> log)
    {
        log.Add("ran");
        await RoutineBase.Continue();
        log.Add("done");
    }

    /// <summary>
    /// Logs after each wait, so a count of 3 with the name "x" gives x0, x1 and x2 in three
    /// successive frames.
    /// </summary>
    private static async CTask Frames(int count, List<string>? log = null, string name = "")
    {
        for (var i = 0; i < count; i++)
        {
            await RoutineBase.WaitForNextFrame();
            log?.Add(name + i);
        }
    }

    [Fact]
    public void Body_that_never_suspends_finishes_inside_Run_and_its_slot_empties_at_next_update()
    {
        using var f = new RoutineFixture();
        var log = new List<string>();

        var task = Immediate(log);
        // Calling the async method only creates the routine; its body waits for Run.
        Assert.Empty(log);
        var handle = f.Run(task);

        Assert.Equal(new[] { "ran", "done" }, log);
        Assert.True(handle.IsDead);
        Assert.True(task.IsCompleted);
        // A null entry means that the root ended without an exception.
        Assert.Equal(new Exception?[] { null }, f.Stops);
        Assert.Same(task, f.Manager.Roots[0]);

        f.Frame();
        Assert.Null(f.Manager.Roots[0]);
        // MaxRoot is the index of the highest used slot, hence -1 when none is left.
        Assert.Equal(-1, f.Manager.MaxRoot);
    }

    [Fact]
    public void Emptied_slots_are_reused_first_then_roots_are_appended()
    {
        using var f = new RoutineFixture();
        var a = f.Run(Frames(100));
        var b = f.Run(Frames(100));
        var c = f.Run(Frames(100));
        Assert.Equal(2, f.Manager.MaxRoot);

        b.Stop();
        f.Frame();
        Assert.Null(f.Manager.Roots[1]);

        // The first new root fills slot 1, which b left, and the next is appended at index 3.
        var d = f.Run(Frames(100));
        var e = f.Run(Frames(100));
        Assert.Same(d.Routine, f.Manager.Roots[1]);
        Assert.Same(e.Routine, f.Manager.Roots[3]);
        Assert.Equal(3, f.Manager.MaxRoot);
        Assert.False(a.IsDead || c.IsDead || d.IsDead || e.IsDead);

        // Emptying slots 2 and 3 together makes MaxRoot fall from 3 to 1, past both gaps, to the
        // slot d holds.
        c.Stop();
        e.Stop();
        f.Frame();
        Assert.Equal(1, f.Manager.MaxRoot);
    }

    [Fact]
    public void Next_frame_waits_registered_before_the_swap_resume_next_frame_and_after_it_one_later()
    {
        using var f = new RoutineFixture();
        var log = new List<string>();

        // Frame N: one routine starts during the per-frame phase, one after the late swap.
        f.Manager.Update();
        f.Run(Frames(1, log, "before"));
        f.Manager.Flush();
        f.Run(Frames(1, log, "after"));

        // Only the wait registered before the Flush is due here; the other needs a Flush of its
        // own first.
        f.Manager.Update(); // N+1
        Assert.Equal(new[] { "before0" }, log);
        f.Manager.Flush();
        f.Manager.Update(); // N+2
        Assert.Equal(new[] { "before0", "after0" }, log);
    }

    [Fact]
    public void Waiting_again_while_being_resumed_lands_in_the_following_frame()
    {
        using var f = new RoutineFixture();
        var log = new List<string>();
        f.Run(Frames(3, log, "x"));

        // Every resumption registers the next wait while Update is still running. If that wait
        // were served in the same pass, all three entries would appear in the first frame.
        for (var frame = 1; frame <= 3; frame++)
        {
            f.Frame();
            Assert.Equal(frame, log.Count);
        }
    }

    [Fact]
    public void Child_created_but_not_awaited_is_stopped_at_the_parents_next_step_and_pruned()
    {
        using var f = new RoutineFixture();
        CTask? child = null;
        var childRan = false;

        async CTask Child()
        {
            childRan = true;
            await RoutineBase.WaitForNextFrame();
        }

        async CTask Parent()
        {
            // Created during the parent's step, the child joins the parent's children, but its
            // body does not start because nothing awaits it.
            child = Child();
            await RoutineBase.WaitForNextFrame();
            await RoutineBase.WaitForNextFrame();
        }

        var parent = Parent();
        f.Run(parent);
        Assert.NotNull(child);
        // The Id is kept because the reference to the child stays the same after it is stopped;
        // only a changed Id shows that this use of the object has ended.
        var childId = child!.Id;
        Assert.NotEqual(0UL, childId);
        Assert.False(childRan);
        Assert.Contains(child, parent.children);

        f.Frame();
        Assert.NotEqual(childId, child.Id);
        Assert.DoesNotContain(child, parent.children);
        Assert.False(childRan);
    }

    [Fact]
    public void Handle_to_a_recycled_routine_is_dead_and_its_stop_does_nothing()
    {
        using var f = new RoutineFixture();
        var first = Immediate(new List<string>());
        var stale = f.Run(first);
        f.Frame(); // releases the dead root to the pool

        // The pool hands out the routine released last.
        var reused = Frames(10);
        var live = f.Run(reused);

        // Both variables hold one object, so only the handle can tell the old use from the new
        // one.
        Assert.Same(first, reused);
        Assert.True(stale.IsDead);
        stale.Stop();
        Assert.False(live.IsDead);
        Assert.False(reused.IsDead);
    }

    [Fact]
    public void Step_on_a_dead_routine_does_nothing_and_on_a_suspended_one_advances_the_body()
    {
        using var f = new RoutineFixture();
        var steps = 0;

        async CTask Counting()
        {
            while (true)
            {
                steps++;
                await RoutineBase.WaitForNextFrame();
            }
        }

        var task = Counting();
        var handle = f.Run(task);
        Assert.Equal(1, steps);
        // Step moves the body on by hand, with no frame and without regard to the pending wait.
        task.Step();
        Assert.Equal(2, steps);

        handle.Stop();
        task.Step();
        // The wait registered before the stop must not wake the body in this frame either.
        f.Frame();
        Assert.Equal(2, steps);
    }

    [Fact]
    public void Routine_drawn_outside_any_routine_has_no_manager_and_cannot_start()
    {
        var task = Frames(1);
        Assert.Null(task.parent);
        Assert.Null(task.manager);
        // A routine gets its manager from Run or from the routine that creates it. This one has
        // neither, so Start refuses it.
        var error = Assert.Throws<InvalidOperationException>(() => task.Start());
        Assert.Equal("Routine is not associated with a manager!", error.Message);
        RoutineBase.Release(task);
    }

    [Fact]
    public void Drawing_a_routine_while_the_stepping_routine_is_dead_throws()
    {
        using var f = new RoutineFixture();
        Exception? error = null;
        // Set to default first because the body captures it before Run returns. The body reads it
        // only after its first wait, when the real handle has been assigned.
        CTaskHandle self = default;

        async CTask SelfStopping()
        {
            await RoutineBase.WaitForNextFrame();
            self.Stop();
            try
            {
                // The body keeps executing after its own stop, and the exception comes from this
                // call itself, with no await involved.
                _ = RoutineBase.Continue();
            }
            catch (InvalidOperationException e)
            {
                error = e;
            }
        }

        self = f.Run(SelfStopping());
        f.Frame();
        Assert.Equal("Routine is dead!", error?.Message);
    }

    [Fact]
    public void StopAll_runs_each_roots_stop_handler_once_and_no_continuation()
    {
        using var f = new RoutineFixture();
        var continued = 0;
        var tasks = new[] { Frames(5), Frames(5), Frames(5) };
        foreach (var task in tasks)
        {
            // Stands in for an awaiting body, which a stopped routine must not wake.
            task.onFinish = () => continued++;
            f.Run(task);
        }

        f.Manager.StopAll();
        // Six frames outlast the five waits of each body, so a wait that survived StopAll would
        // show up by now.
        f.Frames(6);

        Assert.Equal(new Exception?[] { null, null, null }, f.Stops);
        Assert.Equal(0, continued);
        Assert.All(f.Manager.Roots, r => Assert.Null(r));
    }

    [Fact]
    public void Exception_in_a_grandchild_stops_the_root_with_it_and_the_awaiting_bodies_never_resume()
    {
        using var f = new RoutineFixture();
        var resumed = new List<string>();
        var boom = new InvalidOperationException("boom");

        async CTask Grandchild()
        {
            // The wait moves the throw out of Run and into a later frame, when both awaiting
            // bodies are already suspended.
            await RoutineBase.WaitForNextFrame();
            throw boom;
        }

        async CTask Child()
        {
            await Grandchild();
            resumed.Add("child");
        }

        async CTask Root()
        {
            await Child();
            resumed.Add("root");
        }

        var handle = f.Run(Root());
        f.Frames(3);

        // The root's handler receives the same exception object, and only once, although it passed
        // through two awaiting levels.
        Assert.Equal(new Exception?[] { boom }, f.Stops);
        Assert.Empty(resumed);
        Assert.True(handle.IsDead);
    }

    [Fact]
    public void Exception_in_a_synchronous_grandchild_leaves_no_continuation_on_pooled_routines()
    {
        using var f = new RoutineFixture();
        var parentResumed = 0;

        async CTask Throwing()
        {
            // Continue stays in the same step, so the exception is raised while the parent is
            // still carrying out its await inside Run.
            await RoutineBase.Continue();
            throw new InvalidOperationException("sync");
        }

        async CTask Parent()
        {
            await Throwing();
            parentResumed++;
        }

        f.Run(Parent());
        Assert.IsType<InvalidOperationException>(Assert.Single(f.Stops));
        // Lets the manager return the failed routines to the pool before the pool is inspected.
        f.Frame();

        // A pooled routine carries no continuation: a reused one run as a root would otherwise
        // wake whatever the failed parent's object is being used for by then.
        foreach (var pooled in RoutineBase.pool.GetPool(typeof(CTask)).Items())
        {
            Assert.Null(pooled.onFinish);
            Assert.True(pooled.IsDead);
        }
        Assert.Equal(0, parentResumed);
    }

    [Fact]
    public void Report_writes_the_three_pool_lines()
    {
        var lines = new List<string>();
        void OnLog(Orvane.Engine.LogLevel level, string text) => lines.Add(text);
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on collecting lines from other tests.
        Orvane.Engine.EngineLog.MessageLogged += OnLog;
        try
        {
            RoutineBase.Report();
        }
        finally
        {
            Orvane.Engine.EngineLog.MessageLogged -= OnLog;
        }
        // The pools are static and their counts depend on earlier tests, so only the form and
        // order of the lines are checked, with a minus sign allowed in the first number.
        Assert.Collection(lines,
            l => Assert.Matches(@"stateMachinePool = -?\d+/\d+$", l),
            l => Assert.Matches(@"pool = -?\d+/\d+$", l),
            l => Assert.Matches(@"resumerPool = -?\d+/\d+$", l));
    }
}
