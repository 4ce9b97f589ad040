using System.Numerics;

namespace Orvane.Gui.Tests;

public sealed class EllipseSegmentTests
{
    [Theory]
    [InlineData(15f, 10f, 1f, 14)]    // a 30 x 20 pixel ellipse: about 79 pixels round
    [InlineData(4f, 4f, 1f, 12)]      // tiny: the floor keeps it an ellipse
    [InlineData(200f, 200f, 1f, 64)]  // large: the cap
    [InlineData(30f, 20f, 0.5f, 14)]  // the same on-screen size through a half scale
    [InlineData(50f, 50f, 1f, 53)]
    public void Segments_follow_the_size_on_screen(float rx, float ry, float scale, int expected)
    {
        var transform = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(0.7f) * Matrix3x2.CreateTranslation(300, 40);
        Assert.Equal(expected, GuiGraph.SegmentsOnScreen(transform, new Vector2(rx, ry)));
    }
}
