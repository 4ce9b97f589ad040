/*
 * Checks the easing curves, first by rules that hold for the whole enum and then by values worked
 * out from the usual formulas.
 */
namespace Orvane.Tweening.Tests;

public sealed class EaseTests
{
    /// <summary>
    /// Built from the enum, so a newly added curve is tested without a change here.
    /// </summary>
    public static TheoryData<Easing> AllEasings()
    {
        var data = new TheoryData<Easing>();
        foreach (var easing in Enum.GetValues<Easing>())
        {
            data.Add(easing);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEasings))]
    public void Every_curve_starts_at_0_ends_at_1_and_clamps_outside(Easing easing)
    {
        // The ends are compared exactly. An exponential curve does not reach 0 by its formula
        // alone, since 2^-10 is about 0.001.
        Assert.Equal(0f, EaseFunctions.Evaluate(easing, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(easing, 1f));
        Assert.Equal(0f, EaseFunctions.Evaluate(easing, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(easing, 1.5f));
        // Just before the end the curve must already be near 1, so a tween does not jump on its
        // last frame.
        Assert.InRange(EaseFunctions.Evaluate(easing, 0.999f), 0.9f, 1.1f);
    }

    /// <summary>
    /// For example, QuadInOut at 0.75 is 1 - 2 * 0.25^2 = 0.875, ExpoIn at 0.5 is 2^-5 = 0.03125,
    /// and BounceIn is 1 minus BounceOut. BackIn dips below 0 and ElasticOut passes 1, so results
    /// are not limited to that range.
    /// </summary>
    [Theory]
    [InlineData(Easing.Linear, 0.5f, 0.5f)]
    [InlineData(Easing.QuadIn, 0.5f, 0.25f)]
    [InlineData(Easing.QuadOut, 0.5f, 0.75f)]
    [InlineData(Easing.QuadInOut, 0.25f, 0.125f)]
    [InlineData(Easing.QuadInOut, 0.75f, 0.875f)]
    [InlineData(Easing.CubicIn, 0.5f, 0.125f)]
    [InlineData(Easing.QuartOut, 0.5f, 0.9375f)]
    [InlineData(Easing.SineInOut, 0.5f, 0.5f)]
    [InlineData(Easing.ExpoIn, 0.5f, 0.03125f)]
    [InlineData(Easing.BackIn, 0.5f, -0.0876975f)]
    [InlineData(Easing.ElasticOut, 0.5f, 1.015625f)]
    [InlineData(Easing.BounceOut, 0.5f, 0.765625f)]
    [InlineData(Easing.BounceIn, 0.5f, 0.234375f)]
    public void Mid_values(Easing easing, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(easing, t), 4);
    }

    [Fact]
    public void Unknown_curve_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => EaseFunctions.Evaluate((Easing)999, 0.5f));
    }
}
