/*
 * Tests LayerManager, which gives a canvas its own sorting layer and order through SetLayer. The
 * theory checks the values written to the canvas, and the nested-canvas test checks the draw order
 * they lead to in a recorded frame. The last test covers an object that has no canvas.
 */
using Orvane.Engine;
using Orvane.Engine.UI;
using Orvane.Game.Tests.Services;

namespace Orvane.Game.Tests.Visual;

public sealed class LayerManagerTests : IDisposable
{
    private readonly Orvane.Engine.Tests.Rendering.RecordingRenderer _backend = new();
    private readonly HeadlessEngine _engine;

    public LayerManagerTests()
    {
        _engine = new HeadlessEngine(_backend);
        // Position in the list decides the order: everything on "Pop" draws after, and so above,
        // everything on "Main".
        SortingLayers.Set(["Main", "Pop"]);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Without the custom layer, the given layer is used and the orders add up: 100 + 5 = 105. With
    /// it, both arguments are ignored in favour of the manager's own "Pop" and 5.
    /// </summary>
    [Theory]
    [InlineData(false, "Main", 105)]
    [InlineData(true, "Pop", 5)]
    public void Set_layer_overrides_the_canvas_sorting_with_the_named_or_the_custom_layer(bool customLayer, string expectedLayer, int expectedOrder)
    {
        var obj = new SceneObject("panel");
        var canvas = obj.AddComponent<Canvas>();
        var manager = obj.AddComponent<LayerManager>();
        (manager.layer, manager.customLayer, manager.sortingLayer) = (5, customLayer, "Pop");

        manager.SetLayer("Main", 100);

        Assert.Same(canvas, manager.canvas);
        Assert.True(canvas.OverrideSorting);
        Assert.Equal((expectedLayer, expectedOrder), (canvas.SortingLayerName, canvas.SortingOrder));
    }

    [Fact]
    public void A_nested_canvas_set_on_a_later_layer_draws_above_the_canvases_of_its_old_place()
    {
        // Maps each picture's colour back to its canvas name, so a recorded draw can be
        // identified.
        var names = new Dictionary<Color, string>();
        Canvas Make(string name, Transform? parent)
        {
            var obj = new SceneObject(name);
            obj.Transform.SetParent(parent, keepWorldPosition: false);
            var canvas = obj.AddComponent<Canvas>();
            canvas.SortingLayerName = "Main";
            var picture = new SceneObject(name + " picture");
            picture.Transform.SetParent(obj.Transform, keepWorldPosition: false);
            picture.AddComponent<RectTransform>().Size = new System.Numerics.Vector2(10f, 10f);
            // Red grows by 0.1 with each canvas made (0, 0.1, 0.2), which keeps the dictionary
            // keys distinct.
            var colour = new Color(names.Count / 10f, 0f, 0f);
            picture.AddComponent<Picture>().Color = colour;
            names.Add(colour, name);
            return canvas;
        }
        var page = Make("page", null);
        Make("popup", null).SortingOrder = 10;
        var tip = Make("tip", page.Transform);
        var manager = tip.SceneObject.AddComponent<LayerManager>();
        string Drawn()
        {
            // The recorder keeps the draws of earlier frames, so they are cleared to leave those
            // of the next frame alone.
            _backend.Draws.Clear();
            _engine.Frame();
            return string.Join(" ", _backend.Draws.Select(d => names[d.Vertices[0].Color]));
        }

        // The tip is nested in the page and draws along with it, below the popup's order of 10.
        Assert.Equal("page tip popup", Drawn());
        manager.SetLayer("Pop", 0);
        // SetLayer turns on OverrideSorting, which takes the tip out of the page's place. Its
        // layer "Pop" now outranks the popup's order 10 on "Main", although the tip's own order
        // was passed as 0.
        Assert.Equal("page popup tip", Drawn());
    }

    [Fact]
    public void Set_layer_without_a_canvas_names_the_object()
    {
        var manager = new SceneObject("bare").AddComponent<LayerManager>();
        Assert.Null(manager.canvas);
        var error = Assert.Throws<InvalidOperationException>(() => manager.SetLayer("Main", 0));
        Assert.Contains("'bare'", error.Message, StringComparison.Ordinal);
    }
}
