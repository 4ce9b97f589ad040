/*
 * Checks what happens when tweens are paused, killed, restarted or lose their target while the
 * runner is stepping them. Tweens made through the factory methods join the default runner by
 * themselves, and the engine's frames advance them. A frame lasts 1/60 s and the default easing is
 * linear, so a 0.5 s tween takes 30 frames and one from 0 to 60 moves by 2 per frame. The expected
 * values below follow from that.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;

namespace Orvane.Tweening.Tests;

public sealed class ControlTests : IDisposable
{
    private readonly TweenEngine _engine = new();
    private float _value;

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Pause_holds_the_value_and_play_goes_on_from_there()
    {
        var tween = Tweens.FloatTo(() => _value, v => _value = v, 60f, 0.5f);
        _engine.Frames(10);
        tween.Pause();
        _engine.Frames(10);

        Assert.Equal(20f, _value, 3);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsPaused);

        tween.Play();
        // 10 frames before the pause and 19 after it make 29 of 30, so the value is 58; the paused
        // frames do not count.
        _engine.Frames(19);
        Assert.Equal(58f, _value, 3);
        Assert.True(tween.IsPlaying);
        _engine.Frames(1);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// Killed after 10 of 30 frames, a tween stays at 20. When asked to complete, it jumps to where
    /// it would have ended: 60 for one pass, 0 for a back-and-forth pair, and 60 for an endless
    /// tween, which has no last pass.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false, 20f, 0)]
    [InlineData(true, 0, false, 60f, 1)]
    [InlineData(true, 1, true, 0f, 1)]
    [InlineData(true, -1, true, 60f, 1)]
    public void Kill_stops_for_good_and_completes_only_when_asked(bool complete, int repeat, bool yoyo, float expected, int completions)
    {
        var completed = 0;
        var killed = 0;
        var tween = Tweens.FloatTo(() => _value, v => _value = v, 60f, 0.5f);
        tween.Repeat = repeat;
        tween.Yoyo = yoyo;
        tween.Completed += () => completed++;
        tween.Killed += () => killed++;
        _engine.Frames(10);

        tween.Kill(complete);
        // Everything after the first kill must have no effect, so Killed is raised once and the
        // value stays put.
        tween.Kill(complete);
        tween.Play();
        tween.Restart();
        _engine.Frames(40);

        Assert.Equal(expected, _value, 3);
        Assert.Equal(completions, completed);
        Assert.Equal(1, killed);
        Assert.True(tween.IsKilled);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0, TweenRunner.Default.Count);
        Assert.Throws<InvalidOperationException>(() => TweenRunner.Default.Add(tween));
    }

    [Fact]
    public void Restart_replays_a_complete_tween_from_its_first_start_value()
    {
        var completed = 0;
        var tween = Tweens.FloatTo(() => _value, v => _value = v, 60f, 0.5f);
        tween.Completed += () => completed++;
        _engine.Frames(30);
        Assert.True(tween.IsComplete);
        // A complete tween has left its runner, and Restart has to put it back into one.
        Assert.Null(tween.Runner);

        tween.Restart();
        _engine.Frames(15);
        // The start value 0 is remembered from the first run. Reading it again would give 60, and
        // the tween would stand still.
        Assert.Equal(30f, _value, 3);
        Assert.False(tween.IsComplete);
        _engine.Frames(15);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void Targets_are_killed_paused_and_resumed_together()
    {
        var obj = new SceneObject("mover");
        var other = new SceneObject("other");
        var move = Tweens.LocalPositionTo(obj.Transform, new Vector3(6f, 0f, 0f), 0.5f);
        var scale = Tweens.LocalScaleTo(obj.Transform, new Vector3(2f), 0.5f);
        var keep = Tweens.LocalPositionTo(other.Transform, new Vector3(6f, 0f, 0f), 0.5f);
        var byId = Tweens.FloatTo(() => _value, v => _value = v, 60f, 0.5f);
        byId.Target = 42;

        // The tweens were made for the transform but are found through its scene object as well;
        // each call returns how many tweens it matched.
        Assert.Equal(2, Tweens.PauseTarget(obj));
        _engine.Frames(15);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        Assert.Equal(2, Tweens.PlayTarget(obj.Transform));
        _engine.Frames(5);

        Assert.Equal(2, Tweens.KillTarget(obj, complete: true));
        // Any value can serve as a target, and the number 42 is matched by value.
        Assert.Equal(1, Tweens.KillTarget(42));
        // Only 5 of the 30 frames had run, so these end values come from complete: true.
        Assert.Equal(new Vector3(6f, 0f, 0f), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
        Assert.True(move.IsKilled && scale.IsKilled && byId.IsKilled);
        Assert.True(keep.IsPlaying);
        Assert.Equal(1, TweenRunner.Default.Count);
    }

    [Fact]
    public void Tweens_made_during_a_step_start_next_step_and_kills_during_it_are_safe()
    {
        float second = 0f, third = 0f;
        FloatTween? made = null;
        // Must be made before the first tween: tweens step in the order they were added, so this
        // one moves once, to 2, before it is killed.
        var victim = Tweens.FloatTo(() => third, v => third = v, 60f, 0.5f);
        var first = Tweens.FloatTo(() => _value, v => _value = v, 1f, 0.5f);
        first.Completed += () => made = Tweens.FloatTo(() => second, v => second = v, 60f, 0.5f);
        first.Updated += () => victim.Kill();
        _engine.Frames(30);

        Assert.NotNull(made);
        // The new tween was made inside frame 30 and waits for frame 31, where it makes its first
        // step of 2.
        Assert.Equal(0f, second);
        Assert.Equal(2f, third, 3); // advanced once, before the first tween's first update
        _engine.Frames(1);
        Assert.Equal(2f, second, 3);
        Assert.Equal(2f, third, 3);
        Assert.Equal(1, TweenRunner.Default.Count);
    }

    [Fact]
    public void Pausing_at_the_end_of_a_pass_drops_the_rest_of_the_frame()
    {
        var tween = Tweens.FloatTo(() => _value, v => _value = v, 10f, 0.1f);
        tween.Repeat = -1;
        tween.Yoyo = true;
        tween.LoopCompleted += () => tween.Pause();

        // The pass ends after 0.1 s, and the handler pauses there. The remaining 0.05 s are
        // dropped; otherwise the way back would have begun and the value would be 5.
        _engine.Runtime.RunFrame(0.15f);
        Assert.Equal(10f, _value, 3);

        tween.Play();
        _engine.Runtime.RunFrame(0.05f);
        // Half of the backward pass. Had the dropped 0.05 s been kept, the value would already be
        // 0.
        Assert.Equal(5f, _value, 3);
        Assert.True(tween.IsBackwardPass);
    }

    [Fact]
    public void Destroying_the_target_kills_its_tweens_without_errors()
    {
        var obj = new SceneObject("doomed");
        var holder = new SceneObject("holder");
        var material = new Material(Shader.Find(Shader.DissolveName)!);
        var killed = 0;
        var move = Tweens.LocalPositionTo(obj.Transform, new Vector3(10f, 0f, 0f), 1f);
        move.Killed += () => killed++;
        var fade = Tweens.MaterialFloatTo(material, Shader.DissolutionProperty, 0f, 1f);
        // A material belongs to no scene object, so the link is what ends this tween together with
        // the holder.
        fade.LinkedObject = holder;
        _engine.Frames(5);

        SceneObject.Destroy(obj);
        SceneObject.Destroy(holder);
        _engine.Frames(2);

        Assert.True(move.IsKilled);
        Assert.True(fade.IsKilled);
        Assert.Equal(1, killed);
        Assert.Equal(0, TweenRunner.Default.Count);
        Assert.DoesNotContain(_engine.Log.Messages, m => m.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void A_throwing_setter_kills_only_its_tween_and_is_logged()
    {
        float good = 0f;
        // The exception must not escape the frame or stop the other tween, which reaches 4 after
        // two frames. The log entry names the target, so that the broken tween can be found.
        var bad = Tweens.FloatTo(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 0.5f);
        bad.Target = "broken thing";
        Tweens.FloatTo(() => good, v => good = v, 60f, 0.5f);

        _engine.Frames(2);

        Assert.True(bad.IsKilled);
        Assert.Equal(4f, good, 3);
        var error = Assert.Single(_engine.Log.Messages, m => m.Level == LogLevel.Error);
        Assert.Contains("broken thing", error.Message);
        Assert.Contains("setter broke", error.Message);
    }

    [Fact]
    public void Material_float_runs_in_a_straight_line_from_1_to_0()
    {
        var material = new Material(Shader.Find(Shader.DissolveName)!);
        material.SetFloat(Shader.DissolutionProperty, 1f);
        var tween = Tweens.MaterialFloatTo(material, Shader.DissolutionProperty, 0f, 0.8f);
        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            // 0.8 s is 48 frames, so 12 frames are a quarter of the way. The start value 1 is read
            // from the material.
            _engine.Frames(12);
            seen.Add(material.GetFloat(Shader.DissolutionProperty));
        }

        Assert.Equal([0.75f, 0.5f, 0.25f, 0f], seen.Select(v => MathF.Round(v, 4)));
        Assert.True(tween.IsComplete);
        Assert.Same(material, tween.Target);
    }

    [Fact]
    public void A_new_runtime_gets_a_new_default_runner()
    {
        var before = TweenRunner.Default;
        float done = 0f;
        var completions = 0;
        var finished = Tweens.FloatTo(() => done, v => done = v, 10f, 0.1f);
        finished.Completed += () => completions++;
        _engine.Frames(6);
        var stale = Tweens.FloatTo(() => _value, v => _value = v, 60f, 0.5f);
        // Ends the first runtime and kills what its runner still held. The finished tween had
        // already left the runner, so it can be restarted. The class's Dispose calls this engine's
        // Dispose a second time.
        _engine.Dispose();
        using var next = new TweenEngine();

        Assert.NotSame(before, TweenRunner.Default);
        Assert.True(stale.IsKilled);
        Tweens.FloatTo(() => _value, v => _value = v, 30f, 0.5f);
        // Joins the new default runner, as the second completion below shows.
        finished.Restart();
        next.Frames(30);
        Assert.Equal(30f, _value, 3);
        Assert.True(finished.IsComplete);
        Assert.Equal(2, completions);
    }
}
