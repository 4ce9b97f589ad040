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
    private float _a, _b, _c, _d;

    public float WorldX { get; private set; }

    public float WorldY { get; private set; }

    public Vector2 WorldPosition => new(WorldX, WorldY);

    /// <summary>Where the bone's local x axis (a unit step along it) points in skeleton space.</summary>
    public Vector2 WorldAxisX => new(_a, _c);

    /// <summary>Where the bone's local y axis points in skeleton space.</summary>
    public Vector2 WorldAxisY => new(_b, _d);

    /// <summary>The world rotation of the bone's x axis, in degrees.</summary>
    public float WorldAngle => MathF.Atan2(_c, _a) * 180f / MathF.PI;

    public float WorldScaleX => MathF.Sqrt(_a * _a + _c * _c);

    public float WorldScaleY => MathF.Sqrt(_b * _b + _d * _d);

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
            _a = la * sx;
            _b = lb * sx;
            _c = lc * sy;
            _d = ld * sy;
            WorldX = X * sx + Skeleton.X;
            WorldY = Y * sy + Skeleton.Y;
            return;
        }
        _a = p._a * la + p._b * lc;
        _b = p._a * lb + p._b * ld;
        _c = p._c * la + p._d * lc;
        _d = p._c * lb + p._d * ld;
        WorldX = p._a * X + p._b * Y + p.WorldX;
        WorldY = p._c * X + p._d * Y + p.WorldY;
    }

    /// <summary>A point in this bone's space to skeleton space.</summary>
    public Vector2 LocalToSkeleton(Vector2 local) => new(_a * local.X + _b * local.Y + WorldX, _c * local.X + _d * local.Y + WorldY);

    /// <summary>A point in skeleton space to this bone's space; a degenerate (zero-scale) bone gives its origin.</summary>
    public Vector2 SkeletonToLocal(Vector2 world)
    {
        var det = _a * _d - _b * _c;
        if (MathF.Abs(det) < 1e-12f)
        {
            return Vector2.Zero;
        }
        float x = world.X - WorldX, y = world.Y - WorldY;
        return new Vector2((x * _d - y * _b) / det, (y * _a - x * _c) / det);
    }

    public override string ToString() => $"Bone '{Name}'";
}
