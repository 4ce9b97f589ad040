/*
 * Builds the looks gallery from the program's own resources and checks that each feature named in
 * its description reached the created objects. The two files it needs are first copied into the
 * stage's temporary resources. No frame is run, so the text layout, the mask and the relations
 * must be in place as soon as they are asked for.
 */
using Orvane.Gui.Packages;

namespace Orvane.Gui.Tests;

public sealed class LooksPackageTests
{
    [Fact]
    public void The_looks_gallery_package_builds_with_its_formats_filters_mask_font_and_relations()
    {
        using var stage = new GuiTestStage(loadPackage: false);
        var repo = Path.Combine(WindowDrawingTests.FontPath(), "..", "..", "Resources", "fui");
        // The stage copies just the test content, so the description and the atlas image have to
        // be brought in together.
        foreach (var file in new[] { "Looks.json", "Battle_atlas0.png" })
        {
            File.Copy(Path.Combine(repo, file), Path.Combine(stage.AssetsDirectory, "Resources", "fui", file));
        }

        var view = (GuiComponent)GuiPackage.AddPackage("fui/Looks").CreateObject("Looks");

        Assert.True(view.GetChild<GuiTextField>("bold")!.TextFormat is { Bold: true, Italic: true });
        Assert.Equal(3f, view.GetChild<GuiTextField>("outlined")!.TextFormat.OutlineSize);
        Assert.Equal(GuiAutoSize.Shrink, view.GetChild<GuiTextField>("shrunk")!.AutoSizeMode);
        Assert.Equal(["shop"], view.GetChild<GuiRichTextField>("rich")!.Links);
        Assert.Contains(view.GetChild<GuiRichTextField>("rich")!.Layout.Runs, r => r.Image is not null);
        Assert.True(view.GetChild<GuiTextField>("digits")!.FontItem?.Font?.IsBitmap);
        Assert.IsType<GuiColorFilter>(view.GetChild("grey")!.Filter);
        Assert.IsType<GuiBlurFilter>(view.GetChild("blurred")!.Filter);
        var masked = view.GetChild<GuiComponent>("masked")!;
        Assert.Same(masked.GetChild("window"), masked.Mask);
        var panel = view.GetChild<GuiComponent>("panel")!;
        // Resizing triggers the relations at once: the bar takes the full width of 600 and stays
        // 50 above the bottom, and the badge starts 60 short of the right edge.
        panel.SetSize(600f, 400f);
        Assert.Equal((600f, 350f), (panel.GetChild("bar")!.Width, panel.GetChild("bar")!.Y));
        Assert.Equal(540f, panel.GetChild("badge")!.X);
    }
}
