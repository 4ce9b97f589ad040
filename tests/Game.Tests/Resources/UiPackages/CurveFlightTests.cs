/*
 * Checks the conversion from Gui root positions to scene space and the curved flight built on it.
 * A flight converts its start and end, bends the path through a control point beside the middle,
 * and moves the object along a sampled quadratic curve before it calls back. The tests rebuild
 * that curve by hand and measure the object's position against it after each frame. Gui y points
 * down and scene y up, so the expected y values change sign.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Gui;

namespace Orvane.Game.Tests.UiPackages;

public sealed class CurveFlightTests
{
    /// <summary>
    /// Each kind of target runs on a full and a half-size screen. The expected local offset is the
    /// same for both, so the screen scale must cancel out.
    /// </summary>
    public static TheoryData<int, int, string> Targets => new()
    {
        { 1080, 1920, "content" }, { 1080, 1920, "graph" }, { 1080, 1920, "component" },
        { 540, 960, "content" }, { 540, 960, "graph" }, { 540, 960, "component" },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_root_position_becomes_local_to_the_scene_object_behind_the_target_with_y_up(int width, int height, string kind)
    {
        using var stage = new UiPackageStage(width, height);
        GuiObject target = kind == "component" ? new GuiComponent() : new GuiGraph();
        target.SetXY(200, 400);
        stage.Stage.AddChild(target);
        SceneObject? native = null;
        if (kind == "content")
        {
            native = new SceneObject("frame");
            ((GuiGraph)target).SetNativeObject(native);
        }
        // One frame lets the stage place the target's scene object before its transform is read.
        stage.Frames(1);

        var local = UIPackageUtils.TransformConditionToScene(new Vector2(300, 500), target);

        // 100 design units right of the target and 100 below it; scene y points up.
        Assert.Equal(100f, local.X, 3);
        Assert.Equal(-100f, local.Y, 3);
        if (native is not null)
        {
            // Goes the other way as a check: from the native object's space to the world, then to
            // the screen, where the point must meet the Gui's own mapping of (300, 500).
            var screen = stage.Stage.StageCamera.WorldToScreenPoint(native.Transform.TransformPoint(new Vector3(local, 0f)));
            Assert.Equal(stage.Stage.LocalToGlobal(new Vector2(300, 500)), new Vector2(screen.X, screen.Y));
        }
    }

    [Fact]
    public void Converting_without_a_root_names_the_problem()
    {
        var error = Assert.Throws<InvalidOperationException>(() => UIPackageUtils.TransformConditionToScene(Vector2.Zero, new GuiGraph()));
        Assert.Contains("no Gui root", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The result is the middle plus the left-hand unit normal times the bend. From (0, 0) to (10,
    /// 0) the middle is (5, 0) and left is (0, 1), so a bend of 2 gives (5, 2). Equal start and end
    /// have no direction and get no push. A negative bend goes to the right, and equal bounds give
    /// that bound.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0, 2, 3, 5, 2)]
    [InlineData(0, 0, 0, 10, 2, 3, -2, 5)]
    [InlineData(4, 4, 4, 4, 5, 9, 4, 4)]
    [InlineData(0, 0, 10, 0, -3, -2, 5, -3)]
    [InlineData(0, 0, 10, 0, 7, 7, 5, 7)]
    public void The_control_point_is_the_middle_pushed_left_of_travel(float sx, float sy, float ex, float ey, int sr, int se, float mx, float my)
    {
        var m = UIPackageUtils.CalcMiddlePoint(new Vector2(sx, sy), new Vector2(ex, ey), sr, se);

        Assert.Equal(mx, m.X, 4);
        Assert.Equal(my, m.Y, 4);
    }

    [Fact]
    public void The_bend_is_drawn_from_the_lower_bound_up_to_below_the_upper_one()
    {
        var bends = new HashSet<float>();
        for (var i = 0; i < 400; i++)
        {
            // Travel runs along x from zero, so Y is the bend itself. With three possible whole
            // values, 400 draws make it practically certain that each one turns up.
            bends.Add(UIPackageUtils.CalcMiddlePoint(Vector2.Zero, new Vector2(10, 0), -1, 2).Y);
        }

        Assert.Equal([-1f, 0f, 1f], bends.Order());
    }

    [Fact]
    public void The_object_flies_the_sampled_curve_relative_to_the_start_speeding_up_and_then_calls_back()
    {
        using var stage = new UiPackageStage();
        var graph = new GuiGraph();
        stage.Stage.AddChild(graph);
        var frame = new SceneObject("frame");
        graph.SetNativeObject(frame);
        var coin = new SceneObject("coin");
        // The coin is a child of the frame, so its local position can be compared directly with
        // the path in the frame's space.
        coin.Transform.SetParent(frame.Transform, false);
        stage.Frames(1);
        var completions = 0;

        // From (100, -100) to (300, -100) in the frame's space, bent 50 units to the left (up).
        UIPackageUtils.DoBezier(coin, graph, new Vector2(100, 100), new Vector2(300, 100), 1, 50, 51, () => completions++);
        // The expected curve is relative to the start, so the start term is zero and drops out.
        // The control point is (100, 50) and the end (200, 0); at t = 0.5 that gives (100, 25).
        // The bounds 50 and 51 leave 50 as the only possible bend.
        var path = new Vector3[11];
        for (var i = 0; i <= 10; i++)
        {
            var t = i / 10f;
            path[i] = (2 * (1 - t) * t * new Vector3(100, 50, 0)) + (t * t * new Vector3(200, 0, 0));
        }
        var positions = new List<Vector3>();
        // The limit of 40 frames ends the loop if the callback does not come.
        while (completions == 0 && positions.Count < 40)
        {
            stage.Frames(1, 0.05f);
            positions.Add(coin.Transform.LocalPosition);
            if (completions == 0)
            {
                // Until the callback has run the coin must not be at the end, so arrival and
                // callback fall in the same frame.
                Assert.NotEqual(path[10], coin.Transform.LocalPosition);
            }
        }

        Assert.Equal(1, completions);
        // One second in steps of 0.05 s takes about 20 frames; the range leaves room for a frame
        // of start-up and for rounding.
        Assert.InRange(positions.Count, 19, 22);
        Assert.All(positions, p => Assert.True(DistanceToPath(path, p) < 1e-3f, $"{p} is off the sampled curve"));
        Assert.True(Vector3.Distance(path[10], positions[^1]) < 1e-3f);
        // Quadratic ease-in: every step covers more of the path than the one before.
        var travelled = positions.Select(p => ArcLengthTo(path, p)).Prepend(0f).ToArray();
        // Comparing two neighbouring steps takes three positions, so the loop starts at 2. The
        // small tolerance absorbs float rounding.
        for (var i = 2; i < travelled.Length; i++)
        {
            Assert.True(travelled[i] - travelled[i - 1] > travelled[i - 1] - travelled[i - 2] - 1e-3f, $"step {i} slowed down");
        }
        // With a quadratic ease-in, half the time covers about a quarter of the length, well under
        // 0.4, while steady motion would give about half.
        Assert.True(travelled[travelled.Length / 2] < 0.4f * travelled[^1]);
        // The right axis points along the last segment; the forward axis stays the frame's z.
        var last = Vector3.Normalize(path[10] - path[9]);
        // The last sampled points are (180, 9) and (200, 0), so the coin ends up pointing right
        // and slightly down.
        Assert.True(Vector3.Distance(last, coin.Transform.Right) < 1e-3f, $"right axis {coin.Transform.Right}, path {last}");
        Assert.True(Vector3.Distance(Vector3.UnitZ, coin.Transform.Forward) < 1e-3f);

        // More frames after the end show that the callback is not repeated.
        stage.Frames(5, 0.05f);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Takes the smallest distance to any segment, not just to the sample points, because the
    /// object moves in straight lines between samples.
    /// </summary>
    private static float DistanceToPath(Vector3[] path, Vector3 p)
    {
        var best = float.MaxValue;
        for (var i = 1; i < path.Length; i++)
        {
            best = Math.Min(best, Vector3.Distance(p, Closest(path[i - 1], path[i], p)));
        }
        return best;
    }

    /// <summary>
    /// Adds up whole segments until one passes within 1e-3 of the point, then adds the part up to
    /// it. A point off the path gives the full length, as if it had arrived, so check
    /// DistanceToPath first.
    /// </summary>
    private static float ArcLengthTo(Vector3[] path, Vector3 p)
    {
        var length = 0f;
        for (var i = 1; i < path.Length; i++)
        {
            var closest = Closest(path[i - 1], path[i], p);
            if (Vector3.Distance(closest, p) < 1e-3f)
            {
                return length + Vector3.Distance(path[i - 1], closest);
            }
            length += Vector3.Distance(path[i - 1], path[i]);
        }
        return length;
    }

    /// <summary>
    /// Projects p onto the line through a and b and clamps the result to the segment. From (0, 0,
    /// 0) to (10, 0, 0), the point (15, 3, 0) gives t = 1.5, clamped to 1, which is b. The ends
    /// must differ, or the division by zero length gives NaN.
    /// </summary>
    private static Vector3 Closest(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return a + (t * ab);
    }
}
