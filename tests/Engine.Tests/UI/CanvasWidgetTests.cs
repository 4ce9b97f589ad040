/*
 * Drives the canvas widgets through simulated pointer, wheel and key input and checks their
 * values, events and visible parts. CanvasStage supplies the engine, a screen-sized canvas and
 * boxes placed in screen pixels with y down; its Play runs one frame for each part between bars,
 * so state is read after those frames have passed. Tests build widgets with Add or ScrollList, or
 * from the JSON of Panel. Values set directly on an editor or a component may need one more frame
 * before the pictures and labels that show them are compared. Widget positions read back from
 * transforms have y up.
 */
using System.Numerics;
using Orvane.Engine.UI;

namespace Orvane.Engine.Tests.UI;

public sealed class CanvasWidgetTests : IDisposable
{
    private readonly CanvasStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Box has already given the object a RectTransform and a Picture when the widget is added, so
    /// the widget finds a graphic beside it. The button test relies on this: it reads Target
    /// without having assigned it.
    /// </summary>
    private T Add<T>(string name, float x, float y, float w, float h, SceneObject? parent = null) where T : Component, new()
    {
        var obj = _stage.Box(name, x, y, w, h, parent);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Each case plays its frames on a button covering 100 to 200 both ways and looks at the state
    /// they leave behind. A click needs the press and the release on the button, so the release at
    /// 400,400 counts none.
    /// </summary>
    [Theory]
    // frames as CanvasStage.Play takes them; the look and colour after them, clicks counted
    [InlineData(true, "@500,900", "Normal", 0)]
    [InlineData(true, "@150,150", "Highlighted", 0)]
    [InlineData(true, "P150,150", "Pressed", 0)]
    [InlineData(true, "P150,150 | @400,400", "Normal", 0)] // held but off the button
    [InlineData(true, "P150,150 R150,150", "Highlighted", 1)]
    [InlineData(true, "P150,150 | @400,400 | R400,400", "Normal", 0)]
    [InlineData(false, "P150,150 R150,150", "Disabled", 0)]
    public void A_button_tints_its_picture_by_state_and_clicks_only_when_interactable(bool interactable, string frames, string look, int clicks)
    {
        // The four colours differ, so a tint taken from the wrong state shows up in the colour
        // check below.
        var button = Add<PushButton>("Button", 100, 100, 100, 100);
        (button.NormalColor, button.HighlightedColor, button.PressedColor, button.DisabledColor) = (Color.White, Color.Yellow, Color.Red, Color.Gray);
        button.Interactable = interactable;
        var clicked = 0;
        button.Clicked += () => clicked++;

        _stage.Play(frames);

        Assert.Equal(look, button.Look.ToString());
        // The look has just been checked against the case, so deriving the colour from it tests
        // only that the picture follows the look.
        var expected = button.Look switch { PressLook.Highlighted => Color.Yellow, PressLook.Pressed => Color.Red, PressLook.Disabled => Color.Gray, _ => Color.White };
        Assert.Equal(expected, button.Target!.Color);
        Assert.Equal(clicks, clicked);
    }

    /// <summary>
    /// Each letter in the clicks is one full tap in a frame of its own. The events column fixes the
    /// order as well: for "a b" the old member reports False before the new one reports True.
    /// </summary>
    [Theory]
    // clicks on boxes a, b, c (at x 50, 150, 250); "+" on, "-" off
    [InlineData(false, "", "a- b- c-", "")]
    [InlineData(false, "a", "a+ b- c-", "a:True")]
    [InlineData(false, "a b", "a- b+ c-", "a:True a:False b:True")]
    [InlineData(false, "a a", "a+ b- c-", "a:True")] // the last one on stays on
    [InlineData(true, "a a", "a- b- c-", "a:True a:False")]
    [InlineData(true, "c b b", "a- b- c-", "c:True c:False b:True b:False")]
    public void A_check_group_keeps_one_member_on_unless_it_allows_all_off(bool allowAllOff, string clicks, string expected, string events)
    {
        var holder = _stage.Box("Group", 0, 0, 300, 100);
        var group = holder.AddComponent<CheckGroup>();
        group.AllowAllOff = allowAllOff;
        var boxes = new Dictionary<string, CheckBox>();
        var seen = new List<string>();
        foreach (var (name, x) in new[] { ("a", 0f), ("b", 100f), ("c", 200f) })
        {
            var box = Add<CheckBox>(name, x, 0, 100, 100, holder);
            var mark = _stage.Box(name + "Mark", x + 25, 25, 50, 50, box.SceneObject).GetComponent<Picture>()!;
            // The mark covers the middle of its box, where the taps land, for example x 25 to 75
            // for a tap at 50. Kept out of hit testing, it leaves the box itself as the topmost
            // hit.
            mark.RaycastTarget = false;
            box.Mark = mark;
            box.Group = group;
            // Subscribed after the group is set, so the list holds what the taps cause and nothing
            // from the setup.
            box.ValueChanged += on => seen.Add($"{name}:{on}");
            boxes[name] = box;
        }
        foreach (var click in clicks.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Aims at the middle of the box: 'c' gives 50 + 2 * 100 = 250, inside 200 to 300.
            var x = 50 + ((click[0] - 'a') * 100);
            _stage.Play($"P{x},50 R{x},50");
        }

        Assert.Equal(expected, string.Join(' ', boxes.Select(b => b.Key + (b.Value.IsOn ? "+" : "-"))));
        Assert.All(boxes.Values, b => Assert.Equal(b.IsOn, b.Mark!.Enabled));
        Assert.Equal(events, string.Join(' ', seen));
        // With every box off, FirstOrDefault gives null, and the group's Current must then be null
        // too.
        Assert.Equal(boxes.Values.FirstOrDefault(b => b.IsOn), group.Current);
    }

    /// <summary>
    /// The value follows the share of the track before the press. At x 200 that is (200 - 100) /
    /// 400 = 0.25, so 2.5 of 10, or 7.5 when the direction is reversed. At x 210 it is 2.75, which
    /// whole numbers round to 3. Along y, 110 lies a quarter down from the top.
    /// </summary>
    [Theory]
    // a track from x 100 to 500 and y 100 to 140; press at (x, 110) (and optionally drag to x2); the value after
    [InlineData(0f, 10f, false, SlideDirection.LeftToRight, 200f, null, 2.5f)]
    [InlineData(0f, 10f, true, SlideDirection.LeftToRight, 210f, null, 3f)]
    [InlineData(0f, 10f, false, SlideDirection.RightToLeft, 200f, null, 7.5f)]
    [InlineData(-1f, 1f, false, SlideDirection.LeftToRight, 300f, 500f, 1f)]
    [InlineData(0f, 100f, false, SlideDirection.LeftToRight, 300f, 0f, 0f)] // dragged past the start: clamped
    [InlineData(0f, 10f, false, SlideDirection.BottomToTop, 200f, null, 7.5f)] // along y: the press is three quarters up the track
    [InlineData(0f, 10f, false, SlideDirection.TopToBottom, 200f, null, 2.5f)]
    public void A_slider_takes_its_value_from_presses_and_drags_on_its_track(float min, float max, bool whole, SlideDirection direction, float x, float? dragTo, float expected)
    {
        var slider = Add<ValueSlider>("Slider", 100, 100, 400, 40);
        var fill = _stage.Box("Fill", 100, 100, 400, 40, slider.SceneObject).GetComponent<RectTransform>()!;
        // The fill lies over the whole track, so it is taken out of hit testing to let presses
        // land on the slider.
        fill.GetComponent<Picture>()!.RaycastTarget = false;
        (slider.Min, slider.Max, slider.WholeNumbers, slider.Direction, slider.Fill) = (min, max, whole, direction, fill);
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;

        // A drag visits the halfway point before its end, so 300 to 500 passes 400 and the value
        // moves in steps. Without dragTo, press and release share one frame.
        _stage.Play(dragTo is { } to ? $"P{x},110 | @{(x + to) / 2},110 | @{to},110 | R{to},110" : $"P{x},110 R{x},110");

        Assert.Equal(expected, slider.Value, 3);
        // The last change reported must be the final value. The drag to 0 still has changes to
        // report, because its press at 300 first moves the value to 50.
        Assert.Equal(expected, changes[^1], 3);
        var t = slider.NormalizedValue;
        // The fill reaches from the track's starting end to the value. Right to left at 7.5 of 10
        // gives t = 0.75, so it spans 0.25 to 1. Anchors count y upwards, so top to bottom also
        // fills from the 1 end.
        var (from, upTo) = direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom ? (1f - t, 1f) : (0f, t);
        var across = direction is SlideDirection.LeftToRight or SlideDirection.RightToLeft;
        Assert.Equal(across ? new Vector2(from, 0f) : new Vector2(0f, from), fill.AnchorMin);
        Assert.Equal(across ? new Vector2(upTo, 1f) : new Vector2(1f, upTo), fill.AnchorMax);
    }

    [Fact]
    public void A_slider_clamps_values_set_in_code_and_refuses_what_is_not_a_number()
    {
        var slider = Add<ValueSlider>("Slider", 100, 100, 400, 40);
        (slider.Min, slider.Max) = (5f, 8f);
        slider.Value = 100f;
        Assert.Equal(8f, slider.Value);
        slider.WholeNumbers = true;
        slider.Value = 6.6f;
        Assert.Equal(7f, slider.Value);
        slider.Max = 6f;
        // Lowering Max below the current 7 pulls the value down at once, with no new assignment to
        // Value.
        Assert.Equal(6f, slider.Value);
        // NaN has no place in any range and cannot be clamped into one, so the setter must throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => slider.Value = float.NaN);
    }

    [Fact]
    public void A_text_entry_edits_on_the_shared_editor_with_a_caret_a_selection_a_placeholder_and_its_events()
    {
        var entry = Add<TextEntry>("Entry", 100, 100, 300, 50);
        var label = _stage.Box("Text", 100, 100, 300, 50, entry.SceneObject);
        // Box puts a Picture on every object; it is disabled here so that only the label shows.
        label.GetComponent<Picture>()!.Enabled = false;
        var text = label.AddComponent<Label>();
        text.RaycastTarget = false;
        var hint = _stage.Box("Hint", 100, 100, 300, 50, entry.SceneObject);
        hint.GetComponent<Picture>()!.Enabled = false;
        var placeholder = hint.AddComponent<Label>();
        placeholder.Text = "名字";
        (entry.TextLabel, entry.Placeholder, entry.MaxLength) = (text, placeholder, 6);
        var changes = new List<string>();
        var submitted = new List<string>();
        entry.Changed += changes.Add;
        entry.Submitted += submitted.Add;
        // One frame lets the entry work out whether its placeholder should show before that is
        // checked.
        _stage.Engine.Frames(1);
        Assert.True(placeholder.Enabled);

        _stage.Play("P200,125 R200,125");
        Assert.True(entry.IsFocused);
        _stage.Keys("ab中文");
        Assert.Equal("ab中文", text.Text);
        Assert.False(placeholder.Enabled);
        var caret = text.SceneObject.Transform.Find("Caret")!.SceneObject.GetComponent<RectTransform>()!;
        var caretAtEnd = caret.Transform.LocalPosition.X;
        _stage.Keys("", Key.Left, Key.Left);
        Assert.True(caret.Transform.LocalPosition.X < caretAtEnd, "the caret moves back with the arrow keys");
        // Four characters are there already, so two of the three typed fit, and they go in at the
        // caret, which two Left presses moved between "ab" and "中文".
        _stage.Keys("xyz"); // cut to the six characters allowed
        Assert.Equal("abxy中文", entry.Text);

        // an input method's composition shows at the caret (after "ab") until it is committed as typed text
        _stage.Keys("", Key.Backspace, Key.Backspace);
        // The composing letters appear in the label only. entry.Text stays as it was and no change
        // is reported, which the list of changes at the end confirms.
        _stage.Compose("zhong");
        Assert.Equal("abzhong中文", text.Text);
        Assert.Equal("ab中文", entry.Text);
        // The commit adds two characters to four and so just fills the allowed six.
        _stage.Compose("", "中文");
        Assert.Equal("ab中文中文", text.Text);
        _stage.Keys("", Key.Home);
        Assert.Equal(text.RectTransform.Rect.XMin, caret.Transform.LocalPosition.X, 1);
        _stage.Play("P103,125 | @250,125 | R250,125"); // a drag from the start selects
        Assert.Equal((0, true), (entry.Editor.SelectionStart, entry.Editor.HasSelection));
        // Set through the editor rather than by input, so a frame must run before the Selection
        // picture shows it.
        entry.Editor.SetSelection(0, 2);
        _stage.Engine.Frames(1);
        var selection = text.SceneObject.Transform.Find("Selection")!.SceneObject.GetComponent<Picture>()!;
        Assert.True(selection.Enabled);
        Assert.True(selection.RectTransform.Size.X > 0f);
        _stage.Keys("", Key.Backspace);
        Assert.Equal("中文中文", entry.Text);

        entry.Password = true;
        _stage.Engine.Frames(1);
        // Masking changes what the label shows, four mask characters for four typed ones, but not
        // the text: Enter still submits the real characters.
        Assert.Equal(new string(entry.Editor.PasswordChar, 4), text.Text);
        _stage.Keys("", Key.Enter);
        Assert.Equal(["中文中文"], submitted);
        Assert.False(entry.IsFocused);
        // Text typed in one frame is one change, while two Backspace presses in one frame are two.
        // Moving the caret, selecting, composing, masking and submitting report none.
        Assert.Equal(["ab中文", "abxy中文", "abx中文", "ab中文", "ab中文中文", "中文中文"], changes);

        _stage.Play("P200,125 R200,125 | P500,900 R500,900");
        Assert.False(entry.IsFocused); // a press elsewhere ends the editing
        Assert.False(text.SceneObject.Transform.Find("Caret")!.SceneObject.GetComponent<Picture>()!.Enabled);
    }

    [Fact]
    public void A_single_line_entry_scrolls_its_text_to_keep_the_caret_inside_and_cuts_it_to_its_rectangle()
    {
        var entry = Add<TextEntry>("Entry", 100, 100, 120, 50);
        var text = _stage.Box("Text", 100, 100, 120, 50, entry.SceneObject).AddComponent<Label>();
        text.SceneObject.GetComponent<Picture>()!.Enabled = false;
        (text.RaycastTarget, entry.TextLabel) = (false, text);
        var bounds = entry.SceneObject.GetComponent<RectTransform>()!.Rect;
        // The caret is a child of the label and the label a child of the entry, so adding both
        // local positions gives the caret's x in the entry's own space, where bounds is measured
        // too.
        float CaretInEntry() => text.Transform.LocalPosition.X + text.SceneObject.Transform.Find("Caret")!.LocalPosition.X;
        _stage.Play("P150,125 R150,125");

        foreach (var typed in new[] { "abcdefghij", "klmnopqrstuvwxyz", "0123456789" })
        {
            _stage.Keys(typed);
            Assert.InRange(CaretInEntry(), bounds.XMin, bounds.XMax);
        }
        Assert.True(text.Transform.LocalPosition.X < 0f, "the text did not scroll");
        // The test adds no ClipArea; the entry has to bring its own to cut off the scrolled text.
        Assert.NotNull(entry.SceneObject.GetComponent<ClipArea>());
        // The entry ends at x 220, so the press is 5 pixels inside it. The caret may land before
        // or after the last character, hence the range of two positions.
        _stage.Play("P215,125 R215,125"); // a press at the right edge finds the end of the text shown there
        Assert.InRange(entry.Editor.Caret, entry.Text.Length - 1, entry.Text.Length);

        _stage.Keys("", Key.Home);
        Assert.Equal(bounds.XMin, CaretInEntry(), 1);
        // From the start of the text, Shift with End selects all of it, and the Backspace below
        // deletes it in one go. The label must then return to x 0 instead of staying scrolled.
        _stage.KeysWith(Key.LeftShift, Key.End);
        _stage.Keys("", Key.Backspace);
        Assert.Equal((0f, ""), (text.Transform.LocalPosition.X, entry.Text)); // nothing left to scroll
    }

    [Fact]
    public void A_text_entry_of_many_lines_breaks_lines_moves_between_them_and_selects_across_them()
    {
        var entry = Add<TextEntry>("Entry", 100, 100, 300, 200);
        var text = _stage.Box("Text", 100, 100, 300, 200, entry.SceneObject).AddComponent<Label>();
        text.SceneObject.GetComponent<Picture>()!.Enabled = false;
        (text.RaycastTarget, entry.TextLabel, entry.Multiline) = (false, text, true);
        var submitted = new List<string>();
        entry.Submitted += submitted.Add;
        _stage.Play("P200,150 R200,150");
        _stage.Keys("ab");
        _stage.Keys("", Key.Enter);
        _stage.Keys("cd");
        // Enter has added a line break instead of submitting. Caret positions count that break: 2
        // is the end of "ab", 3 the start of "cd" and 5 the end of the text.
        Assert.Equal("ab\ncd", entry.Text);

        var caret = text.SceneObject.Transform.Find("Caret")!;
        var lowY = caret.LocalPosition.Y;
        _stage.Keys("", Key.Up);
        Assert.Equal(2, entry.Editor.Caret); // straight up: the end of "ab"
        Assert.True(caret.LocalPosition.Y > lowY, "the caret goes up a line");

        _stage.Keys("", Key.Down);
        Assert.Equal(5, entry.Editor.Caret);
        // The entry starts at y 100, so 104 falls in its first line, and x 250 lies far right of
        // the two letters.
        _stage.Play("P250,104 R250,104"); // the first line, right of its end
        Assert.Equal(2, entry.Editor.Caret);
        entry.Editor.SelectAll();
        _stage.Engine.Frames(1);
        // Each selected line has a Selection picture of its own. Find would return one object, so
        // the children are listed, and only the enabled ones count as bands.
        var bands = Enumerable.Range(0, text.Transform.ChildCount).Select(text.Transform.GetChild)
            .Where(t => t.SceneObject.Name == "Selection" && t.SceneObject.GetComponent<Picture>()!.Enabled).ToList();
        Assert.Equal(2, bands.Count);
        Assert.NotEqual(bands[0].LocalPosition.Y, bands[1].LocalPosition.Y);

        // In an entry of many lines plain Enter is taken by line breaks, so submitting needs
        // Control. The selected text must come through it unchanged.
        _stage.KeysWith(Key.LeftControl, Key.Enter);
        Assert.Equal(["ab\ncd"], submitted);
    }

    // A 300 × 300 viewport at (100, 100) over a 300 × 900 content list with a button at its top.
    private (ScrollArea Area, PushButton Button) ScrollList(Action<SceneObject>? fillContent = null)
    {
        var viewport = _stage.Box("Viewport", 100, 100, 300, 300);
        viewport.AddComponent<ClipArea>();
        var content = _stage.Box("Content", 100, 100, 300, 900, viewport);
        var button = Add<PushButton>("Row", 100, 100, 300, 100, content);
        // Runs after the button is made, so whatever it adds to the content is a later sibling and
        // is hit above the button.
        fillContent?.Invoke(content);
        var track = _stage.Box("Track", 390, 100, 10, 300, viewport);
        var thumb = _stage.Box("Thumb", 390, 100, 10, 300, track).GetComponent<RectTransform>()!;
        var area = viewport.AddComponent<ScrollArea>();
        (area.Content, area.Horizontal, area.VerticalThumb) = (content.GetComponent<RectTransform>(), false, thumb);
        _stage.Engine.Frames(1);
        return (area, button);
    }

    [Fact]
    public void A_scroll_area_follows_a_drag_keeps_moving_after_a_flick_and_springs_back_from_past_an_edge()
    {
        var (area, button) = ScrollList();
        var clicks = 0;
        button.Clicked += () => clicks++;
        // The range is the content's size less the view's: 900 - 300 = 600 down, and nothing
        // across because Horizontal is off.
        Assert.Equal(new Vector2(0f, 600f), area.Range);

        // a slow drag up by 100: the content follows, the button under the press gets no click
        _stage.Play("P200,350 | @200,330 | @200,300 | @200,280 | @200,250");
        Assert.Equal(100f, area.Position.Y, 1);
        // Holding still for some frames before letting go lets the drag's speed die away, so the
        // release leaves the list resting. The flick further down releases while moving and
        // coasts.
        _stage.Engine.Frames(10);
        _stage.Play("R200,250");
        Assert.Equal(ScrollMotionState.Resting, area.State);
        Assert.Equal(0, clicks);

        // a flick up: it coasts after the release and comes to rest further on, inside the range
        _stage.Play("P200,350 | @200,310 | @200,270 | R200,230");
        Assert.Equal(ScrollMotionState.Coasting, area.State);
        var atRelease = area.Position.Y;
        _stage.Play("P200,150 R200,150"); // a tap on the coasting list stops it and is no click
        Assert.Equal((ScrollMotionState.Resting, 0), (area.State, clicks));
        // The frame that carries the tap also moves the list on, so it stops at least 1 past where
        // the release left it.
        Assert.InRange(area.Position.Y, atRelease + 1f, 600f);
        area.ScrollTo(new Vector2(0f, 100f));
        _stage.Play("P200,350 | @200,310 | @200,270 | R200,230");
        _stage.Engine.Frames(120);
        Assert.InRange(area.Position.Y, 101f, 600f);
        Assert.Equal(ScrollMotionState.Resting, area.State);

        // pulled down past the top: half pace, then back to 0
        area.ScrollTo(Vector2.Zero);
        _stage.Play("P200,150 | @200,200 | @200,250 | R200,250");
        // The pointer went down by 100 with the list already at its top, so the overshoot is half
        // of that, as a negative position.
        Assert.Equal(-50f, area.Position.Y, 1);
        _stage.Engine.Frames(40);
        Assert.Equal(0f, area.Position.Y);
        var content = area.Content!;
        Assert.Equal(0f, content.AnchoredPosition.Y);

        // the thumb shows the third in view
        area.ScrollTo(new Vector2(0f, 300f));
        // At 300 the view shows 300 to 600 of 900. Measured upwards as anchors are, that is 1 -
        // 600/900 to 1 - 300/900, the middle third of the track. The comparer absorbs float
        // rounding.
        Assert.Equal((1f / 3f, 2f / 3f), (area.VerticalThumb!.AnchorMin.Y, area.VerticalThumb.AnchorMax.Y), new Approx());
        area.ScrollTo(Vector2.Zero);

        // the wheel scrolls by its step, animated; a tap on the button still clicks it
        _stage.Wheel(new Vector2(200, 200), -2f);
        // The wheel's scroll is animated, so frames must pass before the position is compared with
        // two full steps.
        _stage.Engine.Frames(30);
        Assert.Equal(2 * area.WheelStep, area.Position.Y, 1);
        Assert.Equal(area.Position.Y, content.AnchoredPosition.Y, 1);
        area.ScrollTo(Vector2.Zero);
        _stage.Play("P200,150 R200,150");
        // This is the first click of the whole test; the drags, flicks and the tap that stopped
        // the list added none.
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Both cases stray a few pixels across their main direction, so the area must be chosen by the
    /// larger movement. The row moves by the full 100. The list is pulled down from its top and
    /// moves at half pace, to -50.
    /// </summary>
    [Theory]
    // a row across (inside the list down) scrolls with a drag across; a drag down goes to the list
    [InlineData("P200,150 | @180,152 | @140,154 | @100,156 | R100,156", 100f, 0f)]
    [InlineData("P200,150 | @202,170 | @204,210 | @206,250 | R206,250", 0f, -50f)]
    public void A_drag_goes_to_the_scroll_area_that_scrolls_along_it(string frames, float rowX, float listY)
    {
        ScrollArea? row = null;
        // The callback runs inside ScrollList, so row is assigned by the time the call returns.
        // The row view covers the button at the top of the list, and the drags start on it.
        var (list, _) = ScrollList(content =>
        {
            var rowView = _stage.Box("RowView", 100, 100, 300, 100, content);
            var rowContent = _stage.Box("RowContent", 100, 100, 900, 100, rowView);
            row = rowView.AddComponent<ScrollArea>();
            (row.Content, row.Vertical) = (rowContent.GetComponent<RectTransform>(), false);
        });

        _stage.Play(frames);

        Assert.Equal((rowX, listY), (row!.Position.X, list.Position.Y), new Approx(1f));
    }

    [Fact]
    public void An_idle_canvas_of_widgets_allocates_nothing_per_frame()
    {
        ScrollList();
        Add<PushButton>("Button", 420, 100, 100, 50);
        Add<CheckBox>("Check", 420, 200, 50, 50);
        Add<ValueSlider>("Slider", 420, 300, 100, 20);
        var entry = Add<TextEntry>("Entry", 420, 400, 100, 40);
        var label = _stage.Box("Text", 420, 400, 100, 40, entry.SceneObject).AddComponent<Label>();
        entry.TextLabel = label;
        entry.Text = "idle";
        _stage.Play("@200,200");
        // The first frames may still build meshes and layouts; they run before the counter is read
        // so that only idle frames are measured. The counter covers the current thread alone.
        _stage.Engine.Frames(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _stage.Engine.Frames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static string Ui(string type, string fields = "") => $$"""{ "type": "Orvane.Engine.UI.{{type}}, Orvane.Engine", "fields": { {{fields}} } }""";

    /// <summary>
    /// No anchors are given, so the position counts from the parent's centre with y up. On the 540
    /// × 960 panel, (-170, 380) puts a centre at screen pixel (270 - 170, 480 - 380) = (100, 100).
    /// </summary>
    private static string Rect(float x, float y, float w, float h) =>
        $$"""{ "type": "Orvane.Engine.RectTransform, Orvane.Engine", "fields": { "SizeDelta": [{{w}}, {{h}}], "AnchoredPosition": [{{x}}, {{y}}] } }""";

    // A panel with a button, two checks in a group, a slider with a fill, a text entry and a scroll area; pictures everywhere.
    private static string Panel(string buttonFields = "\"Target\": \"button/face\"", string areaFields = "\"Content\": \"area/content\", \"Horizontal\": false") => $$"""
        { "name": "panel", "components": [ {{Rect(0, 0, 540, 960)}}, {{Ui("CheckGroup")}} ],
          "children": [
            { "name": "button", "components": [ {{Rect(-170, 380, 100, 100)}}, {{Ui("Picture")}}, {{Ui("PushButton", buttonFields)}} ],
              "children": [ { "name": "face", "components": [ {{Rect(0, 0, 80, 80)}}, {{Ui("Picture", "\"RaycastTarget\": false")}} ] } ] },
            { "name": "a", "components": [ {{Rect(0, 380, 50, 50)}}, {{Ui("Picture")}}, {{Ui("CheckBox", "\"Group\": \"\", \"IsOn\": true")}} ] },
            { "name": "b", "components": [ {{Rect(100, 380, 50, 50)}}, {{Ui("Picture")}}, {{Ui("CheckBox", "\"Group\": \"\"")}} ] },
            { "name": "slider", "components": [ {{Rect(0, 200, 400, 40)}}, {{Ui("Picture")}}, {{Ui("ValueSlider", "\"Max\": 4, \"WholeNumbers\": true, \"Fill\": \"slider/fill\"")}} ],
              "children": [ { "name": "fill", "components": [ {{Rect(0, 0, 0, 0)}}, {{Ui("Picture", "\"RaycastTarget\": false")}} ] } ] },
            { "name": "entry", "components": [ {{Rect(0, 0, 300, 50)}}, {{Ui("Picture")}}, {{Ui("TextEntry", "\"TextLabel\": \"entry/text\", \"MaxLength\": 3")}} ],
              "children": [ { "name": "text", "components": [ {{Rect(0, 0, 300, 50)}}, {{Ui("Label", "\"RaycastTarget\": false")}} ] } ] },
            { "name": "area", "components": [ {{Rect(0, -300, 200, 200)}}, {{Ui("Picture")}}, {{Ui("ClipArea")}}, {{Ui("ScrollArea", areaFields)}} ],
              "children": [ { "name": "content", "components": [ {{Rect(0, 0, 200, 600)}}, {{Ui("Picture")}} ] } ] } ] }
        """;

    /// <summary>
    /// References in the JSON are paths from the root, and the empty path in "Group" is the root
    /// itself. After copying, each must lead to the copy's own object, which is why the checks
    /// compare with what is found under copy.
    /// </summary>
    [Fact]
    public void Scene_json_describes_the_widgets_and_their_parts_and_copies_point_into_themselves()
    {
        var template = SceneObjectJson.CreateTemplate(Panel(), "panel.json");
        var copy = SceneObject.Instantiate(template);
        // The panel is as large as the canvas and centred on it, so the offsets in the JSON
        // convert straight to the pixels pressed below.
        copy.Transform.SetParent(_stage.Canvas.Transform, keepWorldPosition: false);
        _stage.Engine.Frames(1);

        var button = copy.Transform.Find("button")!.SceneObject.GetComponent<PushButton>()!;
        Assert.Same(copy.Transform.Find("button/face")!.SceneObject.GetComponent<Picture>(), button.Target);
        var clicks = 0;
        button.Clicked += () => clicks++;
        _stage.Play("P100,100 R100,100"); // the button covers 50..150
        Assert.Equal(1, clicks);

        var a = copy.Transform.Find("a")!.SceneObject.GetComponent<CheckBox>()!;
        var b = copy.Transform.Find("b")!.SceneObject.GetComponent<CheckBox>()!;
        Assert.Same(copy.GetComponent<CheckGroup>(), a.Group);
        _stage.Play("P370,100 R370,100");
        // The press lands on b at x 270 + 100 = 370. Turning b on turns a off, which shows that
        // both found the same group.
        Assert.Equal((false, true), (a.IsOn, b.IsOn));

        var slider = copy.Transform.Find("slider")!.SceneObject.GetComponent<ValueSlider>()!;
        _stage.Play("P400,280 R400,280"); // three quarters along 70..470
        // The press is (400 - 70) / 400 = 0.825 along, or 3.3 of 4, rounded to 3. The fill follows
        // the rounded value, so its anchor is 0.75 and not 0.825.
        Assert.Equal(3f, slider.Value);
        Assert.Equal(0.75f, slider.Fill!.AnchorMax.X);

        var entry = copy.Transform.Find("entry")!.SceneObject.GetComponent<TextEntry>()!;
        _stage.Play("P270,480 R270,480");
        _stage.Keys("abcd");
        Assert.Equal("abc", entry.TextLabel!.Text);

        var area = copy.Transform.Find("area")!.SceneObject.GetComponent<ScrollArea>()!;
        Assert.Equal(new Vector2(0f, 400f), area.Range);
    }

    /// <summary>
    /// The cases are a path that leads nowhere, a wrong type in a second field after a valid
    /// Target, and a number in place of a path. Each must fail in CreateTemplate with the faulty
    /// field named.
    /// </summary>
    [Theory]
    [InlineData("\"Target\": \"button/nothing\"", "field 'Target': no object at 'button/nothing'")]
    [InlineData("\"Target\": \"button\", \"Interactable\": 3", "field 'Interactable'")]
    [InlineData("\"Target\": 7", "field 'Target': expected a path of child names to Widget, found a number")]
    public void Faulty_widget_fields_name_the_object_and_the_field(string buttonFields, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => SceneObjectJson.CreateTemplate(Panel(buttonFields), "panel.json"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.Contains("object 'panel'/button component Orvane.Engine.UI.PushButton", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Compares pairs by absolute difference, item by item; a difference equal to the tolerance
    /// already counts as unequal.
    /// </summary>
    private sealed class Approx(float tolerance = 1e-4f) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < tolerance && MathF.Abs(a.Item2 - b.Item2) < tolerance;

        /// <summary>
        /// Pairs that are equal within the tolerance can have different bits, so one constant is
        /// the hash that keeps equal pairs on equal codes.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
