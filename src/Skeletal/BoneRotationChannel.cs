namespace Orvane.Skeletal;

/// <summary>Rotates a bone: values are degrees added to its set-up rotation.</summary>
public sealed class BoneRotationChannel : ClipChannel
{
    public BoneRotationChannel(int boneIndex, float[] times, float[] degrees, KeyCurve[] curves) : base(times, degrees, curves, 1)
        => BoneIndex = boneIndex;

    public int BoneIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.Bones[BoneIndex];
        Span<float> value = stackalloc float[1];
        Sample(time, value);
        var target = bone.Definition.Rotation + value[0];
        // Blend along the shorter way round.
        var delta = target - bone.Rotation;
        delta -= 360f * MathF.Round(delta / 360f);
        bone.Rotation = alpha >= 1f ? target : bone.Rotation + delta * alpha;
    }
}
