/*
 * Plays a timeline of property changes and controller page switches for a component. Play rewinds
 * the clock, registers the transition with GuiTicker and applies the steps already due. From then
 * on the ticker calls Advance each frame and, once that returns true, Complete, which starts the
 * next pass or ends the play and runs the callback. The start values and the two flag arrays share
 * their index with the step list, and the flags are reset for every pass.
 */
namespace Orvane.Gui;

/// <summary>
/// A named timeline of property changes on a component's children, played by the root's frame
/// step (scaled time unless <see cref="IgnoreTimeScale"/>). Steps reach their end values in the
/// frame whose time reaches their end.
/// </summary>
public sealed class GuiTransition : IGuiAnimation
{
    private readonly List<GuiTransitionStep> _steps;
    /// <summary>
    /// An entry counts only while its started flag is set; it is overwritten when the step starts
    /// again in a later pass.
    /// </summary>
    private readonly GuiValue[] _startValues;
    private readonly bool[] _started;
    private readonly bool[] _finished;
    /// <summary>
    /// Seconds into the current pass, negative while a start delay is still running.
    /// </summary>
    private double _elapsed;
    /// <summary>
    /// Passes still to finish, including the current one; -1 repeats until stopped.
    /// </summary>
    private int _timesLeft;
    private Action? _onComplete;

    public GuiTransition(GuiComponent owner, string name, IEnumerable<GuiTransitionStep> steps)
    {
        Owner = owner ?? throw new ArgumentNullException(nameof(owner));
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _steps = steps?.ToList() ?? throw new ArgumentNullException(nameof(steps));
        foreach (var step in _steps)
        {
            if (step.Time < 0f || step.Duration < 0f)
            {
                throw new ArgumentException($"Transition '{name}': steps need a time and duration of at least 0.", nameof(steps));
            }
        }
        _startValues = new GuiValue[_steps.Count];
        _started = new bool[_steps.Count];
        _finished = new bool[_steps.Count];
        // Takes the latest end rather than that of the last entry, since steps may come in any
        // order: ends of 2 and 1.5 give 2.
        Length = _steps.Count == 0 ? 0f : _steps.Max(s => s.End);
    }

    public string Name { get; }

    public GuiComponent Owner { get; }

    GuiObject? IGuiAnimation.Owner => Owner;

    public IReadOnlyList<GuiTransitionStep> Steps => _steps;

    /// <summary>Seconds from the start to the end of the last step.</summary>
    public float Length { get; }

    public bool IsPlaying { get; private set; }

    public bool IgnoreTimeScale { get; set; }

    /// <summary>Plays once from the start.</summary>
    public void Play() => Play(1, 0f, null);

    /// <summary>Plays once from the start and calls <paramref name="onComplete"/> after the end.</summary>
    public void Play(Action? onComplete) => Play(1, 0f, onComplete);

