using System.Numerics;

namespace Orvane.Engine.UI;

/// <summary>
/// The movement of scrolled content shared by the interface systems: dragging with an elastic
/// pull past the edges, a fling that slows down after the release (inertia), the spring back
/// into range, whole-page rests and animated scrolls. Positions run from zero to
/// <see cref="Limit"/> on each axis and grow as the content moves left or up; pointer points are
/// in the same units as positions. The owner sets <see cref="Limit"/>, feeds the pointer and
/// calls <see cref="Step"/> every frame while <see cref="IsMoving"/>, then shows
/// <see cref="Position"/>.
/// </summary>
public sealed class ScrollMotion
{
    /// <summary>Seconds of the spring back from past an edge, of page rests and of animated scrolls.</summary>
    public const float SettleDuration = 0.3f;

    /// <summary>Speed (units per second) below which a fling stops.</summary>
    public const float StopSpeed = 20f;

    /// <summary>Share of the pointer's movement the content follows past an edge.</summary>
    public const float EdgeResistance = 0.5f;

    // A pointer held still this long before the release leaves no fling.
    private const float StillTime = 0.1f;

    // A flick faster than this turns the page even when it moved less than half a page.
    private const float PageFlickSpeed = 300f;

    private Vector2 _position;
    private Vector2 _limit;
    private Vector2 _velocity;
    private Vector2 _pressPointer;
    private Vector2 _positionAtPress;
    private Vector2 _lastPointer;
    private float _lastTime;
    private Vector2 _settleFrom;
    private Vector2 _settleTo;
    private float _settleTime;

    /// <summary>What the content is doing.</summary>
    public ScrollMotionState State { get; private set; }

    /// <summary>True to scroll along x.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>True to scroll along y.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>True to let a drag pull the content past the edges, springing back on release.</summary>
    public bool Elastic { get; set; } = true;

    /// <summary>True to keep the content moving after a quick drag, slowing down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Velocity kept per 1/60 s of inertia (0..1).</summary>
    public float DecelerationRate { get; set; } = 0.967f;

    /// <summary>The page size the content comes to rest on after a drag; zero on an axis: no pages.</summary>
    public Vector2 PageSize { get; set; }

    /// <summary>The largest position on each axis (content size minus view size, not negative).</summary>
    public Vector2 Limit
    {
        get => _limit;
        set => _limit = Vector2.Max(value, Vector2.Zero);
    }

    /// <summary>The scroll position; may lie past the edges while dragged or springing back.</summary>
    public Vector2 Position => _position;

    /// <summary>The velocity of the drag or fling in units per second.</summary>
    public Vector2 Velocity => _velocity;

    /// <summary>The position when the pointer went down.</summary>
    public Vector2 PositionAtPress => _positionAtPress;

    /// <summary>Where an animated scroll or spring back ends; the position otherwise.</summary>
    public Vector2 Target => State == ScrollMotionState.Settling ? _settleTo : _position;

    /// <summary>True while a fling or an animated movement runs.</summary>
    public bool IsMoving => State is ScrollMotionState.Coasting or ScrollMotionState.Settling;

    /// <summary>The pointer went down at <paramref name="pointer"/> at <paramref name="time"/> (seconds): a running movement stops where it is.</summary>
    public void Press(Vector2 pointer, float time)
    {
        State = ScrollMotionState.Held;
        _velocity = Vector2.Zero;
        _pressPointer = _lastPointer = pointer;
        _positionAtPress = _position;
        _lastTime = time;
    }

    /// <summary>
    /// The pointer, pressed with <see cref="Press"/>, moved to <paramref name="pointer"/>: the
    /// content follows it on the scrolled axes, at half pace past an edge (or stops there when not
    /// <see cref="Elastic"/>). True when the position changed.
    /// </summary>
    public bool DragTo(Vector2 pointer, float time)
    {
        if (State is not (ScrollMotionState.Held or ScrollMotionState.Dragging))
        {
            return false;
        }
        State = ScrollMotionState.Dragging;
        var raw = _positionAtPress - Mask(pointer - _pressPointer);
        var position = new Vector2(Pull(raw.X, _limit.X), Pull(raw.Y, _limit.Y));
        var dt = time - _lastTime;
        if (dt > 0f)
        {
            // Smoothed over the last moves so one uneven frame does not decide the fling.
            _velocity = Vector2.Lerp(_velocity, -Mask(pointer - _lastPointer) / dt, 0.6f);
        }
        _lastPointer = pointer;
        _lastTime = time;
        return Set(position);
    }

