/*
 * Checks how a GuiPanel turns a package path and a component name into UI on the stage, keeps that
 * UI while it is switched off, and places it by its scene object. Each test sets both names first
 * and then makes the panel build, either by switching Enabled off and on or by running a frame.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;

namespace Orvane.Gui.Tests.Widgets;

public sealed class PanelTests
{
    [Fact]
    public void APanelShowsItsComponentWhileEnabledAndDisposesItWithTheSceneObject()
    {
        using var stage = new GuiTestStage();
        var holder = new SceneObject("panel");
        var panel = holder.AddComponent<GuiPanel>();
        panel.PackagePath = "fui/Widgets";
        panel.ComponentName = "ScrollBox";
        panel.FitScreen = true;
        panel.Enabled = false;
        // The UI is read straight after this with no frame run, so switching on must build it at
        // once.
        panel.Enabled = true;
        var ui = panel.UI!;
        Assert.Same(stage.Stage, ui.Parent);
        Assert.Equal(new Vector2(1080, 1920), ui.Size);
        Assert.NotNull(ui.ScrollPane);

        panel.Enabled = false;
        Assert.Null(ui.Parent);
        panel.Enabled = true;
        Assert.Same(ui, panel.UI);
        Assert.Same(stage.Stage, ui.Parent);

        SceneObject.Destroy(holder);
        stage.Frames(1);
        Assert.True(ui.IsDisposed);
    }

    [Fact]
    public void APanelFollowsItsSceneObjectOnScreen()
    {
        using var stage = new GuiTestStage();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 960;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var holder = new SceneObject("panel");
        holder.Transform.Position = new Vector3(100, 200, 0);
        var panel = holder.AddComponent<GuiPanel>();
        panel.PackagePath = "fui/Widgets";
        panel.ComponentName = "Combo";
        stage.Frames(1);
        // One unit per pixel, world y up: (100, 200) is 100 right of and 200 above the centre.
        Assert.Equal(new Vector2(640, 760), panel.UI!.XY);
        holder.Transform.Position = new Vector3(-40, 0, 0);
        stage.Frames(1);
        // The centre of the 1080 x 1920 stage is (540, 960) and stage y runs down: 540 - 40 = 500,
        // and world y 0 stays at 960.
        Assert.Equal(new Vector2(500, 960), panel.UI.XY);
    }

    [Fact]
    public void APanelNamingAMissingComponentLogsAndShowsNothing()
    {
        using var stage = new GuiTestStage();
        var panel = new SceneObject("panel").AddComponent<GuiPanel>();
        panel.PackagePath = "fui/Widgets";
        panel.ComponentName = "Nope";
        panel.Enabled = false;
        panel.Enabled = true;
        Assert.Null(panel.UI);
        // Enabling swallows the failure and leaves UI null, while a direct call to CreateUI
        // throws.
        Assert.Throws<ArgumentException>(panel.CreateUI);
    }
}
