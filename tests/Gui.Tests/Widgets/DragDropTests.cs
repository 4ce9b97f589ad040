/*
 * Checks dragging an object directly and dragging data through the agent of GuiDragDrop. Build
 * sets up a piece to drag and two drop targets whose events write words into one shared list, so
 * the tests compare the order of events as well as their number. The tests then play pointer input
 * through the stage and look at that list and the final positions.
 */
using System.Numerics;
using Orvane.Engine;

namespace Orvane.Gui.Tests.Widgets;

public sealed class DragDropTests
{
    /// <summary>
    /// The caller receives the stage undisposed and has to dispose it, which both tests do right
    /// after the call.
    /// </summary>
    private static (GuiTestStage Stage, GuiGraph Piece, GuiGraph Bin, List<string> Seen) Build()
    {
        var stage = new GuiTestStage(loadPackage: false);
        var seen = new List<string>();
        var piece = Box("piece", 100, 100, 100);
        var bin = Box("bin", 600, 600, 200);
        var other = Box("other", 600, 1000, 200);
        piece.Draggable = true;
        piece.OnDragStart.Add(() => seen.Add("start"));
        piece.OnDragEnd.Add(() => seen.Add("end"));
        piece.OnClick.Add(() => seen.Add("click"));
        // The drop data can be the dragged object or a value given to the agent. An object is
        // written by its name, anything else as itself.
        bin.OnDrop.Add(c => seen.Add($"bin got {(c.Data as GuiObject)?.Name ?? c.Data}"));
        other.OnDrop.Add(c => seen.Add($"other got {(c.Data as GuiObject)?.Name ?? c.Data}"));
        stage.Stage.AddChild(bin);
        stage.Stage.AddChild(other);
        stage.Stage.AddChild(piece);
        stage.Frames(1);
        return (stage, piece, bin, seen);
    }

    private static GuiGraph Box(string name, float x, float y, float size)
    {
        var box = new GuiGraph { Name = name };
        box.SetSize(size, size);
        box.SetXY(x, y);
        box.DrawRect(0, Color.Clear, Color.White);
        return box;
    }

    [Theory]
    [InlineData(700f, 700f, null, 650f, 650f, "start end bin got piece")]
    [InlineData(700f, 1100f, null, 650f, 1050f, "start end other got piece")]
    [InlineData(400f, 400f, null, 350f, 350f, "start end")]
    [InlineData(900f, 900f, 500f, 400f, 400f, "start end")]
    [InlineData(155f, 150f, null, 100f, 100f, "click")]
    public void DraggedObjectsFollowThePointerInsideTheirBoundsAndDropOntoTargets(float toX, float toY, float? bounds, float x, float y, string expected)
    {
        // The pointer takes the piece 50 inside its corner, so a release at 700 leaves it at 650.
        // Bounds of 500 stop a piece of 100 at 400. A move of 5 is too short for a drag: the piece
        // stays and the release counts as a click.
        var (stage, piece, _, seen) = Build();
        using var _ = stage;
        if (bounds is { } b)
        {
            piece.DragBounds = new RectF(0, 0, b, b);
        }
        stage.Drag(new Vector2(150, 150), new Vector2(toX, toY), 6);
        Assert.Equal(new Vector2(x, y), piece.XY);
        // The end of the drag is reported before the drop, and a drag raises no click.
        Assert.Equal(expected, string.Join(" ", seen));
        Assert.False(piece.IsDragging);
    }

    [Fact]
    public void AnAgentCarriesDataFromALongPressToTheTarget()
    {
        var (stage, piece, bin, seen) = Build();
        using var _ = stage;
        // With its own dragging off, the piece stays put and the agent is what moves.
        piece.Draggable = false;
        piece.OnLongPress.Add(() => GuiDragDrop.StartDrag(piece, null, "payload"));
        stage.Pointer(new Vector2(150, 150), true);
        // The pointer is held in place long enough for the long press, whose handler starts the
        // agent.
        for (var i = 0; i < 40; i++)
        {
            stage.Pointer(new Vector2(150, 150), true);
        }
        Assert.True(GuiDragDrop.IsDragging);
        stage.Drag(new Vector2(150, 150), new Vector2(700, 700), 5, release: false);
        // The agent's position is in the stage's own space, so the global pointer point is
        // converted before comparing.
        Assert.Equal(stage.Stage.GlobalToLocal(new Vector2(700, 700)), GuiDragDrop.Agent.XY);
        stage.Pointer(new Vector2(700, 700), false);
        Assert.False(GuiDragDrop.IsDragging);
        Assert.Equal(new Vector2(100, 100), piece.XY);
        // The piece was not dragged itself, so its start, end and click words must be missing.
        Assert.Equal("bin got payload", string.Join(" ", seen));
        Assert.Same(bin, GuiDragDrop.FindTarget(new Vector2(700, 700), null));
    }
}
