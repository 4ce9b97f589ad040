using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.UI;

namespace Orvane.Gui.Tests;

// Engine canvases and the Gui stage draw in the one order that hit testing follows.
public sealed class CanvasAroundStageTests
{
    private static Canvas Canvas(string name, int order, float x, CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        (canvas.RenderMode, canvas.SortingOrder) = (mode, order);
        var picture = new SceneObject(name + " picture");
        picture.Transform.SetParent(canvas.Transform, keepWorldPosition: false);
        var rect = picture.AddComponent<RectTransform>();
        (rect.Size, rect.AnchoredPosition) = (new Vector2(10f, 10f), new Vector2(x, 0f));
        picture.AddComponent<Picture>();
        return canvas;
    }

    [Fact]
    public void Canvases_draw_below_and_above_the_stage_and_those_of_the_stage_camera_at_their_graphs_place_in_its_tree()
    {
        var recorder = new DrawRecorder();
        using var stage = new GuiTestStage(backend: recorder, loadPackage: false);
        var gui = new GuiGraph();
        gui.SetSize(20f, 20f);
        gui.DrawRect(0, Color.Clear, Color.White);
        stage.Stage.AddChild(gui);

        var below = Canvas("below", -1, -80f);
        var above = Canvas("above", 0, 80f);
        var world = Canvas("native", 0, 0f, CanvasRenderMode.WorldSpace);
        world.WorldCamera = stage.Stage.StageCamera;
        var holder = new GuiGraph();
        holder.SetXY(300f, 0f);
        holder.SetNativeObject(world.SceneObject);
        stage.Stage.AddChild(holder);
        var cover = new GuiGraph();
        cover.SetXY(500f, 0f);
        cover.SetSize(20f, 20f);
        cover.DrawRect(0, Color.Clear, Color.White);
        stage.Stage.AddChild(cover);
        var scene = Canvas("scene", 99, 0f, CanvasRenderMode.WorldSpace);
        stage.Frames(2);

        // The screen x of each quad tells them apart (a 1080 x 1920 screen: canvases centred on x 540,
        // the Gui at scale 1 with its graph at 0, the holder at 300 and the graph after it at 500).
        Assert.Equal([455f, 0f, 295f, 500f, 615f], recorder.Sequence.Select(s => s.Bounds.X));

        var order = new List<Canvas?>();
        InterfaceDrawOrder.GetTopmostFirst(order);
        Assert.Equal(["above", "native", "stage", "below", "scene"], order.Select(c => c?.SceneObject.Name ?? "stage"));
    }
}
