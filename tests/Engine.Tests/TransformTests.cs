/*
 * Checks the transform hierarchy: how local position, rotation and scale combine into world
 * values, what reparenting keeps, and how children are ordered and found by path. Each test builds
 * its own small tree of SceneObjects inside the engine that the fixture holds, and most compare
 * vectors through Near, which allows for rounding.
 */
using System.Numerics;

namespace Orvane.Engine.Tests;

public sealed class TransformTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void World_matrix_composes_scale_rotation_translation_and_parent()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, keepWorldPosition: false);
        child.LocalPosition = new Vector3(1, 0, 0);

        // The child's (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees about Z to (0, 2,
        // 0), then moved by the parent to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Position);
        Near(Vector3.Zero, child.InverseTransformPoint(child.Position));
        Near(new Vector3(10, 0, 0), parent.TransformPoint(Vector3.Zero));
        // The same steps undone in reverse: subtract (10, 0, 0), turn back to (2, 0, 0), divide by
        // 2.
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(new Vector3(10, 2, 0)));
        Near(new Vector3(10, 2, 0), Vector3.Transform(Vector3.Zero, child.LocalToWorld));
        Assert.True(Matrix4x4.Invert(child.LocalToWorld, out var inverse));
        // Inverting the whole matrix and InverseTransformPoint must agree, also for a point that
        // isn't the origin of either transform.
        Assert.True(Vector3.Distance(Vector3.Transform(new Vector3(3, 4, 0), inverse), child.InverseTransformPoint(new Vector3(3, 4, 0))) < 1e-4f);

        // Moves the parent after the child's world values have been read, so a world position
        // remembered from before would fail: (0, 5, 0) plus the (0, 2, 0) offset is (0, 7, 0).
        parent.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(0, 7, 0), child.Position);
        Near(new Vector3(2, 2, 1), child.LossyScale);
    }

    [Fact]
    public void Set_parent_keeps_the_world_pose_unless_asked_not_to()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 5, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 45);
        var child = new SceneObject("c").Transform;
        child.Position = new Vector3(1, 2, 3);

        child.SetParent(parent);
        Near(new Vector3(1, 2, 3), child.Position);
        // The child's world X axis is unchanged although its parent is turned by 45 degrees, so
        // SetParent must have given it an opposing local rotation.
        Near(Vector3.Zero, Vector3.Transform(Vector3.UnitX, child.Rotation) - Vector3.UnitX);

        child.SetParent(null);
        Near(new Vector3(1, 2, 3), child.Position);
        // The local values are kept instead, so the old world position (1, 2, 3) now counts as an
        // offset from the parent.
        child.SetParent(parent, keepWorldPosition: false);
        Near(new Vector3(1, 2, 3), child.LocalPosition);
        // The child already hangs below the parent, so this would close a loop in the tree.
        Assert.Throws<ArgumentException>(() => parent.SetParent(child));
    }

    [Theory]
    [InlineData(0, 0, 30)]
    [InlineData(20, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(10, 20, 30)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        // Compares the angles themselves, so the getter must take them apart in the same axis
        // order in which the setter combined them. The case with three angles set is the one that
        // shows a wrong order.
        Near(new Vector3(x, y, z), t.LocalEulerAngles);
    }

    [Fact]
    public void Sibling_order_and_path_lookup()
    {
        var root = new SceneObject("root").Transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names)
        {
            new SceneObject(n).Transform.SetParent(root);
        }

        var c = root.GetChild(2);
        // Moving the last child to index 0 shifts the others back, giving c, a, b.
        c.SetSiblingIndex(0);
        Assert.Equal("c", root.GetChild(0).SceneObject.Name);
        Assert.Equal(0, c.GetSiblingIndex());
        new SceneObject("deep").Transform.SetParent(c);
        Assert.Equal("deep", root.Find("c/deep")!.SceneObject.Name);
        Assert.Null(root.Find("c/none"));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(3));
    }
}
