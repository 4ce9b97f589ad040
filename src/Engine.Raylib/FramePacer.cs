using System.Diagnostics;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Paces frames to a target rate on real time: <see cref="NextFrame"/> waits until the next frame is
/// due and returns the seconds since the previous one. A rate of 0 or below runs unpaced. Late
/// frames do not accumulate debt: the schedule restarts from now after a stall.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _previous;
    private double _due;

    /// <summary>Frames per second to aim for; 0 or below for no waiting.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Upper bound of a returned delta, so a stall (debugger, window drag) does not become one huge step.</summary>
    public double MaxDelta { get; set; } = 0.25;

    /// <summary>Waits until the next frame is due and returns the elapsed seconds since the last call.</summary>
    public float NextFrame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (TargetFrameRate > 0)
        {
            double period = 1.0 / TargetFrameRate;
            _due = Math.Max(_due + period, now);
            double wait = _due - now;
            if (wait > 0.002)
                Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
            while (_clock.Elapsed.TotalSeconds < _due)
                Thread.SpinWait(64);
            now = _clock.Elapsed.TotalSeconds;
        }
        double delta = Math.Min(now - _previous, MaxDelta);
        _previous = now;
        return (float)delta;
    }
}
