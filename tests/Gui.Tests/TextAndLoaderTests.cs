using Orvane.Engine;
using Orvane.Gui.Drawing;

namespace Orvane.Gui.Tests;

public sealed class TextAndLoaderTests
{
    // Runs as text@colour, then b/i/u for the styles, the size when not 20 and the link index.
    public static TheoryData<string, string[]> Markup => new()
    {
        { "plain", ["plain@ffffffff"] },
        { "Hi [color=#ff0000]red[/color]!", ["Hi @ffffffff", "red@ff0000ff", "!@ffffffff"] },
        { "[color=#00ff00]a[color=#0000ff80]b[/color]c[/color]", ["a@00ff00ff", "b@0000ff80", "c@00ff00ff"] },
        { "[color=zz]x[/color]", ["[color=zz]x[/color]@ffffffff"] },
        { "[b]x[/b]y", ["x@ffffffff b", "y@ffffffff"] },
        { "[i][u]x[/u][/i]", ["x@ffffffff iu"] },
        { "[b]x[/i]", ["x[/i]@ffffffff b"] },
        { "[size=40]big[/size][size=-1]no[/size]", ["big@ffffffff 40", "[size=-1]no[/size]@ffffffff"] },
        { "go [url=shop]to the shop[/url] now", ["go @ffffffff", "to the shop@ffffffff u #0", " now@ffffffff"] },
        { "[url]http://a[/url][url=b]c[/url]", ["http://a@ffffffff u #0", "c@ffffffff u #1"] },
        { "[mystery]x", ["[mystery]x@ffffffff"] },
        { "敌人数量：[color=#ff0000]7[/color]", ["敌人数量：@ffffffff", "7@ff0000ff"] },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void RichTextSplitsMarkupIntoStyledRuns(string text, string[] runs)
    {
        // The base style is white, size 20 and without a link, so whatever a run shows beyond that
        // must come from its tags.
        var spans = GuiRichTextField.Parse(text, new GuiSpanStyle(Color.White, 20f, false, false, false, null));
        // Folds each run into one string, so a failing case prints readable text. A bold red run
        // "x" of size 40 would read "x@ff0000ff b 40".
        var actual = spans.Select(r =>
        {
            var s = r.Style;
            var flags = (s.Bold ? "b" : "") + (s.Italic ? "i" : "") + (s.Underline ? "u" : "");
            // Parts equal to the base style are left out. A run outside a link has a negative
            // index, while the first link is #0, hence the test for zero or more.
            var extra = (flags.Length > 0 ? " " + flags : "") + (s.Size != 20f ? " " + s.Size : "") + (s.Link >= 0 ? " #" + s.Link : "");
            return $"{r.Text}@{s.Color.ToHex()[1..].ToLowerInvariant()}{extra}";
        });
        Assert.Equal(runs, actual);
    }

    [Fact]
    public void RichTextKeepsLinesAndMeasuresWithoutMarkup()
    {
        using var stage = new GuiTestStage();
        var field = new GuiRichTextField { FontSize = 20, Text = "ab\n[color=#ff0000]cdef[/color]" };
        // The longer line is "cdef", so the width is 4 times 10 and the height is 2 lines of 20.
        // Counting the tags would make the field far wider.
        Assert.Equal(2, field.Layout.Lines.Count);
        Assert.Equal("ab\ncdef", field.PlainText);
        // The headless renderer measures half the size per narrow character.
        Assert.Equal((40f, 40f), (field.Width, field.Height));
    }

    [Fact]
    public void LoadersShowImagesAndComponentsByUrlAndWarnAboutUnknownOnes()
    {
        using var stage = new GuiTestStage();
        var warnings = new List<string>();
        // The event is static and outlives the test, so the finally block detaches the handler
        // even when an assertion fails; otherwise later warnings would still reach this list.
        EngineLog.MessageLogged += OnLog;
        try
        {
            // With AutoSize the loader takes the size of its picture, here a 16 by 16 region that
            // starts at x = 16 in its texture.
            var loader = new GuiLoader { AutoSize = true, Url = "ui://tst8pk01i1" };
            Assert.Equal(new RectF(16, 0, 16, 16), loader.Picture!.Region);
            Assert.Equal((16f, 16f), (loader.Width, loader.Height));

            // The same loader now gets a component address: the picture must go, a button must
            // become the content and the size must follow it.
            loader.Url = "ui://tst8pk01b0";
            Assert.Null(loader.Picture);
            Assert.IsType<GuiButton>(loader.Content);
            Assert.Equal((200f, 80f), (loader.Width, loader.Height));
            // Kept because loader.Content is null after the next change, and the old button's
            // disposal is still to be checked.
            var button = loader.Content!;

            // An address that resolves to nothing still clears the old content, and disposes it.
            // The failure shows as a logged warning that names the address, not as an exception.
            loader.Url = "ui://tst8pk01zz";
            Assert.True(button.IsDisposed);
            Assert.Null(loader.Content);
            Assert.Contains(warnings, w => w.Contains("ui://tst8pk01zz", StringComparison.Ordinal));

            var fixedSize = new GuiLoader { Fill = GuiLoaderFill.ScaleFree };
            fixedSize.SetSize(64, 32);
            fixedSize.Url = "fui/Test_atlas0";
            Assert.Equal((32f, 16f), (fixedSize.Picture!.Width, fixedSize.Picture.Height));
            Assert.Equal((64f, 32f), (fixedSize.Width, fixedSize.Height));
        }
        finally
        {
            EngineLog.MessageLogged -= OnLog;
        }

        void OnLog(LogLevel level, string text)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(text);
            }
        }
    }

    [Fact]
    public void LabelsAndGroupsForwardToTheirParts()
    {
        using var stage = new GuiTestStage();
        var main = (GuiComponent)stage.Package!.CreateObject("Main");
        var button = (GuiButton)main.GetChild("btnOK")!;
        button.Title = "Go";
        Assert.Equal("Go", button.GetTextField()!.Text);
        button.TitleColor = Color.Red;
        Assert.Equal(Color.Red, button.GetTextField()!.Color);

        var group = (GuiGroup)main.GetChild("grp")!;
        var member = main.GetChild("inGroup")!;
        Assert.Equal([member], group.Members);
        group.Visible = false;
        Assert.Null(stage.Stage.HitTestAt(new System.Numerics.Vector2(750, 250)));
        stage.Stage.AddChild(main);
        // The group has no area of its own in the hit test: what is found at this point is its
        // member, which takes its visibility from the group.
        group.Visible = true;
        Assert.Same(member, stage.Stage.HitTestAt(new System.Numerics.Vector2(750, 250)));
    }
}
