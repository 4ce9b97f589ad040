/*
 * Tests the dissolve effect that BattleUtils plays on a skeleton, by stepping frames of 0.05 s and
 * reading the _Dissolution value of the figure's materials. It covers a full melt, a reset halfway
 * and a null figure.
 */
using Orvane.Skeletal;

namespace Orvane.Game.Tests.Visual.Equip;

public sealed class MeltTests : IDisposable
{
    private const string Dissolution = "_Dissolution";

    private readonly FigureStage _stage = new();

    public void Dispose()
    {
        // The theory changes this static duration, so the default is put back for later tests.
        BattleUtils.duration = 0.8f;
        _stage.Dispose();
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(0.4f)]
    public void Melt_freezes_the_pose_and_dissolves_linearly_to_zero_at_its_duration(float duration)
    {
        BattleUtils.duration = duration;
        var figure = _stage.Hero();
        // Lets "idle" play for 0.15 s first, so the pose is frozen in mid-animation.
        _stage.Frames(3, 0.05f);
        var hip = figure.Skeleton!.FindBone("hip")!;

        BattleUtils.MeltSkeleton(figure);

        Assert.Equal(0f, figure.Player!.TimeScale);
        Assert.NotEmpty(figure.Materials);
        Assert.All(figure.Materials, m => Assert.Equal(1f, m.GetFloat(Dissolution)));
        var pose = hip.WorldPosition;
        // Gives 16 steps for 0.8 and 8 for 0.4. Rounding guards against a float quotient just
        // under the whole number, which the cast would cut down. With 0.4, step 2 expects 1 − 0.1
        // / 0.4 = 0.75.
        var steps = (int)Math.Round(duration / 0.05f);
        for (var step = 1; step <= steps; step++)
        {
            _stage.Frames(1, 0.05f);
            var expected = 1f - step * 0.05f / duration;
            Assert.All(figure.Materials, m => Assert.Equal(expected, m.GetFloat(Dissolution), 0.001f));
            Assert.Equal(pose, hip.WorldPosition);
        }
        // Two frames past the end show that the value stays at zero and does not go negative.
        _stage.Frames(2, 0.05f);
        Assert.All(figure.Materials, m => Assert.Equal(0f, m.GetFloat(Dissolution)));
    }

    [Fact]
    public void Reset_restores_the_figure_even_in_the_middle_of_a_melt()
    {
        var figure = _stage.Hero();
        _stage.Frames(1);
        BattleUtils.MeltSkeleton(figure);
        _stage.Frames(5, 0.05f);

        BattleUtils.ResetSkeleton(figure);
        // Further frames would lower the value again if the interrupted melt were still running.
        _stage.Frames(5, 0.05f);

        Assert.Equal(1f, figure.Player!.TimeScale);
        Assert.All(figure.Materials, m => Assert.Equal(1f, m.GetFloat(Dissolution)));
        // The source material of the shared asset stays untouched: each figure dissolves its own instances.
        Assert.Equal(1f, figure.Asset!.Atlases[0].Material.GetFloat(Dissolution));
    }

    [Fact]
    public void A_missing_skeleton_is_logged_and_nothing_happens()
    {
        BattleUtils.MeltSkeleton(null!);
        BattleUtils.ResetSkeleton(null!);

        Assert.Equal(2, _stage.Errors.Count(e => e.Contains("the skeleton is missing", StringComparison.Ordinal)));
    }
}
