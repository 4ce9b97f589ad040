/*
 * Checks which of several overlapping objects receives a press when stage objects and engine
 * canvases cover the same pixels. Both tests write to one shared list: stage panels through their
 * listeners, canvas pictures through the Downs component. A quick tap follows, and the joined list
 * must name a single receiver, so a press that also reached the object below would show up as
 * extra words. The first test varies the canvas's sorting order, the second places canvas content
 * between two stage objects.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.UI;

namespace Orvane.Gui.Tests;

/// <summary>The Gui stage and the engine's canvases share one hit-test order: the higher drawn gets the pointer.</summary>
public sealed class SharedPointerOrderTests
{
    /// <summary>
    /// Writes down and click notices to the test's list. Seen must be set before the first such
    /// notice arrives, so the tests assign it straight after adding the component.
    /// </summary>
    private sealed class Downs : Behaviour, IPointerReceiver
    {
        public List<string>? Seen;

        public bool Receive(PointerNotice notice)
        {
            if (notice.Kind is PointerNoticeKind.Down or PointerNoticeKind.Click)
            {
                Seen!.Add($"canvas:{notice.Kind}");
            }
            // The answer is true for every kind of notice, including those that are not logged.
            return true;
        }
    }

    [Theory]
    // the canvas (picture at 200..600) sorts above the stage (panel at 0..400)
    [InlineData(1, 300, 300, "canvas:Down canvas:Click")]
    [InlineData(1, 100, 100, "gui:down gui:click")]
    [InlineData(1, 500, 500, "canvas:Down canvas:Click")]
    [InlineData(1, 700, 700, "")]
    // the canvas sorts below the stage: the stage's panel covers it where they overlap
    [InlineData(-1, 300, 300, "gui:down gui:click")]
    [InlineData(-1, 500, 500, "canvas:Down canvas:Click")]
    // a tie with the stage's place draws the canvas above it
    [InlineData(0, 300, 300, "canvas:Down canvas:Click")]
    public void A_press_goes_to_the_higher_drawn_of_the_stage_and_a_canvas_and_the_one_below_does_not_see_it(int sortingOrder, float x, float y, string expected)
    {
        using var stage = new GuiTestStage(loadPackage: false);
        var seen = new List<string>();
        var panel = new GuiComponent { Opaque = true };
        panel.SetSize(400f, 400f);
        panel.OnPointerDown.Add(() => seen.Add("gui:down"));
        panel.OnClick.Add(() => seen.Add("gui:click"));
        stage.Stage.AddChild(panel);

        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var picture = new SceneObject("Picture");
        picture.Transform.SetParent(canvasObject.Transform, keepWorldPosition: false);
        var rect = picture.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(400f, 400f);
        // Anchored positions count from the canvas centre with y upwards. On a 1080 x 1920 screen
        // the centre is (540, 960), so the offset is (-140, 560), and the picture covers 200 to
        // 600 on both axes.
        rect.AnchoredPosition = new Vector2(400f - 540f, 960f - 400f); // centred on screen pixel (400, 400)
        picture.AddComponent<Picture>();
        picture.AddComponent<Downs>().Seen = seen;
        stage.Frames(2);

        stage.QuickTap(new Vector2(x, y));

        Assert.Equal(expected, string.Join(' ', seen));
        var canvasHover = CanvasPointer.HoverTarget is not null;
        var guiHover = stage.Stage.HoverTarget is not null;
        // Hover must follow the same order as the press: only the side that got the tap has a
        // hover target, and at (700, 700), where the expected text is empty, neither has one.
        Assert.Equal((expected.StartsWith("canvas", StringComparison.Ordinal), expected.StartsWith("gui", StringComparison.Ordinal)), (canvasHover, guiHover));
    }

    [Theory]
    // a graph's scene content (100 x 100 around 300, 300) lies between the panel before it (0..400) and the one after it (x from 320)
    [InlineData(270, 300, "canvas:Down canvas:Click")]
    [InlineData(340, 300, "after:down after:click")]
    [InlineData(100, 100, "before:down before:click")]
    public void A_graphs_scene_content_takes_the_pointer_at_the_graphs_place_among_the_stages_objects(float x, float y, string expected)
    {
        using var stage = new GuiTestStage(loadPackage: false);
        var seen = new List<string>();
        // Builds an opaque 400 x 400 panel at the given x that logs under its own name. It is not
        // added to the stage here, because the order in which the test adds objects is what is
        // being tested.
        GuiComponent Panel(string name, float left)
        {
            var panel = new GuiComponent { Opaque = true };
            (panel.X, panel.Width, panel.Height) = (left, 400f, 400f);
            panel.OnPointerDown.Add(() => seen.Add(name + ":down"));
            panel.OnClick.Add(() => seen.Add(name + ":click"));
            return panel;
        }
        stage.Stage.AddChild(Panel("before", 0f));
        var content = new SceneObject("content");
        var canvas = content.AddComponent<Canvas>();
        (canvas.RenderMode, canvas.WorldCamera) = (CanvasRenderMode.WorldSpace, stage.Stage.StageCamera);
        var picture = new SceneObject("Picture");
        picture.Transform.SetParent(content.Transform, keepWorldPosition: false);
        picture.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 100f);
        picture.AddComponent<Picture>();
        picture.AddComponent<Downs>().Seen = seen;
        var holder = new GuiGraph();
        holder.SetXY(300f, 300f);
        holder.SetNativeObject(content);
        // Must come between the two panels. The content covers x 250 to 350: at 270 it lies over
        // "before" and wins, while at 340 all three overlap and "after", added last, wins.
        stage.Stage.AddChild(holder);
        stage.Stage.AddChild(Panel("after", 320f));
        stage.Frames(2);

        stage.QuickTap(new Vector2(x, y));

        Assert.Equal(expected, string.Join(' ', seen));
    }
}
