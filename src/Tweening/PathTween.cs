using System.Numerics;

namespace Orvane.Tweening;

/// <summary>
/// Moves a position through way-points, straight or on a smooth curve, optionally turning to look
/// along the path. Raises <see cref="WaypointReached"/> with the index of each way-point it reaches:
/// way-point 0 when it starts, then in order of travel (a back-and-forth loop reports the turning
/// way-point once). The path is built from the options when the tween starts; changing an option
/// later rebuilds it.
/// </summary>
public sealed class PathTween : Tween
{
    private const float TangentStep = 1e-3f;
    private const float MinDirection = 1e-10f;

    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _waypoints;
    private PathShape _shape;
    private PathSpace _space;
    private int _resolution = 10;
    private bool _constantSpeed = true;
    private bool _relative;
    private bool _lookAlongPath;
    private float _lookAhead;
    private Vector3 _forwardAxis = Vector3.UnitZ;
    private Vector3 _upAxis = Vector3.UnitY;
    private Action<Quaternion>? _rotationSetter;
    private PathGeometry? _geometry;
    private Quaternion _axisCorrection = Quaternion.Identity;
    private Vector3 _planeForward;
    private Vector3 _origin;
    private bool _hasOrigin;
    private float _lastFraction;

    /// <summary>
    /// A path tween through <paramref name="waypoints"/> (copied) taking <paramref name="duration"/>
    /// seconds per pass. Refuses a missing getter, setter or way-point list and fewer than two way-points.
    /// </summary>
    public PathTween(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, PathShape shape = PathShape.Linear)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length < 2)
        {
            throw new ArgumentException($"A path needs at least two way-points; {waypoints.Length} given.", nameof(waypoints));
        }

        _waypoints = (Vector3[])waypoints.Clone();
        Shape = shape;
    }

    /// <summary>The way-points as given.</summary>
    public IReadOnlyList<Vector3> Waypoints => _waypoints;

    /// <summary>Straight segments or a smooth curve; refuses an unknown shape.</summary>
    public PathShape Shape
    {
        get => _shape;
        set
        {
            _shape = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown path shape.");
            _geometry = null;
        }
    }

    /// <summary>Whether the path runs in three dimensions or in a plane; refuses an unknown space.</summary>
    public PathSpace Space
    {
        get => _space;
        set
        {
            _space = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown path space.");
            _geometry = null;
        }
    }

    /// <summary>Samples per segment a curved path is measured with (default 10); refuses values below 1.</summary>
    public int Resolution
    {
        get => _resolution;
        set
        {
            _resolution = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Path resolution must be at least 1.");
            _geometry = null;
        }
    }

    /// <summary>True (default): the same speed along the whole path; false: every segment takes the same time.</summary>
    public bool ConstantSpeed
    {
        get => _constantSpeed;
        set
        {
            _constantSpeed = value;
            _geometry = null;
        }
    }

    /// <summary>When true the way-points are offsets from the position the tween starts at.</summary>
    public bool IsRelative
    {
        get => _relative;
        set
        {
            _relative = value;
            _geometry = null;
        }
    }

    /// <summary>
    /// Turns the target so that <see cref="ForwardAxis"/> points along the path in the direction of
    /// travel. Refuses to switch on without a <see cref="RotationSetter"/>.
    /// </summary>
    public bool LookAlongPath
    {
        get => _lookAlongPath;
        set
        {
            if (value && _rotationSetter is null)
            {
                throw new InvalidOperationException("LookAlongPath needs a RotationSetter to turn the target with.");
            }

            _lookAlongPath = value;
            _geometry = null;
        }
    }

    /// <summary>How far ahead (as a path fraction, 0..1) to look; 0 (default) looks along the path's tangent.</summary>
    public float LookAhead
    {
        get => _lookAhead;
        set => _lookAhead = value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "LookAhead must be a path fraction from 0 to 1.");
    }

    /// <summary>The target's own axis that points along the path (default +z); refuses a zero vector.</summary>
    public Vector3 ForwardAxis
    {
        get => _forwardAxis;
        set
        {
            _forwardAxis = CheckAxis(value, nameof(ForwardAxis));
            _geometry = null;
        }
    }

    /// <summary>The target's own axis that is kept pointing the same way as this axis of the parent space (default +y); refuses a zero vector.</summary>
    public Vector3 UpAxis
    {
        get => _upAxis;
        set
        {
            _upAxis = CheckAxis(value, nameof(UpAxis));
            _geometry = null;
        }
    }

    /// <summary>Receives the rotation when <see cref="LookAlongPath"/> is on.</summary>
    public Action<Quaternion>? RotationSetter
    {
        get => _rotationSetter;
        set
        {
            _rotationSetter = value;
            if (value is null)
            {
                _lookAlongPath = false;
            }
        }
    }

    /// <summary>The index of the way-point reached last, -1 before the first.</summary>
    public int LastWaypoint { get; private set; } = -1;

    /// <summary>Raised with a way-point's index when the tween reaches it.</summary>
    public event Action<int>? WaypointReached;

    /// <summary>The position at path fraction <paramref name="fraction"/> (0..1) of the path as it runs (or would run from the current position).</summary>
    public Vector3 PointAt(float fraction) => EnsureGeometry().Evaluate(fraction);

    /// <summary>The path fraction at which way-point <paramref name="index"/> is reached; refuses an index outside the way-points.</summary>
    public float WaypointFraction(int index)
    {
        if ((uint)index >= (uint)_waypoints.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The path has {_waypoints.Length} way-points.");
        }

        return EnsureGeometry().Fractions[index];
    }

    protected override void Capture()
    {
        _origin = _getter();
        _hasOrigin = true;
        _geometry = null;
    }

    protected override void Apply(float fraction, bool jump)
    {
        var geometry = EnsureGeometry();
        var p = Math.Clamp(fraction, 0f, 1f);
        _setter(geometry.Evaluate(p));
        if (_lookAlongPath && _rotationSetter is not null)
        {
            Orient(geometry, p);
        }

        var last = _lastFraction;
        _lastFraction = p;
        Report(geometry.Fractions, last, p, jump);
    }

    private void Report(float[] fractions, float from, float to, bool jump)
    {
        if (jump)
        {
            for (var i = 0; i < fractions.Length; i++)
            {
                if (fractions[i] == to)
                {
                    Reach(i);
                    return;
                }
            }
        }
        else if (to > from)
        {
            for (var i = 0; i < fractions.Length && !IsKilled; i++)
            {
                if (fractions[i] > from && fractions[i] <= to)
                {
                    Reach(i);
                }
            }
        }
        else if (to < from)
        {
            for (var i = fractions.Length - 1; i >= 0 && !IsKilled; i--)
            {
                if (fractions[i] >= to && fractions[i] < from)
                {
                    Reach(i);
                }
            }
        }
    }

    private void Reach(int index)
    {
        LastWaypoint = index;
        WaypointReached?.Invoke(index);
    }

    private void Orient(PathGeometry geometry, float p)
    {
        var travel = IsBackwardPass ? -1f : 1f;
        var here = geometry.Evaluate(p);
        var direction = Vector3.Zero;
        if (_lookAhead > 0f)
        {
            direction = geometry.Evaluate(p + (travel * _lookAhead)) - here;
        }

        if (direction.LengthSquared() < MinDirection)
        {
            direction = (geometry.Evaluate(p + TangentStep) - geometry.Evaluate(p - TangentStep)) * travel;
        }

        if (direction.LengthSquared() < MinDirection)
        {
            return;
        }

        Quaternion rotation;
        if (_space == PathSpace.Full3D)
        {
            if (!TryLookRotation(direction, _upAxis, out var look))
            {
                return; // travelling along the up axis: keep the last rotation
            }

            rotation = look * _axisCorrection;
        }
        else
        {
            var normal = PlaneNormal(_space);
            var angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(_planeForward, direction), normal), Vector3.Dot(_planeForward, direction));
            rotation = Quaternion.CreateFromAxisAngle(normal, angle);
        }

        _rotationSetter!(rotation);
    }

    private PathGeometry EnsureGeometry()
    {
        if (_geometry is not null)
        {
            return _geometry;
        }

        var origin = _hasOrigin ? _origin : _getter();
        var points = new Vector3[_waypoints.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var point = _relative ? origin + _waypoints[i] : _waypoints[i];
            points[i] = _space switch
            {
                PathSpace.PlaneXY => point with { Z = origin.Z },
                PathSpace.PlaneXZ => point with { Y = origin.Y },
                _ => point,
            };
        }

        if (_lookAlongPath)
        {
            if (_space == PathSpace.Full3D)
            {
                if (!TryLookRotation(_forwardAxis, _upAxis, out var axes))
                {
                    throw new InvalidOperationException($"ForwardAxis {_forwardAxis} and UpAxis {_upAxis} of the path tween are parallel.");
                }

                _axisCorrection = Quaternion.Conjugate(axes);
            }
            else
            {
                var normal = PlaneNormal(_space);
                _planeForward = _forwardAxis - (normal * Vector3.Dot(_forwardAxis, normal));
                if (_planeForward.LengthSquared() < MinDirection)
                {
                    throw new InvalidOperationException($"ForwardAxis {_forwardAxis} of the path tween is perpendicular to its {_space} plane.");
                }
            }
        }

        _geometry = new PathGeometry(points, _shape, _resolution, _constantSpeed);
        return _geometry;
    }

    /// <summary>The rotation that turns +z to <paramref name="forward"/> and +y towards <paramref name="up"/>.</summary>
    private static bool TryLookRotation(Vector3 forward, Vector3 up, out Quaternion rotation)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            rotation = Quaternion.Identity;
            return false;
        }

        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        return true;
    }

    private static Vector3 PlaneNormal(PathSpace space) => space == PathSpace.PlaneXY ? Vector3.UnitZ : Vector3.UnitY;

    private static Vector3 CheckAxis(Vector3 axis, string name) =>
        axis.LengthSquared() > MinDirection && float.IsFinite(axis.X) && float.IsFinite(axis.Y) && float.IsFinite(axis.Z)
            ? axis
            : throw new ArgumentOutOfRangeException(name, axis, $"{name} must be a finite, non-zero vector.");
}
