/*
 * Checks that a canvas written as scene JSON becomes working objects, and that faulty fields are
 * refused with a message naming where they stand. The string helpers nest: Component and Rect
 * write one component each, and Scene puts them into a canvas, row and title tree whose title
 * takes the components under test. That text goes through SceneObjectJson.CreateTemplate; the good
 * case then instantiates the template and runs a frame before reading values, while the bad cases
 * end at the exception. The constructor must have written the sprite file before a scene names it.
 */
using System.Numerics;
using Orvane.Engine.UI;

namespace Orvane.Engine.Tests.UI;

public sealed class CanvasSceneJsonTests : IDisposable
{
    private const string Ui = "Orvane.Engine.UI.{0}, Orvane.Engine";
    private readonly TestEngine _engine = new();

    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case has its own engine and its
    /// own dot.png. The path under Resources, without the extension, is the name the scenes use:
    /// "ui/dot".
    /// </summary>
    public CanvasSceneJsonTests()
    {
        // A 2 x 2 PNG resource for the sprite fields.
        var texture = new Orvane.Engine.Rendering.Texture2D(2, 2);
        var path = Path.Combine(_engine.AssetsDirectory, "Resources", "ui", "dot.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, texture.EncodeToPng());
    }

    public void Dispose() => _engine.Dispose();

    private static string Component(string type, string fields) => $$"""{ "type": "{{string.Format(null, Ui, type)}}", "fields": { {{fields}} } }""";

    private static string Rect(string fields) => $$"""{ "type": "Orvane.Engine.RectTransform, Orvane.Engine", "fields": { {{fields}} } }""";

    private static string Scene(string childComponents) => $$"""
        { "name": "canvas", "components": [ {{Rect("")}}, {{Component("Canvas", "\"RenderMode\": \"WorldSpace\", \"SortingOrder\": 4")}} ],
          "children": [
            { "name": "row", "components": [ {{Rect("\"AnchorMin\": [0, 0], \"AnchorMax\": [1, 0], \"SizeDelta\": [-10, 50], \"Pivot\": [0.5, 0]")}},
                {{Component("RowLayout", "\"Spacing\": 6, \"Alignment\": \"Center\", \"PaddingLeft\": 3")}} ],
              "children": [ { "name": "title", "components": [ {{Rect("\"SizeDelta\": [80, 30]")}}, {{childComponents}} ] } ] } ] }
        """;

    [Fact]
    public void A_template_of_a_canvas_carries_its_rectangles_widgets_and_layouts_into_its_copies()
    {
        var template = SceneObjectJson.CreateTemplate(Scene(Component("Label", "\"Text\": \"你好\", \"FontSize\": 24, \"Alignment\": \"Right\", \"Wrap\": true, \"Color\": \"#FF8000FF\"") + ", "
            + Component("Picture", "\"Sprite\": \"ui/dot\", \"Mode\": \"Sliced\", \"Border\": [1, 1, 0, 0]")), "canvas.json");
        var copy = SceneObject.Instantiate(template);
        _engine.Frames(1);

        var canvas = copy.GetComponent<Canvas>()!;
        Assert.Equal((CanvasRenderMode.WorldSpace, 4), (canvas.RenderMode, canvas.SortingOrder));
        var row = copy.Transform.Find("row")!;
        var rowRect = row.SceneObject.GetComponent<RectTransform>()!;
        // The row's anchors span the canvas's width, so SizeDelta.X is added to that width: 100 -
        // 10 = 90. Its vertical anchors coincide, so 50 is the height itself.
        Assert.Equal((new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(90f, 50f)), (rowRect.AnchorMin, rowRect.AnchorMax, rowRect.Size));
        Assert.Equal((6f, LayoutAlignment.Center, 3f), (row.SceneObject.GetComponent<RowLayout>()!.Spacing, row.SceneObject.GetComponent<RowLayout>()!.Alignment, row.SceneObject.GetComponent<RowLayout>()!.PaddingLeft));
        var title = copy.Transform.Find("row/title")!.SceneObject;
        var label = title.GetComponent<Label>()!;
        Assert.Equal(("你好", 24f, Orvane.Engine.Text.HorizontalTextAlignment.Right, true, Color.ParseHex("#FF8000FF")), (label.Text, label.FontSize, label.Alignment, label.Wrap, label.Color));
        var picture = title.GetComponent<Picture>()!;
        Assert.Equal(("ui/dot", PictureMode.Sliced, new Vector4(1f, 1f, 0f, 0f)), (picture.Sprite?.Name, picture.Mode, picture.Border));
        // Two characters at four vertices each.
        Assert.Equal(8, label.Mesh.Vertices.Length);
        Assert.Same(picture.Sprite, WidgetResources.LoadSprite("ui/dot"));
        // The row placed its one child in the middle of its padded width.
        Assert.Equal(3f / 2f, title.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Each case puts one faulty component on the title. The exception must come from
    /// CreateTemplate, before anything is instantiated, and its message must hold the file name,
    /// the path from the root, the component type and the field, besides the fault itself.
    /// </summary>
    [Theory]
    [InlineData("Label", "\"FontSize\": -3", "field 'FontSize'", "font size must be positive")]
    [InlineData("Label", "\"Alignment\": \"Sideways\"", "field 'Alignment'", "Sideways")]
    [InlineData("Picture", "\"Sprite\": \"ui/missing\"", "field 'Sprite'", "no picture resource 'ui/missing'")]
    [InlineData("Picture", "\"Border\": [1, 2]", "field 'Border'", "expected 4 numbers")]
    [InlineData("CellLayout", "\"ConstraintCount\": 0", "field 'ConstraintCount'", "at least one column")]
    [InlineData("Label", "\"Font\": \"fonts/none.ttf\"", "field 'Font'", "fonts/none.ttf")]
    [InlineData("Label", "\"Colour\": \"#FFFFFFFF\"", "field 'Colour'", "no settable public field")]
    public void A_bad_field_is_refused_naming_the_object_the_field_and_the_fault(string type, string fields, string field, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => SceneObjectJson.CreateTemplate(Scene(Component(type, fields)), "canvas.json"));
        Assert.Contains($"canvas.json: object 'canvas'/row/title component Orvane.Engine.UI.{type} {field}", e.Message);
        Assert.Contains(fault, e.Message);
    }
}
