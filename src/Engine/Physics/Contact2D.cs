using System.Numerics;

namespace Orvane.Engine.Physics;

/// <summary>A contact between two solid colliders as seen from one of them (the engine's 2D collision record).</summary>
public readonly struct Contact2D
{
    internal Contact2D(Collider2D collider, Collider2D otherCollider, Vector2 point, Vector2 normal, Vector2 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The receiving object's collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The collider that was touched.</summary>
    public Collider2D OtherCollider { get; }

    /// <summary>The object of the collider that was touched.</summary>
    public SceneObject OtherObject => OtherCollider.SceneObject;

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>A world point of the contact (zero for an ending contact).</summary>
    public Vector2 Point { get; }

    /// <summary>Unit vector from the other collider towards this one (zero for an ending contact).</summary>
    public Vector2 Normal { get; }

    /// <summary>Velocity of the other body relative to this one, in units per second.</summary>
    public Vector2 RelativeVelocity { get; }
}
