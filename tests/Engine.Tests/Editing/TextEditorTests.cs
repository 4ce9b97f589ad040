/*
 * Drives TextEditor in three ways: direct key calls written in a small step language, whole input
 * frames that include an input method composing text, and caret movement over a supplied layout.
 * The layout tests use 10 units per character, so positions can be worked out by hand. The
 * clipboard is static state, set before the steps and emptied in Dispose. Input frames pass
 * through Input.Feed and an engine frame before the editor's Update.
 */
using Orvane.Engine.Backends;
using Orvane.Engine.Text;

namespace Orvane.Engine.Tests.Editing;

public sealed class TextEditorTests : IDisposable
{
    private const string Pasted = "x\r\ny";
    private readonly TestEngine _engine = new();

    public void Dispose()
    {
        Clipboard.Text = string.Empty;
        _engine.Dispose();
    }

    // Options: "m" many lines, "p" password, "8" at most 8 characters. Steps: "t:<text>" types
    // ('~' is a space, '/' a line break), "k:<Key>" presses a key, "s:" with Shift, "c:" with
    // Control, "cs:" with both. The clipboard holds "x\r\ny" before the steps.
    [Theory]
    [InlineData("", "t:hello k:Left k:Left k:Backspace", "helo", 2)]
    [InlineData("", "t:hello k:Home k:Delete", "ello", 0)]
    [InlineData("", "t:hello s:Left s:Left t:p", "help", 4)]
    [InlineData("", "t:hello c:A t:你好世界", "你好世界", 4)]
    [InlineData("", "t:中文 k:Left t:输入", "中输入文", 3)]
    [InlineData("", "t:x😀y k:Left k:Left k:Delete", "xy", 1)]
    [InlineData("", "t:x😀 k:Backspace", "x", 1)]
    [InlineData("", "t:hello c:A c:C k:End c:V", "hellohello", 10)]
    [InlineData("", "t:hello s:Home c:X t:j", "j", 1)]
    [InlineData("", "c:V", "xy", 2)]
    [InlineData("", "t:ab k:Enter t:/c", "abc", 3)]
    [InlineData("", "t:one~two~three c:Left c:Left c:Backspace", "two three", 0)]
    [InlineData("", "t:one~two k:Home c:Delete", "two", 0)]
    [InlineData("", "t:one~two k:Home cs:Right t:1", "1two", 1)]
    [InlineData("", "t:ab你好世界 c:Left t:|", "ab|你好世界", 3)]
    [InlineData("", "t:你好，世界 c:Left c:Left t:|", "你好|，世界", 3)]
    [InlineData("", "t:ab k:Up k:Down", "ab", 2)]
    [InlineData("8", "t:abcdefghij", "abcdefgh", 8)]
    [InlineData("8", "t:abcdef k:Home t:中文字", "中文abcdef", 2)]
    [InlineData("8", "t:abcdefg😀", "abcdefg", 7)]
    [InlineData("p", "t:abc c:A c:C c:X", "abc", 3)]
    [InlineData("m", "c:V", "x\ny", 3)]
    [InlineData("m", "t:ab k:Enter t:c", "ab\nc", 4)]
    [InlineData("m", "t:ab k:Enter t:c c:Enter", "ab\nc", 4)]
    [InlineData("m", "t:abcdef/ab/abcd k:Up k:Up t:|", "abcd|ef\nab\nabcd", 5)]
    [InlineData("m", "t:abcdef/ab k:Up k:End t:|", "abcdef|\nab", 7)]
    [InlineData("m", "t:ab/abc k:Home k:Up t:|", "|ab\nabc", 1)]
    [InlineData("m", "t:ab/abc k:Home k:Up k:Down k:Down t:|", "ab\nabc|", 7)]
    [InlineData("m", "t:ab/cd c:Home s:Down s:End k:Delete", "", 0)]
    [InlineData("m", "t:ab/cd k:Left c:Backspace c:Backspace", "abd", 2)]
    public void KeysAndTypingEditTheText(string options, string steps, string expected, int caret)
    {
        // Carets count UTF-16 units, but a surrogate pair moves, deletes and fits as one. In "x😀y"
        // two Lefts go from 4 to 3 to 1, and Delete then leaves "xy". With a limit of 8, "abcdefg"
        // refuses the emoji and stays at 7 instead of taking half a pair.
        var editor = new TextEditor
        {
            Multiline = options.Contains('m'),
            Password = options.Contains('p'),
            MaxLength = options.Contains('8') ? 8 : 0,
        };
        // The line break is "\r\n" so that pasting has to normalise it: "x\ny" with many lines,
        // "xy" on a single line.
        Clipboard.Text = Pasted;
        foreach (var step in steps.Split(' '))
        {
            var colon = step.IndexOf(':');
            // Only the first colon splits, so typed text may hold more of them. Spaces already
            // separate the steps, which is why a typed space is written '~'.
            var (how, arg) = (step[..colon], step[(colon + 1)..]);
            if (how == "t")
            {
                // Replaces whatever is selected: after "hello" and two Shift+Left, typing "p"
                // gives "help".
                editor.ReplaceSelection(arg.Replace('~', ' ').Replace('/', '\n'));
                continue;
            }
            editor.HandleKey(Enum.Parse<Key>(arg), shift: how.Contains('s'), control: how.Contains('c'));
        }
        Assert.Equal(expected, editor.Text);
        Assert.Equal(caret, editor.Caret);
        if (editor.Password)
        {
            // Copy and cut must leave the clipboard and the text alone for a password. The
            // expected stars are fixed at three, so a further password case has to end with three
            // characters.
            Assert.Equal(Pasted, Clipboard.Text);
            Assert.Equal("***", editor.DisplayText);
        }
    }

