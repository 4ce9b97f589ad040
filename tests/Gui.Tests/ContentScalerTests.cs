/*
 * Checks how a design area of 1080 x 1920 is fitted into windows of other shapes. One scale serves
 * both axes, the smaller of the two ratios, and the spare room is split evenly. The first test
 * drives a bare scaler, the second a root attached to a headless engine.
 */
using System.Numerics;

namespace Orvane.Gui.Tests;

public sealed class ContentScalerTests
{
    /// <summary>
    /// In a 1080 x 1080 window the ratios are 1 and 0.5625; the smaller wins, the area becomes
    /// 607.5 wide and (1080 - 607.5) / 2 = 236.25 is left on each side.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1080, 1080, 0.5625f, 236.25f, 0f)]
    [InlineData(2000, 1920, 1f, 460f, 0f)]
    [InlineData(1080, 2400, 1f, 0f, 240f)]
    public void MapsTheDesignAreaCentredIntoTheWindow(int width, int height, float scale, float offsetX, float offsetY)
    {
        var scaler = new GuiContentScaler();
        scaler.Update(width, height);
        Assert.Equal(scale, scaler.ScaleFactor, 5);
        Assert.Equal(new Vector2(offsetX, offsetY), scaler.Offset);
        Assert.Equal(new Vector2(offsetX, offsetY), scaler.DesignToScreen(Vector2.Zero));
        var corner = scaler.DesignToScreen(new Vector2(1080, 1920));
        Assert.Equal(width - offsetX, corner.X, 3);
        Assert.Equal(height - offsetY, corner.Y, 3);
        Assert.Equal(new Vector2(540, 960), scaler.ScreenToDesign(scaler.DesignToScreen(new Vector2(540, 960))));
    }

    [Fact]
    public void TheRootFollowsTheWindowSize()
    {
        using var stage = new GuiTestStage(540, 960);
        stage.Frames(1);
        Assert.Equal((1080f, 1920f), (stage.Stage.Width, stage.Stage.Height));
        Assert.Equal(new Vector2(270, 480), stage.Stage.LocalToGlobal(new Vector2(540, 960)));
        ((Engine.Backends.NullBackend)stage.Backend).SetSize(1080, 1080);
        stage.Frames(1);
        // The design centre maps to 540 * 0.5625 + 236.25 = 540 across and 960 * 0.5625 = 540
        // down.
        Assert.Equal(new Vector2(540, 540), stage.Stage.LocalToGlobal(new Vector2(540, 960)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new GuiContentScaler(0, 100));
    }
}
