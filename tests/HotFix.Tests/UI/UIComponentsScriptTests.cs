/*
 * Tests that script code can read, write and listen to engine widgets through a UIComponents bag.
 * The constructor starts an engine, builds a panel from an inline JSON template, and publishes the
 * copy's bag to a script environment as the global name bag. Each theory case then evaluates one
 * snippet and compares the value of its last expression. xUnit builds a new instance for every
 * case, so a let or const declared by one snippet cannot clash with another.
 */
using HotFix_Orvane;
using Microsoft.ClearScript;
using Orvane.Engine;
using Orvane.Engine.UI;
using Orvane.Scripting;
using Pellam;

namespace Orvane.HotFix.Tests.UI;

/// <summary>A script drives the concrete widgets it reaches through a template's <see cref="UIComponents"/> arrays.</summary>
public sealed class UIComponentsScriptTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvane-uicomponents-script-").FullName;
    private readonly EngineRuntime _engine;
    private readonly ScriptEnvironment _environment;
    private readonly UIComponents _bag;

    public UIComponentsScriptTests()
    {
        _engine = EngineRuntime.Start(new EngineOptions { PersistentDataDirectory = _dir, WriteLogFile = false });
        // Entries under fields are the names of child objects; creating and instantiating the
        // template turns them into references to the widgets on those children.
        var template = SceneObjectJson.CreateTemplate("""
            { "name": "panel",
              "components": [ { "type": "Orvane.Engine.UI.Canvas, Orvane.Engine" }, { "type": "HotFix_Orvane.UIComponents, HotFix",
                "fields": { "buttons": ["ok", "cancel"], "texts": ["title"], "sliders": ["volume"], "toggles": ["sound"] } } ],
              "children": [
                { "name": "ok", "components": [ { "type": "Orvane.Engine.RectTransform, Orvane.Engine" }, { "type": "Orvane.Engine.UI.PushButton, Orvane.Engine" } ] },
                { "name": "cancel", "components": [ { "type": "Orvane.Engine.RectTransform, Orvane.Engine" }, { "type": "Orvane.Engine.UI.PushButton, Orvane.Engine" } ] },
                { "name": "title", "components": [ { "type": "Orvane.Engine.RectTransform, Orvane.Engine" }, { "type": "Orvane.Engine.UI.Label, Orvane.Engine" } ] },
                { "name": "volume", "components": [ { "type": "Orvane.Engine.RectTransform, Orvane.Engine" }, { "type": "Orvane.Engine.UI.ValueSlider, Orvane.Engine" } ] },
                { "name": "sound", "components": [ { "type": "Orvane.Engine.RectTransform, Orvane.Engine" }, { "type": "Orvane.Engine.UI.CheckBox, Orvane.Engine" } ] } ] }
            """, "panel.json");
        _bag = SceneObject.Instantiate(template).GetComponent<UIComponents>()!;
        // Set from C# before the script sees the bag, so the toggle snippet shows that state made
        // on this side is visible there.
        _bag.toggles[0].IsOn = true;
        _environment = new ScriptEnvironment(new ScriptModuleLoader("ch1"), -1, new Log());
        ((ScriptObject)_environment.Evaluate("bag => { globalThis.bag = bag; }")!).InvokeAsFunction(_environment.ToScript(_bag));
    }

    public void Dispose()
    {
        _environment.Dispose();
        _engine.Shutdown();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The slider case writes 25 to a slider whose range is 0 to 10, so both the value read back
    /// and the value given to the listener are 10. In the button case only the listener on index 1
    /// counts, so clicking both buttons yields 1. An index past the end, such as 2 of 2, reads as
    /// undefined.
    /// </summary>
    public static TheoryData<string, object?> Snippets => new()
    {
        { "bag.texts[0].Text = 'x'; bag.texts[0].Text", "x" },
        { "const s = bag.sliders[0]; s.Min = 0; s.Max = 10; let seen = -1; s.add_ValueChanged(v => seen = v); s.Value = 25; s.Value + ' ' + seen", "10 10" },
        { "let n = 0; const b = bag.buttons[1]; b.add_Clicked(() => n++); b.Click(); bag.buttons[0].Click(); n", 1 },
        { "bag.toggles[0].IsOn", true },
        { "bag.buttons.Length + ' ' + typeof bag.buttons[2] + ' ' + bag.buttons[1].SceneObject.Name", "2 undefined cancel" },
        { "bag.buttons[0] = bag.buttons[1]; bag.buttons[0] === bag.buttons[1]", true },

        // The widgets take no position: no constructor function, while their shared bases keep theirs.
        { "typeof native.Orvane.Engine.UI.Label + ' ' + typeof native.Orvane.Engine.UI.Widget", "undefined function" },
    };

    [Theory]
    [MemberData(nameof(Snippets))]
    public void A_script_reads_writes_and_listens_to_the_widgets_of_the_arrays(string code, object? expected)
        => Assert.Equal(expected, _environment.Evaluate(code));

    [Fact]
    public void Registration_list_is_unchanged_by_the_widgets()
    {
        // Neither concrete widget type may appear in the registrations, while their shared base
        // Widget must stay at position 41.
        Assert.DoesNotContain(_environment.Registrations, r => r.Type == typeof(Label) || r.Type == typeof(PushButton));
        Assert.Contains(_environment.Registrations, r => r.Position == 41 && r.Type == typeof(Widget));
    }

    /// <summary>
    /// Discards messages, since these tests judge only evaluated values and registrations.
    /// </summary>
    private sealed class Log : IScriptLog
    {
        public void Info(string message)
        {
        }

        public void Warning(string message)
        {
        }

        public void Error(string message)
        {
        }
    }
}
