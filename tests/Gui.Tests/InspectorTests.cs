/*
 * Drives the debug inspector by its two toggle keys and reads the text lines it produces. A local
 * helper feeds one key press and a pointer position, then runs one frame. The pick key must
 * describe the object under the pointer, the stats key must add frame figures, and pressing both
 * again must leave nothing.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;

namespace Orvane.Gui.Tests;

public sealed class InspectorTests
{
    [Fact]
    public void F12_shows_the_object_under_the_pointer_and_F3_the_frame_figures()
    {
        using var stage = new GuiTestStage();
        var main = (GuiComponent)stage.Package!.CreateObject("Main");
        stage.Stage.AddChild(main);
        var button = main.GetChild("btnOK")!;
        var input = new InputSnapshot();
        void Press(Key key, Vector2 pointer)
        {
            input.PointerPosition = pointer;
            input.AddKeyPress(key);
            Input.Feed(input);
            stage.Frames(1);
            // The snapshot is reused, so a press left in it would be fed again with the next key
            // and toggle the earlier mode back.
            input.ClearFrameEvents();
        }
        var over = button.LocalToGlobal(new Vector2(5f, 5f));
        var inspector = stage.Stage.Inspector;

        Press(GuiInspector.PickKey, over);

        Assert.True(inspector.Picking);
        var picked = inspector.Picked!;
        // The point may hit the button itself or a child lying on top of it; both are accepted.
        Assert.True(ReferenceEquals(picked, button) || ReferenceEquals(picked.Parent, button), $"picked {picked}");
        Assert.Contains(inspector.Lines, l => l.Contains($"'{picked.Name}'", StringComparison.Ordinal));
        Assert.Contains(inspector.Lines, l => l.StartsWith("item ui://tst8pk01", StringComparison.Ordinal));
        // The invariant culture gives the decimal point the inspector is expected to print,
        // whatever the machine's locale.
        Assert.Contains(inspector.Lines, l => l.Contains(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"size {picked.Width:0.#} x {picked.Height:0.#}"), StringComparison.Ordinal));
        Assert.Contains("path GuiRoot/Main/btnOK", string.Join('\n', inspector.Lines), StringComparison.Ordinal);

        Press(GuiInspector.StatsKey, over);
        Assert.Contains(inspector.Lines, l => l.StartsWith("frame ", StringComparison.Ordinal));
        // The space in " 0" matters: a count of 10 passes, and just a plain zero is refused.
        Assert.Contains(inspector.Lines, l => l.StartsWith("gui draw calls ", StringComparison.Ordinal) && !l.EndsWith(" 0", StringComparison.Ordinal));
        Assert.Contains(inspector.Lines, l => l.StartsWith("objects ", StringComparison.Ordinal));

        Press(GuiInspector.PickKey, over);
        Press(GuiInspector.StatsKey, over);
        Assert.Empty(inspector.Lines);
        Assert.Null(inspector.Picked);
    }
}
