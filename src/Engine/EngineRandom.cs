namespace Orvane.Engine;

/// <summary>
/// The engine's shared random source for game code on the main thread. Seeded from the clock at
/// start-up; <see cref="SetSeed"/> makes the sequence repeatable (tests, replays).
/// </summary>
public static class EngineRandom
{
    private static Random s_random = new();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void SetSeed(int seed) => s_random = new Random(seed);

    /// <summary>
    /// An integer from <paramref name="minInclusive"/> up to but not including
    /// <paramref name="maxExclusive"/>; <paramref name="minInclusive"/> when the range is empty.
    /// </summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : s_random.Next(minInclusive, maxExclusive);

    /// <summary>A float from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>; refuses non-finite bounds.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        if (!float.IsFinite(minInclusive) || !float.IsFinite(maxInclusive))
        {
            throw new ArgumentOutOfRangeException(nameof(minInclusive), $"Random range bounds must be finite; got {minInclusive} and {maxInclusive}.");
        }

        return minInclusive + ((maxInclusive - minInclusive) * (float)s_random.NextDouble());
    }

    /// <summary>A float from 0 to 1.</summary>
    public static float Value => (float)s_random.NextDouble();
}
