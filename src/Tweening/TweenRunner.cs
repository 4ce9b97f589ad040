using Orvane.Engine;

namespace Orvane.Tweening;

/// <summary>
/// Advances tweens once per step. <see cref="Default"/> is stepped by the engine in the
/// <see cref="FramePhase.Tweens"/> phase; a runner made with <c>new</c> is stepped by its owner.
/// Tweens added during a step take part from the next step; killed and complete tweens leave at
/// the end of the step. Main thread only.
/// </summary>
public sealed class TweenRunner
{
    private static TweenRunner? _default;
    private static EngineRuntime? _defaultRuntime;

    private readonly Action _engineStep;
    private Tween?[] _items = new Tween?[64];
    private int _count;
    private int _holes;
    private Tween[] _pending = new Tween[16];
    private int _pendingCount;
    private bool _stepping;

    public TweenRunner()
    {
        _engineStep = () => Step(Time.DeltaTime, Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// The runner of the running engine, created and registered for its <see cref="FramePhase.Tweens"/>
    /// phase on first use (a new runtime gets a new runner). Refuses when no engine runtime is started.
    /// </summary>
    public static TweenRunner Default
    {
        get
        {
            var runtime = EngineRuntime.Current
                ?? throw new InvalidOperationException("No engine runtime is started: start one before creating tweens, or add them to a TweenRunner you step yourself.");
            if (_default is not null && ReferenceEquals(_defaultRuntime, runtime))
            {
                return _default;
            }

            if (_default is not null)
            {
                _default.IsRetired = true;
                _default.KillAll();
            }

            var runner = new TweenRunner();
            runtime.AddPhase(FramePhase.Tweens, runner._engineStep);
            _default = runner;
            _defaultRuntime = runtime;
            return runner;
        }
    }

    /// <summary>True for a former <see cref="Default"/> runner of an engine runtime that was shut down.</summary>
    internal bool IsRetired { get; private set; }

    /// <summary>Tweens in the runner (waiting for the next step included), complete and killed ones excluded.</summary>
    public int Count
    {
        get
        {
            var n = _pendingCount;
            for (var i = 0; i < _count; i++)
            {
                if (_items[i] is { IsFinished: false })
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Adds a tween; it advances from the next step. Refuses a killed tween, one that is in another runner or a sequence, and calls off the main thread.</summary>
    public void Add(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!EngineRuntime.IsMainThread)
        {
            throw new InvalidOperationException($"{tween} was started off the main thread; tweens run on the engine's main thread only.");
        }

        if (tween.IsKilled)
        {
            throw new InvalidOperationException($"{tween} was killed and cannot be added again; create a new tween.");
        }

        if (tween.Sequence is not null)
        {
            throw new InvalidOperationException($"{tween} is played by a sequence.");
        }

        if (tween.Runner is not null)
        {
            if (ReferenceEquals(tween.Runner, this))
            {
                return;
            }

            throw new InvalidOperationException($"{tween} already runs in another runner.");
        }

        tween.Runner = this;
        tween.Home = this;
        if (_stepping)
        {
            if (_pendingCount == _pending.Length)
            {
                Array.Resize(ref _pending, _pending.Length * 2);
            }

            tween.Slot = -1;
            _pending[_pendingCount++] = tween;
            return;
        }

        Append(tween);
    }

    /// <summary>Advances every tween by the scaled or the unscaled delta (per <see cref="Tween.UseUnscaledTime"/>). Not re-entrant.</summary>
    public void Step(float scaledDelta, float unscaledDelta)
    {
        if (_stepping)
        {
            throw new InvalidOperationException("TweenRunner.Step cannot be called from inside a step.");
        }

        _stepping = true;
        var count = _count;
        var i = 0;
        try
        {
            // The try sits outside the tight loop; after a throw the walk goes on with the next tween.
            while (i < count)
            {
                try
                {
                    for (; i < count; i++)
                    {
                        var tween = _items[i];
                        if (tween is null)
                        {
                            continue;
                        }

                        tween.Advance(tween.UseUnscaledTime ? unscaledDelta : scaledDelta);
                        if (tween.IsFinished && tween.Slot >= 0)
                        {
                            Release(tween);
                        }
                    }
                }
                catch (Exception e)
                {
                    var failed = _items[i];
                    i++;
                    if (failed is not null)
                    {
                        failed.Fail(e);
                    }
                    else
                    {
                        EngineLog.Exception(e);
                    }
                }
            }
        }
        finally
        {
            _stepping = false;
            if (_holes > 0)
            {
                Compact();
            }

            for (var p = 0; p < _pendingCount; p++)
            {
                var tween = _pending[p];
                _pending[p] = null!;
                if (ReferenceEquals(tween.Runner, this) && !tween.IsFinished)
                {
                    Append(tween);
                }
            }

            _pendingCount = 0;
        }
    }

    /// <summary>Kills every tween of <paramref name="target"/> (see <see cref="Tween.HasTarget"/>); returns how many.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_items[i] is { IsFinished: false } tween && tween.HasTarget(target))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        for (var p = 0; p < _pendingCount; p++)
        {
            var tween = _pending[p];
            if (!tween.IsFinished && ReferenceEquals(tween.Runner, this) && tween.HasTarget(target))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Pauses every tween of <paramref name="target"/>; returns how many.</summary>
    public int PauseTarget(object target) => ForTarget(target, play: false);

    /// <summary>Resumes every tween of <paramref name="target"/>; returns how many.</summary>
    public int PlayTarget(object target) => ForTarget(target, play: true);

    /// <summary>Kills every tween of the runner.</summary>
    public void KillAll(bool complete = false)
    {
        for (var i = 0; i < _count; i++)
        {
            _items[i]?.Kill(complete);
        }

        for (var p = 0; p < _pendingCount; p++)
        {
            _pending[p].Kill(complete);
        }
    }

    internal void Remove(Tween tween)
    {
        if (!ReferenceEquals(tween.Runner, this))
        {
            return;
        }

        if (tween.Slot >= 0)
        {
            Release(tween);
        }
        else
        {
            // Still waiting for the next step: dropped when the pending tweens are taken in.
            tween.Runner = null;
        }
    }

    private int ForTarget(object target, bool play)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        for (var i = 0; i < _count + _pendingCount; i++)
        {
            var tween = i < _count ? _items[i] : _pending[i - _count];
            if (tween is { IsFinished: false } && ReferenceEquals(tween.Runner, this) && tween.HasTarget(target))
            {
                if (play)
                {
                    tween.Play();
                }
                else
                {
                    tween.Pause();
                }

                n++;
            }
        }

        return n;
    }

    private void Append(Tween tween)
    {
        if (_count == _items.Length)
        {
            if (_holes > 0)
            {
                Compact();
            }

            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }
        }

        tween.Slot = _count;
        _items[_count++] = tween;
    }

    private void Release(Tween tween)
    {
        _items[tween.Slot] = null;
        tween.Slot = -1;
        tween.Runner = null;
        _holes++;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var tween = _items[read];
            if (tween is not null)
            {
                tween.Slot = write;
                _items[write++] = tween;
            }
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
