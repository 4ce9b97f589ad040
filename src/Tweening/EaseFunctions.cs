/*
 * Turns linear progress through a tween's pass into eased progress, without keeping any state.
 * Evaluate settles both ends first, then computes the chosen curve for progress strictly between 0
 * and 1. Tween calls it for each step of a pass and mirrors the progress beforehand on backward
 * passes, so the curves here know nothing of direction. The three bounce curves share BounceOut,
 * flipped or halved as needed.
 */
namespace Orvane.Tweening;

/// <summary>
/// Evaluates an <see cref="Easing"/> curve. Every curve maps 0 to 0 and 1 to 1 exactly; back and
/// elastic curves leave 0..1 in between.
/// </summary>
public static class EaseFunctions
{
    /// <summary>
    /// Sets how far the back curves swing outside the range: BackIn at 0.5 gives about -0.088.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// An angular factor applied to 10t: a full sine wave takes 3 of those units, or 0.3 of the
    /// pass.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    /// <summary>
    /// Applied to 20t, so a full wave takes 4.5 / 20 = 0.225 of the pass.
    /// </summary>
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    /// <summary>The eased value of <paramref name="t"/>; <paramref name="t"/> is clamped to 0..1. Refuses an unknown curve.</summary>
    public static float Evaluate(Easing easing, float t)
    {
        // The negated test also sends NaN to 0, which t <= 0 would let through.
        if (!(t > 0f))
        {
            return 0f;
        }

        // The formulas alone can miss the end: ExpoOut at 1 would give 1 - 2^-10, about 0.999.
        if (t >= 1f)
        {
            return 1f;
        }

        // The InOut curves switch formula at 0.5, where both halves meet: QuadInOut gives 0.125 at
        // 0.25 and 0.875 at 0.75.
        return easing switch
        {
            Easing.Linear => t,
            Easing.QuadIn => t * t,
            Easing.QuadOut => 1f - ((1f - t) * (1f - t)),
            Easing.QuadInOut => t < 0.5f ? 2f * t * t : 1f - (Pow2(-2f * t + 2f) / 2f),
            Easing.CubicIn => t * t * t,
            Easing.CubicOut => 1f - Pow3(1f - t),
            Easing.CubicInOut => t < 0.5f ? 4f * t * t * t : 1f - (Pow3(-2f * t + 2f) / 2f),
            Easing.QuartIn => Pow2(t * t),
            Easing.QuartOut => 1f - Pow2(Pow2(1f - t)),
            Easing.QuartInOut => t < 0.5f ? 8f * Pow2(t * t) : 1f - (Pow2(Pow2(-2f * t + 2f)) / 2f),
            Easing.QuintIn => Pow2(t * t) * t,
            Easing.QuintOut => 1f - (Pow2(Pow2(1f - t)) * (1f - t)),
            Easing.QuintInOut => t < 0.5f ? 16f * Pow2(t * t) * t : 1f - (Pow2(Pow2(-2f * t + 2f)) * (-2f * t + 2f) / 2f),
            Easing.SineIn => 1f - MathF.Cos(t * MathF.PI / 2f),
            Easing.SineOut => MathF.Sin(t * MathF.PI / 2f),
            Easing.SineInOut => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Easing.ExpoIn => MathF.Pow(2f, (10f * t) - 10f),
            Easing.ExpoOut => 1f - MathF.Pow(2f, -10f * t),
            Easing.ExpoInOut => t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f,
            Easing.CircIn => 1f - MathF.Sqrt(1f - (t * t)),
            Easing.CircOut => MathF.Sqrt(1f - Pow2(t - 1f)),
            Easing.CircInOut => t < 0.5f
                ? (1f - MathF.Sqrt(1f - Pow2(2f * t))) / 2f
                : (MathF.Sqrt(1f - Pow2(-2f * t + 2f)) + 1f) / 2f,
            Easing.BackIn => ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t),
            Easing.BackOut => 1f + ((BackOvershoot + 1f) * Pow3(t - 1f)) + (BackOvershoot * Pow2(t - 1f)),
            Easing.BackInOut => t < 0.5f
                ? Pow2(2f * t) * (((BackInOutOvershoot + 1f) * 2f * t) - BackInOutOvershoot) / 2f
                : ((Pow2((2f * t) - 2f) * (((BackInOutOvershoot + 1f) * ((t * 2f) - 2f)) + BackInOutOvershoot)) + 2f) / 2f,
            Easing.ElasticIn => -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * ElasticPeriod),
            Easing.ElasticOut => (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticPeriod)) + 1f,
            Easing.ElasticInOut => t < 0.5f
                ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticInOutPeriod)) / 2f
                : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticInOutPeriod) / 2f) + 1f,
            Easing.BounceIn => 1f - BounceOut(1f - t),
            Easing.BounceOut => BounceOut(t),
            Easing.BounceInOut => t < 0.5f ? (1f - BounceOut(1f - (2f * t))) / 2f : (1f + BounceOut((2f * t) - 1f)) / 2f,
            _ => throw new ArgumentOutOfRangeException(nameof(easing), easing, "Unknown easing."),
        };
    }

    private static float Pow2(float x) => x * x;

    private static float Pow3(float x) => x * x * x;

    /// <summary>
    /// Joins four parabolas that touch 1 at t = 1/d, 2/d, 2.5/d and 1; expects t in 0..1.
    /// </summary>
    private static float BounceOut(float t)
    {
        // Equals d squared, so the first arc reaches 1 at 1/d; changing only one of them makes the
        // value jump between arcs.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            // Centres t on the arc's low point, 0.75 at about t = 0.545; at either edge the square
            // adds 0.25.
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        // The last and shallowest arc dips to 0.984375 and is back at 1 when t is 1.
        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
