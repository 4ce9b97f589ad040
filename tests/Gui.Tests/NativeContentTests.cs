using System.Numerics;
using Orvane.Engine;

namespace Orvane.Gui.Tests;

public sealed class NativeContentTests
{
    [Fact]
    public void AGraphKeepsItsSceneObjectWhereTheGraphIsOnScreen()
    {
        using var stage = new GuiTestStage(540, 960);
        var graph = new GuiGraph { Name = "holder" };
        graph.SetXY(200, 400);
        var scene = new SceneObject("holder");
        new SceneObject("part").Transform.SetParent(scene.Transform);
        graph.SetNativeObject(scene);
        Assert.Equal(GuiRoot.SceneLayer, scene.Transform.GetChild(0).SceneObject.Layer);

        stage.Frames(1);
        Assert.False(scene.ActiveSelf);
        stage.Stage.AddChild(graph);
        stage.Frames(1);

        Assert.True(scene.ActiveSelf);
        var camera = stage.Stage.StageCamera;
        var onScreen = camera.WorldToScreenPoint(scene.Transform.Position);
        Assert.Equal(new Vector2(100, 200), new Vector2(onScreen.X, onScreen.Y));
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), scene.Transform.LocalScale);

        graph.Dispose();
        stage.Frames(1);
        Assert.True(scene.IsDestroyed);
    }
}
