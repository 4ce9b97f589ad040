using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Orvane.Engine.Physics;

/// <summary>
/// A 2D shape of the object. With an active <see cref="Rigidbody2D"/> on the same object it is part of
/// that body; without one it is a static shape that follows its transform. Size and offset are in
/// scene units and scaled by the transform's scale when the collider is (re)built.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;
    private float _density = 1f;
    private Fixture? _fixture;
    private Body? _body;
    private BodyLink? _ownLink;

    /// <summary>A trigger reports overlaps (OnTriggerBegin/End) and does not push.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (_fixture is not null)
            {
                _fixture.IsSensor = value;
            }
        }
    }

    /// <summary>Centre of the shape relative to the object, in scene units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            RebuildIfLive();
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = Math.Max(0f, value);
            if (_fixture is not null)
            {
                _fixture.Friction = _friction;
            }
        }
    }

    /// <summary>Restitution 0 (no bounce) .. 1 (full bounce).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            if (_fixture is not null)
            {
                _fixture.Restitution = _bounciness;
            }
        }
    }

    /// <summary>Density in solver units; with the area it gives the body's mass. Refuses negative values.</summary>
    public float Density
    {
        get => _density;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _density = value;
            RebuildIfLive();
        }
    }

    /// <summary>The rigid body this collider is part of, or null for a static shape.</summary>
    public Rigidbody2D? AttachedRigidbody => _body?.Tag as Rigidbody2D;

    /// <summary>Creates the solver shape on <paramref name="body"/> in metres.</summary>
    internal abstract Fixture CreateFixture(Body body, Vector2 scale, nkast.Aether.Physics2D.Common.Vector2 offsetMeters);

    protected override void OnEnabled() => Attach();

    protected override void OnDisabled() => Detach();

    internal override void HandleDestroyRequested()
    {
        // The shape leaves the world as soon as the destroy is asked for, not at the end of the frame.
        base.HandleDestroyRequested();
        Detach();
    }

    internal bool IsOn(Body body) => _body == body;

    internal void Rebuild()
    {
        Detach();
        Attach();
    }

    internal void Detach()
    {
        if (_fixture is not null && _body is not null && _body.World is not null)
        {
            _body.Remove(_fixture);
        }

        _fixture = null;
        _body = null;
        if (_ownLink is not null)
        {
            Rigidbody2D.UnregisterStatic(_ownLink);
            Physics2D.RemoveBody(_ownLink.Body);
            _ownLink = null;
        }
    }

    internal override void CopyFrom(Component source, Func<object?, object?> remap)
    {
        base.CopyFrom(source, remap);
        var s = (Collider2D)source;
        _isTrigger = s._isTrigger;
        _offset = s._offset;
        _friction = s._friction;
        _bounciness = s._bounciness;
        _density = s._density;
    }

    protected void RebuildIfLive()
    {
        if (IsActiveAndEnabled)
        {
            Rebuild();
            AttachedRigidbody?.ApplyMass();
        }
    }

    private void Attach()
    {
        if (_fixture is not null || DestroyPending || SceneObject.DestroyPending)
        {
            return;
        }

        var rigidbody = SceneObject.GetComponent<Rigidbody2D>();
        Body body;
        if (rigidbody is { IsActiveAndEnabled: true, Body: { } rbBody })
        {
            body = rbBody;
        }
        else
        {
            var p = Transform.Position;
            body = Physics2D.CreateBody(new Vector2(p.X, p.Y), BodyLink.AngleOf(Transform.Rotation), BodyType.Static);
            body.Tag = this;
            _ownLink = new BodyLink(body, Transform, writesBack: false);
            Rigidbody2D.RegisterStatic(_ownLink);
        }

        var s = Transform.LossyScale;
        var scale = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        _body = body;
        _fixture = CreateFixture(body, scale, Physics2D.ToMeters(_offset * scale));
        _fixture.Tag = this;
        _fixture.IsSensor = _isTrigger;
        _fixture.Friction = _friction;
        _fixture.Restitution = _bounciness;
    }
}
