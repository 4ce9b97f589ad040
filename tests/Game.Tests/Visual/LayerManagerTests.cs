using Orvane.Engine;
using Orvane.Engine.UI;
using Orvane.Game.Tests.Services;

namespace Orvane.Game.Tests.Visual;

public sealed class LayerManagerTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public LayerManagerTests() => SortingLayers.Set(["Main", "Pop"]);

    public void Dispose() => _engine.Dispose();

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
    public void Set_layer_without_a_canvas_names_the_object()
    {
        var manager = new SceneObject("bare").AddComponent<LayerManager>();
        Assert.Null(manager.canvas);
        var error = Assert.Throws<InvalidOperationException>(() => manager.SetLayer("Main", 0));
        Assert.Contains("'bare'", error.Message, StringComparison.Ordinal);
    }
}
