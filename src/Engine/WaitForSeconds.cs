namespace Orvane.Engine;

/// <summary>Routine yield: resume after this many seconds of scaled time; negative counts as zero.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = MathF.Max(0f, seconds);
}