    [Fact]
    public void UpAndDownMoveThroughTheGivenLayout()
    {
        // Two wrapped lines "hello " and "world" of a drawn layout, 10 units per character.
        var editor = new TextEditor { Multiline = true, Text = "hello world" };
        // The starts 0 and 6 place the wrap after "hello ", where the text itself has no line
        // break.
        editor.Layout = new FixedLines(editor, [0, 6], 10f);
        editor.MoveCaret(9);
        editor.HandleKey(Key.Up, false, false);
        // Index 9 is three characters into the second line, so x is 30, which is index 3 on the
        // first.
        Assert.Equal(3, editor.Caret);
        editor.HandleKey(Key.End, false, false);
        // Index 6 is both the end of the first line and the start of the second; End stops at 5 to
        // stay on the first.
        Assert.Equal(5, editor.Caret);
        editor.HandleKey(Key.Down, true, false);
        // From 5, x is 50, which on the second line is 6 + 5 = 11. Shift keeps 5 as the other end
        // of the selection.
        Assert.Equal((5, 11), (editor.SelectionStart, editor.SelectionEnd));
        editor.HandleKey(Key.Home, false, false);
        Assert.Equal(6, editor.Caret);
    }

    [Fact]
    public void InputFramesTypeComposeCommitRepeatAndReport()
    {
        var editor = new TextEditor();
        var seen = new List<string>();
        editor.Changed += t => seen.Add("changed " + t);
        editor.Submitted += t => seen.Add("submit " + t);
        editor.Cancelled += () => seen.Add("cancel");
        editor.CompositionChanged += () => seen.Add("composing " + editor.Composition);
        var snapshot = new InputSnapshot();

        // Plays one input frame on the shared snapshot. Typed characters and key presses are
        // cleared first, while the composition and held keys last until a later frame changes
        // them. The engine frame has to run before Update, since key repeat depends on the time
        // that it advances.
        void Frame(Action<InputSnapshot> change)
        {
            snapshot.ClearFrameEvents();
            change(snapshot);
            Input.Feed(snapshot);
            _engine.Frames(1);
            editor.Update();
        }

        Frame(s => { s.AddTypedCharacter('a'); s.AddTypedCharacter('b'); });
        Frame(s => { s.CompositionText = "ni"; s.CompositionCaret = 2; });
        Assert.Equal(("ab", "ni", 2), (editor.Text, editor.Composition, editor.CompositionCaret));
        // Keys belong to the input method while it composes.
        Frame(s => s.AddKeyPress(Key.Backspace));
        Frame(s => { s.CompositionText = "nihao"; s.CompositionCaret = 5; });
        // A commit arrives as an empty composition together with the typed characters. It is
        // reported as an empty composition, then as one change for both characters.
        Frame(s => { s.CompositionText = string.Empty; s.AddTypedCharacter('你'); s.AddTypedCharacter('好'); });
        Assert.Equal(("ab你好", "", 4), (editor.Text, editor.Composition, editor.Caret));
        // A composition dropped without typed characters changes no text, so only two composing
        // events are reported.
        Frame(s => { s.CompositionText = "x"; });
        Frame(s => { s.CompositionText = string.Empty; });
        Frame(s => s.AddKeyPress(Key.Enter));
        Frame(s => s.AddKeyPress(Key.Escape));
        Assert.Equal(["changed ab", "composing ni", "composing nihao", "composing ", "changed ab你好", "composing x", "composing ", "submit ab你好", "cancel"], seen);

        // A held Backspace deletes once, then repeats every interval after the delay.
        editor.Text = new string('a', 40);
        editor.MoveCaret(40);
        Frame(s => { s.AddKeyPress(Key.Backspace); s.SetKey(Key.Backspace, true); });
        Assert.Equal(39, editor.Text.Length);
        var step = Time.UnscaledDeltaTime;
        // Keeps the held time at least one step below the delay, so no repeat is due yet.
        for (var t = step; t < TextEditor.RepeatDelay - step; t += step)
        {
            Frame(_ => { });
        }
        Assert.Equal(39, editor.Text.Length);
        // Runs about ten repeat intervals. The range below allows for the rest of the delay and
        // for rounding to whole frames.
        for (var t = 0f; t < 10 * TextEditor.RepeatInterval; t += step)
        {
            Frame(_ => { });
        }
        Assert.InRange(39 - editor.Text.Length, 9, 12);
        Frame(s => s.SetKey(Key.Backspace, false));
        // Read after the release frame, so the check is that later frames delete nothing more.
        var left = editor.Text;
        Frame(_ => { });
        Assert.Equal(left, editor.Text);
    }

