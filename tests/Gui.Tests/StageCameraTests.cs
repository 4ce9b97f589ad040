/*
 * Follows the stage camera through its whole life in one test, where each step builds on the one
 * before. The owner creates the camera when its Camera property is first read, refits it after a
 * resize, creates another if the first was destroyed, and destroys it once the root is detached.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;

namespace Orvane.Gui.Tests;

public sealed class StageCameraTests
{
    [Fact]
    public void TheStageCameraIsMadeOnFirstUseFollowsTheScreenIsMadeAgainWhenDestroyedAndGoesWithTheRoot()
    {
        using var stage = new GuiTestStage(540, 960);
        var owner = GuiStageCamera.Current;
        Assert.Same(stage.Stage.StageCameraOwner, owner);
        Assert.False(owner.IsCreated);

        var camera = owner.Camera;
        Assert.True(owner.IsCreated);
        Assert.False(camera.Enabled);
        Assert.Equal(1 << GuiRoot.SceneLayer, camera.CullingMask);
        // World y points up and the origin is the screen's top left corner, so y = -200 is 200
        // pixels down.
        Assert.Equal(new Vector2(100, 200), Screen2(camera.WorldToScreenPoint(new Vector3(100, -200, 0))));

        // A resized screen refits it: the same world point of the stage plane stays on the same pixel.
        ((NullBackend)stage.Backend).SetSize(800, 600);
        stage.Frames(1);
        Assert.Equal(new Vector2(800, 600), owner.FittedSize);
        // The orthographic size is half the screen height: 600 / 2 = 300.
        Assert.Equal(300f, camera.OrthographicSize);
        Assert.Equal(new Vector2(100, 200), Screen2(camera.WorldToScreenPoint(new Vector3(100, -200, 0))));

        SceneObject.Destroy(camera.SceneObject);
        stage.Frames(1);
        Assert.False(owner.IsCreated);
        var again = owner.Camera;
        Assert.NotSame(camera, again);
        Assert.Equal(300f, again.OrthographicSize);

        stage.Stage.Detach();
        stage.Frames(1);
        Assert.True(again.SceneObject.IsDestroyed);
        Assert.Throws<InvalidOperationException>(() => GuiStageCamera.Current);
    }

    /// <summary>
    /// Drops the depth and rounds to whole pixels, so float error in the projection cannot fail an
    /// exact comparison.
    /// </summary>
    private static Vector2 Screen2(Vector3 point) => new(MathF.Round(point.X), MathF.Round(point.Y));
}
