/*
 * Tests how a UIComponents component gets its arrays filled from a JSON template. Widget and
 * Template compose the panel's JSON, and each test supplies only the fields part. One test
 * instantiates the template twice and checks that a copy's arrays point into that copy, and the
 * other checks that a bad path is refused when the template is created.
 */
using HotFix_Orvane;
using Orvane.Engine;
using Orvane.Engine.UI;

namespace Orvane.HotFix.Tests.UI;

public sealed class UIComponentsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvane-uicomponents-").FullName;
    private readonly EngineRuntime _engine;

    public UIComponentsTests() => _engine = EngineRuntime.Start(new EngineOptions { PersistentDataDirectory = _dir, WriteLogFile = false });

    public void Dispose()
    {
        _engine.Shutdown();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The raw string starts with two dollar signs, so single braces are literal JSON and double
    /// braces interpolate. The children text is pasted straight after the components array, so it
    /// must bring its own leading comma, as the call for ok does.
    /// </summary>
    private static string Widget(string name, string type, string children = "") => $$"""
        { "name": "{{name}}", "components": [ { "type": "Orvane.Engine.RectTransform, Orvane.Engine" }, { "type": "Orvane.Engine.UI.{{type}}, Orvane.Engine" } ]{{children}} }
        """;

    /// <summary>
    /// The fields text lands inside the braces of the UIComponents entry, so callers pass bare
    /// "name": [...] pairs. The caption sits below ok and is therefore reached as ok/caption, while
    /// marker has no components and can only serve as a plain object.
    /// </summary>
    private static string Template(string fields) => $$"""
        { "name": "panel",
          "components": [ { "type": "Orvane.Engine.UI.Canvas, Orvane.Engine" }, { "type": "HotFix_Orvane.UIComponents, HotFix", "fields": { {{fields}} } } ],
          "children": [
            {{Widget("ok", "PushButton", ", \"children\": [ " + Widget("caption", "Label") + " ]")}},
            {{Widget("cancel", "PushButton")}}, {{Widget("icon", "Picture")}}, {{Widget("sound", "CheckBox")}},
            {{Widget("volume", "ValueSlider")}}, {{Widget("nick", "TextEntry")}}, {{Widget("list", "ScrollArea")}},
            { "name": "marker" } ] }
        """;

    [Fact]
    public void A_template_fills_the_arrays_with_the_widgets_of_each_copy()
    {
        // The buttons are listed as cancel, ok although the children come as ok, cancel, which
        // shows that array order follows the field and not the hierarchy.
        var template = SceneObjectJson.CreateTemplate(Template("""
            "buttons": ["cancel", "ok"], "texts": ["ok/caption"], "images": ["icon"], "toggles": ["sound"],
            "sliders": ["volume"], "inputs": ["nick"], "scrollRects": ["list"], "objs": ["marker", ""]
            """), "panel.json");
        var first = SceneObject.Instantiate(template);
        var second = SceneObject.Instantiate(template);
        var bag = second.GetComponent<UIComponents>()!;

        // Looks widgets up by path below the second copy only, giving the expected values
        // independently of the bag.
        T Widget<T>(string path) where T : Component => second.Transform.Find(path)!.SceneObject.GetComponent<T>()!;
        Assert.Equal([Widget<PushButton>("cancel"), Widget<PushButton>("ok")], bag.buttons);
        Assert.Equal([Widget<Label>("ok/caption")], bag.texts);
        Assert.Equal([Widget<Picture>("icon")], bag.images);
        Assert.Equal([Widget<CheckBox>("sound")], bag.toggles);
        Assert.Equal([Widget<ValueSlider>("volume")], bag.sliders);
        Assert.Equal([Widget<TextEntry>("nick")], bag.inputs);
        Assert.Equal([Widget<ScrollArea>("list")], bag.scrollRects);
        // The last entry resolves to the copy's own root object.
        Assert.Equal([second.Transform.Find("marker")!.SceneObject, second], bag.objs);
        // The second copy's ok button must not turn up in the first copy's array; otherwise the
        // copies would share widgets.
        Assert.DoesNotContain(bag.buttons[1], first.GetComponent<UIComponents>()!.buttons);

        // The references are the live widgets: a click through the bag reaches the button's listeners.
        var clicks = 0;
        Widget<PushButton>("ok").Clicked += () => clicks++;
        bag.buttons[1].Click();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The icon child carries a Picture, so a buttons entry naming it fails on type, while ok/none
    /// fails because no child has that path. Both messages give the field and index, and the error
    /// also names the template file.
    /// </summary>
    [Theory]
    [InlineData("\"buttons\": [\"icon\"]", "field 'buttons'[0]: object 'icon' has no PushButton")]
    [InlineData("\"texts\": [\"ok/none\"]", "field 'texts'[0]: no object at 'ok/none'")]
    public void A_path_to_the_wrong_widget_or_to_nothing_is_refused_with_its_field(string fields, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => SceneObjectJson.CreateTemplate(Template(fields), "panel.json"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.Contains("panel.json", e.Message, StringComparison.Ordinal);
    }
}
