/*
 * Checks that routines advance under the two ways of driving them. RoutineManagerBehavior is a
 * component stepped by the engine's frames, while CTaskMgr.Instance is stepped by its owner
 * through Update and EndFrame. The tests also cover what stop handlers receive on a normal end, on
 * destruction and on an exception.
 */
using Orlux;
using Orlux.Tasks;
using Orvane.Engine;

namespace Orvane.Game.Tests.Tasks;

public class EngineDriverTests
{
    /// <summary>
    /// Logs the engine frame number at each resume, so a test can see exactly when the waits ended.
    /// </summary>
    private static async CTask Frames(int count, List<int> log)
    {
        for (var i = 0; i < count; i++)
        {
            await RoutineBase.WaitForNextFrame();
            log.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void Component_resumes_next_frame_waits_after_its_late_swap_and_stops_all_when_destroyed()
    {
        using var engine = new EngineScope();
        var host = new SceneObject("routines");
        var driver = host.AddComponent<RoutineManagerBehavior>();
        var stops = new List<Exception?>();
        var log = new List<int>();

        // Started between frames, after frame 0's swap: the first wait resumes in frame 2.
        var handle = driver.Manager.Run(Frames(3, log), stops.Add);
        var endless = driver.Run(Frames(1000, new List<int>()), stops.Add);
        engine.Frames(4);
        Assert.Equal(new[] { 2, 3, 4 }, log);
        Assert.True(handle.IsDead);
        // A routine that ends normally calls its stop handler with null. Destroying the host below
        // stops the endless one, which also reports null, not an exception.
        Assert.Equal(new Exception?[] { null }, stops);

        SceneObject.Destroy(host);
        engine.Frames(1);
        Assert.True(endless.IsDead);
        Assert.Equal(new Exception?[] { null, null }, stops);
    }

    [Fact]
    public void WaitForSeconds_reads_the_engine_frame_time()
    {
        using var engine = new EngineScope();
        var driver = new SceneObject("routines").AddComponent<RoutineManagerBehavior>();
        var handle = driver.Run(RoutineBase.WaitForSeconds(0.5f));

        // Frames last 0.1 s by default, so four give 0.4 s, still short of 0.5 s, and the fifth
        // ends the wait.
        engine.Frames(4);
        Assert.False(handle.IsDead);
        engine.Frames(1);
        Assert.True(handle.IsDead);
        Assert.True(Time.ScaledTime >= 0.5f);
    }

    [Fact]
    public void Default_stop_handler_writes_the_exception_to_the_engine_log()
    {
        using var engine = new EngineScope();
        var driver = new SceneObject("routines").AddComponent<RoutineManagerBehavior>();

        async CTask Failing()
        {
            await RoutineBase.WaitForNextFrame();
            throw new InvalidOperationException("failed in a body");
        }

        // No stop handler is passed, so the exception goes to the engine log at Exception level
        // instead of escaping from the frame.
        driver.Run(Failing());
        engine.Frames(3);
        var entry = Assert.Single(engine.Log, l => l.Level == LogLevel.Exception);
        Assert.Contains("failed in a body", entry.Text);
    }

    [Fact]
    public void Shared_manager_is_driven_by_its_owner_and_runs_the_completion_callback()
    {
        using var engine = new EngineScope();
        var log = new List<int>();
        var completed = 0;

        // No engine frame runs here. Three Update and EndFrame pairs are enough for the two waits,
        // and the callback fires once. Teardown then ends the remaining routine without firing it
        // again.
        Frames(2, log).Run(() => completed++);
        var endless = Frames(1000, log).Run();
        for (var i = 0; i < 3; i++)
        {
            CTaskMgr.Instance.Update();
            CTaskMgr.Instance.EndFrame();
        }
        Assert.Equal(1, completed);

        CTaskMgr.Instance.Teardown();
        Assert.True(endless.IsDead);
        Assert.Equal(1, completed);
    }
}
