/*
 * Pins down the timing rules of single tweens: delay, repeat, yoyo, speed, time scale, callback
 * order and the place of the tween step within a frame. Each test creates a tween, runs a fixed
 * number of frames and compares the value and counters with figures worked out by hand. Most
 * tweens here last 0.5 s, so one pass is 30 frames. The setters are used before the first frame,
 * while the tween is still at its start.
 */
using Orvane.Engine;

namespace Orvane.Tweening.Tests;

public sealed class TimingTests : IDisposable
{
    private readonly TweenEngine _engine = new();
    private float _value;

    public void Dispose() => _engine.Dispose();

    // A linear tween of 0 -> 60 over 0.5 s moves by 2 per frame at 60 frames per second.
    [Theory]
    [InlineData(0f, 0, false, 15, 30f, false, 0)]
    [InlineData(0f, 0, false, 30, 60f, true, 1)]
    [InlineData(0.25f, 0, false, 15, 0f, false, 0)]
    [InlineData(0.25f, 0, false, 30, 30f, false, 0)]
    [InlineData(0.25f, 0, false, 45, 60f, true, 1)]
    [InlineData(0f, 1, false, 45, 30f, false, 1)]
    [InlineData(0f, 1, false, 60, 60f, true, 2)]
    [InlineData(0f, 1, true, 40, 40f, false, 1)]
    [InlineData(0f, 1, true, 60, 0f, true, 2)]
    [InlineData(0f, 2, true, 90, 60f, true, 3)]
    [InlineData(0.25f, -1, true, 165, 60f, false, 5)]
    [InlineData(0f, -1, false, 310, 20f, false, 10)]
    public void Delay_repeat_and_yoyo_land_on_frame_boundaries(float delay, int repeat, bool yoyo, int frames, float expected, bool complete, int loops)
    {
        var tween = Tweens.FloatTo(() => _value, v => _value = v, 60f, 0.5f);
        tween.Delay = delay;
        tween.Repeat = repeat;
        tween.Yoyo = yoyo;

        // The delay is spent once, before the first pass. With 0.25 s and endless yoyo, 165 frames
        // less 15 leave 150, which is five passes, and the fifth runs forwards to 60. Without yoyo
        // each pass starts again from 0, so 310 frames are ten passes and 10 frames, giving 20.
        _engine.Frames(frames);

        Assert.Equal(expected, _value, 3);
        Assert.Equal(complete, tween.IsComplete);
        Assert.Equal(!complete, tween.IsPlaying);
        Assert.Equal(loops, tween.CompletedLoops);
    }

    [Fact]
    public void Callbacks_fire_once_per_frame_pass_and_tween_in_order()
    {
        var events = new List<string>();
        var tween = Tweens.FloatTo(() => _value, v => _value = v, 1f, 0.5f);
        tween.Repeat = 2;
        tween.Yoyo = true;
        tween.Started += () => events.Add("start");
        tween.Updated += () => events.Add("update");
        tween.LoopCompleted += () => events.Add("loop");
        tween.Completed += () => events.Add("complete");
        tween.Killed += () => events.Add("killed");

        // Three passes need 90 frames; the ten extra ones show that a completed tween reports
        // nothing more and has left the runner.
        _engine.Frames(100);

        Assert.Equal(1, events.Count(e => e == "start"));
        Assert.Equal(90, events.Count(e => e == "update"));
        Assert.Equal(3, events.Count(e => e == "loop"));
        Assert.Equal(["update", "loop", "complete"], events.TakeLast(3));
        Assert.Equal("start", events[0]);
        Assert.DoesNotContain("killed", events);
        Assert.Equal(0, TweenRunner.Default.Count);
    }

