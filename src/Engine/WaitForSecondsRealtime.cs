namespace Orvane.Engine;

/// <summary>Routine yield: resume after this many seconds of unscaled time (ignores <see cref="Time.TimeScale"/>).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = MathF.Max(0f, seconds);
}
