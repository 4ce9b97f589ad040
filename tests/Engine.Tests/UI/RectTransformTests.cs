/*
 * Checks how anchors, pivot, size delta and anchored position together determine a RectTransform's
 * rectangle. Pair builds a 200x100 parent with one child, and InParent reads the child's rectangle
 * back in the parent's space, where the tests compare it with hand-worked numbers. The parent is
 * resized or moved between reads with no update call in between, so a read must already reflect
 * the change. A last test covers a rectangle that has no parent.
 */
using System.Numerics;

namespace Orvane.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The child is attached before its rectangle is configured. Size delta is what the child adds
    /// to the span between its anchors, so it equals the size only where both anchors coincide.
    /// </summary>
    private static (RectTransform Parent, RectTransform Child) Pair(float[] anchorMin, float[] anchorMax, float[] pivot, float[] position, float[] sizeDelta)
    {
        var parent = new SceneObject("parent").AddComponent<RectTransform>();
        parent.Size = new Vector2(200f, 100f);
        var childObj = new SceneObject("child");
        childObj.Transform.SetParent(parent.Transform);
        var child = childObj.AddComponent<RectTransform>();
        child.AnchorMin = new Vector2(anchorMin[0], anchorMin[1]);
        child.AnchorMax = new Vector2(anchorMax[0], anchorMax[1]);
        child.Pivot = new Vector2(pivot[0], pivot[1]);
        child.SizeDelta = new Vector2(sizeDelta[0], sizeDelta[1]);
        child.AnchoredPosition = new Vector2(position[0], position[1]);
        return (parent, child);
    }

    // The child's rectangle in the parent's space (x, y up, width, height).
    private static float[] InParent(RectTransform child)
    {
        // Rect is relative to the child's pivot and the local position is where that pivot lies in
        // the parent. Scale and rotation are not applied, so moving or scaling the parent leaves
        // the result unchanged.
        var r = child.Rect;
        var p = child.Transform.LocalPosition;
        return [r.X + p.X, r.Y + p.Y, r.Width, r.Height];
    }

    /// <summary>
    /// The parent's pivot is its centre, so its corners are at -100,-50 and 100,50. In the fifth
    /// row the anchors span the top edge: the width is 200 + 0, the height 0 + 30, and the pivot on
    /// the child's top edge sits at 50 - 10 = 40, which puts the bottom at 10. In the doubled
    /// parent the top is 100, so the bottom becomes 60.
    /// </summary>
    public static TheoryData<float[], float[], float[], float[], float[], float[], float[]> Placements => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta; rectangle in a 200 x 100 parent (centred pivot), then in 400 x 200
        { [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0f, 0f], [20f, 10f], [-10f, -5f, 20f, 10f], [-10f, -5f, 20f, 10f] },
        { [0f, 0f], [0f, 0f], [0f, 0f], [5f, 5f], [20f, 10f], [-95f, -45f, 20f, 10f], [-195f, -95f, 20f, 10f] },
        { [1f, 1f], [1f, 1f], [1f, 1f], [-5f, -5f], [20f, 10f], [75f, 35f, 20f, 10f], [175f, 85f, 20f, 10f] },
        { [0f, 0f], [1f, 1f], [0.5f, 0.5f], [0f, 0f], [-20f, -10f], [-90f, -45f, 180f, 90f], [-190f, -95f, 380f, 190f] },
        { [0f, 1f], [1f, 1f], [0.5f, 1f], [0f, -10f], [0f, 30f], [-100f, 10f, 200f, 30f], [-200f, 60f, 400f, 30f] },
        { [0.25f, 0f], [0.75f, 1f], [0f, 0f], [0f, 0f], [0f, 0f], [-50f, -50f, 100f, 100f], [-100f, -100f, 200f, 200f] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_stretch_place_the_rectangle_and_follow_the_parent(float[] anchorMin, float[] anchorMax, float[] pivot, float[] position, float[] sizeDelta, float[] expected, float[] afterResize)
    {
        var (parent, child) = Pair(anchorMin, anchorMax, pivot, position, sizeDelta);
        Assert.Equal(expected, InParent(child));

        // Only the parent changes. The child's anchored position must stay as set while its
        // rectangle follows.
        parent.Size = new Vector2(400f, 200f);
        Assert.Equal(afterResize, InParent(child));
        Assert.Equal(new Vector2(position[0], position[1]), child.AnchoredPosition);
    }

    [Fact]
    public void Offsets_pivot_changes_and_world_corners_agree_with_the_rectangle()
    {
        var (parent, child) = Pair([0f, 0f], [1f, 1f], [0.5f, 0.5f], [0f, 0f], [-20f, -10f]);
        // Offsets are measured from each anchor to the matching corner: the left edge at -90 is 10
        // inside the anchor at -100, and the right edge at 90 gives -10.
        Assert.Equal((new Vector2(10f, 5f), new Vector2(-10f, -5f)), (child.OffsetMin, child.OffsetMax));

        // Moving the lower left corner to its anchor leaves the upper right one at 90,45, so the
        // size becomes 190x95.
        child.OffsetMin = new Vector2(0f, 0f);
        Assert.Equal([-100f, -50f, 190f, 95f], InParent(child));
        child.Pivot = new Vector2(0f, 0f); // the anchored position stays, so the rectangle moves
        // The offset change had moved the centre to -5,-2.5. With the pivot now at the lower left,
        // that corner takes this distance from the anchor and lies at -105,-52.5.
        Assert.Equal(new Vector2(-5f, -2.5f), child.AnchoredPosition);

        parent.Transform.Position = new Vector3(1000f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // Read in the parent's space, then scaled by 2 and shifted by 1000 by hand below. Corner 0
        // is the lower left (1000 - 210 = 790 in x) and corner 2 the upper right.
        var r = InParent(child);
        Assert.Equal(new Vector3(1000f + (2f * r[0]), 2f * r[1], 0f), corners[0]);
        Assert.Equal(new Vector3(1000f + (2f * (r[0] + r[2])), 2f * (r[1] + r[3]), 0f), corners[2]);
        // A size below zero is rejected, whereas a negative size delta, as used above, is valid
        // for a stretched child.
        Assert.Throws<ArgumentOutOfRangeException>(() => child.Size = new Vector2(-1f, 0f));
    }

    [Fact]
    public void Without_a_parent_rectangle_the_anchored_position_is_the_local_position()
    {
        var rect = new SceneObject("root").AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(0.5f, 0.25f);
        // Set after the position, to show that a pivot change does not move the local position.
        rect.Pivot = new Vector2(0.5f, 0.25f);
        Assert.Equal(new Vector3(0.5f, 0.25f, 0f), rect.Transform.LocalPosition);
        // The size a new rectangle has before anything sets it.
        Assert.Equal(new Vector2(100f, 100f), rect.Size);
        var before = rect.ChangeStamp;
        rect.SizeDelta = new Vector2(30f, 40f);
        Assert.True(rect.ChangeStamp > before);
        // The rectangle starts at minus pivot times size: -0.5 * 30 = -15 and -0.25 * 40 = -10.
        Assert.Equal(new RectF(-15f, -10f, 30f, 40f), rect.Rect);
    }
}
