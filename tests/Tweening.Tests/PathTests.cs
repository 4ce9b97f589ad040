/*
 * Checks tweens that move a position along way-points, straight or curved, and can turn the target
 * to face its travel. PointAt is asked directly for the geometry; the other tests run frames of
 * 1/60 s, so a 0.5 s pass takes 30 of them. Most use one right-angled path whose unequal segments
 * show whether a fraction is measured by length or by segment. Order matters in the callbacks, so
 * some tests record them as they arrive.
 */
using System.Numerics;
using Orvane.Engine;

namespace Orvane.Tweening.Tests;

public sealed class PathTests : IDisposable
{
    // Segments of length 10 and 20: way-point 1 is a third of the way along.
    private static readonly Vector3[] Corner = [new(0f, 0f, 0f), new(10f, 0f, 0f), new(10f, 20f, 0f)];

    private readonly TweenEngine _engine = new();
    private Vector3 _position;

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// By length, 0.5 is 15 of 30 units, which is 5 into the second segment: (10, 5). By segment,
    /// each of the two takes half the time, so 0.5 is the corner and 0.75 the middle of the second.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(true, 1f / 3f, 10f, 0f)]
    [InlineData(true, 0.5f, 10f, 5f)]
    [InlineData(true, 1f, 10f, 20f)]
    [InlineData(false, 0.25f, 5f, 0f)]
    [InlineData(false, 0.5f, 10f, 0f)]
    [InlineData(false, 0.75f, 10f, 10f)]
    public void Straight_paths_place_fractions_by_length_or_by_segment(bool constantSpeed, float fraction, float x, float y)
    {
        var tween = new PathTween(() => _position, v => _position = v, Corner, 1f) { ConstantSpeed = constantSpeed };

        AssertNear(new Vector3(x, y, 0f), tween.PointAt(fraction));
    }

    [Fact]
    public void Curves_pass_through_every_way_point_and_keep_a_constant_speed()
    {
        Vector3[] points = [new(0f, 0f, 0f), new(10f, 10f, 0f), new(20f, 0f, 0f), new(40f, 5f, 0f)];
        var tween = new PathTween(() => _position, v => _position = v, points, 1f, PathShape.CatmullRom) { Resolution = 40 };

        for (var i = 0; i < points.Length; i++)
        {
            AssertNear(points[i], tween.PointAt(tween.WaypointFraction(i)), 1e-3f);
        }

        // Equal fractions cover equal lengths along the curve.
        var steps = new float[10];
        for (var i = 0; i < steps.Length; i++)
        {
            // Straight distances stand in for arc lengths, and the curve is itself measured in
            // samples, so the steps may differ by up to 5 percent.
            steps[i] = Vector3.Distance(tween.PointAt(i / 10f), tween.PointAt((i + 1) / 10f));
        }

        Assert.InRange(steps.Max() / steps.Min(), 1f, 1.05f);
        Assert.NotEqual(0f, tween.PointAt(0.2f).Y - Vector3.Lerp(points[0], points[1], 0.5f).Y);
    }

