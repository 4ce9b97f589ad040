using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Orvane.Engine.Physics;

/// <summary>A circle collider, <see cref="Radius"/> in scene units (default 0.5); scaled by the larger of the x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius; refuses values that are not above zero.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A circle collider's radius must be above zero.");
            }

            _radius = value;
            RebuildIfLive();
        }
    }

    internal override Fixture CreateFixture(Body body, Vector2 scale, nkast.Aether.Physics2D.Common.Vector2 offsetMeters)
    {
        var radius = _radius * MathF.Max(scale.X, scale.Y) / Physics2D.UnitsPerMeter;
        return body.CreateCircle(MathF.Max(radius, 1e-4f), Density, offsetMeters);
    }

    internal override void CopyFrom(Orvane.Engine.Component source, Func<object?, object?> remap)
    {
        base.CopyFrom(source, remap);
        _radius = ((CircleCollider2D)source)._radius;
    }
}
