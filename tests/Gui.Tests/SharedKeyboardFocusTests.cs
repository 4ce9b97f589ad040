/*
 * Runs a list of focus steps against a canvas text entry and a stage text input, then types one
 * key and looks at where it landed. After each step at most one of the two may hold the focus. At
 * the end the typed text, the number of focus-out events and KeyboardFocus.Owner must all agree on
 * the same holder.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.UI;
using Orvane.Gui.Packages;

namespace Orvane.Gui.Tests;

/// <summary>A canvas entry and a Gui text input share the engine's one keyboard focus.</summary>
public sealed class SharedKeyboardFocusTests
{
    [Theory]
    [InlineData("entry,input", "", "b")]
    [InlineData("input,entry", "b", "")]
    [InlineData("entry,input,entry", "b", "")]
    [InlineData("input,blur", "", "")]
    public void Focusing_one_blurs_the_other_and_keys_go_to_the_focused_one_only(string steps, string entryText, string inputText)
    {
        using var stage = new GuiTestStage();
        GuiPackage.AddPackage("fui/Widgets");
        var form = (GuiComponent)GuiPackage.CreateObject("Widgets", "Form");
        stage.Stage.AddChild(form);
        var input = form.GetChild<GuiTextInput>("free")!;
        var focusOuts = 0;
        input.OnFocusOut.Add(() => focusOuts++);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var entryObject = new SceneObject("Entry");
        entryObject.Transform.SetParent(canvas.Transform, keepWorldPosition: false);
        entryObject.AddComponent<RectTransform>().SizeDelta = new Vector2(300f, 50f);
        var entry = entryObject.AddComponent<TextEntry>();
        stage.Frames(1);

        var gave = 0;
        foreach (var step in steps.Split(','))
        {
            switch (step)
            {
                case "entry": entry.Focus(); break;
                case "input": input.RequestFocus(); gave++; break;
                case "blur": stage.Stage.SetFocus(null); break;
            }
            Assert.False(entry.IsFocused && input.Focused, $"both hold the focus after {step}");
        }
        // After "input,blur" nobody holds the focus, so the key is dropped and both texts stay
        // empty.
        stage.Keys("b", []);

        Assert.Equal((entryText, inputText), (entry.Text, input.Text));
        // Each row focuses the input once, so it loses the focus once unless that was the last
        // step. A row that focuses it more often and ends on it would need a different count.
        Assert.Equal(steps.EndsWith("input", StringComparison.Ordinal) ? 0 : gave, focusOuts);
        Assert.Same(entry.IsFocused ? entry : input.Focused ? input : null, KeyboardFocus.Owner);
    }
}
