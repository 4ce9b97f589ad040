/*
 * Proves that running tweens create no garbage, by comparing the thread's allocated bytes before
 * and after a stretch of frames. Each test sets up many endless tweens, whose own allocations fall
 * before the measurement, and counts callbacks to show that passes and way-points really occurred.
 */
using System.Numerics;
using Orvane.Engine;

namespace Orvane.Tweening.Tests;

public sealed class AllocationTests : IDisposable
{
    private readonly TweenEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_thousand_running_float_tweens_advance_without_allocating()
    {
        var values = new float[1000];
        var callbacks = 0;
        for (var i = 0; i < values.Length; i++)
        {
            // The lambdas need a variable per round; capturing i itself would leave them all with
            // its final value.
            var index = i;
            var tween = Tweens.FloatTo(() => values[index], v => values[index] = v, 1f, 0.2f + (i % 7 * 0.05f));
            tween.Repeat = -1;
            tween.Yoyo = (i & 1) == 0;
            tween.Easing = (Easing)(i % Enum.GetValues<Easing>().Length);
            tween.LoopCompleted += () => callbacks++;
        }

        AssertFramesAllocateNothing();
        // The longest pass is 0.5 s and the 130 frames last over 2 s, so each tween ends several
        // passes.
        Assert.True(callbacks > 1000);
    }

    [Fact]
    public void Path_tweens_with_way_point_reports_and_looking_along_allocate_nothing()
    {
        Vector3[] points = [new(0f, 0f, 0f), new(10f, 0f, 0f), new(10f, 20f, 0f), new(0f, 30f, 5f)];
        var reached = 0;
        for (var i = 0; i < 100; i++)
        {
            var obj = new SceneObject("walker" + i);
            var tween = Tweens.LocalPositionPath(obj.Transform, points, 0.3f + (i % 5 * 0.1f), (i & 1) == 0 ? PathShape.Linear : PathShape.CatmullRom);
            tween.Repeat = -1;
            tween.Yoyo = true;
            tween.LookAlongPath = true;
            tween.WaypointReached += _ => reached++;
        }

        AssertFramesAllocateNothing();
        Assert.True(reached > 100);
    }

    private void AssertFramesAllocateNothing()
    {
        // The first frames may allocate once, for instance while tweens read their start values,
        // so they run before the count is taken.
        _engine.Frames(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _engine.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
