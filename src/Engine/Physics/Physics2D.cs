using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Orvane.Engine.Physics;

/// <summary>
/// The 2D physics world, stepped once per fixed step before the fixed-step calls; contact and
/// trigger notifications (begin, stay, end) are delivered after them. Positions, sizes, velocities
/// and gravity are in scene units (world units: one unit is 100 pixels of a sprite at 100 pixels per
/// unit); the solver works in scene units divided by <see cref="UnitsPerMeter"/> (1 by default).
/// Solid contacts need at least one dynamic body; triggers fire for a trigger collider touching any
/// other collider when one of the two bodies is dynamic or kinematic.
/// </summary>
public static class Physics2D
{
    private static readonly Vector2 DefaultGravity = new(0f, -9.81f);
    private static readonly List<PendingContact> Pending = new();
    private static readonly List<PendingContact> Delivering = new();
    private static readonly List<ActivePair> Touching = new();

    // Where each touching contact sits in Touching, so an ended contact is found without a scan.
    // Ended pairs leave a hole (a null contact) that the next delivery compacts in one pass.
    private static readonly Dictionary<Contact, int> TouchingIndex = new(ReferenceEqualityComparer.Instance);
    private static int _touchingHoles;
    private static World? _world;
    private static Vector2 _gravity = DefaultGravity;
    private static int _bodies;
    private static int _stepIndex;
    private static float _unitsPerMeter = 1f;

    /// <summary>
    /// Scene units per solver metre (default 1). Set it to 100 to simulate directly in pixel space with
    /// metre-sized solver bodies. Refused while bodies exist, and for values that are not above zero.
    /// </summary>
    public static float UnitsPerMeter
    {
        get => _unitsPerMeter;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "UnitsPerMeter must be a finite value above zero.");
            }

            if (_bodies > 0)
            {
                throw new InvalidOperationException($"UnitsPerMeter cannot change while {_bodies} physics bodies exist.");
            }

            _unitsPerMeter = value;
            if (_world is not null)
            {
                _world.Gravity = ToMeters(_gravity);
            }
        }
    }

    /// <summary>Gravity in scene units per second squared (default (0, -9.81): down in a y-up space).</summary>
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

        _stepIndex++;
        Rigidbody2D.SyncAllToBodies();
        _world.Step(deltaSeconds);
        Rigidbody2D.SyncAllFromBodies();
    }

    internal static void DeliverContacts()
    {
        CompactTouching();

        // Pairs that were touching before this step and still are get their stay call first.
        var stayCount = Touching.Count;
        for (var i = 0; i < stayCount; i++)
        {
            var pair = Touching[i];
            if (pair.Contact is null || pair.BeganInStep == _stepIndex)
            {
                continue;
            }

            var p = Describe(pair.Contact, pair.A, pair.B, ContactPhase.Stay, pair.Trigger);
            Deliver(pair.A, pair.B, p, flip: false);
            Deliver(pair.B, pair.A, p, flip: true);
        }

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
        Touching.Clear();
        TouchingIndex.Clear();
        _touchingHoles = 0;
        _world = null;
        _bodies = 0;
        _unitsPerMeter = 1f;
        _gravity = DefaultGravity;
        Rigidbody2D.ResetAll();
    }

    internal static AetherVector2 ToMeters(Vector2 v) => new(v.X / _unitsPerMeter, v.Y / _unitsPerMeter);

    internal static Vector2 ToUnits(AetherVector2 v) => new(v.X * _unitsPerMeter, v.Y * _unitsPerMeter);

    private static bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
        {
            var trigger = a.IsTrigger || b.IsTrigger;
            TouchingIndex[contact] = Touching.Count;
            Touching.Add(new ActivePair(contact, a, b, trigger, _stepIndex));
            Pending.Add(Describe(contact, a, b, ContactPhase.Begin, trigger));
        }

        return true;
    }

    private static void OnEndContact(Contact contact)
    {
        if (!TouchingIndex.Remove(contact, out var i))
        {
            return;
        }

        var pair = Touching[i];
        Touching[i] = default;
        _touchingHoles++;
        Pending.Add(Describe(contact, pair.A, pair.B, ContactPhase.End, pair.Trigger));
    }

    private static void CompactTouching()
    {
        if (_touchingHoles == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < Touching.Count; i++)
        {
            var pair = Touching[i];
            if (pair.Contact is null)
            {
                continue;
            }

            if (kept != i)
            {
                Touching[kept] = pair;
                TouchingIndex[pair.Contact] = kept;
            }

            kept++;
        }

        Touching.RemoveRange(kept, Touching.Count - kept);
        _touchingHoles = 0;
    }

    private static PendingContact Describe(Contact contact, Collider2D a, Collider2D b, ContactPhase phase, bool trigger)
    {
        Vector2 point = default, normal = default;
        if (phase != ContactPhase.End && !trigger && contact.FixtureA is not null)
        {
            contact.GetWorldManifold(out var n, out var points);
            normal = new Vector2(n.X, n.Y);
            point = contact.Manifold.PointCount > 0 ? ToUnits(points[0]) : default;
        }

        var velocityA = a.AttachedRigidbody?.Velocity ?? default;
        var velocityB = b.AttachedRigidbody?.Velocity ?? default;
        return new PendingContact(a, b, phase, trigger, point, normal, velocityB - velocityA);
    }

    private static void Deliver(Collider2D self, Collider2D other, in PendingContact p, bool flip)
    {
        if (self.IsDestroyed || !self.IsAttached)
        {
            return;
        }

        var obj = self.SceneObject;
        if (obj.IsDestroyed || obj.DestroyPending)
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
            if (components[i] is not Behaviour { IsActiveAndEnabled: true, DestroyPending: false } b)
            {
                continue;
            }

            b.InvokeContact(p.Phase, p.Trigger, contact, other);
        }
    }

    private readonly struct ActivePair(Contact contact, Collider2D a, Collider2D b, bool trigger, int beganInStep)
    {
        public readonly Contact Contact = contact;
        public readonly Collider2D A = a;
        public readonly Collider2D B = b;
        public readonly bool Trigger = trigger;
        public readonly int BeganInStep = beganInStep;
    }

    private readonly struct PendingContact(Collider2D a, Collider2D b, ContactPhase phase, bool trigger, Vector2 point, Vector2 normal, Vector2 relativeVelocity)
    {
        public readonly Collider2D A = a;
        public readonly Collider2D B = b;
        public readonly ContactPhase Phase = phase;
        public readonly bool Trigger = trigger;
        public readonly Vector2 Point = point;
        public readonly Vector2 Normal = normal;
        public readonly Vector2 RelativeVelocity = relativeVelocity;
    }
}
