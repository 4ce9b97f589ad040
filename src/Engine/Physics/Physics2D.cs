using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Orvane.Engine.Physics;

/// <summary>
/// The 2D physics world, stepped once per fixed step before the fixed-step calls; contact and
/// trigger notifications are delivered after them. Positions, sizes, velocities and gravity are in
/// scene units; the solver works in scene units divided by <see cref="UnitsPerMeter"/> (100).
/// Solid contacts need at least one dynamic body; triggers fire for a trigger collider touching any
/// other collider when one of the two bodies is dynamic or kinematic.
/// </summary>
public static class Physics2D
{
    /// <summary>Scene units per solver metre.</summary>
    public const float UnitsPerMeter = 100f;

    private static readonly Vector2 DefaultGravity = new(0f, -9.81f * UnitsPerMeter);
    private static readonly List<PendingContact> Pending = new();
    private static readonly List<PendingContact> Delivering = new();
    private static World? _world;
    private static Vector2 _gravity = DefaultGravity;
    private static int _bodies;

    /// <summary>Gravity in scene units per second squared (default (0, -981): down in a y-up space).</summary>
    public static Vector2 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null)
            {
                _world.Gravity = ToMeters(value);
            }
        }
    }

    /// <summary>Number of bodies in the world (colliders without a rigid body have a static body each).</summary>
    public static int BodyCount => _bodies;

    internal static World World
    {
        get
        {
            if (_world is null)
            {
                _world = new World(ToMeters(_gravity));
                _world.ContactManager.BeginContact = OnBeginContact;
                _world.ContactManager.EndContact = OnEndContact;
            }

            return _world;
        }
    }

    internal static Body CreateBody(Vector2 position, float angleRadians, BodyType type)
    {
        var body = World.CreateBody(ToMeters(position), angleRadians, type);
        _bodies++;
        return body;
    }

    internal static void RemoveBody(Body body)
    {
        if (_world is null || body.World != _world)
        {
            return;
        }

        _world.Remove(body);
        _bodies--;
    }

    internal static void Step(float deltaSeconds)
    {
        if (_world is null || _bodies == 0)
        {
            return;
        }

        Rigidbody2D.SyncAllToBodies();
        _world.Step(deltaSeconds);
        Rigidbody2D.SyncAllFromBodies();
    }

    internal static void DeliverContacts()
    {
        if (Pending.Count == 0)
        {
            return;
        }

        Delivering.AddRange(Pending);
        Pending.Clear();
        for (var i = 0; i < Delivering.Count; i++)
        {
            var p = Delivering[i];
            Deliver(p.A, p.B, p, flip: false);
            Deliver(p.B, p.A, p, flip: true);
        }

        Delivering.Clear();
    }

    internal static void Reset()
    {
        Pending.Clear();
        Delivering.Clear();
        _world = null;
        _bodies = 0;
        _gravity = DefaultGravity;
        Rigidbody2D.ResetAll();
    }

    internal static AetherVector2 ToMeters(Vector2 v) => new(v.X / UnitsPerMeter, v.Y / UnitsPerMeter);

    internal static Vector2 ToUnits(AetherVector2 v) => new(v.X * UnitsPerMeter, v.Y * UnitsPerMeter);

    private static bool OnBeginContact(Contact contact)
    {
        Queue(contact, begin: true);
        return true;
    }

    private static void OnEndContact(Contact contact) => Queue(contact, begin: false);

    private static void Queue(Contact contact, bool begin)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b)
        {
            return;
        }

        var trigger = a.IsTrigger || b.IsTrigger;
        Vector2 point = default, normal = default;
        if (begin && !trigger)
        {
            contact.GetWorldManifold(out var n, out var points);
            normal = new Vector2(n.X, n.Y);
            point = contact.Manifold.PointCount > 0 ? ToUnits(points[0]) : default;
        }

        var velocityA = ToUnits(contact.FixtureA.Body.LinearVelocity);
        var velocityB = ToUnits(contact.FixtureB.Body.LinearVelocity);
        Pending.Add(new PendingContact(a, b, begin, trigger, point, normal, velocityB - velocityA));
    }

    private static void Deliver(Collider2D self, Collider2D other, in PendingContact p, bool flip)
    {
        if (self.IsDestroyed || !self.IsAttached)
        {
            return;
        }

        var obj = self.SceneObject;
        if (obj.IsDestroyed)
        {
            return;
        }

        // Box2D's normal points from A to B; the receiver gets the direction it is pushed in.
        var normal = flip ? p.Normal : -p.Normal;
        var relative = flip ? -p.RelativeVelocity : p.RelativeVelocity;
        var contact = new Contact2D(self, other, p.Point, normal, relative);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b)
            {
                continue;
            }

            b.InvokeContact(p.Begin, p.Trigger, contact, other);
        }
    }

    private readonly struct PendingContact(Collider2D a, Collider2D b, bool begin, bool trigger, Vector2 point, Vector2 normal, Vector2 relativeVelocity)
    {
        public readonly Collider2D A = a;
        public readonly Collider2D B = b;
        public readonly bool Begin = begin;
        public readonly bool Trigger = trigger;
        public readonly Vector2 Point = point;
        public readonly Vector2 Normal = normal;
        public readonly Vector2 RelativeVelocity = relativeVelocity;
    }
}
