/*
 * Tests the engine's frame loop: fixed steps, time scale, phase order, posted actions, input,
 * quitting and a restart. The tests step frames by hand with a chosen delta, and Recorder
 * components or registered phases note what ran. Recorder.Calls is static, so the constructor
 * empties it. The expected step counts rest on the options set here, a fixed step of 0.02 s and at
 * most five steps per frame.
 */
namespace Orvane.Engine.Tests;

public sealed class FrameTests : IDisposable
{
    private readonly TestEngine _engine = new(o =>
    {
        o.FixedDeltaTime = 0.02f;
        o.MaxFixedStepsPerFrame = 5;
    });

    public FrameTests() => Recorder.Calls.Clear();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(0.01f, 10, 5)]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 4, 10)]
    [InlineData(0.016f, 5, 4)]
    [InlineData(1.0f, 1, 5)]
    public void Fixed_steps_follow_the_accumulated_time_with_a_cap(float delta, int frames, int expectedSteps)
    {
        new SceneObject("a").AddComponent<Recorder>();
        _engine.Frames(frames, delta);
        // Four frames of 0.05 s add up to 0.2 s and so to 10 steps, although no single frame is a
        // whole number of steps. Five of 0.016 s make 0.08 s and 4 steps. One frame of 1 s would
        // need 50 steps and stops at the cap of 5.
        Assert.Equal(expectedSteps, Recorder.Calls.Count(c => c == "a:Fixed"));
        Assert.Equal(frames, Recorder.Calls.Count(c => c == "a:Frame"));
    }

    [Fact]
    public void After_a_capped_frame_the_backlog_is_dropped()
    {
        new SceneObject("a").AddComponent<Recorder>();
        _engine.Frames(1, 1.0f);
        _engine.Frames(1, 0.02f);
        // Five capped steps plus one for the second frame. Had the other 0.9 s been kept, the
        // second frame would have run up to the cap again.
        Assert.Equal(6, Recorder.Calls.Count(c => c == "a:Fixed"));
    }

    [Fact]
    public void Time_scale_scales_delta_fixed_steps_and_time()
    {
        var fixedDeltas = new List<float>();
        // Within a fixed step DeltaTime reads as the fixed delta, so this list shows both how many
        // steps ran and how long each was.
        new SceneObject("a").AddComponent<Recorder>().OnFixedAction = _ => fixedDeltas.Add(Time.DeltaTime);
        Time.TimeScale = 0f;
        _engine.Frames(5, 0.02f);
        Assert.Empty(fixedDeltas);
        Assert.Equal(0f, Time.ScaledTime);
        Assert.Equal(0.1f, Time.UnscaledTime, 5);

        Time.TimeScale = 2f;
        _engine.Frames(1, 0.02f);
        // At double scale a frame of 0.02 s is worth 0.04 s, which gives two steps of unchanged
        // length.
        Assert.Equal(new[] { 0.02f, 0.02f }, fixedDeltas);
        Assert.Equal(0.04f, Time.DeltaTime, 5);
        Assert.Equal(0.02f, Time.UnscaledDeltaTime, 5);
        // The five frames at scale 0 are counted as well.
        Assert.Equal(6, Time.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1f);
    }

    [Fact]
    public void Phases_run_in_frame_order_after_the_behaviours()
    {
        var order = new List<string>();
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            // Registers every value of the enum, so a newly added phase makes this test fail until
            // the expected order names it.
            _engine.Runtime.AddPhase(phase, () => order.Add(phase.ToString()));
        }

        new SceneObject("a").AddComponent<Recorder>().OnFrameAction = _ => order.Add("Frame");
        EngineRuntime.Post(() => order.Add("Posted"));
        _engine.Frames(1, 0.02f);
        // "Frame" comes from the behaviour and "Posted" from the posted action; the other names
        // are phases. The delta equals one fixed step, so FixedStep appears once.
        Assert.Equal(new[] { "Input", "FixedStep", "Frame", "Tweens", "Gui", "Posted", "AssetCompletions", "Render", "EndOfFrame" }, order);
        Assert.Equal(1, _engine.Backend.FramesPresented);
    }

    [Fact]
    public void Render_steps_run_by_draw_order_then_by_registration()
    {
        var order = new List<string>();
        void Add(string name, int drawOrder) => _engine.Runtime.AddPhase(FramePhase.Render, () => order.Add(name), drawOrder);
        // Registered from the top layer down, so the expected result cannot come from registration
        // order alone. The two cameras tie and keep theirs.
        Add("toast", DrawOrder.Overlay);
        Add("ui", DrawOrder.Interface);
        Add("camera", DrawOrder.Scene);
        Add("second camera", DrawOrder.Scene);
        // Held in a variable because RemovePhase below has to be given the delegate that was
        // registered.
        Action late = () => order.Add("late ui");
        _engine.Runtime.AddPhase(FramePhase.Render, late, DrawOrder.Interface);

        _engine.Frames(1, 0.02f);
        Assert.Equal(new[] { "camera", "second camera", "ui", "late ui", "toast" }, order);

        // Moving a step to the back of its order keeps it below the higher orders.
        order.Clear();
        Assert.True(_engine.Runtime.RemovePhase(FramePhase.Render, late));
        _engine.Runtime.AddPhase(FramePhase.Render, late, DrawOrder.Interface);
        _engine.Frames(1, 0.02f);
        Assert.Equal(new[] { "camera", "second camera", "ui", "late ui", "toast" }, order);
    }

    [Fact]
    public void Post_from_other_threads_runs_on_the_main_thread_in_the_next_frame()
    {
        // The list needs no lock: the worker threads only post, and the additions happen within
        // the main thread's frame.
        var ranOn = new List<bool>();
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                EngineRuntime.Post(() => ranOn.Add(EngineRuntime.IsMainThread));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Empty(ranOn);
        _engine.Frames(1);
        // Four threads post 50 actions each, and a single frame runs them all.
        Assert.Equal(200, ranOn.Count);
        Assert.All(ranOn, Assert.True);
    }

    [Fact]
    public void Keys_are_down_for_one_frame_and_axes_follow_arrows_and_wasd()
    {
        var snapshot = new Backends.InputSnapshot();
        snapshot.SetKey(Key.Right, true);
        snapshot.SetKey(Key.W, true);
        Input.Feed(snapshot);
        var downInFrame = false;
        new SceneObject("a").AddComponent<Recorder>().OnFrameAction = _ => downInFrame = Input.GetKeyDown(Key.Right);
        _engine.Frames(1);
        Assert.True(downInFrame);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        // No new snapshot is fed, so this frame ends the press while the key still counts as held.
        _engine.Frames(1);
        Assert.False(downInFrame);
        Assert.True(Input.GetKey(Key.Right));

        snapshot.SetKey(Key.Right, false);
        snapshot.SetKey(Key.A, true);
        Input.Feed(snapshot);
        // Feed alone updates the key state; no frame runs before these checks.
        Assert.True(Input.GetKeyUp(Key.Right));
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Jump"));
    }

    [Theory]
    [InlineData("close")]
    [InlineData("quit")]
    public void Closing_the_window_or_quitting_asks_the_run_to_end(string how)
    {
        _engine.Frames(1);
        Assert.False(_engine.Runtime.IsQuitRequested);
        if (how == "close")
        {
            _engine.Backend.ShouldClose = true;
        }
        else
        {
            Application.Quit();
        }

        // The quit request is checked after a further frame, in which the engine can notice the
        // closed window.
        _engine.Frames(1);
        Assert.True(_engine.Runtime.IsQuitRequested);
    }

    [Fact]
    public void Restart_after_shutdown_starts_from_clean_state()
    {
        new SceneObject("left-over");
        Time.TimeScale = 3f;
        var device = Application.FromCulture(System.Globalization.CultureInfo.CurrentUICulture);
        // Picks a language that differs from the device's, so the check after the restart can tell
        // a reset from a value that never changed.
        Application.SystemLanguage = device == SystemLanguage.Japanese ? SystemLanguage.Korean : SystemLanguage.Japanese;
        _engine.Frames(3);
        var persistent = _engine.PersistentDirectory;
        _engine.Runtime.Shutdown();
        Assert.Null(EngineRuntime.Current);

        using var second = new TestEngine();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Time.FrameCount);
        Assert.Null(SceneObject.Find("left-over"));
        Assert.Equal(device, Application.SystemLanguage);
        // Only one engine may run at a time, so Start throws while second is alive.
        Assert.Throws<InvalidOperationException>(() => EngineRuntime.Start(new EngineOptions { PersistentDataDirectory = persistent }));
    }
}
