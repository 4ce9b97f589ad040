/*
 * Holds the frame loop to zero managed allocations once a screen has settled. Each test builds a
 * scene, runs five frames outside the measurement, then compares the thread's allocation counter
 * before and after a longer run. The scenes are a still screen of mixed objects, a set of endless
 * transitions and a focused text input in the middle of editing. Where a scene could fall idle,
 * the test also asserts that it was still active at the end.
 */
using Orvane.Engine;
using Orvane.Gui.Packages;

namespace Orvane.Gui.Tests;

public sealed class FrameAllocationTests
{
    [Fact]
    public void An_idle_screen_of_texts_rich_texts_images_and_buttons_allocates_nothing_per_frame()
    {
        using var stage = new GuiTestStage();
        var screen = new GuiComponent();
        screen.SetSize(1080f, 1920f);
        stage.Stage.AddChild(screen);
        for (var i = 0; i < 40; i++)
        {
            var button = GuiPackage.CreateObject("Test", "Button");
            // Four buttons to a row: number 39 stands at x = 39 % 4 * 220 = 660 and, by integer
            // division, y = 39 / 4 * 90 = 810.
            button.SetXY(i % 4 * 220f, i / 4 * 90f);
            button.SetText("按钮 " + i);
            screen.AddChild(button);
            screen.AddChild(new GuiRichTextField
            {
                TextFormat = new GuiTextFormat { Size = 24f, OutlineSize = 1f, ShadowOffset = new(2f, 2f) },
                Text = $"[color=#ff0000]{i}[/color] [b]gold[/b] [u]link[/u] [img]ui://tst8pk01i0[/img]",
                Y = 1000f + (i * 20f),
            });
            var wrapped = new GuiTextField { AutoSizeMode = GuiAutoSize.Height, WordWrap = true, Text = "a long line of words that wraps 很多汉字也会换行" };
            wrapped.Width = 200f;
            screen.AddChild(wrapped);
            var image = new GuiImage { Picture = GuiPackage.GetItemByUrl("ui://tst8pk01i1")!.Picture, Rotation = i * 9f };
            image.SetSize(32f, 32f);
            screen.AddChild(image);
        }
        stage.Frames(5);

        // The counter covers the current thread alone, which is the one that runs the frames; a
        // single byte allocated there fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        stage.Frames(20);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Frames_of_running_transitions_allocate_nothing()
    {
        using var stage = new GuiTestStage();
        var spinners = new List<GuiTransition>();
        for (var i = 0; i < 8; i++)
        {
            var owner = new GuiComponent();
            owner.SetSize(40f, 40f);
            stage.Stage.AddChild(owner);
            var spin = new GuiTransition(owner, "t0", [new GuiTransitionStep { Property = GuiProperty.Rotation, Duration = 0.5f, From = new GuiValue(0f), To = new GuiValue(360f) }]);
            owner.AddTransition(spin);
            // One turn lasts 0.5 s, or 30 frames of 1/60 s. The 65 frames run here pass two turns,
            // so the measurement includes restarts, and the transition is still playing only
            // because of the -1.
            spin.Play(-1, 0f, null);
            spinners.Add(spin);
        }
        stage.Frames(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        stage.Frames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(spinners, s => Assert.True(s.IsPlaying));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Frames_of_a_focused_many_line_input_with_a_selection_and_a_composition_allocate_nothing()
    {
        using var stage = new GuiTestStage();
        GuiPackage.AddPackage("fui/Widgets");
        var form = (GuiComponent)GuiPackage.CreateObject("Widgets", "Form");
        stage.Stage.AddChild(form);
        var memo = form.GetChild<GuiTextInput>("memo")!;
        memo.RequestFocus();
        stage.Keys("first line\nsecond 第二行 that wraps\nthird", []);
        // Up with Shift held extends a selection from the end of the typed text to the line above.
        stage.Keys("", [Key.Up], Key.LeftShift);
        stage.Compose("ni");
        stage.Frames(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        stage.Frames(40);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Checked after the measured frames: had the selection or the composition ended, the zero
        // would say nothing about drawing them.
        Assert.True(memo.Editor.HasSelection && memo.Editor.IsComposing);
        Assert.Equal(0, allocated);
    }
}
