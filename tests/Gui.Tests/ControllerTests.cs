/*
 * Exercises page switching on controllers. A component built from the test package has its
 * children moved, hidden and reworded as its page changes by index and by name. A button in such a
 * component drives its own controller from the pointer, for which the component must first be on
 * the stage. A bare controller is given page lists that it must refuse.
 */
namespace Orvane.Gui.Tests;

public sealed class ControllerTests
{
    [Fact]
    public void SwitchingPagesAppliesEachChildsStatesAndRestoresItsOwnValues()
    {
        using var stage = new GuiTestStage();
        var main = (GuiComponent)stage.Package!.CreateObject("Main");
        var ctrl = main.GetController("ctrlState")!;
        var pic = main.GetChild("pic")!;
        var msg = (GuiRichTextField)main.GetChild("msg")!;
        var changes = new List<int>();
        ctrl.OnChanged.Add(c => changes.Add((int)c.Data!));

        Assert.Equal((0, "one", "0"), (ctrl.SelectedIndex, ctrl.SelectedPage, ctrl.SelectedPageId));
        Assert.Equal((100f, 200f, true), (pic.X, pic.Y, pic.Visible));

        ctrl.SelectedIndex = 1;
        Assert.Equal((500f, 600f, false), (pic.X, pic.Y, pic.Visible));
        Assert.Equal("Bye", msg.Text);

        // Selecting by name raises the same change event as selecting by index, so this step adds
        // the 0 in the list below.
        ctrl.SelectedPage = "one";
        Assert.Equal((100f, 200f, true), (pic.X, pic.Y, pic.Visible));
        Assert.Equal("Hi [color=#ff0000]red[/color]", msg.Text);
        Assert.Equal([1, 0], changes);
        Assert.Equal(1, ctrl.PreviousIndex);

        // Selecting the page already shown raises no event, so the list stays at [1, 0].
        ctrl.SelectedIndex = 0;
        Assert.Equal([1, 0], changes);
        // The two pages have the indices 0 and 1. A refused index or name leaves the selection as
        // it was.
        Assert.Throws<ArgumentOutOfRangeException>(() => ctrl.SelectedIndex = 2);
        Assert.Throws<ArgumentException>(() => ctrl.SelectedPage = "three");
        Assert.Equal(0, ctrl.SelectedIndex);
    }

    [Fact]
    public void AButtonShowsItsDownPageWhilePressed()
    {
        using var stage = new GuiTestStage();
        var main = (GuiComponent)stage.Package!.CreateObject("Main");
        stage.Stage.AddChild(main);
        var button = (GuiButton)main.GetChild("btnOK")!;
        var bg = (GuiGraph)button.GetChild("bg")!;

        stage.Pointer(new(540, 940), true);
        Assert.Equal("down", button.GetController("button")!.SelectedPage);
        Assert.Equal(Engine.Color.ParseHex("#ffff00"), bg.FillColor);

        // The release lands outside the button, at (10, 10), and must still bring back the up
        // page.
        stage.Pointer(new(10, 10), false);
        Assert.Equal("up", button.GetController("button")!.SelectedPage);
        Assert.Equal(Engine.Color.ParseHex("#00ff00"), bg.FillColor);
    }

    [Fact]
    public void RefusesEmptyAndDuplicatePages()
    {
        Assert.Throws<ArgumentException>(() => new GuiController("c", []));
        // The ids clash although the second arguments differ, and the message has to quote the
        // repeated id.
        var error = Assert.Throws<ArgumentException>(() => new GuiController("c", [new GuiPage("0", "a"), new GuiPage("0", "b")]));
        Assert.Contains("'0'", error.Message, StringComparison.Ordinal);
    }
}
