using Orvane.Engine;

namespace Orvane.Gui.Tests;

public sealed class TextAndLoaderTests
{
    public static TheoryData<string, string[]> Markup => new()
    {
        { "plain", ["plain@ffffffff"] },
        { "Hi [color=#ff0000]red[/color]!", ["Hi @ffffffff", "red@ff0000ff", "!@ffffffff"] },
        { "[color=#00ff00]a[color=#0000ff80]b[/color]c[/color]", ["a@00ff00ff", "b@0000ff80", "c@00ff00ff"] },
        { "[color=zz]x[/color]", ["[color=zz]x[/color]@ffffffff"] },
        { "[b]x", ["[b]x@ffffffff"] },
        { "敌人数量：[color=#ff0000]7[/color]", ["敌人数量：@ffffffff", "7@ff0000ff"] },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void RichTextSplitsColourMarkupIntoRuns(string text, string[] runs)
    {
        var lines = GuiRichTextField.Parse(text, Color.White);
        var actual = lines.Single().Select(r => $"{r.Text}@{r.Color.ToHex()[1..].ToLowerInvariant()}");
        Assert.Equal(runs, actual);
    }

    [Fact]
    public void RichTextKeepsLinesAndMeasuresWithoutMarkup()
    {
        using var stage = new GuiTestStage();
        var field = new GuiRichTextField { FontSize = 20, Text = "ab\n[color=#ff0000]cdef[/color]" };
        Assert.Equal(2, GuiRichTextField.Parse(field.Text, Color.White).Count);
        Assert.Equal("ab\ncdef", field.PlainText);
        // The headless renderer measures half the size per narrow character.
        Assert.Equal((40f, 40f), (field.Width, field.Height));
    }

    [Fact]
    public void LoadersShowImagesAndComponentsByUrlAndWarnAboutUnknownOnes()
    {
        using var stage = new GuiTestStage();
        var warnings = new List<string>();
        EngineLog.MessageLogged += OnLog;
        try
        {
            var loader = new GuiLoader { AutoSize = true, Url = "ui://tst8pk01i1" };
            Assert.Equal(new RectF(16, 0, 16, 16), loader.Picture!.Region);
            Assert.Equal((16f, 16f), (loader.Width, loader.Height));

            loader.Url = "ui://tst8pk01b0";
            Assert.Null(loader.Picture);
            Assert.IsType<GuiButton>(loader.Content);
            Assert.Equal((200f, 80f), (loader.Width, loader.Height));
            var button = loader.Content!;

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
        group.Visible = true;
        Assert.Same(member, stage.Stage.HitTestAt(new System.Numerics.Vector2(750, 250)));
    }
}
