/*
 * Tests GuiTextInput by feeding it keys, typed text, presses and input method compositions, then
 * checking its text, caret, events and what was drawn. Build loads the Widgets package and shows
 * its Form component, whose inputs are fetched by name; a test that looks at drawing passes in its
 * own recording backend. An input must have focus, from a tap or RequestFocus, before keys reach
 * it. Caret positions count UTF-16 units, as string indexes do.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Gui.Packages;
using Orvane.Testing;

namespace Orvane.Gui.Tests.Widgets;

public sealed class TextInputTests
{
    private static (GuiTestStage Stage, GuiComponent Form) Build(Engine.Backends.IPlatformBackend? backend = null)
    {
        var stage = new GuiTestStage(backend: backend);
        GuiPackage.AddPackage("fui/Widgets");
        var form = (GuiComponent)GuiPackage.CreateObject("Widgets", "Form");
        stage.Stage.AddChild(form);
        stage.Frames(1);
        return (stage, form);
    }

    // Steps: "t:<text>" types, "k:<Key>" presses a key, "s:<Key>" with Shift, "c:<Key>" with Control.
    [Theory]
    [InlineData("free", "t:hello k:Left k:Left k:Backspace", "helo", 2)]
    [InlineData("free", "t:hello k:Home k:Delete", "ello", 0)]
    [InlineData("free", "t:hello s:Left s:Left t:p", "help", 4)]
    [InlineData("free", "t:hello c:A t:你好世界", "你好世界", 4)]
    [InlineData("free", "t:中文 k:Left t:输入", "中输入文", 3)]
    [InlineData("free", "t:x😀 k:Backspace", "x", 1)]
    [InlineData("free", "t:x😀y k:Left k:Left k:Delete", "xy", 1)]
    [InlineData("free", "t:hello c:A c:C k:End c:V", "hellohello", 10)]
    [InlineData("free", "t:hello s:Home c:X t:j", "j", 1)]
    [InlineData("name", "t:abcdefghij", "abcdefgh", 8)]
    [InlineData("name", "t:abcdef k:Home t:中文字", "中文abcdef", 2)]
    [InlineData("pass", "c:A c:C c:X", "abc", 3)]
    public void KeyboardEditingAndTypedCharactersChangeTheText(string input, string steps, string expected, int caret)
    {
        var (stage, form) = Build();
        using var _ = stage;
        var field = form.GetChild<GuiTextInput>(input)!;
        // A known clipboard text lets the password case show that neither copy nor cut put
        // anything there.
        Clipboard.Text = "kept";
        // A press far to the right of the text puts the caret at its end.
        stage.Tap(field.LocalToGlobal(new Vector2(590, 30)));
        Assert.True(field.Focused);
        // Steps are split at spaces, so typed text cannot hold one, and the first two characters
        // of each step are its kind and a colon. In "t:hello s:Left s:Left t:p" the two shifted
        // keys select "lo", and typing replaces it: "help", caret 4. An emoji takes two units but
        // goes with one Backspace or Delete.
        foreach (var step in steps.Split(' '))
        {
            var arg = step[2..];
            switch (step[0])
            {
                case 't': stage.Keys(arg, []); break;
                case 'k': stage.Keys("", [Enum.Parse<Key>(arg)]); break;
                case 's': stage.Keys("", [Enum.Parse<Key>(arg)], Key.LeftShift); break;
                case 'c': stage.Keys("", [Enum.Parse<Key>(arg)], Key.LeftControl); break;
            }
        }
        Assert.Equal(expected, field.Text);
        Assert.Equal(caret, field.CaretPosition);
        if (field.Password)
        {
            Assert.Equal("kept", Clipboard.Text);
        }
    }

    [Fact]
    public void FocusEventsChangedAndSubmitFollowTheUser()
    {
        var (stage, form) = Build();
        using var _ = stage;
        var field = form.GetChild<GuiTextInput>("free")!;
        var seen = new List<string>();
        field.OnFocusIn.Add(() => seen.Add("in"));
        field.OnFocusOut.Add(() => seen.Add("out"));
        field.OnChanged.Add(c => seen.Add("changed " + c.Data));
        field.OnSubmit.Add(c => seen.Add("submit " + c.Data));
        // Setting the text from code must not raise a changed event, and the list below has none
        // for "set".
        field.Text = "set";
        stage.Tap(field.LocalToGlobal(new Vector2(10, 30)));
        // The press at x 10 put the caret before "set", so this gives "abset". Both characters
        // arrive together and raise one change, which comes before the submit.
        stage.Keys("ab", [Key.Enter]);
        stage.Keys("", [Key.Backspace]);
        // Moving the caret alone adds nothing to the list.
        stage.Keys("", [Key.Right]);
        stage.Tap(new Vector2(900, 1500));
        // The tap outside took the focus away, so this text must go nowhere.
        stage.Keys("zz", []);
        Assert.Equal(["in", "changed abset", "submit abset", "changed aset", "out"], seen);
        Assert.Equal("aset", field.Text);
        Assert.Null(stage.Stage.FocusedInput);
    }

    [Fact]
    public void APressPlacesTheCaretAndADragSelects()
    {
        var (stage, form) = Build();
        using var _ = stage;
        var field = form.GetChild<GuiTextInput>("free")!;
        field.Text = "hello";
        // Headless text is half the size per narrow character: 20 px each at size 40.
        stage.Pointer(field.LocalToGlobal(new Vector2(21, 30)), true);
        Assert.Equal(1, field.CaretPosition);
        // Presses snap to the nearest gap between characters: 21 / 20 is close to 1 and 79 / 20
        // close to 4. Moving with the button down keeps the start at 1 and selects characters 1 to
        // 3.
        stage.Pointer(field.LocalToGlobal(new Vector2(79, 30)), true);
        stage.Pointer(field.LocalToGlobal(new Vector2(79, 30)), false);
        Assert.Equal((1, 4, "ell"), (field.SelectionStart, field.SelectionEnd, field.SelectedText));
    }

    [Fact]
    public void AHeldBackspaceRepeatsAfterADelay()
    {
        var (stage, form) = Build();
        using var _ = stage;
        var field = form.GetChild<GuiTextInput>("free")!;
        field.RequestFocus();
        field.Text = new string('a', 30);
        field.CaretPosition = 30;
        stage.Keys("", [Key.Backspace]);
        Assert.Equal(29, field.Text.Length);
        stage.Keys("", [Key.Backspace], Key.Backspace);
        stage.HoldKeys(Key.Backspace);
        // These calls only step time, with the button up. The press itself deleted one character,
        // 29 to 28, and 20 steps are still within the delay, so no repeat may come yet.
        for (var i = 0; i < 20; i++)
        {
            stage.Pointer(new Vector2(5, 5), false);
        }
        Assert.Equal(28, field.Text.Length);
        for (var i = 0; i < 40; i++)
        {
            stage.Pointer(new Vector2(5, 5), false);
        }
        Assert.InRange(28 - field.Text.Length, 10, 16);
        // With no keys given, nothing is held any more and the repeating must stop.
        stage.HoldKeys();
        stage.Pointer(new Vector2(5, 5), false);
        var left = field.Text.Length;
        stage.Frames(30);
        Assert.Equal(left, field.Text.Length);
    }

    [Fact]
    public void PromptShowsWhileEmptyAndUnfocusedAndPasswordsAreMasked()
    {
        var backend = new RecordingBackend(1080, 1920);
        var (stage, form) = Build(backend);
        using var _ = stage;
        var name = form.GetChild<GuiTextInput>("name")!;
        stage.Frames(1);
        Assert.Contains(("请输入名字", Color.ParseHex("#808080")), backend.Texts);
        // The password input holds "abc" and draws one star per character.
        Assert.Contains(("***", Color.Black), backend.Texts);
        Assert.DoesNotContain(backend.Texts, t => t.Text == "abc");
        // The input is still empty here, so focus alone must hide the prompt.
        name.RequestFocus();
        stage.Frames(1);
        Assert.DoesNotContain(backend.Texts, t => t.Text == "请输入名字");
    }

    [Fact]
    public void AMultilineInputWrapsBreaksLinesKeepsTheColumnAndScrollsToTheCaret()
    {
        var recorder = new DrawRecorder();
        var (stage, form) = Build(recorder);
        using var _ = stage;
        var memo = form.GetChild<GuiTextInput>("memo")!;
        Assert.True(memo.Multiline);
        stage.Tap(memo.LocalToGlobal(new Vector2(10, 10)));
        // 20 px per narrow character in a 300 px input: the words wrap after "aaaaaaaaaa ".
        stage.Keys("aaaaaaaaaa bbbbbbbbbb", [Key.Enter]);
        stage.Keys("cc", []);
        Assert.Equal("aaaaaaaaaa bbbbbbbbbb\ncc", memo.Text);
        Assert.Equal(3, memo.Layout.Lines.Count);
        stage.Keys("", [Key.Up]);
        // The second shown line starts at index 11, after ten letters and the space. The caret was
        // at column 2 of "cc", so Up leads to 11 + 2 = 13, and the next Up to 2.
        Assert.Equal(13, memo.CaretPosition);
        stage.Keys("", [Key.Up]);
        Assert.Equal(2, memo.CaretPosition);
        stage.Keys("", [Key.End]);
        // End stops before the space at index 10, because 11 would already be the start of the
        // next shown line.
        Assert.Equal(10, memo.CaretPosition);

        // Three more lines: the caret's line is scrolled into the 100 px view, and a press lands
        // on the line shown under it.
        stage.Keys("", [Key.End], Key.LeftControl);
        stage.Keys("\n\n\ndd", []);
        // Drawn in the same frame already scrolled: the new line shows inside the input.
        var top = memo.LocalToGlobal(Vector2.Zero).Y;
        // A line is 40 px high, so one that fits whole in the 100 px view starts at 60 at the
        // lowest.
        Assert.InRange(recorder.Texts.Single(t => t.Text == "dd").Position.Y, top, top + 60f);
        var caret = memo.CaretBox();
        Assert.InRange(caret.Y, 0f, 100f - caret.Height);
        Assert.True(caret.Y > 40f, $"the caret's line is at the bottom of the view, at {caret.Y}");
        stage.Tap(memo.LocalToGlobal(new Vector2(41, caret.Y + 5)));
        Assert.Equal(memo.Text.Length, memo.CaretPosition);
        // One line up is the empty line before "dd". The text ends in a line break and two
        // letters, so that line's only caret place is three before the end, whatever the x of the
        // press.
        stage.Tap(memo.LocalToGlobal(new Vector2(21, caret.Y - 40 + 5)));
        Assert.Equal(memo.Text.Length - 3, memo.CaretPosition);
    }

    [Fact]
    public void ACompositionIsShownUnderlinedAtTheCaretUntilCommitted()
    {
        var backend = new RecordingBackend(1080, 1920);
        var (stage, form) = Build(backend);
        using var _ = stage;
        var field = form.GetChild<GuiTextInput>("free")!;
        field.RequestFocus();
        stage.Keys("abcd", [Key.Left, Key.Left]);
        stage.Compose("ni");
        Assert.Equal("abcd", field.Text);
        // The two Left keys put the caret after "ab", so the text is drawn in three pieces around
        // the composition while Text itself stays unchanged.
        Assert.Equal(["ab", "ni", "cd"], backend.Texts.Where(t => t.Color == Color.White).Select(t => t.Text));
        // The underline: a thin untextured quad under "ni", 40..80 px into the text.
        var from = field.LocalToGlobal(new Vector2(40, 0)).X;
        var to = field.LocalToGlobal(new Vector2(80, 0)).X;
        Assert.Contains(backend.Calls, c => c.Texture is null
            && MathF.Abs(c.Vertices.Min(v => v.Position.X) - from) < 1f && MathF.Abs(c.Vertices.Max(v => v.Position.X) - to) < 1f
            && c.Vertices.Max(v => v.Position.Y) - c.Vertices.Min(v => v.Position.Y) < 5f);
        // Keys go to the input method while it composes.
        stage.Keys("", [Key.Backspace]);
        Assert.Equal("abcd", field.Text);
        // The second argument is the committed text: it goes in at caret 2 and moves the caret to
        // 3.
        stage.Compose("", "你");
        Assert.Equal(("ab你cd", 3), (field.Text, field.CaretPosition));
        stage.Frames(1);
        Assert.Equal(["ab你cd"], backend.Texts.Where(t => t.Color == Color.White).Select(t => t.Text));
        stage.Compose("hao");
        // Escape during a composition belongs to the input method too, so the input keeps its
        // focus. Ending the composition with nothing committed then leaves no trace of "hao".
        stage.Keys("", [Key.Escape]);
        Assert.True(field.Focused);
        stage.Compose("");
        Assert.Equal("ab你cd", field.Text);
    }
}
