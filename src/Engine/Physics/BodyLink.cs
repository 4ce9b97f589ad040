using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Orvane.Engine.Physics;

/// <summary>Keeps a solver body and a transform in step: transform moves go to the body, body moves come back.</summary>
internal sealed class BodyLink
{
    private Vector2 _lastPosition;
    private float _lastAngle;

    public BodyLink(Body body, Transform transform, bool writesBack)
    {
        Body = body;
        Transform = transform;
        WritesBack = writesBack;
        var (position, angle) = ReadTransform();
        _lastPosition = position;
        _lastAngle = angle;
    }

    public Body Body { get; }

    public Transform Transform { get; }

    public bool WritesBack { get; set; }

    public bool KeepsRotation { get; set; }

    public static float AngleOf(Quaternion rotation) => 2f * MathF.Atan2(rotation.Z, rotation.W);

    /// <summary>Pushes the transform's pose into the body when something other than physics moved it.</summary>
    public void PushIfMoved()
    {
        var (position, angle) = ReadTransform();
        if (position != _lastPosition || MathF.Abs(angle - _lastAngle) > 1e-6f)
        {
            Body.SetTransform(Physics2D.ToMeters(position), angle);
            _lastPosition = position;
            _lastAngle = angle;
        }
    }

    /// <summary>Writes the body's pose back to the transform (keeping its z).</summary>
    public void Pull()
    {
        if (!WritesBack)
        {
            return;
        }

        var position = Physics2D.ToUnits(Body.Position);
        var angle = Body.Rotation;
        if (position != _lastPosition)
        {
            var z = Transform.Position.Z;
            Transform.Position = new Vector3(position, z);
            _lastPosition = position;
        }

        if (!KeepsRotation && MathF.Abs(angle - _lastAngle) > 1e-6f)
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            _lastAngle = angle;
        }
    }

    public void SetPose(Vector2 position, float angle)
    {
        Body.SetTransform(Physics2D.ToMeters(position), angle);
        _lastPosition = position;
        _lastAngle = angle;
    }

    private (Vector2 Position, float Angle) ReadTransform()
    {
        var p = Transform.Position;
        return (new Vector2(p.X, p.Y), AngleOf(Transform.Rotation));
    }
}
