/*
 * Drives a GuiScrollPane with simulated drags, taps and wheel turns, then reads its position, the
 * hit tests or the recorded draw calls. Build puts the same pane of 20 rows on a fresh stage for
 * each test, and the expected numbers all follow from its 400 px view over 2,000 px of content.
 * Input and animation only progress as the stage is stepped, so tests run extra frames before they
 * read a position at rest.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Testing;

namespace Orvane.Gui.Tests.Widgets;

public sealed class ScrollPaneTests
{
    // A 400 x 400 pane at (100, 100) over 20 rows of 400 x 100: 1,600 to scroll.
    private static (GuiTestStage Stage, GuiComponent Pane, List<GuiGraph> Rows) Build(Action<GuiScrollPane>? configure = null, RecordingBackend? backend = null)
    {
        var stage = new GuiTestStage(backend: backend, loadPackage: false);
        var pane = new GuiComponent { Name = "pane" };
        pane.SetSize(400, 400);
        pane.SetXY(100, 100);
        var rows = new List<GuiGraph>();
        for (var i = 0; i < 20; i++)
        {
            var row = new GuiGraph { Name = "row" + i };
            row.SetSize(400, 100);
            row.SetXY(0, i * 100);
            row.DrawRect(0, Color.Clear, Color.White);
            pane.AddChild(row);
            rows.Add(row);
        }
        var scroll = pane.SetScrollPane(GuiScrollType.Vertical);
        // Options are applied before the pane joins the stage, so they already hold in the first
        // frame.
        configure?.Invoke(scroll);
        stage.Stage.AddChild(pane);
        stage.Frames(1);
        return (stage, pane, rows);
    }

    [Fact]
    public void AFlingKeepsMovingAfterTheReleaseAndComesToRestInsideTheContent()
    {
        var (stage, pane, _) = Build();
        // The stage comes out of a tuple, so it is bound again here to have it disposed when the
        // test ends.
        using var _ = stage;
        var scroll = pane.ScrollPane!;
        Assert.Equal(new Vector2(0, 1600), scroll.Overlap);
        stage.Drag(new Vector2(300, 450), new Vector2(300, 150), 5);
        var released = scroll.PosY;
        // The release frame already carries the fling one step on.
        Assert.InRange(released, 300, 370);
        Assert.True(scroll.IsMoving);
        stage.Frames(5);
        Assert.True(scroll.PosY > released + 50, $"inertia moved only to {scroll.PosY}");
        stage.Frames(300);
        Assert.False(scroll.IsMoving);
        Assert.InRange(scroll.PosY, released + 50, 1600);
    }

    [Fact]
    public void APointerHeldStillBeforeTheReleaseLeavesNoFling()
    {
        var (stage, pane, _) = Build();
        using var _ = stage;
        stage.Drag(new Vector2(300, 450), new Vector2(300, 250), 4, release: false);
        // Holding the pointer still for ten steps lets the drag speed die away. Without it the
        // release would start a fling and the position would not stay at the 200 px dragged.
        for (var i = 0; i < 10; i++)
        {
            stage.Pointer(new Vector2(300, 250), true);
        }
        stage.Pointer(new Vector2(300, 250), false);
        var released = pane.ScrollPane!.PosY;
        stage.Frames(30);
        Assert.Equal(released, pane.ScrollPane.PosY);
        Assert.Equal(200f, released, 0.01f);
    }

    [Theory]
    [InlineData(true, -100f)]
    [InlineData(false, 0f)]
    public void PullingPastTheTopStretchesAndSpringsBackOnlyWithBounce(bool bounce, float whilePulled)
    {
        var (stage, pane, _) = Build(s => s.BounceBack = bounce);
        using var _ = stage;
        // The pointer goes 200 px down from the top position. With bounce the content follows at
        // half that distance, to -100; without it the position stays at 0.
        stage.Drag(new Vector2(300, 200), new Vector2(300, 400), 4, release: false);
        Assert.Equal(whilePulled, pane.ScrollPane!.PosY, 0.5f);
        // The two negations cancel out: ChildOffset.Y must equal PosY, sign included.
        Assert.Equal(-pane.ScrollPane.PosY, -pane.ChildOffset.Y);
        stage.Pointer(new Vector2(300, 400), false);
        stage.Frames(60);
        Assert.Equal(0f, pane.ScrollPane.PosY);
        Assert.False(pane.ScrollPane.IsMoving);
    }

    [Fact]
    public void ChildrenAreClippedToThePaneAndHitWhereTheyAreShown()
    {
        var backend = new RecordingBackend(1080, 1920);
        var (stage, pane, rows) = Build(backend: backend);
        using var _ = stage;
        // One renderer call per row, so each row's place can be read.
        pane.ScrollPane!.ScrollBarVisible = false;
        pane.ScrollPane.SetPosY(250, false);
        // Batched or not, every draw of the rows is cut to the pane.
        stage.Frames(1);
        Assert.NotEmpty(backend.Calls);
        Assert.All(backend.Calls, c => Assert.Equal(new RectF(100, 100, 400, 400), c.Clip));
        // Without batching each row makes its own call, so index 2 below is row 2. The 20 calls
        // also show that rows outside the view are still submitted and only cut by the clip.
        stage.Stage.BatchDraws = false;
        stage.Frames(1);
        Assert.Equal(20, backend.Calls.Count);
        Assert.All(backend.Calls, c => Assert.Equal(new RectF(100, 100, 400, 400), c.Clip));
        // Row 2 starts at content y 200: scrolled by 250 it shows at screen y 50..150.
        Assert.Equal(50f, backend.Calls[2].Vertices[0].Position.Y, 0.01f);
        Assert.Equal(new Vector2(100, 50), rows[2].LocalToGlobal(Vector2.Zero));

        var clicked = new List<string>();
        foreach (var row in rows)
        {
            row.OnClick.Add(c => clicked.Add(((GuiObject)c.Initiator!).Name));
        }
        // Screen y 110 is content y 110 - 100 + 250 = 260, inside row 2 (200 to 300). The second
        // tap, at y 620, would fall on row 7 but lies below the pane's edge at 500, so no row may
        // get it.
        stage.Tap(new Vector2(300, 110));
        stage.Tap(new Vector2(300, 620));
        Assert.Equal(["row2"], clicked);
        Assert.Null(stage.Stage.HitTestAt(new Vector2(300, 520)));
    }

    [Theory]
    [InlineData(0f, 100f, 80f)]
    [InlineData(800f, 260f, 80f)]
    [InlineData(1600f, 420f, 80f)]
    public void TheScrollBarShowsTheViewsShareAndPlace(float pos, float top, float length)
    {
        var backend = new RecordingBackend(1080, 1920);
        var (stage, pane, _) = Build(backend: backend);
        using var _ = stage;
        stage.Stage.BatchDraws = false;
        // The 80 px bar has 400 - 80 = 320 px to travel, so its top is at 100 + 320 * pos / 1600:
        // position 800 gives 260 and 1600 gives 420.
        pane.ScrollPane!.SetPosY(pos, false);
        stage.Frames(1);
        // The bar is 8 wide and 2 in from the right edge: 400 of 2,000 shown is 80 of the 400 track.
        Assert.Equal(21, backend.Calls.Count);
        var bar = Assert.Single(backend.Calls, c => c.Vertices[0].Position.X == 490f).Vertices;
        Assert.Equal(top, bar[0].Position.Y, 0.01f);
        Assert.Equal(length, bar[2].Position.Y - bar[0].Position.Y, 0.01f);
        pane.ScrollPane.ScrollBarVisible = false;
        stage.Frames(1);
        Assert.Equal(20, backend.Calls.Count);
    }

    [Fact]
    public void ADragIsNoClickOnTheRowItStartedOn()
    {
        var (stage, _, rows) = Build();
        using var _ = stage;
        var clicks = 0;
        rows.ForEach(r => r.OnClick.Add(() => clicks++));
        stage.Drag(new Vector2(300, 350), new Vector2(300, 300), 3);
        Assert.Equal(0, clicks);
        // Gives the movement from the drag time to run out, so that the tap is a plain click.
        stage.Frames(120);
        stage.Tap(new Vector2(300, 300));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(0f, -200f, 0f, 200f)]
    [InlineData(-200f, 0f, 200f, 0f)]
    public void NestedPanesScrollOnlyAlongTheirOwnDirection(float dx, float dy, float outerX, float innerY)
    {
        // Inertia is off in both panes, so each ends exactly where the drag left it: 200 along its
        // own direction, 0 across it.
        var (stage, inner, _) = Build(s => s.Inertia = false);
        using var _ = stage;
        var outer = new GuiComponent { Name = "outer" };
        outer.SetSize(400, 400);
        outer.SetXY(100, 100);
        inner.SetXY(0, 0);
        outer.AddChild(inner);
        // The second child widens the outer content to 800, which leaves the outer pane 400 to
        // scroll sideways.
        var second = new GuiGraph();
        second.SetSize(400, 400);
        second.SetXY(400, 0);
        outer.AddChild(second);
        outer.SetScrollPane(GuiScrollType.Horizontal).Inertia = false;
        stage.Stage.AddChild(outer);
        stage.Drag(new Vector2(300, 300), new Vector2(300 + dx, 300 + dy), 4, release: false);
        for (var i = 0; i < 10; i++)
        {
            stage.Pointer(new Vector2(300 + dx, 300 + dy), true);
        }
        stage.Pointer(new Vector2(300 + dx, 300 + dy), false);
        stage.Frames(30);
        Assert.Equal((outerX, innerY), (outer.ScrollPane!.PosX, inner.ScrollPane!.PosY));
    }

    [Theory]
    [InlineData(-1f, 0f, 120f)]
    [InlineData(-3f, 0f, 360f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 1550f, 1600f)]
    public void TheWheelScrollsByItsStepInsideTheContent(float delta, float start, float expected)
    {
        var (stage, pane, _) = Build();
        using var _ = stage;
        pane.ScrollPane!.SetPosY(start, false);
        // One notch moves 120 px, so -3 gives 360. From 1550 a notch would reach 1670 and is cut
        // to 1600, and a turn upwards at the top stays at 0.
        stage.Wheel(new Vector2(300, 300), delta);
        stage.Frames(30);
        Assert.Equal(expected, pane.ScrollPane.PosY, 0.01f);
        // x 700 is right of the pane, which ends at 500, so this turn must not move it.
        stage.Wheel(new Vector2(700, 300), -1f);
        stage.Frames(30);
        Assert.Equal(expected, pane.ScrollPane.PosY, 0.01f);
    }

    [Theory]
    [InlineData(150f, 20, 0f)]
    [InlineData(250f, 20, 400f)]
    [InlineData(100f, 0, 400f)]
    public void PageModeComesToRestOnAPage(float dragBy, int holdFrames, float expected)
    {
        var (stage, pane, _) = Build(s => s.PageMode = true);
        using var _ = stage;
        // Pages are 400 px. After a hold only the distance counts: 150 is under half a page and
        // falls back to 0, 250 goes on to 400. With no hold, the speed of a 100 px flick is enough
        // to turn the page.
        stage.Drag(new Vector2(300, 450), new Vector2(300, 450 - dragBy), 3, release: false);
        for (var i = 0; i < holdFrames; i++)
        {
            stage.Pointer(new Vector2(300, 450 - dragBy), true);
        }
        stage.Pointer(new Vector2(300, 450 - dragBy), false);
        stage.Frames(60);
        Assert.Equal(expected, pane.ScrollPane!.PosY, 0.01f);
        Assert.Equal((int)(expected / 400), pane.ScrollPane.CurrentPageY);
    }

    [Theory]
    [InlineData(10, false, 700f)]
    [InlineData(10, true, 1000f)]
    [InlineData(1, false, 0f)]
    [InlineData(19, true, 1600f)]
    public void ScrollingToARowShowsItWhole(int row, bool setFirst, float expected)
    {
        var (stage, pane, rows) = Build();
        using var _ = stage;
        // Row 10 spans 1000 to 1100. The least scroll that shows it whole is 1100 - 400 = 700,
        // while setFirst puts its top at 1000. Row 1 is in view already, so nothing moves, and row
        // 19 would need 1900 but stops at 1600.
        pane.ScrollPane!.ScrollToView(rows[row], animated: false, setFirst);
        Assert.Equal(expected, pane.ScrollPane.PosY);
        // Starts again from the top, so the animated call has the same way to go and must end at
        // the same place.
        pane.ScrollPane.SetPosY(0, false);
        pane.ScrollPane.ScrollToView(rows[row], animated: true, setFirst);
        stage.Frames(30);
        Assert.Equal(expected, pane.ScrollPane.PosY, 0.01f);
    }
}
