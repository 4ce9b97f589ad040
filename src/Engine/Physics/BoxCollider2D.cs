/*
 * Supplies the rectangle for the base collider, which calls CreateFixture on each attach; a live
 * size change therefore replaces the fixture.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Orvane.Engine.Physics;

/// <summary>A rectangle collider, <see cref="Size"/> in scene units (default 1 × 1).</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height; refuses sizes that are not above zero.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            // Written as a negated test so NaN is refused too.
            if (!(value.X > 0f) || !(value.Y > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box collider's size must be above zero.");
            }

            _size = value;
            RebuildIfLive();
        }
    }

    internal override Fixture CreateFixture(Body body, Vector2 scale, nkast.Aether.Physics2D.Common.Vector2 offsetMeters)
    {
        // Size (2, 1) at scale (3, 1) with 100 units per metre gives 0.06 × 0.01; the floor below
        // keeps a zero scale from producing a flat shape.
        var size = _size * scale / Physics2D.UnitsPerMeter;
        return body.CreateRectangle(MathF.Max(size.X, 1e-4f), MathF.Max(size.Y, 1e-4f), Density, offsetMeters);
    }

    internal override void CopyFrom(Orvane.Engine.Component source, Func<object?, object?> remap)
    {
        base.CopyFrom(source, remap);
        // Sets the field directly, so copying triggers no rebuild.
        _size = ((BoxCollider2D)source)._size;
    }
}
