/*
 * Checks animation channels and clips by the values they produce. The first two tests evaluate a
 * rotation channel and bezier curves directly; the others apply clips or slot channels to a
 * Skeleton built from the fixture definition, then read its bones and slots. Apply writes into the
 * skeleton, so the pose stays changed until it is reset or overwritten.
 */
namespace Orvane.Skeletal.Tests;

public sealed class ChannelTests
{
    /// <summary>
    /// Each key's curve shapes the stretch up to the next key: linear from 0 to 90, 90 held until
    /// time 2, bezier from 0 to 40. The last key's curve has no stretch to shape.
    /// </summary>
    private static readonly BoneRotationChannel Rotation = new(1, [0f, 1f, 2f, 3f], [0f, 90f, 0f, 40f],
        [KeyCurve.Linear, KeyCurve.Stepped, new KeyCurve(CurveKind.Bezier, 0.25f, 0f, 0.75f, 1f), KeyCurve.Linear]);

    [Theory]
    [InlineData(-1f, 0f)]        // before the first key: the first value
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]      // linear
    [InlineData(1f, 90f)]
    [InlineData(1.5f, 90f)]      // stepped holds
    [InlineData(1.999f, 90f)]
    [InlineData(2f, 0f)]
    [InlineData(2.25f, 7.2942f)] // bezier ease-in-out: 0.18236 of the way at a quarter
    [InlineData(2.5f, 20f)]      // symmetric bezier: half way at half time
    [InlineData(3f, 40f)]
    [InlineData(9f, 40f)]        // after the last key: the last value
    public void SamplesAtKeysAndBetween(float time, float expected)
    {
        Span<float> value = stackalloc float[1];
        Rotation.Sample(time, value);
        Assert.Equal(expected, value[0], 3);
    }

    /// <summary>
    /// The first two curves mirror each other, so their half-way values add up to 1 (0.31536 +
    /// 0.68464).
    /// </summary>
    [Theory]
    [InlineData(0.42f, 0f, 1f, 1f, 0.5f, 0.31536f)]
    [InlineData(0f, 0f, 0.58f, 1f, 0.5f, 0.68464f)]
    [InlineData(0.3f, 0.7f, 0.6f, 0.1f, 0f, 0f)]
    [InlineData(0.3f, 0.7f, 0.6f, 0.1f, 1f, 1f)]
    public void BezierCurvesEaseBetweenTheirEnds(float x1, float y1, float x2, float y2, float progress, float expected)
        => Assert.Equal(expected, new KeyCurve(CurveKind.Bezier, x1, y1, x2, y2).Evaluate(progress), 4);

    [Fact]
    public void ClipsPoseRelativeToTheSetupPoseAndBlendByAlpha()
    {
        var definition = Fixtures.Definition();
        var skeleton = new Skeleton(definition);
        var move = definition.FindClip("move")!;
        move.Apply(skeleton, 1f, loop: false);
        Assert.Equal((100f, 50f), (skeleton.RootBone!.X, skeleton.RootBone.Y));
        // Back to the set-up pose first, so that alpha 0.25 gives a quarter of (100, 50), namely
        // (25, 12.5).
        skeleton.ResetBonesToSetup();
        move.Apply(skeleton, 1f, loop: false, alpha: 0.25f);
        Assert.Equal((25f, 12.5f), (skeleton.RootBone.X, skeleton.RootBone.Y));
        // Rotation adds to the set-up angle (90) and wraps a looping clip's time.
        var swing = definition.FindClip("swing")!;
        // The clip lasts 2, so 2.5 wraps to 0.5; 135 is the set-up 90 plus 45.
        swing.Apply(skeleton, 2.5f, loop: true);
        Assert.Equal(135f, skeleton.FindBone("upper")!.Rotation, 3);
    }

    [Fact]
    public void SlotChannelsSwitchAttachmentsAndColours()
    {
        var definition = Fixtures.Definition();
        var skeleton = new Skeleton(definition);
        new SlotAttachmentChannel(1, [0f, 1f], ["tip", null]).Apply(skeleton, 0.5f, 1f);
        Assert.Equal("tip", skeleton.Slots[1].Attachment!.Name);
        new SlotAttachmentChannel(1, [0f, 1f], ["tip", null]).Apply(skeleton, 1f, 1f);
        Assert.Null(skeleton.Slots[1].Attachment);
        // Each key takes four colour values: G runs from 1 to 0 and is 0.5 half way.
        new SlotColorChannel(0, [0f, 1f], [1, 1, 1, 1, 0, 0, 0, 0], [KeyCurve.Linear, KeyCurve.Linear]).Apply(skeleton, 0.5f, 1f);
        Assert.Equal(0.5f, skeleton.Slots[0].Color.G, 3);
    }
}
