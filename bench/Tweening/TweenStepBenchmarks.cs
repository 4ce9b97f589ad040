/*
 * Times one 1/60 s step of two tween runners, one holding float tweens and the other path tweens,
 * against a hand-written lerp loop. Setup fills both runners, and the benchmarks keep stepping
 * those same endless tweens, so their state carries over from one invocation to the next. The
 * plain loop writes the same array that the float tweens write through their setters.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvane.Bench.Utils;
using Orvane.Tweening;

namespace Orvane.Bench.Tweening;

/// <summary>
/// One step of a tween runner over 1,000 running tweens (endless, back and forth, linear), against
/// a plain loop of 1,000 lerps writing the same kind of value.
/// </summary>
[Config(typeof(InProcessShortRunConfig))]
public class TweenStepBenchmarks
{
    private const int Count = 1000;
    private const float Frame = 1f / 60f;

    private readonly float[] _values = new float[Count];
    private readonly float[] _from = new float[Count];
    private readonly float[] _to = new float[Count];
    private readonly Vector3[] _positions = new Vector3[Count];
    private readonly TweenRunner _floats = new();
    private readonly TweenRunner _paths = new();
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        Vector3[] points = [new(0f, 0f, 0f), new(10f, 0f, 0f), new(10f, 20f, 0f), new(0f, 30f, 0f)];
        for (var i = 0; i < Count; i++)
        {
            // The lambdas need this per-iteration copy: capturing i would leave them all sharing
            // one variable that ends at 1000, past the arrays.
            var index = i;
            _to[i] = 1f + i;
            // The last argument cycles with i % 10 from 0.5 to 1.4, so i = 13 gives 0.8.
            var tween = new FloatTween(() => _values[index], v => _values[index] = v, _to[i], 0.5f + (i % 10 * 0.1f)) { Repeat = -1, Yoyo = true };
            _floats.Add(tween);

            var path = new PathTween(() => _positions[index], v => _positions[index] = v, points, 1f + (i % 10 * 0.1f)) { Repeat = -1, Yoyo = true };
            _paths.Add(path);
        }

        _floats.Step(Frame, Frame);
        _paths.Step(Frame, Frame);
    }

    [Benchmark(Baseline = true, Description = "plain loop of 1,000 lerps")]
    public void PlainLerps()
    {
        _time += Frame;
        // Keeps only the fraction, so t stays below 1 and starts over: 2.25 gives 0.25.
        var t = _time - MathF.Floor(_time);
        var values = _values;
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = _from[i] + ((_to[i] - _from[i]) * t);
        }
    }

    [Benchmark(Description = "runner step, 1,000 float tweens")]
    public void FloatTweens() => _floats.Step(Frame, Frame);

    [Benchmark(Description = "runner step, 1,000 straight path tweens")]
    public void PathTweens() => _paths.Step(Frame, Frame);
}
