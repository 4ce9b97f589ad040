using System.Numerics;
using Orvane.Engine.UI;

namespace Orvane.Engine.Tests.UI;

public sealed class ScrollMotionTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Presses at 0, moves the pointer by <paramref name="step"/> each frame for <paramref name="frames"/> frames, releases, then runs until it rests.</summary>
    private static (ScrollMotion Motion, ScrollMotionState AfterRelease, float MaxPast) Fling(Vector2 step, int frames, Action<ScrollMotion>? configure = null, float holdStill = 0f, float start = 500f)
    {
        var motion = new ScrollMotion { Limit = new Vector2(0f, 1000f), Horizontal = false };
        configure?.Invoke(motion);
        motion.ScrollTo(new Vector2(0f, start), animated: false);
        var time = 0f;
        var pointer = Vector2.Zero;
        motion.Press(pointer, time);
        for (var i = 0; i < frames; i++)
        {
            time += Frame;
            pointer += step;
            motion.DragTo(pointer, time);
        }
        motion.Release(time + holdStill);
        var after = motion.State;
        var maxPast = 0f;
        for (var i = 0; i < 600 && motion.IsMoving; i++)
        {
            motion.Step(Frame);
            maxPast = MathF.Max(maxPast, MathF.Max(-motion.Position.Y, motion.Position.Y - 1000f));
        }
        return (motion, after, maxPast);
    }

    [Theory]
    // a slow drag up of 100 (15 per second) rests where it was left; a quick flick coasts on and stops inside
    [InlineData(-0.25f, 400, true, true, 0f, "Resting", 600f, 600f)]
    [InlineData(-20f, 5, true, true, 0f, "Coasting", 700f, 1000f)]
    // no inertia: a flick stops at the release
    [InlineData(-20f, 5, false, true, 0f, "Resting", 600f, 600f)]
    // held still for a moment before the release: no fling
    [InlineData(-20f, 5, true, true, 0.2f, "Resting", 600f, 600f)]
    // dragged 700 down past the top: pulled half way past, springs back to 0
    [InlineData(10f, 120, true, true, 0f, "Settling", 0f, 0f)]
    // a hard flick towards the end overshoots (elastic) and settles on the end
    [InlineData(-60f, 5, true, true, 0f, "Coasting", 1000f, 1000f)]
    public void Drags_rest_coast_or_spring_back_into_range(float step, int frames, bool inertia, bool elastic, float holdStill, string afterRelease, float min, float max)
    {
        var (motion, after, _) = Fling(new Vector2(0f, step), frames, m => (m.Inertia, m.Elastic) = (inertia, elastic), holdStill);

        Assert.Equal(afterRelease, after.ToString());
        Assert.Equal(ScrollMotionState.Resting, motion.State);
        Assert.InRange(motion.Position.Y, min, max);
        Assert.Equal(0f, motion.Position.X); // x is not scrolled
    }

    [Fact]
    public void Past_an_edge_the_content_follows_at_half_pace_only_when_elastic_and_an_overshooting_fling_comes_back()
    {
        foreach (var elastic in new[] { true, false })
        {
            var motion = new ScrollMotion { Limit = new Vector2(0f, 100f), Elastic = elastic };
            motion.Press(Vector2.Zero, 0f);
            motion.DragTo(new Vector2(0f, 60f), 0.1f); // content pulled down past the top by 60
            Assert.Equal(elastic ? -30f : 0f, motion.Position.Y);
        }

        var (flung, _, past) = Fling(new Vector2(0f, -80f), 5);
        Assert.True(past > 0f, "a hard fling into the end runs past it first");
        Assert.Equal(1000f, flung.Position.Y);
    }

    [Theory]
    // page size 300, from 600: a short slow drag returns to its page, a longer one rounds to the nearest, a flick turns one page
    [InlineData(-1f, 100, 600f)]
    [InlineData(-1f, 180, 900f)]
    [InlineData(-10f, 5, 900f)]
    [InlineData(10f, 5, 300f)]
    public void Page_mode_rests_on_whole_pages(float step, int frames, float expected)
    {
        var (motion, _, _) = Fling(new Vector2(0f, step), frames, m => m.PageSize = new Vector2(0f, 300f), start: 600f);
        Assert.Equal(expected, motion.Position.Y);
    }

    [Fact]
    public void An_animated_scroll_eases_to_the_clamped_target_and_a_press_stops_it()
    {
        var motion = new ScrollMotion { Limit = new Vector2(50f, 200f) };
        Assert.True(motion.ScrollTo(new Vector2(80f, 150f), animated: true));
        Assert.Equal(new Vector2(50f, 150f), motion.Target);
        motion.Step(ScrollMotion.SettleDuration / 2f);
        var halfway = motion.Position;
        Assert.InRange(halfway.Y, 75f, 149f); // eased out: more than half the way at half the time
        motion.Press(Vector2.Zero, 0f);
        motion.Step(1f);
        Assert.Equal(halfway, motion.Position);
        Assert.False(motion.IsMoving);

        motion.Release(0f);
        motion.Limit = new Vector2(0f, 10f);
        Assert.True(motion.ClampIfResting());
        Assert.Equal(new Vector2(0f, 10f), motion.Position);
    }
}
