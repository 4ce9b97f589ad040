using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Orvane.Engine.Physics;

/// <summary>
/// Puts the object under 2D physics. The colliders of the same object form its shape. The body
/// takes the transform's world position and z rotation at each fixed step when something else
/// moved it, and writes its own movement back after the step.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private static readonly List<Rigidbody2D> Live = new();
    private static readonly List<BodyLink> StaticLinks = new();

    private RigidbodyType2D _type = RigidbodyType2D.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _gravityScale = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _fixedRotation;
    private float? _mass;
    private BodyLink? _link;

    /// <summary>Dynamic, kinematic or static.</summary>
    public RigidbodyType2D BodyType
    {
        get => _type;
        set
        {
            _type = value;
            if (_link is not null)
            {
                _link.Body.BodyType = ToSolver(value);
                _link.WritesBack = value != RigidbodyType2D.Static;
                ApplyMass();
            }
        }
    }

    /// <summary>Velocity in scene units per second.</summary>
    public Vector2 Velocity
    {
        get => _link is null ? _velocity : Physics2D.ToUnits(_link.Body.LinearVelocity);
        set
        {
            _velocity = value;
            if (_link is not null)
            {
                _link.Body.LinearVelocity = Physics2D.ToMeters(value);
                _link.Body.Awake = true;
            }
        }
    }

    /// <summary>Angular velocity in degrees per second (counter-clockwise in a y-up space).</summary>
    public float AngularVelocity
    {
        get => _link is null ? _angularVelocity : _link.Body.AngularVelocity * (180f / MathF.PI);
        set
        {
            _angularVelocity = value;
            if (_link is not null)
            {
                _link.Body.AngularVelocity = value * (MathF.PI / 180f);
            }
        }
    }

    /// <summary>Multiplies <see cref="Physics2D.Gravity"/> for this body; 0 means no gravity.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = value;
    }

    /// <summary>Slows linear movement (0 = none).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = Math.Max(0f, value);
            if (_link is not null)
            {
                _link.Body.LinearDamping = _linearDamping;
            }
        }
    }

    /// <summary>Slows rotation (0 = none).</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = Math.Max(0f, value);
            if (_link is not null)
            {
                _link.Body.AngularDamping = _angularDamping;
            }
        }
    }

    /// <summary>Keeps the body from rotating.</summary>
    public bool FixedRotation
    {
        get => _fixedRotation;
        set
        {
            _fixedRotation = value;
            if (_link is not null)
            {
                _link.Body.FixedRotation = value;
                _link.KeepsRotation = value;
            }
        }
    }

    /// <summary>Mass in solver kilograms; by default it follows from the colliders' areas and densities. Refuses values of 0 or below.</summary>
    public float Mass
    {
        get => _link?.Body.Mass ?? _mass ?? 0f;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, 0f);
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>World position of the body in scene units.</summary>
    public Vector2 Position
    {
        get
        {
            if (_link is not null)
            {
                return Physics2D.ToUnits(_link.Body.Position);
            }

            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    internal Body? Body => _link?.Body;

    /// <summary>Places the body (and its transform) at <paramref name="position"/> at once.</summary>
    public void MovePosition(Vector2 position)
    {
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(position, z);
        _link?.SetPose(position, BodyLink.AngleOf(Transform.Rotation));
    }

    /// <summary>Applies a force (scene units) at the centre of mass for the next step.</summary>
    public void AddForce(Vector2 force)
    {
        if (_link is not null)
        {
            _link.Body.ApplyForce(Physics2D.ToMeters(force));
        }
    }

    /// <summary>Applies an impulse (scene units) at the centre of mass, changing the velocity at once.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (_link is not null)
        {
            _link.Body.ApplyLinearImpulse(Physics2D.ToMeters(impulse));
        }
    }

    protected override void OnEnabled()
    {
        var p = Transform.Position;
        var body = Physics2D.CreateBody(new Vector2(p.X, p.Y), BodyLink.AngleOf(Transform.Rotation), ToSolver(_type));
        body.IgnoreGravity = true;
        body.LinearVelocity = Physics2D.ToMeters(_velocity);
        body.AngularVelocity = _angularVelocity * (MathF.PI / 180f);
        body.LinearDamping = _linearDamping;
        body.AngularDamping = _angularDamping;
        body.FixedRotation = _fixedRotation;
        body.Tag = this;
        _link = new BodyLink(body, Transform, _type != RigidbodyType2D.Static) { KeepsRotation = _fixedRotation };
        Live.Add(this);
        RebuildColliders();
    }

    protected override void OnDisabled() => RemoveBody(rebuildColliders: true);

    internal override void HandleDestroyRequested()
    {
        // The body leaves the world as soon as the destroy is asked for, not at the end of the frame.
        base.HandleDestroyRequested();
        RemoveBody(rebuildColliders: !SceneObject.DestroyPending);
    }

    private void RemoveBody(bool rebuildColliders)
    {
        if (_link is null)
        {
            return;
        }

        _velocity = Physics2D.ToUnits(_link.Body.LinearVelocity);
        _angularVelocity = _link.Body.AngularVelocity * (180f / MathF.PI);
        var body = _link.Body;
        DetachColliders(body);
        Live.Remove(this);
        _link = null;
        Physics2D.RemoveBody(body);
        if (rebuildColliders)
        {
            RebuildColliders();
        }
    }

    internal void ApplyMass()
    {
        if (_link is null)
        {
            return;
        }

        if (_mass is { } mass && _type == RigidbodyType2D.Dynamic)
        {
            _link.Body.Mass = mass;
        }
    }

    internal static void RegisterStatic(BodyLink link) => StaticLinks.Add(link);

    internal static void UnregisterStatic(BodyLink link) => StaticLinks.Remove(link);

    internal static void SyncAllToBodies()
    {
        var gravity = Physics2D.Gravity;
        var dt = Time.FixedDeltaTime;
        for (var i = 0; i < Live.Count; i++)
        {
            var rb = Live[i];
            var link = rb._link!;
            link.PushIfMoved();
            if (rb._type == RigidbodyType2D.Dynamic && rb._gravityScale != 0f)
            {
                link.Body.LinearVelocity += Physics2D.ToMeters(gravity * (rb._gravityScale * dt));
            }
        }

        for (var i = 0; i < StaticLinks.Count; i++)
        {
            StaticLinks[i].PushIfMoved();
        }
    }

    internal static void SyncAllFromBodies()
    {
        for (var i = 0; i < Live.Count; i++)
        {
            Live[i]._link!.Pull();
        }
    }

    internal static void ResetAll()
    {
        Live.Clear();
        StaticLinks.Clear();
    }

    internal override void CopyFrom(Component source, Func<object?, object?> remap)
    {
        base.CopyFrom(source, remap);
        var s = (Rigidbody2D)source;
        _type = s._type;
        _velocity = s.Velocity;
        _angularVelocity = s.AngularVelocity;
        _gravityScale = s._gravityScale;
        _linearDamping = s._linearDamping;
        _angularDamping = s._angularDamping;
        _fixedRotation = s._fixedRotation;
        _mass = s._mass;
    }

    private void RebuildColliders()
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D { IsActiveAndEnabled: true, DestroyPending: false } collider)
            {
                collider.Rebuild();
            }
        }

        ApplyMass();
    }

    private void DetachColliders(Body body)
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D collider && collider.IsOn(body))
            {
                collider.Detach();
            }
        }
    }

    private static BodyType ToSolver(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
