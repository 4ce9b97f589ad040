/*
 * Tests the order in which canvases are drawn, bottom first, and the list of sorting layers behind
 * it. Each scene is a compact string that the theory turns into canvases through Make, and Order
 * reads the result back as names. The layer list is static state, so the constructor sets the same
 * four layers before each test; the engine is already running by then, since field initializers
 * come first.
 */
using Orvane.Engine.UI;

namespace Orvane.Engine.Tests;

public sealed class CanvasSortingTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public CanvasSortingTests() => SortingLayers.Set(["Back", "Default", "Popup", "Top"]);

    public void Dispose() => _engine.Dispose();

    private static Canvas Make(string name, string layer, int order, Canvas? parent = null, bool overrideSorting = false)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform);
        }
        // The parent is set first, so the canvas is already nested when the component is added.
        var canvas = obj.AddComponent<Canvas>();
        (canvas.SortingLayerName, canvas.SortingOrder, canvas.OverrideSorting) = (layer, order, overrideSorting);
        return canvas;
    }

    private static string Order()
    {
        var list = new List<Canvas>();
        Canvas.GetDrawOrder(list);
        return string.Join(" ", list.Select(c => c.SceneObject.Name));
    }

    /// <summary>
    /// In the first scene the layers decide first: b in Back is lowest and c in Popup highest
    /// despite its -3, then -1 puts d below a within Default. In the last scene all four tie; c and
    /// g stay directly above their ancestor p, although o was created before g.
    /// </summary>
    public static TheoryData<string, string> Scenes => new()
    {
        // "name:layer:order[:parent[!]]" with "!" for override sorting, in creation order; expected bottom first
        { "a:Default:0 b:Back:5 c:Popup:-3 d:Default:-1", "b d a c" },
        { "a:Top:0 b:Nowhere:2 c:Default:1", "c b a" }, // an unknown layer counts as the default one
        { "p:Default:10 q:Default:0 k:Top:99:p", "q p k" }, // nested without override: its parent's layer and order, above it
        { "p:Default:10 q:Default:0 k:Back:0:p!", "k q p" }, // nested with override: its own
        { "p:Default:0 c:Default:0:p o:Default:0 g:Default:0:c", "p c g o" }, // ties keep trees together, nested above
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Canvases_draw_by_layer_then_order_with_nested_canvases_following_their_parent_unless_overriding(string scene, string expected)
    {
        var made = new Dictionary<string, Canvas>();
        foreach (var entry in scene.Split(' '))
        {
            var parts = entry.Split(':');
            Canvas? parent = null;
            var overriding = false;
            if (parts.Length > 3)
            {
                overriding = parts[3].EndsWith('!');
                // A parent has to stand earlier in the scene than its children, otherwise this
                // lookup throws.
                parent = made[parts[3].TrimEnd('!')];
            }
            made[parts[0]] = Make(parts[0], parts[1], int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture), parent, overriding);
        }

        Assert.Equal(expected, Order());
    }

    [Fact]
    public void The_layer_list_always_holds_the_default_layer_and_refuses_repeats()
    {
        SortingLayers.Set(["Popup", "Top"]);
        // Default was not in the given list and is put in front, which moves Top to index 2.
        Assert.Equal(["Default", "Popup", "Top"], SortingLayers.Names);
        Assert.Equal(2, Make("c", "Top", 0).SortingLayerIndex);
        var error = Assert.Throws<ArgumentException>(() => SortingLayers.Set(["Top", "Top"]));
        Assert.Contains("'Top'", error.Message, StringComparison.Ordinal);
        // The refused call leaves the earlier list in force.
        Assert.Equal(["Default", "Popup", "Top"], SortingLayers.Names);
    }

    [Fact]
    public void A_description_sets_the_mode_layer_order_and_override_of_nested_canvases()
    {
        var root = SceneObjectJson.Create("""
            {
              "name": "hud",
              "components": [{ "type": "Orvane.Engine.UI.Canvas, Orvane.Engine", "fields": { "_renderMode": "WorldSpace", "_sortingLayerName": "Popup", "_sortingOrder": 4 } }],
              "children": [
                { "name": "badge", "components": [{ "type": "Orvane.Engine.UI.Canvas, Orvane.Engine", "fields": { "_overrideSorting": true, "_sortingLayerName": "Back" } }] }
              ]
            }
            """);
        var hud = root.GetComponent<Canvas>()!;
        var badge = root.Transform.GetChild(0).SceneObject.GetComponent<Canvas>()!;

        // Popup is index 2 in the layers set by the constructor: Back 0, Default 1, Popup 2, Top
        // 3.
        Assert.Equal((CanvasRenderMode.WorldSpace, 2, 4), (hud.RenderMode, hud.SortingLayerIndex, hud.SortingOrder));
        Assert.Same(hud, badge.ParentCanvas);
        // With override on, a canvas is its own source for sorting even though hud remains its
        // parent.
        Assert.Same(badge, badge.SortingSource);
        // Back lies below Popup, so the nested badge is drawn before its parent.
        Assert.Equal("badge hud", Order());
    }
}
