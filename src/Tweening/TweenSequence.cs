namespace Orvane.Tweening;

/// <summary>
/// Plays other tweens on one timeline: one after another (<see cref="Append"/>), together
/// (<see cref="Join"/>) or at set times (<see cref="Insert"/>), with callbacks between them. A
/// sequence runs forwards only: it refuses <see cref="Tween.Yoyo"/> and curves other than
/// <see cref="Easing.Linear"/> when it starts. Setting <see cref="Tween.Duration"/> stretches the
/// timeline. The tweens it plays leave their runner and follow the sequence; killing the sequence
/// kills them.
/// </summary>
public sealed class TweenSequence : Tween
{
    // The timeline time comes from a float fraction; a callback within this many seconds of a frame fires on it.
    private const double CallbackEpsilon = 1e-5;

    private readonly List<Entry> _entries = new();
    private double _length;
    private double _lastStart;
    private double _time;

    public TweenSequence()
        : base(0f)
    {
        Killed += KillChildren;
    }

    /// <summary>Seconds of the timeline's content (the default <see cref="Tween.Duration"/>).</summary>
    public float Length => (float)_length;

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public TweenSequence Append(Tween tween) => Place(tween, _length);

    /// <summary>Adds <paramref name="tween"/> at the start time of the entry added last.</summary>
    public TweenSequence Join(Tween tween) => Place(tween, _lastStart);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> into the timeline; refuses a negative or non-finite time.</summary>
    public TweenSequence Insert(float atSeconds, Tween tween)
    {
        if (!(atSeconds >= 0f) || float.IsInfinity(atSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(atSeconds), atSeconds, "A sequence time must be a finite number of seconds of at least 0.");
        }

        return Place(tween, atSeconds);
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> after everything added so far.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval must be a finite number of seconds of at least 0.");
        }

        CheckOpen();
        _lastStart = _length;
        Grow(_length + seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches the end of everything added so far.</summary>
    public TweenSequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        _entries.Add(new Entry(null, callback, _length, _length));
        _lastStart = _length;
        return this;
    }

    protected override void Capture()
    {
        if (Yoyo || Easing != Easing.Linear)
        {
            throw new InvalidOperationException("A tween sequence plays forwards only: it takes neither Yoyo nor an easing other than Linear.");
        }
    }

    protected override void Apply(float fraction, bool jump)
    {
        var time = Math.Clamp(fraction, 0f, 1f) * _length;
        if (jump && time <= 0)
        {
            // The start of a pass: everything plays again from its beginning.
            for (var i = 0; i < _entries.Count; i++)
            {
                _entries[i].Tween?.Rewind();
            }

            _time = 0;
            FireCallbacksAt(0);
            return;
        }

        var from = _time;
        if (time <= from)
        {
            return;
        }

        _time = time;
        for (var i = 0; i < _entries.Count && !IsKilled; i++)
        {
            var entry = _entries[i];
            if (entry.Tween is { } tween)
            {
                var a = Math.Max(from, entry.Start);
                var b = Math.Max(time, entry.Start);
                if (b > a)
                {
                    tween.Advance((float)(b - a));
                }
            }
            else if (entry.Start > from + CallbackEpsilon && entry.Start <= time + CallbackEpsilon)
            {
                entry.Callback!();
            }
        }
    }

    private TweenSequence Place(Tween tween, double start)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (ReferenceEquals(tween, this) || tween.Sequence is not null)
        {
            throw new InvalidOperationException($"{tween} is already played by a sequence.");
        }

        if (tween.IsKilled || tween.IsComplete || tween.HasBegun)
        {
            throw new InvalidOperationException($"{tween} has already run; a sequence takes tweens that have not started.");
        }

        var seconds = tween.TotalSeconds;
        if (double.IsInfinity(seconds))
        {
            throw new InvalidOperationException($"{tween} repeats without end and cannot be part of a sequence.");
        }

        tween.Runner?.Remove(tween);
        tween.Sequence = this;
        _entries.Add(new Entry(tween, null, start, start + seconds));
        _lastStart = start;
        Grow(start + seconds);
        return this;
    }

    private void Grow(double end)
    {
        if (end > _length)
        {
            _length = end;
            Duration = (float)end;
        }
    }

    private void FireCallbacksAt(double time)
    {
        for (var i = 0; i < _entries.Count && !IsKilled; i++)
        {
            if (_entries[i].Callback is { } callback && _entries[i].Start == time)
            {
                callback();
            }
        }
    }

    private void CheckOpen()
    {
        if (HasBegun || IsKilled)
        {
            throw new InvalidOperationException("Entries can only be added to a sequence before it starts.");
        }
    }

    private void KillChildren()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            _entries[i].Tween?.Kill();
        }
    }

    private readonly record struct Entry(Tween? Tween, Action? Callback, double Start, double End);
}
