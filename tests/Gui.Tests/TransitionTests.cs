/*
 * Checks the transition t0 of the Main component and the value animation of its progress bar,
 * counting frames. A frame is 1/60 s unless told otherwise, so t0 with its 0.5 s takes 30. Main is
 * not added to the stage in these tests; running the stage's frames is enough to move its
 * animations. Completion callbacks raise a counter, which shows both when they come and that they
 * come once.
 */
namespace Orvane.Gui.Tests;

public sealed class TransitionTests
{
    [Fact]
    public void StepsReachTheirValuesAtTheirFrameTimesAndCompletionComesOnce()
    {
        using var stage = new GuiTestStage();
        var main = (GuiComponent)stage.Package!.CreateObject("Main");
        var pic = main.GetChild("pic")!;
        var t0 = main.GetTransition("t0")!;
        var completed = 0;
        Assert.Equal(0.5f, t0.Length);

        t0.Play(() => completed++);
        // Play applies the starting values at once, before a frame has run.
        Assert.Equal(1f, pic.Alpha);
        stage.Frames(15);
        // After 15 frames, 0.25 s, the fade from 1 to 0 is halfway and the move is at its starting
        // point.
        Assert.Equal(0.5f, pic.Alpha, 3);
        Assert.Equal(100f, pic.X, 3);
        Assert.Equal(200f, pic.Y, 3);

        stage.Frames(7);
        // 22 frames: 0.1167 s into the quad-out move of (300, 300) over 0.25 s.
        var t = (22f / 60f - 0.25f) / 0.25f;
        // Here t is about 0.467 and the eased value about 0.716, so x is near 314.7; a linear move
        // would be at 240.
        var eased = t * (2f - t);
        Assert.Equal(100f + (300f * eased), pic.X, 2);
        Assert.True(t0.IsPlaying);

        // This makes 29 frames, one short of the end; the next one must complete.
        stage.Frames(7);
        Assert.Equal(0, completed);
        stage.Frames(1);
        Assert.Equal(1, completed);
        Assert.False(t0.IsPlaying);
        Assert.Equal(0f, pic.Alpha);
        // The move ended at (400, 500), then the page step applied page 1's state.
        Assert.Equal("1", main.GetController("ctrlState")!.SelectedPageId);
        Assert.Equal((500f, 600f, false), (pic.X, pic.Y, pic.Visible));

        // Frames after the end must not call the callback again.
        stage.Frames(30);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void RepeatsDelaysAndStopsAtTheEnd()
    {
        using var stage = new GuiTestStage();
        var main = (GuiComponent)stage.Package!.CreateObject("Main");
        var pic = main.GetChild("pic")!;
        var t0 = main.GetTransition("t0")!;
        var completed = 0;

        // Two runs after a delay of 0.25 s take 15 + 2 * 30 = 75 frames, and the callback comes
        // after the last run, not after each one.
        t0.Play(2, 0.25f, () => completed++);
        stage.Frames(15);
        Assert.Equal(1f, pic.Alpha, 3);
        stage.Frames(59);
        Assert.Equal(0, completed);
        stage.Frames(1);
        Assert.Equal(1, completed);

        t0.Play(() => completed++);
        stage.Frames(3);
        // A plain Stop jumps to the end values and counts as completion, so the callback runs
        // inside the call.
        t0.Stop();
        Assert.Equal(2, completed);
        Assert.Equal(0f, pic.Alpha);

        t0.Play(() => completed++);
        // Stopped this way it does not complete, neither now nor during the later frames.
        t0.Stop(setToEnd: false);
        stage.Frames(40);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void ValueAnimationsOfProgressBarsEndExactlyAtTheirDuration()
    {
        using var stage = new GuiTestStage();
        var main = (GuiComponent)stage.Package!.CreateObject("Main");
        var bar = (GuiProgressBar)main.GetChild("bar")!;
        var fill = bar.GetChild("bar")!;
        var title = (GuiTextField)bar.GetChild("title")!;
        // The fill is 400 wide at full value, so its width is the share of the maximum times 400.
        Assert.Equal((0f, "0%"), (fill.Width, title.Text));

        bar.Value = 50;
        Assert.Equal((200f, "50%"), (fill.Width, title.Text));
        // A value past the maximum must not push the fill beyond its full width.
        bar.Value = 250;
        Assert.Equal(400f, fill.Width);

        bar.Value = 0;
        var done = 0;
        bar.TweenValue(100, 0.5f).OnComplete(() => done++);
        stage.Frames(15);
        // The value moves linearly: half the duration gives half the range.
        Assert.Equal(50f, bar.Value, 2);
        stage.Frames(14);
        Assert.Equal(0, done);
        stage.Frames(1);
        // The last frame must land on 100 exactly; a remainder from adding up frame times would
        // show in the value or the title.
        Assert.Equal((1, 100f, "100%"), (done, bar.Value, title.Text));
    }

    [Fact]
    public void DisposingTheOwnerStopsItsAnimationsWithoutCompleting()
    {
        using var stage = new GuiTestStage();
        var main = (GuiComponent)stage.Package!.CreateObject("Main");
        var completed = 0;
        main.GetTransition("t0")!.Play(() => completed++);
        ((GuiProgressBar)main.GetChild("bar")!).TweenValue(100, 0.1f).OnComplete(() => completed++);
        main.Dispose();
        // Undisturbed, both would have finished by now: the bar after 6 frames and the transition
        // after 30.
        stage.Frames(40);
        Assert.Equal(0, completed);
        Assert.Throws<ObjectDisposedException>(() => main.GetTransition("t0")!.Play());
    }
}
