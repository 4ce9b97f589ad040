/*
 * Tests the slider and the combo box from the Widgets package, both through their properties and
 * through simulated input. Build loads the package, puts its Controls component on a new stage and
 * runs one frame; each test then fetches its widget by name. Change events are collected in lists,
 * so a test can also see when none was raised.
 */
using System.Numerics;
using Orvane.Gui.Packages;

namespace Orvane.Gui.Tests.Widgets;

public sealed class SliderAndComboTests
{
    private static (GuiTestStage Stage, GuiComponent Controls) Build()
    {
        var stage = new GuiTestStage();
        GuiPackage.AddPackage("fui/Widgets");
        var controls = (GuiComponent)GuiPackage.CreateObject("Widgets", "Controls");
        stage.Stage.AddChild(controls);
        stage.Frames(1);
        return (stage, controls);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(50f, 50f, 0.25f)]
    [InlineData(200f, 200f, 1f)]
    [InlineData(-30f, 0f, 0f)]
    [InlineData(250f, 200f, 1f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void SliderValuesAreClampedToTheRangeAndMoveBarAndGrip(float set, float value, float ratio)
    {
        var (stage, controls) = Build();
        using var _ = stage;
        var slider = controls.GetChild<GuiSlider>("slider")!;
        Assert.Equal((0f, 200f, 100f), (slider.Min, slider.Max, slider.Value));
        slider.Value = set;
        Assert.Equal(value, slider.Value);
        // The track is 400 px for the range 0 to 200. Value 50 is ratio 0.25: the bar is 100 wide
        // and the title reads 25%. NaN ends up at the minimum.
        Assert.Equal(MathF.Round(400 * ratio), slider.GetChild("bar")!.Width);
        // The grip's centre sits at 20 + 400 * ratio, and taking off 20, half its width, gives its
        // left edge.
        Assert.Equal(20 + (400 * ratio) - 20, slider.GetChild("grip")!.X);
        Assert.Equal($"{MathF.Round(ratio * 100)}%", ((GuiTextField)slider.GetChild("title")!).Text);
    }

    [Fact]
    public void DraggingTheGripOrClickingTheTrackChangesTheValueWithEvents()
    {
        var (stage, controls) = Build();
        using var _ = stage;
        var slider = controls.GetChild<GuiSlider>("slider")!;
        slider.WholeNumbers = true;
        var changes = new List<float>();
        slider.OnChanged.Add(c => changes.Add((float)c.Data!));
        // The grip's centre is at 20 + 200 (value 100); drag it right by 100 px = 50, then far past the end.
        var grip = slider.LocalToGlobal(new Vector2(220, 20));
        // The press is 5 px off the grip's centre, and that offset must be kept: the value follows
        // the 100 px moved, not the pointer's own place. The button stays down so the next drag
        // carries on from here.
        stage.Drag(grip + new Vector2(5, 0), grip + new Vector2(105, 0), 4, release: false);
        Assert.Equal(150f, slider.Value);
        stage.Drag(grip + new Vector2(105, 0), grip + new Vector2(900, 0), 2);
        Assert.Equal(200f, slider.Value);
        Assert.False(slider.IsDragging);
        // (120 - 20) / 400 of the range of 200 is 50.
        stage.Tap(slider.LocalToGlobal(new Vector2(120, 20)));
        Assert.Equal(50f, slider.Value);
        Assert.Equal(50f, changes[^1]);
        Assert.Contains(150f, changes);
        Assert.All(changes, v => Assert.Equal(MathF.Round(v), v));
        // No value comes twice, so pulling on past the end at 200 raises no further event.
        Assert.Equal(changes.Count, changes.Distinct().Count());
    }

    [Fact]
    public void AComboBoxOpensItsListBelowAndAChoiceSelectsAndCloses()
    {
        var (stage, controls) = Build();
        using var _ = stage;
        var combo = controls.GetChild<GuiComboBox>("combo")!;
        Assert.Equal((1, "上海", "sh"), (combo.SelectedIndex, combo.Title, combo.Value));
        var changes = new List<int>();
        combo.OnChanged.Add(c => changes.Add((int)c.Data!));

        stage.Tap(combo.LocalToGlobal(new Vector2(150, 40)));
        Assert.True(combo.IsPopupShown);
        var list = combo.PopupList!;
        // Three rows of 80 below the combo box, which ends at y 380; the selection shown.
        Assert.Equal(new Vector2(100, 380), list.Parent!.XY);
        Assert.Equal(240f, list.Height);
        Assert.Equal(1, list.SelectedIndex);

        // Item 2 is tapped while 1 is selected, so this is a real change and raises one event with
        // the new index.
        stage.Tap(list.GetItemObject(2)!.LocalToGlobal(new Vector2(10, 10)));
        Assert.False(combo.IsPopupShown);
        Assert.Equal((2, "广州", "gz"), (combo.SelectedIndex, combo.Title, combo.Value));
        Assert.Equal([2], changes);

        // A press elsewhere closes it without a choice; a second click on the box closes it too.
        stage.Tap(combo.LocalToGlobal(new Vector2(150, 40)));
        stage.Tap(new Vector2(900, 1000));
        Assert.False(combo.IsPopupShown);
        stage.Tap(combo.LocalToGlobal(new Vector2(150, 40)));
        stage.Tap(combo.LocalToGlobal(new Vector2(150, 40)));
        Assert.False(combo.IsPopupShown);
        // Still the one event from the choice: opening and closing alone raise nothing.
        Assert.Equal([2], changes);
    }

    [Fact]
    public void AComboBoxNearTheBottomOpensUpwards()
    {
        var (stage, controls) = Build();
        using var _ = stage;
        var combo = controls.GetChild<GuiComboBox>("lowCombo")!;
        combo.OpenPopup();
        // The list is 240 high and only 120 of the 1920 px stage is left below y 1800, so it goes
        // above that line, at 1560.
        Assert.Equal(1800f - 240f, combo.PopupList!.Parent!.Y);
    }
}
