using Orvane.Engine;

namespace Orvane.Tweening;

/// <summary>
/// A value animated over time by a <see cref="TweenRunner"/>: an optional delay, then one pass of
/// <see cref="Duration"/> seconds along an <see cref="Easing"/> curve, repeated <see cref="Repeat"/>
/// more times (restarting, or back and forth with <see cref="Yoyo"/>). Start values are read when
/// the delay has passed. Calls on a killed tween do nothing.
/// </summary>
public abstract class Tween
{
    // Frame deltas are floats; a pass that ends within this many seconds of a frame ends on that frame.
    private const double BoundaryEpsilon = 1e-5;

    private float _duration;
    private float _delay;
    private int _repeat;
    private float _speed = 1f;
    private double _delayElapsed;
    private double _passTime;
    private int _completedPasses;
    private bool _started;
    private bool _captured;
    private bool _passPending;
    private bool _paused;
    private bool _complete;
    private bool _killed;
    private int _version;
    private object? _target;
    private SceneObject? _targetObject;
    private Component? _targetComponent;

    /// <summary>Creates a tween of one pass of <paramref name="duration"/> seconds; refuses a negative or non-finite duration.</summary>
    protected Tween(float duration)
    {
        Duration = duration;
    }

    /// <summary>Seconds of one pass; refuses a negative or non-finite value.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = CheckSeconds(value, nameof(Duration));
    }

    /// <summary>Seconds to wait before the first pass (once, not per repeat); refuses a negative or non-finite value.</summary>
    public float Delay
    {
        get => _delay;
        set => _delay = CheckSeconds(value, nameof(Delay));
    }

    /// <summary>Passes after the first one: 0 plays once, 1 plays twice, -1 repeats without end. Refuses values below -1.</summary>
    public int Repeat
    {
        get => _repeat;
        set => _repeat = value >= -1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Repeat must be -1 (endless) or at least 0.");
    }

    /// <summary>When true every second pass runs backwards, from the end value to the start value.</summary>
    public bool Yoyo { get; set; }

    /// <summary>The curve of each pass (default <see cref="Easing.Linear"/>).</summary>
    public Easing Easing { get; set; } = Easing.Linear;

    /// <summary>Multiplies the time the tween advances by (default 1; 2 plays twice as fast); refuses a negative or non-finite value.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value >= 0f && !float.IsInfinity(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Speed must be a finite value of at least 0.");
    }

    /// <summary>When true the tween advances with unscaled time, ignoring <see cref="Time.TimeScale"/>.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>
    /// The object (or id) the tween animates, the key of <see cref="TweenRunner.KillTarget"/>. A scene
    /// object or component target that gets destroyed kills the tween.
    /// </summary>
    public object? Target
    {
        get => _target;
        set
        {
            _target = value;
            _targetObject = value as SceneObject;
            _targetComponent = value as Component;
        }
    }

    /// <summary>A scene object whose destruction kills the tween, besides <see cref="Target"/> (for example the owner of a tweened material).</summary>
    public SceneObject? LinkedObject { get; set; }

    /// <summary>True while the tween is in a runner, not paused, not complete and not killed (also during its delay).</summary>
    public bool IsPlaying => Runner is not null && !_paused && !_complete && !_killed;

    /// <summary>True after <see cref="Pause"/> until <see cref="Play"/> or <see cref="Restart"/>.</summary>
    public bool IsPaused => _paused;

    /// <summary>True once the last pass ended (or <see cref="Kill"/> completed it).</summary>
    public bool IsComplete => _complete;

    /// <summary>True once the tween was killed, by <see cref="Kill"/>, its runner or a destroyed target.</summary>
    public bool IsKilled => _killed;

    /// <summary>Passes finished so far.</summary>
    public int CompletedLoops => _completedPasses;

    /// <summary>Seconds into the current pass.</summary>
    public float PassElapsed => (float)_passTime;

    /// <summary>True while the current pass runs from the end value back to the start value.</summary>
    public bool IsBackwardPass => Yoyo && (_completedPasses & 1) == 1;

    /// <summary>The runner the tween is in; null before it was added and after it left.</summary>
    public TweenRunner? Runner { get; internal set; }

    internal TweenRunner? Home { get; set; }

    internal int Slot { get; set; } = -1;

    /// <summary>The sequence that plays this tween, which then is in no runner.</summary>
    internal TweenSequence? Sequence { get; set; }

    /// <summary>Seconds from the start of the delay to the end of the last pass; infinite for an endless tween.</summary>
    internal double TotalSeconds => _repeat < 0 ? double.PositiveInfinity : _delay + ((double)_duration * (_repeat + 1));

    internal bool IsFinished => _complete || _killed;

    internal bool HasBegun => _captured || _delayElapsed > 0;

    /// <summary>True when <paramref name="target"/> is the <see cref="Target"/>, or the scene object of a component target.</summary>
    public bool HasTarget(object target) =>
        Equals(_target, target)
        || (target is SceneObject obj && _targetComponent is not null && !_targetComponent.IsDestroyed && ReferenceEquals(_targetComponent.SceneObject, obj));

    /// <summary>Raised when the delay has passed and the first pass begins (again after <see cref="Restart"/>).</summary>
    public event Action? Started;

    /// <summary>Raised after every change of the value during a step.</summary>
    public event Action? Updated;

    /// <summary>Raised at the end of every pass, the last one included (before <see cref="Completed"/>).</summary>
    public event Action? LoopCompleted;

    /// <summary>Raised once the last pass ended, or by <c>Kill(complete: true)</c>.</summary>
    public event Action? Completed;

    /// <summary>Raised when the tween is killed (by <see cref="Kill"/>, its runner or a destroyed target).</summary>
    public event Action? Killed;

    /// <summary>Resumes a paused tween; a tween in no runner yet joins <see cref="TweenRunner.Default"/>. Does nothing once complete or killed.</summary>
    public void Play()
    {
        if (_killed || _complete)
        {
            return;
        }

        _paused = false;
        if (Runner is null && Sequence is null)
        {
            (Home is { IsRetired: false } home ? home : TweenRunner.Default).Add(this);
        }
    }

    /// <summary>Stops advancing the tween, keeping its value, until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (!_killed && !_complete)
        {
            _paused = true;
        }
    }

    /// <summary>
    /// Starts over from the delay, keeping the start values read the first time; also replays a
    /// complete tween (rejoining its runner). Inside a callback the rest of the current step is dropped.
    /// </summary>
    public void Restart()
    {
        if (_killed)
        {
            return;
        }

        Rewind();
        if (Runner is null && Sequence is null)
        {
            (Home is { IsRetired: false } home ? home : TweenRunner.Default).Add(this);
        }
    }

    /// <summary>
    /// Ends the tween. With <paramref name="complete"/> it first jumps to the final value (the end of
    /// the current pass for an endless tween) and raises <see cref="Completed"/>; then <see cref="Killed"/>.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed)
        {
            return;
        }

        if (complete && !_complete)
        {
            if (!_captured)
            {
                Capture();
                _captured = true;
            }

            bool backward;
            if (_repeat < 0)
            {
                backward = IsBackwardPass;
                _completedPasses++;
            }
            else
            {
                backward = Yoyo && (_repeat & 1) == 1;
                _completedPasses = _repeat + 1;
            }

            _passTime = _duration;
            _complete = true;
            Apply(backward ? 0f : 1f, jump: true);
            Completed?.Invoke();
        }

        _killed = true;
        Runner?.Remove(this);
        Killed?.Invoke();
    }

    public override string ToString() => $"{GetType().Name} of {_target?.ToString() ?? "no target"}";

    /// <summary>Reads the start values; called once, when the delay has first passed.</summary>
    protected abstract void Capture();

    /// <summary>
    /// Sets the value at <paramref name="fraction"/> (0 start, 1 end; beyond for overshooting curves).
    /// <paramref name="jump"/> is true when the value jumps there (start, restart of a pass) rather than moves.
    /// </summary>
    protected abstract void Apply(float fraction, bool jump);

    /// <summary>Back to the beginning of the delay, start values kept; the runner is not touched.</summary>
    internal void Rewind()
    {
        _version++;
        _delayElapsed = 0;
        _passTime = 0;
        _completedPasses = 0;
        _started = false;
        _passPending = false;
        _complete = false;
        _paused = false;
    }

    internal void Advance(float delta)
    {
        if (_killed || _complete)
        {
            return;
        }

        if (IsTargetGone())
        {
            Kill();
            return;
        }

        double dt = (double)delta * _speed;
        if (_paused || (dt <= 0 && _started))
        {
            return;
        }

        var version = _version;
        if (!_started)
        {
            var wait = _delay - _delayElapsed;
            if (dt < wait - BoundaryEpsilon)
            {
                _delayElapsed += dt;
                return;
            }

            dt = Math.Max(0, dt - wait);
            _delayElapsed = _delay;
            _started = true;
            if (!_captured)
            {
                Capture();
                _captured = true;
            }

            JumpedToStart();
            Started?.Invoke();
            if (Interrupted(version))
            {
                return;
            }
        }

        while (true)
        {
            if (_passPending)
            {
                _passPending = false;
                _passTime = 0;
                if (!Yoyo)
                {
                    JumpedToStart();
                }
            }

            var left = _duration - _passTime;
            if (dt < left - BoundaryEpsilon)
            {
                _passTime += dt;
                ApplyPass(_passTime / _duration);
                Updated?.Invoke();
                return;
            }

            dt = Math.Max(0, dt - left);
            _passTime = _duration;
            ApplyPass(1);
            Updated?.Invoke();
            if (_killed || _version != version)
            {
                return;
            }

            _completedPasses++;
            _passPending = true;
            LoopCompleted?.Invoke();
            if (_killed || _version != version)
            {
                return;
            }

            if (_repeat >= 0 && _completedPasses > _repeat)
            {
                _passPending = false;
                _complete = true;
                Completed?.Invoke();
                return;
            }

            // A zero-length pass ends once per step, so an endless one cannot spin forever; a pass
            // that ends on the frame boundary leaves the next one for the next step.
            if (_paused || _duration < BoundaryEpsilon || dt <= BoundaryEpsilon)
            {
                return;
            }
        }
    }

    internal void Fail(Exception error)
    {
        _killed = true;
        Runner?.Remove(this);
        EngineLog.Error($"{this} threw and was killed: {error}");
    }

    private void ApplyPass(double u)
    {
        var t = IsBackwardPass ? 1 - u : u;
        Apply(EaseFunctions.Evaluate(Easing, (float)t), jump: false);
    }

    private void JumpedToStart()
    {
        Apply(IsBackwardPass ? 1f : 0f, jump: true);
    }

    private bool Interrupted(int version) => _killed || _paused || _version != version;

    private bool IsTargetGone() =>
        (_targetObject is not null && _targetObject.IsDestroyed)
        || (_targetComponent is not null && _targetComponent.IsDestroyed)
        || (LinkedObject is not null && LinkedObject.IsDestroyed);

    private static float CheckSeconds(float value, string name) =>
        value >= 0f && !float.IsInfinity(value)
            ? value
            : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of seconds of at least 0.");
}