    /// <summary>
    /// Plays <paramref name="times"/> times (-1: until stopped) after <paramref name="delay"/> seconds,
    /// then calls <paramref name="onComplete"/>. Playing again restarts without completing the earlier play.
    /// </summary>
    public void Play(int times, float delay, Action? onComplete)
    {
        if (times == 0 || times < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(times), times, $"Transition '{Name}': times must be -1 or at least 1.");
        }
        if (Owner.IsDisposed)
        {
            throw new ObjectDisposedException(Owner.ToString(), $"Transition '{Name}' belongs to a disposed component.");
        }
        _timesLeft = times;
        _onComplete = onComplete;
        // A delay is a negative start time: with 0.5 the clock starts at -0.5, so a step at time 0
        // waits for half a second of deltas.
        Restart(-Math.Max(0f, delay));
        IsPlaying = true;
        GuiTicker.Instance.Add(this);
        // Applies the first values without waiting for a frame. The result is ignored, so even a
        // zero-length transition completes in a later ticker step, not inside this call.
        Advance(0f);
    }

    /// <summary>Stops; with <paramref name="setToEnd"/> every step jumps to its end value and the completion callback runs.</summary>
    public void Stop(bool setToEnd = true)
    {
        if (!IsPlaying)
        {
            return;
        }
        // Must come before Complete, whose callback may call Play again and needs to keep that new
        // registration.
        GuiTicker.Instance.Remove(this);
        if (setToEnd)
        {
            // Complete counts this down to 0 and ends, where -1 or a higher count would start
            // another pass.
            _timesLeft = 1;
            Advance(float.MaxValue);
            ((IGuiAnimation)this).Complete();
        }
        else
        {
            IsPlaying = false;
            _onComplete = null;
        }
    }

    bool IGuiAnimation.Advance(float delta) => Advance(delta);

    void IGuiAnimation.Complete()
    {
        // The ticker has already removed the transition, so another pass must add it again. A
        // count of 3 goes to 2, 1, then 0, giving three passes; the start delay applies only to
        // the first.
        if (_timesLeft == -1 || --_timesLeft > 0)
        {
            Restart(0);
            GuiTicker.Instance.Add(this);
            Advance(0f);
            return;
        }
        IsPlaying = false;
        var callback = _onComplete;
        // Cleared before the call, so a callback that plays this transition again does not lose
        // the new callback.
        _onComplete = null;
        callback?.Invoke();
    }

    void IGuiAnimation.Cancel()
    {
        IsPlaying = false;
        _onComplete = null;
    }

    private void Restart(double elapsed)
    {
        _elapsed = elapsed;
        Array.Clear(_started);
        Array.Clear(_finished);
    }

    private bool Advance(float delta)
    {
        // float.MaxValue is the signal from Stop to jump past every end.
        _elapsed = delta == float.MaxValue ? double.MaxValue : _elapsed + delta;
        var now = _elapsed + GuiTicker.TimeEpsilon;
        // Steps run in list order, so if two set the same property in one frame, the later entry
        // wins.
        for (var i = 0; i < _steps.Count; i++)
        {
            if (_finished[i])
            {
                continue;
            }
            var step = _steps[i];
            if (now < step.Time)
            {
                continue;
            }
            if (step.Controller is { } controllerName)
            {
                var controller = Owner.GetController(controllerName)
                                 ?? throw new InvalidOperationException($"Transition '{Name}' of {Owner}: no controller '{controllerName}'.");
                controller.SelectedPageId = step.Page ?? throw new InvalidOperationException($"Transition '{Name}': the step for controller '{controllerName}' names no page.");
                // The page is selected once per pass, so later frames do not override a page
                // chosen elsewhere.
                _finished[i] = true;
                continue;
            }
            var target = ResolveTarget(step);
            if (!_started[i])
            {
                _started[i] = true;
                // Without a From value, a repeated pass reads the property afresh and starts from
                // whatever the previous pass left there.
                _startValues[i] = step.From ?? target.ReadProperty(step.Property);
            }
            // A zero duration counts as arrived, which also avoids dividing by zero below. With
            // time 0.5 and duration 2, an elapsed 1.5 gives t = 0.5.
            var arrived = step.Duration <= 0f || now >= step.End;
            var t = arrived ? 1f : (float)((_elapsed - step.Time) / step.Duration);
            var eased = arrived ? 1f : GuiEasing.Evaluate(step.Ease, t);
            target.ApplyProperty(step.Property, GuiValue.Lerp(step.Property, _startValues[i], step.To, eased));
            _finished[i] = arrived;
        }
        return now >= Length;
    }

    private GuiObject ResolveTarget(GuiTransitionStep step)
    {
        if (step.Target.Length == 0)
        {
            return Owner;
        }
        return Owner.GetChild(step.Target)
               ?? throw new InvalidOperationException($"Transition '{Name}' of {Owner}: no child '{step.Target}'.");
    }
}
