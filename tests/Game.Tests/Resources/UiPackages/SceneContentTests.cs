/*
 * Checks the UIPackageUtils helpers that put a scene template under a GuiGraph, set a float on its
 * material and walk a component's children. Each test works on its own UiPackageStage, since xUnit
 * builds a new instance of the class per test and disposes it afterwards. Template loads are
 * asynchronous: a test makes the request, steps frames by hand until a callback, a native object
 * or a log line shows the load has ended, and only then checks the tree.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Orvane.Gui;

namespace Orvane.Game.Tests.UiPackages;

public sealed class SceneContentTests : IDisposable
{
    private readonly UiPackageStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void The_template_is_wrapped_once_in_the_graph_and_a_second_call_does_nothing()
    {
        var graph = new GuiGraph { Name = "hero" };
        _stage.Stage.AddChild(graph);
        var anchor = new Vector2(0.5f, 0f);
        var calls = new List<string>();

        // Both requests are made before any frame runs, so the second one meets a graph whose
        // content has been asked for but not yet delivered.
        UIPackageUtils.AddSceneUiObject(graph, UiPackageStage.EffectAddress, anchor, () => calls.Add("first"));
        UIPackageUtils.AddSceneUiObject(graph, UiPackageStage.EffectAddress, anchor, () => calls.Add("second"));
        _stage.FramesUntil(() => calls.Count > 0, "the scene content callback");
        // Extra frames give a late second callback time to appear; without them the single entry
        // below would prove little.
        _stage.Frames(3);

        Assert.Equal(["first"], calls);
        // The second request adds no content, yet the count is 2: each of the two calls holds a
        // reference in group 0, sub-group 0.
        Assert.Equal(2, ResourceManager.Instance.assets[UiPackageStage.EffectAddress].Count.CountInSubGroup(0, 0));
        var holder = graph.NativeObject!;
        Assert.Equal("hero", holder.Name);
        var canvas = holder.GetComponent<Canvas>()!;
        Assert.Equal((CanvasRenderMode.WorldSpace, GuiStage.Camera), (canvas.RenderMode, canvas.WorldCamera));
        Assert.Same(canvas, Assert.Single(Canvas.AllCanvases));
        // The holder's position is the graph's, placed by the root every frame.
        Assert.Equal(anchor, holder.GetComponent<RectTransform>()!.Pivot);
        // The expected tree is holder, instance, spark: the holder belongs to the graph, the
        // instance is the template's root, and "spark" is the template's own child.
        var instance = Assert.Single(Children(holder));
        // The template's root is called "effect" in its JSON, so "hero" here shows that the
        // instance is renamed after the graph.
        Assert.Equal("hero", instance.Name);
        var instanceRect = instance.GetComponent<RectTransform>()!;
        // The one anchor argument serves as both pivot and anchored position, here (0.5, 0) for
        // each.
        Assert.Equal((anchor, anchor), (instanceRect.Pivot, instanceRect.AnchoredPosition));
        Assert.Equal("spark", Assert.Single(Children(instance)).Name);
        // The whole tree is drawn by the stage camera.
        Assert.Equal(GuiRoot.SceneLayer, instance.Transform.GetChild(0).SceneObject.Layer);
        Assert.True(instance.ActiveInHierarchy);
    }

    [Fact]
    public void Without_a_callback_the_content_still_arrives_and_a_missing_template_is_logged()
    {
        var graph = new GuiGraph { Name = "a" };
        var missing = new GuiGraph { Name = "b" };
        var called = false;

        UIPackageUtils.AddSceneUiObject(graph, UiPackageStage.EffectAddress, Vector2.Zero);
        // "ui/none" has no entry in the stage's catalog, so this load can only fail.
        UIPackageUtils.AddSceneUiObject(missing, "ui/none", Vector2.Zero, () => called = true);
        // The first request passes no callback, so the graph's native object is the only sign that
        // its content has arrived.
        _stage.FramesUntil(() => graph.NativeObject is not null, "the scene content");
        _stage.Frames(2);

        Assert.Null(missing.NativeObject);
        Assert.False(called);
        Assert.Contains(_stage.Log.Entries, e => e.Level >= Host.LogCapture.Error && e.Text.Contains("'ui/none'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_graph_disposed_before_the_template_arrives_gets_nothing()
    {
        var graph = new GuiGraph { Name = "gone" };
        var called = false;

        UIPackageUtils.AddSceneUiObject(graph, UiPackageStage.EffectAddress, Vector2.Zero, () => called = true);
        // No frame has run since the request, so the template is still on its way when the graph
        // goes.
        graph.Dispose();
        // The callback must not run here, which leaves the logged warning as the signal that the
        // load has finished.
        _stage.FramesUntil(() => _stage.Log.Entries.Any(e => e.Text.Contains("'gone' was disposed", StringComparison.Ordinal)), "the warning");

        Assert.False(called);
        // A holder would carry the graph's name, so a search by that name finds one if it was
        // created after all.
        Assert.Null(SceneObject.Find("gone"));
    }

    [Fact]
    public void ModifyMaterailFloat_sets_the_material_of_the_content_named_like_the_graph()
    {
        var graph = new GuiGraph { Name = "hero" };
        var plain = new GuiGraph { Name = "plain" };
        var done = false;
        UIPackageUtils.AddSceneUiObject(graph, UiPackageStage.EffectAddress, Vector2.Zero, () => done = true);
        _stage.FramesUntil(() => done, "the scene content");
        var instance = graph.NativeObject!.Transform.GetChild(0).SceneObject;

        // The content exists but holds no Picture yet, and that is an error rather than a silent
        // no-op.
        var bare = Assert.Throws<InvalidOperationException>(() => UIPackageUtils.ModifyMaterailFloat(graph, "_Dissolution", 0.25f));
        Assert.Contains("no Picture with a material", bare.Message, StringComparison.Ordinal);
        // A renderer's material is not the one meant: only the image widget's counts.
        var other = new Material(Shader.Find(Shader.DissolveName)!);
        instance.AddComponent<SpriteRenderer>().Material = other;
        Assert.Throws<InvalidOperationException>(() => UIPackageUtils.ModifyMaterailFloat(graph, "_Dissolution", 0.25f));
        var material = new Material(Shader.Find(Shader.DissolveName)!);
        var child = new SceneObject("image");
        child.Transform.SetParent(instance.Transform);
        // This child Picture gets the other material, so the final check also shows that a Picture
        // below the instance is not picked over the one on it.
        child.AddComponent<Picture>().Material = other;
        instance.AddComponent<Picture>().Material = material;
        UIPackageUtils.ModifyMaterailFloat(graph, "_Dissolution", 0.25f);
        // A graph without content is skipped without an exception, unlike content that lacks a
        // Picture; 0.75 must reach neither material.
        UIPackageUtils.ModifyMaterailFloat(plain, "_Dissolution", 0.75f);

        // The value 1 is what the untouched material reads, so it proves that neither call wrote
        // to it.
        Assert.Equal((0.25f, 1f), (material.GetFloat("_Dissolution"), other.GetFloat("_Dissolution")));
    }

    [Fact]
    public void ForeachChild_visits_the_children_in_order_and_stops_when_they_run_out()
    {
        var panel = new GuiComponent();
        foreach (var name in new[] { "a", "b", "c", "d" })
        {
            panel.AddChild(new GuiGraph { Name = name });
        }
        var seen = new List<string>();

        UIPackageUtils.ForeachChild(panel, child => seen.Add(child.Name));
        // A null callback is accepted and leaves the list of seen names unchanged.
        UIPackageUtils.ForeachChild(panel, null);
        Assert.Equal(["a", "b", "c", "d"], seen);

        seen.Clear();
        // Removing children during the walk shifts the rest down while the position still
        // advances. With a, b, c, d: position 0 removes a, leaving b, c, d; position 1 is now c,
        // leaving b, d; position 2 is past the end, so b and d are never visited.
        UIPackageUtils.ForeachChild(panel, child =>
        {
            seen.Add(child.Name);
            child.RemoveFromParent(true);
        });
        Assert.Equal(["a", "c"], seen);
        Assert.Equal(2, panel.NumChildren);
    }

    [Fact]
    public void Preload_and_the_input_hook_do_no_work()
    {
        // The returned task is already complete and no package has been registered, although
        // "fui/Pack" is a path the stage can serve.
        Assert.True(UIPackageUtils.Preload("fui/Pack").IsCompletedSuccessfully);
        Assert.Null(Orvane.Gui.Packages.GuiPackage.GetByName("fui/Pack"));
        UIPackageUtils.AddCustomInputComponent(new GuiTextField());
    }

    /// <summary>
    /// Collects direct children only, in sibling order, so Assert.Single on the result also rejects
    /// an unexpected extra child.
    /// </summary>
    private static List<SceneObject> Children(SceneObject parent)
    {
        var list = new List<SceneObject>();
        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            list.Add(parent.Transform.GetChild(i).SceneObject);
        }
        return list;
    }
}