    /// <summary>
    /// The pointer went up at <paramref name="time"/>. After a drag the content springs back into
    /// range, comes to rest on a page, or keeps moving by inertia; otherwise it rests. True when a
    /// movement starts.
    /// </summary>
    public bool Release(float time)
    {
        var dragged = State == ScrollMotionState.Dragging;
        State = ScrollMotionState.Resting;
        if (!dragged)
        {
            return false;
        }
        if (time - _lastTime > StillTime)
        {
            _velocity = Vector2.Zero;
        }
        var clamped = Vector2.Clamp(_position, Vector2.Zero, _limit);
        if (clamped != _position)
        {
            return SettleTo(clamped);
        }
        if (PageSize.X > 0f || PageSize.Y > 0f)
        {
            return SettleTo(PageTarget());
        }
        if (Inertia && _velocity.Length() >= StopSpeed)
        {
            State = ScrollMotionState.Coasting;
            return true;
        }
        return false;
    }

    /// <summary>Moves to <paramref name="target"/> clamped into range, animated or at once. True when the position changed or a movement started.</summary>
    public bool ScrollTo(Vector2 target, bool animated)
    {
        target = Vector2.Clamp(target, Vector2.Zero, _limit);
        if (animated)
        {
            return SettleTo(target);
        }
        Stop();
        return Set(target);
    }

    /// <summary>Stops a fling or animated movement where it is.</summary>
    public void Stop()
    {
        if (State is not (ScrollMotionState.Held or ScrollMotionState.Dragging))
        {
            State = ScrollMotionState.Resting;
        }
        _velocity = Vector2.Zero;
    }

    /// <summary>Brings a resting position back into range after <see cref="Limit"/> shrank. True when it moved.</summary>
    public bool ClampIfResting() =>
        State is ScrollMotionState.Resting or ScrollMotionState.Held && Set(Vector2.Clamp(_position, Vector2.Zero, _limit));

    /// <summary>Advances a fling or animated movement by <paramref name="delta"/> seconds. True when the position changed.</summary>
    public bool Step(float delta)
    {
        switch (State)
        {
            case ScrollMotionState.Coasting:
                return Coast(delta);
            case ScrollMotionState.Settling:
                _settleTime += delta;
                var t = Math.Clamp(_settleTime / SettleDuration, 0f, 1f);
                var eased = 1f - ((1f - t) * (1f - t) * (1f - t));
                if (t >= 1f)
                {
                    State = ScrollMotionState.Resting;
                }
                return Set(Vector2.Lerp(_settleFrom, _settleTo, eased));
            default:
                return false;
        }
    }

    private bool Coast(float delta)
    {
        var position = _position + (_velocity * delta);
        _velocity *= MathF.Pow(DecelerationRate, delta * 60f);
        for (var axis = 0; axis < 2; axis++)
        {
            var p = position[axis];
            var max = _limit[axis];
            if (p < 0f || p > max)
            {
                if (Elastic)
                {
                    // Past the edge the content is braked hard, then springs back.
                    _velocity[axis] *= MathF.Pow(0.6f, delta * 60f);
                }
                else
                {
                    p = Math.Clamp(p, 0f, max);
                    _velocity[axis] = 0f;
                }
                position[axis] = p;
            }
        }
        var changed = Set(position);
        if (_velocity.Length() < StopSpeed)
        {
            _velocity = Vector2.Zero;
            var clamped = Vector2.Clamp(_position, Vector2.Zero, _limit);
            if (clamped != _position)
            {
                Begin(clamped);
            }
            else
            {
                State = ScrollMotionState.Resting;
            }
        }
        return changed;
    }

    private Vector2 PageTarget()
    {
        var target = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var size = PageSize[axis];
            if (size <= 0f)
            {
                target[axis] = Math.Clamp(_position[axis], 0f, _limit[axis]);
                continue;
            }
            var start = _positionAtPress[axis] / size;
            var index = MathF.Round(_position[axis] / size);
            var v = _velocity[axis];
            if (MathF.Abs(v) > PageFlickSpeed)
            {
                index = v > 0 ? MathF.Floor(start) + 1 : MathF.Ceiling(start) - 1;
            }
            target[axis] = Math.Clamp(index * size, 0f, _limit[axis]);
        }
        return target;
    }

    private bool SettleTo(Vector2 target)
    {
        if (target == _position)
        {
            Stop();
            return false;
        }
        Begin(target);
        return true;
    }

    private void Begin(Vector2 target)
    {
        State = ScrollMotionState.Settling;
        _settleFrom = _position;
        _settleTo = target;
        _settleTime = 0f;
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    private float Pull(float raw, float max)
    {
        if (raw < 0f)
        {
            return Elastic ? raw * EdgeResistance : 0f;
        }
        if (raw > max)
        {
            return Elastic ? max + ((raw - max) * EdgeResistance) : max;
        }
        return raw;
    }

    private bool Set(Vector2 position)
    {
        if (position == _position)
        {
            return false;
        }
        _position = position;
        return true;
    }
}
