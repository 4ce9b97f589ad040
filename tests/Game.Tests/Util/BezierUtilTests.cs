/*
 * Checks that GetBeizerList samples a quadratic curve at i / count for i from 1 to count, leaving
 * out the start.
 */
using System.Numerics;

namespace Orvane.Game.Tests.Util;

public class BezierUtilTests
{
    [Fact]
    public void Samples_after_the_start_and_ends_on_the_end_point()
    {
        var start = new Vector3(0, 0, 0);
        var control = new Vector3(1, 2, 0);
        var end = new Vector3(2, 0, 0);

        var points = Assets.Script.Core.Utils.BezierUtil.GetBeizerList(start, control, end, 4);

        // At 0.25 the control point weighs 0.375 and the end 0.0625, giving x = 0.375 + 0.125 =
        // 0.5 and y = 0.75.
        Assert.Equal(
            [new Vector3(0.5f, 0.75f, 0), new Vector3(1, 1, 0), new Vector3(1.5f, 0.75f, 0), end],
            points);
        Assert.Equal(new Vector3(1, 1, 0), Assets.Script.Core.Utils.BezierUtil.GetBeizerList(start, control, end, 2)[0]);
        Assert.Empty(Assets.Script.Core.Utils.BezierUtil.GetBeizerList(start, control, end, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Assets.Script.Core.Utils.BezierUtil.GetBeizerList(start, control, end, -1));
    }
}
