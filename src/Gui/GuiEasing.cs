/*
 * Turns linear progress into eased progress with one stateless formula per curve, each running
 * from 0 at t = 0 to 1 at t = 1.
 */
namespace Orvane.Gui;

/// <summary>Evaluates <see cref="GuiEase"/> curves for t in 0..1.</summary>
public static class GuiEasing
{
    public static float Evaluate(GuiEase ease, float t)
    {
        // Progress past the end, such as 1.2, yields the end value.
        t = Math.Clamp(t, 0f, 1f);
        // BackOut alone exceeds 1 on the way: t = 0.5 gives 1 - 0.338 + 0.425, about 1.088.
        return ease switch
        {
            GuiEase.Linear => t,
            GuiEase.QuadIn => t * t,
            GuiEase.QuadOut => t * (2f - t),
            GuiEase.QuadInOut => t < 0.5f ? 2f * t * t : -1f + ((4f - (2f * t)) * t),
            GuiEase.CubicOut => 1f - MathF.Pow(1f - t, 3f),
            GuiEase.SineInOut => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            GuiEase.BackOut => 1f + (2.70158f * MathF.Pow(t - 1f, 3f)) + (1.70158f * MathF.Pow(t - 1f, 2f)),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }
}
