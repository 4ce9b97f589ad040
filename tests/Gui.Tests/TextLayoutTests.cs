/*
 * Checks where text lands and how large it gets: wrapping, alignment, size modes, spacing,
 * effects, links and bitmap fonts. Tests of measurement read the field's Layout or size right
 * after setting its properties, with no frame in between. Tests of drawing hand a DrawRecorder to
 * the stage as its backend, add the field to the stage and run one frame, after which the recorder
 * holds the texts and rectangles drawn.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;
using Orvane.Gui.Drawing;
using Orvane.Gui.Events;

namespace Orvane.Gui.Tests;

// The headless renderer measures half the size per narrow character, the full size per wide one
// and one size per line, so positions below are exact.
public sealed class TextLayoutTests
{
    // text, box width, expected lines
    [Theory]
    [InlineData("aa bb cc", 60f, new[] { "aa bb ", "cc" })]
    [InlineData("aa bb cc", 1000f, new[] { "aa bb cc" })]
    [InlineData("abcdefgh", 40f, new[] { "abcd", "efgh" })]
    [InlineData("一二三四五", 40f, new[] { "一二", "三四", "五" })]
    [InlineData("一二。三", 40f, new[] { "一", "二。", "三" })]
    [InlineData("ab\n\ncd", 100f, new[] { "ab", "", "cd" })]
    public void Word_wrap_breaks_words_whole_and_CJK_per_character(string text, float width, string[] lines)
    {
        // At size 20 a narrow character takes 10 and a wide one 20. "aa bb " fills the width of 60
        // exactly and keeps its trailing space, so "cc" moves down. In "一二。三" two characters fit
        // in 40, but the full stop may not open a line, so 二 goes down with it.
        using var stage = new GuiTestStage();
        var field = new GuiTextField { AutoSizeMode = GuiAutoSize.None, WordWrap = true, FontSize = 20f };
        field.SetSize(width, 200f);
        field.Text = text;

        var layout = field.Layout;
        // A line stores no text of its own, just a range of runs, so its text is joined from
        // those. An empty line gives an empty string.
        var actual = layout.Lines.Select(l => string.Concat(Enumerable.Range(l.FirstRun, l.RunCount).Select(r => layout.Runs[r].Text)));
        Assert.Equal(lines, actual);
        // Lines stand 20 apart, and the empty one takes up its full height too.
        Assert.Equal(Enumerable.Range(0, lines.Length).Select(i => i * 20f), layout.Lines.Select(l => l.Y));
    }

    // align, valign, expected top-left of the text of width 40 and height 20 in a 100 x 60 box
    [Theory]
    [InlineData(GuiAlign.Left, GuiVerticalAlign.Top, 0f, 0f)]
    [InlineData(GuiAlign.Center, GuiVerticalAlign.Middle, 30f, 20f)]
    [InlineData(GuiAlign.Right, GuiVerticalAlign.Bottom, 60f, 40f)]
    public void Alignment_places_the_text_in_its_box(GuiAlign align, GuiVerticalAlign valign, float x, float y)
    {
        var renderer = new DrawRecorder();
        using var stage = new GuiTestStage(backend: renderer);
        // The text leaves 60 by 40 of the box free. Centre and middle take half of that, (30, 20);
        // right and bottom take the whole, (60, 40).
        var field = new GuiTextField { AutoSize = false, FontSize = 20f, Align = align, VerticalAlign = valign, Text = "abcd" };
        field.SetSize(100f, 60f);
        stage.Stage.AddChild(field);
        stage.Frames(1);

        Assert.Equal([("abcd", new Vector2(x, y))], renderer.Texts.Select(t => (t.Text, t.Position)));
    }

    [Fact]
    public void Auto_size_modes_follow_or_keep_the_size()
    {
        using var stage = new GuiTestStage();
        // Without a mode set, both sides follow the text: six characters of 10 by one line of 20.
        var both = new GuiTextField { FontSize = 20f, Text = "abcdef" };
        Assert.Equal((60f, 20f), (both.Width, both.Height));

        // In this mode the width is given and the height follows. Four characters fit in 40, so
        // six need two lines and the height of 10 grows to 40.
        var height = new GuiTextField { FontSize = 20f, WordWrap = true, AutoSizeMode = GuiAutoSize.Height };
        height.SetSize(40f, 10f);
        height.Text = "abcdef";
        Assert.Equal((40f, 40f), (height.Width, height.Height));
        // Changing the width wraps the text again: 60 fits in 100, so one line remains and the
        // height falls back to 20.
        height.Width = 100f;
        Assert.Equal(20f, height.Height);

        // The box keeps its size while the text runs past it; TextWidth still reports the true
        // width, ten characters of 10.
        var none = new GuiTextField { AutoSizeMode = GuiAutoSize.None, FontSize = 20f };
        none.SetSize(30f, 30f);
        none.Text = "abcdefghij";
        Assert.Equal((30f, 30f), (none.Width, none.Height));
        Assert.Equal(100f, none.TextWidth);
    }

    [Fact]
    public void Shrink_scales_text_that_does_not_fit_and_letter_and_line_spacing_widen_it()
    {
        var renderer = new DrawRecorder();
        using var stage = new GuiTestStage(backend: renderer);
        // Eight characters need 80 but have 40, so the font is drawn at half its size, 10.
        var shrink = new GuiTextField { AutoSizeMode = GuiAutoSize.Shrink, FontSize = 20f, Text = "abcdefgh" };
        shrink.SetSize(40f, 20f);
        stage.Stage.AddChild(shrink);
        stage.Frames(1);
        Assert.Equal(10f, renderer.Texts.Single().Size);

        // Letter spacing counts after the last character as well, 2 times (10 + 2) = 24, while
        // line spacing counts between lines, 20 + 5 + 20 = 45.
        var spaced = new GuiTextField { FontSize = 20f, TextFormat = new GuiTextFormat { Size = 20f, LetterSpacing = 2f, LineSpacing = 5f }, Text = "ab\ncd" };
        Assert.Equal((24f, 45f), (spaced.Width, spaced.Height));
    }

    [Fact]
    public void Styles_draw_outline_shadow_bold_and_underline()
    {
        var renderer = new DrawRecorder();
        using var stage = new GuiTestStage(backend: renderer);
        var field = new GuiRichTextField
        {
            TextFormat = new GuiTextFormat { Size = 20f, OutlineSize = 2f, ShadowOffset = new Vector2(3f, 3f), Color = Color.White },
            Text = "a[b]b[/b][u]c[/u]",
        };
        stage.Stage.AddChild(field);
        stage.Frames(1);

        // Each run: shadow, eight outline strokes, the text; bold adds a second stroke of each.
        Assert.Equal(10 + 20 + 10, renderer.Texts.Count);
        // The shadow is the run's own text drawn again at the shadow offset and partly
        // transparent.
        Assert.Contains(renderer.Texts, t => t.Text == "a" && t.Position == new Vector2(3f, 3f) && t.Color.A < 1f);
        // "b" starts at 10, after the one character before it. Bold is made by a second stroke one
        // unit to the right. The colour filter leaves out shadow and outline strokes.
        Assert.Equal([10f, 11f], renderer.Texts.Where(t => t.Text == "b" && t.Color == Color.White).Select(t => t.Position.X));
        // The underline is the one thing drawn as a rectangle. It belongs to "c", which starts at
        // x = 20, and lies in the lowest quarter of the line of 20.
        Assert.Single(renderer.Rects);
        Assert.True(renderer.Rects[0].Y > 15f && renderer.Rects[0].X >= 20f);
    }

    [Fact]
    public void Rich_text_links_dispatch_their_target_and_pictures_sit_in_the_line()
    {
        using var stage = new GuiTestStage();
        var field = new GuiRichTextField { FontSize = 20f, Text = "ab[img]ui://tst8pk01i0[/img][url=shop]cd[/url]" };
        stage.Stage.AddChild(field);
        stage.Frames(1);
        var layout = field.Layout;
        // The picture is a run of its own, 16 wide, so it pushes the linked text from 20 to 36.
        Assert.Equal(new[] { (0f, 20f), (20f, 16f), (36f, 20f) }, layout.Runs.Select(r => (r.X, r.Width)));
        Assert.NotNull(layout.Runs[1].Image);
        Assert.Equal(["shop"], field.Links);

        var targets = new List<object?>();
        field.AddEventListener(GuiEvents.Link, c => targets.Add(c.Data));
        var scale = stage.Stage.ContentScaler.ScaleFactor;
        // Taps take global points, so local ones are converted first. x = 40 falls in the linked
        // run, which spans 36 to 56; x = 5 falls in the plain "ab" and must raise no event.
        stage.Tap(field.LocalToGlobal(new Vector2(40f, 10f)));
        stage.Tap(field.LocalToGlobal(new Vector2(5f, 10f)));
        Assert.Equal(["shop"], targets);
        Assert.True(scale > 0f);
    }

    [Fact]
    public void Bitmap_fonts_of_a_package_draw_pictures_per_character()
    {
        using var stage = new GuiTestStage();
        var atlas = new Texture2D(32, 16);
        // Both glyphs are 8 wide in the texture but advance by 10, and the advance is what the
        // field's width is built from.
        var glyphs = new Dictionary<int, GuiBitmapGlyph>
        {
            ['1'] = new(new GuiPicture(atlas, new RectF(0, 0, 8, 16)), 0f, 0f, 10f),
            ['2'] = new(new GuiPicture(atlas, new RectF(8, 0, 8, 16)), 0f, 0f, 10f),
        };
        // Fonts are registered under a name for the whole process, so the finally block takes this
        // one out again for the tests that follow.
        GuiFontManager.RegisterFont(GuiFont.FromGlyphs("digits", glyphs, 16f, 20f));
        try
        {
            var field = new GuiTextField { TextFormat = new GuiTextFormat { Font = "digits", Size = 32f }, Text = "12\n2" };
            // Size 32 is twice the font's 16, so everything doubles: two characters of 10 become
            // 40 and two lines of 20 become 80.
            Assert.Equal((40f, 80f), (field.Width, field.Height));
        }
        finally
        {
            GuiFontManager.UnregisterFont("digits");
        }
    }
}
