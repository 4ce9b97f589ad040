using System.Diagnostics;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Paces frames to a target rate on real time: <see cref="NextFrame"/> waits until the next frame is
/// due and returns the seconds since the previous one. A rate of 0 or below runs unpaced. Late
/// frames do not build up a debt: after a stall the schedule restarts from now instead of
/// rushing frames to catch up.
/// </summary>
public sealed class FramePacer
{
    private readonly Func<double> _now;
    private readonly Action<double> _wait;
    private double _previous;
    private double _due;

    /// <summary>Paces on the process's monotonic clock, sleeping (not spinning) until each frame is due.</summary>
    public FramePacer()
    {
        long start = Stopwatch.GetTimestamp();
        _now = () => Stopwatch.GetElapsedTime(start).TotalSeconds;
        _wait = seconds =>
        {
            long until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
            // Naps of a millisecond with input polled between them, then the rest; every nap
            // sleeps on the high-resolution timer, so waiting takes no processor time.
            long nap = Stopwatch.Frequency / 1000;
            while (WhileWaiting != null && until - Stopwatch.GetTimestamp() > 2 * nap)
            {
                PreciseSleep.Until(Stopwatch.GetTimestamp() + nap);
                WhileWaiting?.Invoke();
            }
            PreciseSleep.Until(until);
        };
    }

    /// <summary>Paces on a given clock (seconds) and wait, for tests.</summary>
    internal FramePacer(Func<double> now, Action<double> wait)
    {
        _now = now;
        _wait = wait;
        _previous = now();
    }

    /// <summary>Called about every millisecond while waiting for the next frame (for example to poll input), or null.</summary>
    public Action? WhileWaiting { get; set; }

    /// <summary>Frames per second to aim for; 0 or below for no waiting.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Upper bound of a returned delta, so a stall (debugger, window drag) does not become one huge step.</summary>
    public double MaxDelta { get; set; } = 0.25;

    /// <summary>Waits until the next frame is due and returns the elapsed seconds since the last call.</summary>
    public float NextFrame()
    {
        double now = _now();
        if (TargetFrameRate > 0)
        {
            _due = Math.Max(_due + 1.0 / TargetFrameRate, now);
            if (_due > now)
            {
                _wait(_due - now);
                now = _now();
            }
        }
        else
        {
            _due = now;
        }
        double delta = Math.Min(now - _previous, MaxDelta);
        _previous = now;
        return (float)delta;
    }
}