    [Fact]
    public void Tweening_along_a_path_moves_the_transform_and_planar_paths_keep_their_depth()
    {
        var obj = new SceneObject("walker");
        obj.Transform.LocalPosition = new Vector3(0f, 0f, 7f);
        var tween = Tweens.LocalPositionPath(obj.Transform, Corner, 0.5f);
        // In the plane only x and y come from the path; z stays at the target's own 7, although
        // the way-points have 0.
        tween.Space = PathSpace.PlaneXY;

        _engine.Frames(15);

        AssertNear(new Vector3(10f, 5f, 7f), obj.Transform.LocalPosition);
        _engine.Frames(15);
        AssertNear(new Vector3(10f, 20f, 7f), obj.Transform.LocalPosition);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Relative_paths_start_where_the_target_is()
    {
        _position = new Vector3(100f, 50f, 0f);
        var tween = Tweens.PathThrough(() => _position, v => _position = v, Corner, 0.5f);
        tween.IsRelative = true;

        _engine.Frames(30);

        // The whole path is shifted by the start position: the last way-point (10, 20) plus (100,
        // 50).
        AssertNear(new Vector3(110f, 70f, 0f), _position);
    }

    // Marks: way-point index, L = end of a pass, C = complete.
    [Theory]
    [InlineData(0, false, "0 1 2 L C")]
    [InlineData(2, true, "0 1 2 L 1 0 L 1 2 L C")]
    [InlineData(1, false, "0 1 2 L 0 1 2 L C")]
    public void Way_points_are_reported_in_the_order_of_travel(int repeat, bool yoyo, string expected)
    {
        var marks = new List<string>();
        var tween = Tweens.PathThrough(() => _position, v => _position = v, Corner, 0.5f);
        tween.Repeat = repeat;
        tween.Yoyo = yoyo;
        tween.WaypointReached += i => marks.Add(i.ToString());
        tween.LoopCompleted += () => marks.Add("L");
        tween.Completed += () => marks.Add("C");

        _engine.Frames(120);

        Assert.Equal(expected, string.Join(' ', marks));
    }

    [Fact]
    public void An_endless_back_and_forth_path_reaches_the_ends_before_each_pass_ends()
    {
        var atPassEnd = new List<int>();
        var tween = Tweens.PathThrough(() => _position, v => _position = v, Corner, 0.5f);
        tween.Repeat = -1;
        tween.Yoyo = true;
        tween.LoopCompleted += () => atPassEnd.Add(tween.LastWaypoint);

        _engine.Frames(120);

        // 120 frames are 2 s, or four passes. The end way-point is already recorded when the pass
        // reports its end.
        Assert.Equal([2, 0, 2, 0], atPassEnd);
        Assert.True(tween.IsPlaying);
    }

    // The forward axis must point along the direction of travel; the up axis stays put.
    [Theory]
    [InlineData(PathSpace.Full3D, 1f, 0f, 0f, 0f, 0f, 1f, 5, false, 1f, 0f)]
    [InlineData(PathSpace.Full3D, 1f, 0f, 0f, 0f, 0f, 1f, 25, false, 0f, 1f)]
    [InlineData(PathSpace.Full3D, 1f, 0f, 0f, 0f, 0f, 1f, 40, true, 0f, -1f)]
    [InlineData(PathSpace.Full3D, 0f, 0f, 1f, 0f, 1f, 0f, 5, false, 1f, 0f)]
    [InlineData(PathSpace.PlaneXY, 1f, 0f, 0f, 0f, 0f, 1f, 25, false, 0f, 1f)]
    [InlineData(PathSpace.PlaneXY, 0f, 1f, 0f, 0f, 0f, 1f, 5, false, 1f, 0f)]
    public void Looking_along_the_path_turns_the_forward_axis_into_the_direction_of_travel(
        PathSpace space, float fx, float fy, float fz, float ux, float uy, float uz, int frames, bool yoyo, float dx, float dy)
    {
        var obj = new SceneObject("flier");
        var forward = new Vector3(fx, fy, fz);
        var up = new Vector3(ux, uy, uz);
        var tween = Tweens.LocalPositionPath(obj.Transform, Corner, 0.5f);
        tween.Space = space;
        tween.ForwardAxis = forward;
        tween.UpAxis = up;
        tween.LookAlongPath = true;
        // Easing changes where the target is, not which way it faces. After 5 frames it is at
        // (5/30)^2 = 0.028 of the path, on the first segment; after 25 it is at 0.69, past the
        // corner at 1/3. Frame 40 is 10 frames into the way back, still on the second segment, so
        // it faces down.
        tween.Easing = Easing.QuadIn;
        tween.Repeat = yoyo ? 1 : 0;
        tween.Yoyo = yoyo;

        _engine.Frames(frames);

        var rotation = obj.Transform.LocalRotation;
        AssertNear(new Vector3(dx, dy, 0f), Vector3.Transform(forward, rotation), 1e-3f);
        if (space == PathSpace.Full3D)
        {
            AssertNear(up, Vector3.Transform(up, rotation), 1e-3f);
        }
    }

    [Fact]
    public void Look_ahead_aims_at_a_point_further_along()
    {
        var obj = new SceneObject("aimer");
        var tween = Tweens.LocalPositionPath(obj.Transform, Corner, 0.5f);
        tween.ForwardAxis = Vector3.UnitX;
        tween.UpAxis = Vector3.UnitZ;
        tween.LookAlongPath = true;
        // A fraction of the whole path. Without it the direction here would be that of the first
        // segment, (1, 0).
        tween.LookAhead = 0.5f;

        _engine.Frames(6); // at fraction 0.2, (6, 0); half the path on, at 0.7, is (10, 11)

        AssertNear(Vector3.Normalize(new Vector3(4f, 11f, 0f)), Vector3.Transform(Vector3.UnitX, obj.Transform.LocalRotation), 1e-3f);
    }

    [Fact]
    public void Bad_path_settings_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new PathTween(() => _position, v => _position = v, [Vector3.One], 1f));
        var tween = new PathTween(() => _position, v => _position = v, Corner, 1f);
        // A path tween built directly cannot turn anything until it has a RotationSetter, so the
        // setting is refused until line of code below supplies one.
        Assert.Throws<InvalidOperationException>(() => tween.LookAlongPath = true);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.Resolution = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.ForwardAxis = Vector3.Zero);
        // Three way-points have the indices 0 to 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.WaypointFraction(3));
        tween.RotationSetter = _ => { };
        tween.ForwardAxis = Vector3.UnitY;
        tween.LookAlongPath = true;
        // The forward axis now lies along the up axis, which leaves no way to work out a rotation.
        // Neither setter refuses this; it shows when a point is asked for.
        Assert.Contains("parallel", Assert.Throws<InvalidOperationException>(() => tween.PointAt(0.5f)).Message);
    }

    /// <summary>
    /// Measures the distance between the two points, so the tolerance covers all three axes
    /// together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
