using System.Collections;

namespace Orvane.Engine;

/// <summary>
/// A running engine routine: a step-wise enumerator started with <see cref="Behaviour.StartRoutine"/>.
/// Yield <c>null</c> (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// an <see cref="AsyncOperation"/>, a <see cref="CustomYieldInstruction"/>, a nested
/// <see cref="IEnumerator"/> (runs to its end first) or another <see cref="Routine"/> (waits for it).
/// Anything else waits one frame.
/// </summary>
public sealed class Routine
{
    private readonly List<IEnumerator> _stack = new(2);
    private object? _wait;
    private double _resumeAt;
    private bool _stepping;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Add(body);
    }

    /// <summary>The behaviour that started the routine.</summary>
    public Behaviour Owner { get; }

    /// <summary>True until the routine ends, fails or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal int LastStepFrame { get; private set; } = -1;

    internal bool IsWaiting => _wait switch
    {
        null => false,
        WaitForSeconds => Time.TimeAsDouble < _resumeAt,
        WaitForSecondsRealtime => Time.UnscaledTimeAsDouble < _resumeAt,
        AsyncOperation op => !op.IsDone,
        CustomYieldInstruction custom => custom.KeepWaiting,
        Routine other => other.IsRunning,
        _ => false,
    };

    /// <summary>Runs the routine up to its next yield.</summary>
    internal void Step()
    {
        LastStepFrame = Time.FrameCount;
        _wait = null;
        _stepping = true;
        try
        {
            while (IsRunning)
            {
                var top = _stack[^1];
                var more = top.MoveNext();
                if (!IsRunning)
                {
                    // Stopped from inside its own step (its behaviour was disabled or destroyed).
                    break;
                }

                if (!more)
                {
                    (top as IDisposable)?.Dispose();
                    _stack.RemoveAt(_stack.Count - 1);
                    if (_stack.Count == 0)
                    {
                        Finish();
                        return;
                    }

                    continue;
                }

                var yielded = top.Current;
                switch (yielded)
                {
                    case CustomYieldInstruction or AsyncOperation or Routine:
                        _wait = yielded;
                        return;
                    case WaitForSeconds seconds:
                        _wait = yielded;
                        _resumeAt = Time.TimeAsDouble + seconds.Seconds;
                        return;
                    case WaitForSecondsRealtime realtime:
                        _wait = yielded;
                        _resumeAt = Time.UnscaledTimeAsDouble + realtime.Seconds;
                        return;
                    case IEnumerator nested:
                        _stack.Add(nested);
                        continue;
                    default:
                        _wait = null;
                        return;
                }
            }
        }
        catch (Exception e)
        {
            _stepping = false;
            EngineLog.Exception(e);
            Stop();
        }
        finally
        {
            _stepping = false;
        }

        if (!IsRunning && _stack.Count > 0)
        {
            DisposeStack();
        }
    }

    internal void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        _wait = null;
        Owner.ForgetRoutine(this);

        // An enumerator cannot be disposed while it runs; Step disposes it once the step returns.
        if (!_stepping)
        {
            DisposeStack();
        }
    }

    private void DisposeStack()
    {
        for (var i = _stack.Count - 1; i >= 0; i--)
        {
            try
            {
                (_stack[i] as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        _stack.Clear();
    }

    private void Finish()
    {
        IsRunning = false;
        _wait = null;
        Owner.ForgetRoutine(this);
    }
}
