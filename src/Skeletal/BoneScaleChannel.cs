/*
 * Samples two factors from the keys and blends the bone's local scale towards its set-up scale
 * times those factors.
 */
namespace Orvane.Skeletal;

/// <summary>Scales a bone: values are x, y factors of its set-up scale.</summary>
public sealed class BoneScaleChannel : ClipChannel
{
    public BoneScaleChannel(int boneIndex, float[] times, float[] xy, KeyCurve[] curves) : base(times, xy, curves, 2)
        => BoneIndex = boneIndex;

    public int BoneIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.Bones[BoneIndex];
        Span<float> value = stackalloc float[2];
        Sample(time, value);
        // Set-up 2, factor 1.5 and current 2 at alpha 0.5 give 2 + (3 - 2) * 0.5 = 2.5.
        bone.ScaleX += (bone.Definition.ScaleX * value[0] - bone.ScaleX) * alpha;
        bone.ScaleY += (bone.Definition.ScaleY * value[1] - bone.ScaleY) * alpha;
    }
}
