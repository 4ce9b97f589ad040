using System.Numerics;

namespace Orvane.Skeletal;

/// <summary>A named point (with a direction) on a bone, such as a weapon's tip; draws nothing.</summary>
public sealed class MarkerAttachment : Attachment
{
    public MarkerAttachment(string name) : base(name)
    {
    }

    public float X { get; set; }

    public float Y { get; set; }

    public float Rotation { get; set; }

    /// <summary>The point in skeleton space for the bone's current pose.</summary>
    public Vector2 ComputeWorldPosition(Bone bone)
    {
        ArgumentNullException.ThrowIfNull(bone);
        return bone.LocalToSkeleton(new Vector2(X, Y));
    }

    public override Attachment Copy() => new MarkerAttachment(Name) { X = X, Y = Y, Rotation = Rotation };
}
