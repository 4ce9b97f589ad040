/*
 * Checks that bone transforms chain from parent to child and that a changed pose can be put back
 * to set-up, using the two-bone fixture.
 */
using System.Numerics;

namespace Orvane.Skeletal.Tests;

public sealed class PoseTests
{
    /// <summary>
    /// The second row mirrors the skeleton: x changes sign and the bone's angle becomes a half
    /// turn. The third only shifts it by (5, -3), so "lower" moves from (10, 20) to (15, 17).
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 10f, 20f, 0f)]
    [InlineData(-1f, 0f, 0f, -10f, 20f, 180f)]
    [InlineData(1f, 5f, -3f, 15f, 17f, 0f)]
    public void ChildBonesComposeTheirParentsWorldTransform(float skeletonScaleX, float x, float y, float lowerX, float lowerY, float lowerRotation)
    {
        var skeleton = new Skeleton(Fixtures.Definition()) { ScaleX = skeletonScaleX, X = x, Y = y };
        skeleton.ComputeWorldTransforms();
        var upper = skeleton.FindBone("upper")!;
        var lower = skeleton.FindBone("lower")!;
        Assert.Equal(10f * skeletonScaleX + x, upper.WorldX, 3);
        Assert.Equal(y, upper.WorldY, 3);
        Assert.Equal(lowerX, lower.WorldX, 3);
        Assert.Equal(lowerY, lower.WorldY, 3);
        // A half turn can come out as 180 or -180, so the sign is dropped.
        Assert.Equal(lowerRotation, MathF.Abs(lower.WorldAngle), 3);
        Assert.Equal(2f, lower.WorldScaleX, 3);
        // A point along the lower bone's x axis lands twice as far (scale 2).
        var tip = lower.LocalToSkeleton(new Vector2(5, 0));
        Assert.Equal(lowerX + 10f * skeletonScaleX, tip.X, 3);
        // The inverse must undo the scale of 2 as well as the offset, returning (5, 0).
        var back = lower.SkeletonToLocal(tip);
        Assert.Equal(5f, back.X, 3);
        Assert.Equal(0f, back.Y, 3);
    }

    [Fact]
    public void SetupPoseUndoesPoseChanges()
    {
        var skeleton = new Skeleton(Fixtures.Definition());
        var upper = skeleton.FindBone("upper")!;
        upper.Rotation = 10;
        upper.X = 99;
        skeleton.FindSlot("a")!.Attachment = null;
        // One call has to restore bones and slots alike: the fixture's 90 degrees and x of 10, and
        // the attachment that was taken away.
        skeleton.ResetToSetup();
        Assert.Equal((90f, 10f), (upper.Rotation, upper.X));
        Assert.Equal("box", skeleton.FindSlot("a")!.Attachment!.Name);
    }
}
