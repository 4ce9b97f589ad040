/*
 * Checks how a tween sequence schedules its entries and how it ends, by stepping a headless engine
 * a known number of 1/60 s frames and then reading the tweened values. The sequences are built
 * through Tweens and advance only while TweenEngine.Frames runs, so every expected value follows
 * from a frame count. xUnit creates a new instance for each test, which gives each one its own
 * engine and a _value of 0.
 */
using System.Numerics;
using Orvane.Engine;

namespace Orvane.Tweening.Tests;

public sealed class SequenceTests : IDisposable
{
    private readonly TweenEngine _engine = new();
    private float _value;

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Entries_play_in_order_together_and_after_intervals_and_repeat_from_the_start()
    {
        var obj = new SceneObject("seq");
        var calls = new List<int>();
        var sequence = Tweens.Sequence();
        var move = Tweens.LocalPositionTo(obj.Transform, new Vector3(30f, 0f, 0f), 0.5f);
        sequence.Append(move)
            .Join(Tweens.LocalScaleTo(obj.Transform, new Vector3(3f), 0.5f))
            .AppendInterval(0.25f)
            .AppendCallback(() => calls.Add(Time.FrameCount))
            .Append(Tweens.FloatTo(() => _value, v => _value = v, 60f, 0.25f));
        sequence.Repeat = 1;
        var completed = 0;
        sequence.Completed += () => completed++;

        // Joined entries share a start time, so the length is 0.5 + 0.25 + 0.25 = 1 s, which is 60
        // frames a pass.
        Assert.Equal(1f, sequence.Length, 4);
        // An entry has no runner of its own; the sequence advances it.
        Assert.Null(move.Runner);
        _engine.Frames(15);
        Assert.Equal(15f, obj.Transform.LocalPosition.X, 3);
        Assert.Equal(2f, obj.Transform.LocalScale.X, 3);
        _engine.Frames(30);
        Assert.True(move.IsComplete);
        Assert.Equal(0f, _value, 3);
        // The callback sits at 0.75 s, so it runs on frame 45 and, one pass later, on frame 60 +
        // 45 = 105.
        Assert.Equal([45], calls);
        _engine.Frames(15);
        Assert.Equal(60f, _value, 3);
        Assert.Equal(1, sequence.CompletedLoops);

        _engine.Frames(15);
        Assert.Equal(15f, obj.Transform.LocalPosition.X, 3);
        _engine.Frames(45);
        Assert.Equal([45, 105], calls);
        Assert.Equal(1, completed);
        Assert.True(sequence.IsComplete);
        Assert.Equal(0, TweenRunner.Default.Count);
    }

    [Fact]
    public void Killing_a_sequence_kills_what_it_plays_and_backwards_play_is_refused()
    {
        var child = Tweens.FloatTo(() => _value, v => _value = v, 60f, 0.5f);
        var sequence = Tweens.Sequence().Append(child);
        _engine.Frames(5);
        // Entries can be added only until the sequence has begun to play.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(Tweens.FloatTo(() => 0f, _ => { }, 1f, 1f)));
        sequence.Kill();
        Assert.True(child.IsKilled);

        var endless = Tweens.FloatTo(() => 0f, _ => { }, 1f, 1f);
        endless.Repeat = -1;
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(endless));

        var backwards = Tweens.Sequence().Append(Tweens.FloatTo(() => 0f, _ => { }, 1f, 1f));
        // Setting Yoyo does not throw here; the refusal comes with the first step, as a kill and a
        // logged error.
        backwards.Yoyo = true;
        _engine.Frames(1);
        Assert.True(backwards.IsKilled);
        Assert.Contains(_engine.Log.Messages, m => m.Level == LogLevel.Error && m.Message.Contains("forwards only"));
    }
}
