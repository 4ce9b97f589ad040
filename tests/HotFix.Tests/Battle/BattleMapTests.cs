/*
 * Checks the battle grid's edge list and its two coordinate conversions, with every expected
 * number written out by hand. The edge list and pixel conversion need a bare map only, while
 * pixel-to-tile conversion also reads the height of the attached GUI root. That root is static
 * state reached through GuiRoot.Instance, so the conversion test attaches its own and detaches it
 * again, and the last test relies on none being left.
 */
using System.Numerics;
using HotFix_Orvane;
using Orvane.Gui;
using Orvane.HotFix.Tests.UI;

namespace Orvane.HotFix.Tests.Battle;

public sealed class BattleMapTests
{
    [Fact]
    public void Border_tiles_are_every_edge_tile_once_in_column_then_row_order()
    {
        var map = new BattleMap();

        var points = map.GetEdgePoints();

        Assert.Equal(96, points.Length);
        // Edges of a 20 by 30 grid: the first 40 points pair rows 0 and 29 for each column, then
        // rows 1 to 28 add two points each, 40 + 56 = 96. Corners belong to the column part alone.
        Assert.Equal([new(0, 0), new(0, 29), new(1, 0), new(1, 29)], points[..4]);
        Assert.Equal([new(19, 0), new(19, 29), new(0, 1), new(19, 1)], points[38..42]);
        Assert.Equal([new(0, 28), new(19, 28)], points[^2..]);
        Assert.Equal(96, points.Distinct().Count());
        Assert.All(points, p => Assert.True(p.X is 0 or 19 || p.Y is 0 or 29, $"{p} is not on the border"));
    }

    [Fact]
    public void Border_tiles_are_cached_until_cleanup()
    {
        var map = new BattleMap();
        var first = map.GetEdgePoints();

        Assert.Same(first, map.GetEdgePoints());
        map.Cleanup();
        var rebuilt = map.GetEdgePoints();
        Assert.NotSame(first, rebuilt);
        Assert.Equal(first, rebuilt);
    }

    /// <summary>
    /// Each tile is 50 units wide, so the fourth case gives 40 + 19 * 50 = 990 and 210 + 29 * 50 =
    /// 1660.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 3, 100, 150)]
    [InlineData(10, 20, 2, 3, 110, 170)]
    [InlineData(0, 0, 10, 15, 500, 750)]
    [InlineData(40, 210, 19, 29, 990, 1660)]
    [InlineData(-5, 0, 0, 0, -5, 0)]
    public void Pixel_position_is_the_tile_corner_moved_by_the_offsets(
        float offsetX, float offsetY, float x, float y, float px, float py)
    {
        var map = new BattleMap();
        Assert.Equal(0f, map.offsetX);
        map.SetMapOffset(offsetX, offsetY);

        Assert.Equal(new Vector2(px, py), map.ToPixelPos(new Vector2(x, y)));
    }

    /// <summary>
    /// Fourth case: x is (110 - 10) / 50 = 2 and y is (2000 - 1000 - 20) / 50 = 19.6, floored to
    /// 19. The -1 results need a floor, since truncating -0.02 or -0.01 would give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2000, 125, 1999, 2, 0)]
    [InlineData(0, 0, 2000, 125, 1949, 2, 1)]
    [InlineData(0, 0, 2000, 125, 1950, 2, 1)]
    [InlineData(10, 20, 2000, 110, 1000, 2, 19)]
    [InlineData(10, 20, 2000, 9, 1000, -1, 19)]
    [InlineData(0, 0, 1920, 49.9f, 1920.5f, 0, -1)]
    public void Logical_position_flips_rows_against_the_stage_height(
        float offsetX, float offsetY, float stageHeight, float px, float py, float x, float y)
    {
        using var stage = new UITestStage();
        // The test stage's root has to go first, so that the root attached next, with this case's
        // height, is the one the map reads.
        stage.Stage.Detach();
        var root = GuiRoot.Attach(stage.Runtime, new GuiContentScaler(1080, stageHeight));
        try
        {
            var map = new BattleMap();
            map.SetMapOffset(offsetX, offsetY);

            Assert.Equal(new Vector2(x, y), map.ToLogicalPos(new Vector2(px, py)));
        }
        finally
        {
            root.Detach();
        }
    }

    [Fact]
    public void Logical_position_refuses_without_a_stage_root()
    {
        Assert.Null(GuiRoot.Instance);

        var error = Assert.Throws<InvalidOperationException>(() => new BattleMap().ToLogicalPos(Vector2.Zero));
        Assert.Contains("root", error.Message);
    }
}
