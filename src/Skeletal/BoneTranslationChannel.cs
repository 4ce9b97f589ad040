/*
 * Blends a bone's local position towards its set-up position plus the sampled offset; its world
 * transform changes only when recomputed.
 */
namespace Orvane.Skeletal;

/// <summary>Moves a bone: values are x, y added to its set-up position.</summary>
public sealed class BoneTranslationChannel : ClipChannel
{
    public BoneTranslationChannel(int boneIndex, float[] times, float[] xy, KeyCurve[] curves) : base(times, xy, curves, 2)
        => BoneIndex = boneIndex;

    public int BoneIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.Bones[BoneIndex];
        Span<float> value = stackalloc float[2];
        Sample(time, value);
        // Alpha 0 keeps the current position; set-up 10, offset 4 and current 10 at alpha 0.5 give
        // 12.
        bone.X += (bone.Definition.X + value[0] - bone.X) * alpha;
        bone.Y += (bone.Definition.Y + value[1] - bone.Y) * alpha;
    }
}