    [Fact]
    public void TheCaretMapFollowsWrappedLinesBreaksAndAComposition()
    {
        // 10 units per character in a box 60 wide: "hello world" wraps after "hello ".
        var layout = new TextLayout<int>();
        var metrics = new TenPerCharacter();
        var map = new TextCaretMap<int>();
        var editor = new TextEditor { Multiline = true, Text = "hello world\nab", Layout = map };
        layout.Build([new TextSpan<int>(editor.Text, 0)], 60f, 0f, 0f, 0, metrics);
        // Map works on the layout that Build has just filled, so the two are called as a pair for
        // each new text.
        map.Map(layout, editor.Text, string.Empty, 0, HorizontalTextAlignment.Left, 60f);
        Assert.Equal(3, map.LineCount);
        // The line break at index 11 belongs to no line's range: the second line ends at 11 and
        // the third starts at 12. A soft wrap has no such gap, so 6 appears twice.
        Assert.Equal([(0, 6), (6, 11), (12, 14)], Enumerable.Range(0, 3).Select(l => (map.LineStart(l), map.LineEnd(l))));
        Assert.Equal((1, 30f), (map.LineOf(9), map.XOf(9)));
        // Its end and the next line's start are one index: a caret on the first line stays before it.
        Assert.Equal(5, map.IndexAt(0, 60f));
        Assert.Equal(14, map.IndexAt(2, 99f));
        editor.MoveCaret(13);
        editor.HandleKey(Key.Up, false, false);
        editor.HandleKey(Key.Up, false, false);
        // The caret at 13 is one character into "ab", so x is 10; the two Ups keep it and pass
        // through 7 to reach 1.
        Assert.Equal(1, editor.Caret);

        // "xy" composed at 2 of "ab" on one centred line: x after the composition, indices inside it fall to its place.
        layout.Build([new TextSpan<int>("abxy", 0)], float.PositiveInfinity, 0f, 0f, 0, metrics);
        map.Map(layout, "ab", "xy", 2, HorizontalTextAlignment.Center, 100f);
        // The shown text is "abxy" but the real text is only "ab", so shown indices 3 and 4 both
        // map back to 2, where the composition was inserted.
        Assert.Equal((2, 2, 2), (map.ToShown(2), map.ToText(3), map.ToText(4)));
        // Four characters are 40 wide, so centring them in 100 leaves 30 on the left; index 2 lies
        // 20 further on.
        Assert.Equal(30f + 20f, map.XOf(2));
        // Shown index 4, just after the composition, is 40 past the left edge of the line.
        Assert.Equal(30f + 40f, map.ShownX(0, map.ToShown(2) + 2));
    }

    private sealed class TenPerCharacter : ITextMetrics<int>
    {
        public float Measure(string text, int style) => text.Length * 10f;

        public float LineHeight(int style) => 10f;

        public bool PlacesCharactersSingly(int style) => false;
    }

    /// <summary>
    /// A caret layout with given line starts and one width for all characters; only the end of the
    /// last line follows the editor's text. The starts must ascend from 0, because LineOf walks
    /// back from the last line to the first start that is not above the index. A shared boundary
    /// such as 6 therefore counts to the later line.
    /// </summary>
    private sealed class FixedLines(TextEditor editor, int[] starts, float unit) : ITextCaretLayout
    {
        public int LineCount => starts.Length;

        public int LineOf(int index)
        {
            var line = starts.Length - 1;
            while (line > 0 && starts[line] > index)
            {
                line--;
            }
            return line;
        }

        public int LineStart(int line) => starts[line];

        public int LineEnd(int line) => line + 1 < starts.Length ? starts[line + 1] : editor.Text.Length;

        public float XOf(int index) => (index - starts[LineOf(index)]) * unit;

        /// <summary>
        /// Rounds to the nearest character, then clamps to the line. On a wrapped line the upper
        /// bound equals the next line's start, so the result can be an index that LineOf assigns to
        /// the next line.
        /// </summary>
        public int IndexAt(int line, float x) => Math.Clamp(starts[line] + (int)MathF.Round(x / unit), starts[line], LineEnd(line));
    }
}
