/*
 * Follows a scene object hung on a graph through its whole life: hidden while the graph is off the
 * stage, placed and scaled with it, replaced by another object, and destroyed with the graph. The
 * window is half the design size, so positions on screen are half the graph's own.
 */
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
        // The layer must reach child objects too, not just the object handed over.
        Assert.Equal(GuiRoot.SceneLayer, scene.Transform.GetChild(0).SceneObject.Layer);

        stage.Frames(1);
        Assert.False(scene.ActiveSelf);
        stage.Stage.AddChild(graph);
        stage.Frames(1);

        Assert.True(scene.ActiveSelf);
        var camera = stage.Stage.StageCamera;
        var onScreen = camera.WorldToScreenPoint(scene.Transform.Position);
        // (200, 400) times the scale of 0.5 is (100, 200).
        Assert.Equal(new Vector2(100, 200), new Vector2(onScreen.X, onScreen.Y));
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), scene.Transform.LocalScale);

        // The display object places its scene object at once when asked, and again every frame.
        var content = Assert.IsType<GuiSceneContent>(graph.NativeContent);
        Assert.Same(scene, content.SceneObject);
        graph.SetXY(400, 800);
        content.Place();
        Assert.Equal(new Vector2(200, 400), content.ScreenPosition);
        // World y runs opposite to screen y here: screen (200, 400) is world (200, -400).
        Assert.Equal(new Vector3(200, -400, 0), scene.Transform.Position);

        // Replaced content is no longer placed; the new object follows the graph.
        var other = new SceneObject("other");
        graph.SetNativeObject(other);
        Assert.False(content.IsAlive);
        graph.SetXY(0, 0);
        stage.Frames(1);
        // The replaced object stays where it was last placed, although the graph has moved to the
        // origin.
        Assert.Equal(new Vector3(200, -400, 0), scene.Transform.Position);
        Assert.Equal(Vector3.Zero, other.Transform.Position);

        graph.Dispose();
        stage.Frames(1);
        // The graph owns its current content, whose destruction is checked after a further frame.
        Assert.True(other.IsDestroyed);
        Assert.False(graph.NativeContent?.IsAlive ?? false);
    }
}