    [Theory]
    [InlineData(0.5f, false, 15f, 14)]
    [InlineData(0.5f, true, 30f, 14)]
    [InlineData(0f, false, 0f, 0)]
    [InlineData(0f, true, 30f, 14)]
    public void Unscaled_tweens_ignore_the_time_scale(float timeScale, bool unscaled, float expected, int updates)
    {
        Time.TimeScale = timeScale;
        var updated = 0;
        var tween = Tweens.FloatTo(() => _value, v => _value = v, 60f, 0.5f);
        tween.UseUnscaledTime = unscaled;
        tween.Updated += () => updated++;
        // The first frame is kept out of the update count but still moves the value. After 15
        // frames in all, half scale gives 15 * 2 * 0.5 = 15 and unscaled time gives 30. At scale 0
        // a scaled tween stands still and raises no Updated in the 14 counted frames.
        _engine.Frames(1);
        updated = 0;

        _engine.Frames(14);

        Assert.Equal(expected, _value, 3);
        Assert.Equal(updates, updated);
    }

    [Theory]
    [InlineData(2f, 15, 60f, true)]
    [InlineData(0.5f, 30, 30f, false)]
    [InlineData(0f, 30, 0f, false)]
    public void Speed_scales_the_tweens_own_time(float speed, int frames, float expected, bool complete)
    {
        var tween = Tweens.FloatTo(() => _value, v => _value = v, 60f, 0.5f);
        tween.Speed = speed;

        // Speed multiplies the time fed to the tween: 15 frames at speed 2 cover all 30 frames'
        // worth, while speed 0 holds it at the start without completing it.
        _engine.Frames(frames);

        Assert.Equal(expected, _value, 3);
        Assert.Equal(complete, tween.IsComplete);
    }

    [Fact]
    public void A_large_frame_runs_several_passes_and_keeps_the_remainder()
    {
        var loops = 0;
        var tween = Tweens.FloatTo(() => _value, v => _value = v, 10f, 0.1f);
        tween.Repeat = -1;
        tween.LoopCompleted += () => loops++;

        // Steps the runtime directly, as Frames has a fixed step. The 0.35 s hold three passes of
        // 0.1 s, and the 0.05 s left over carry into the fourth, halfway to 10.
        _engine.Runtime.RunFrame(0.35f);

        Assert.Equal(3, loops);
        Assert.Equal(5f, _value, 3);
    }

    [Fact]
    public void A_zero_length_endless_tween_ends_one_pass_per_step()
    {
        var loops = 0;
        var tween = Tweens.FloatTo(() => _value, v => _value = v, 10f, 0f);
        tween.Repeat = -1;
        tween.LoopCompleted += () => loops++;

        // With no length, any step could hold endless passes, so the rule is one pass per step;
        // three frames must end three.
        _engine.Frames(3);

        Assert.Equal(3, loops);
        Assert.Equal(10f, _value);
    }

    [Fact]
    public void Tweens_step_after_the_late_frame_calls()
    {
        var watcher = new SceneObject("watcher").AddComponent<LateWatcher>();
        watcher.Read = () => _value;
        Tweens.FloatTo(() => _value, v => _value = v, 60f, 0.5f);

        _engine.Frames(2);

        // The late call of a frame sees the value left by the frame before: 0 and then 2, while
        // the tween itself has reached 4 after the second step.
        Assert.Equal([0f, 2f], watcher.Seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(4f, _value, 3);
    }

    [Fact]
    public void Invalid_settings_are_refused_with_the_member_named()
    {
        var tween = new FloatTween(() => 0f, _ => { }, 1f, 1f);

        Assert.Equal("Duration", Assert.Throws<ArgumentOutOfRangeException>(() => tween.Duration = -1f).ParamName);
        // NaN fails every ordered comparison, so a plain check for a negative number would let it
        // through.
        Assert.Equal("Delay", Assert.Throws<ArgumentOutOfRangeException>(() => tween.Delay = float.NaN).ParamName);
        // -1 means endless and is the lowest value accepted.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.Repeat = -2);
        Assert.Throws<ArgumentNullException>(() => new FloatTween(null!, _ => { }, 1f, 1f));
    }
}

internal sealed class LateWatcher : Behaviour
{
    /// <summary>
    /// The default lets a late frame run before a test has supplied its own reader.
    /// </summary>
    public Func<float> Read { get; set; } = () => 0f;

    public List<float> Seen { get; } = new();

    protected override void OnLateFrame() => Seen.Add(Read());
}
