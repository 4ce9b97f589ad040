using System.Numerics;

namespace Orvane.Skeletal;

/// <summary>
/// A posed bone: a local transform relative to its parent (set from its definition by the
/// set-up pose and changed by animations) and the world transform that
/// <see cref="Skeleton.ComputeWorldTransforms"/> computes from it, in skeleton space (y up).
/// </summary>
public sealed class Bone
{
    private readonly List<Bone> _children = [];

    internal Bone(BoneDefinition definition, Skeleton skeleton, Bone? parent)
    {
        Definition = definition;
        Skeleton = skeleton;
        Parent = parent;
        parent?._children.Add(this);
        ResetToSetup();
    }

    public BoneDefinition Definition { get; }

    public string Name => Definition.Name;

    public Skeleton Skeleton { get; }

    public Bone? Parent { get; }

    public IReadOnlyList<Bone> Children => _children;

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Degrees counter-clockwise.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    // World matrix [A B; C D] and translation.
    private float A, B, C, D;

    public float WorldX { get; private set; }

    public float WorldY { get; private set; }

    public Vector2 WorldPosition => new(WorldX, WorldY);

    /// <summary>Where the bone's local x axis (a unit step along it) points in skeleton space.</summary>
    public Vector2 WorldAxisX => new(A, C);

    /// <summary>Where the bone's local y axis points in skeleton space.</summary>
    public Vector2 WorldAxisY => new(B, D);

    /// <summary>The world rotation of the bone's x axis, in degrees.</summary>
    public float WorldAngle => MathF.Atan2(C, A) * 180f / MathF.PI;

    public float WorldScaleX => MathF.Sqrt(A * A + C * C);

    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    /// <summary>The local transform of the set-up pose.</summary>
    public void ResetToSetup()
    {
        X = Definition.X;
        Y = Definition.Y;
        Rotation = Definition.Rotation;
        ScaleX = Definition.ScaleX;
        ScaleY = Definition.ScaleY;
    }

    /// <summary>Computes this bone's world transform from its parent's (which must be current).</summary>
    public void ComputeWorldTransforms()
    {
        var radians = Rotation * MathF.PI / 180f;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        if (Parent is not { } p)
        {
            float sx = Skeleton.ScaleX, sy = Skeleton.ScaleY;
            A = la * sx;
            B = lb * sx;
            C = lc * sy;
            D = ld * sy;
            WorldX = X * sx + Skeleton.X;
            WorldY = Y * sy + Skeleton.Y;
            return;
        }
        A = p.A * la + p.B * lc;
        B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc;
        D = p.C * lb + p.D * ld;
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
    }

    /// <summary>A point in this bone's space to skeleton space.</summary>
    public Vector2 LocalToSkeleton(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    /// <summary>A point in skeleton space to this bone's space; a degenerate (zero-scale) bone gives its origin.</summary>
    public Vector2 SkeletonToLocal(Vector2 world)
    {
        var det = A * D - B * C;
        if (MathF.Abs(det) < 1e-12f)
        {
            return Vector2.Zero;
        }
        float x = world.X - WorldX, y = world.Y - WorldY;
        return new Vector2((x * D - y * B) / det, (y * A - x * C) / det);
    }

    public override string ToString() => $"Bone '{Name}'";
}
