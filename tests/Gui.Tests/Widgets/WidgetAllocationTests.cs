using System.Numerics;
using Orvane.Gui.Packages;

namespace Orvane.Gui.Tests.Widgets;

public sealed class WidgetAllocationTests
{
    [Fact]
    public void AFlungVirtualListReusingItsRowsAllocatesNothingPerFrame()
    {
        using var stage = new GuiTestStage();
        GuiPackage.AddPackage("fui/Widgets");
        var list = new GuiList { DefaultItem = "ui://wdg8pk01it" };
        list.SetSize(400, 600);
        list.SetVirtual();
        list.NumItems = 10_000;
        stage.Stage.AddChild(list);
        stage.Frames(2);
        // One fling to warm up every path the measured one takes (first calls compile and may
        // allocate on this thread), then the measured fling: the pane keeps moving by inertia,
        // rows leave the view and come back as others.
        stage.Drag(new Vector2(200, 550), new Vector2(200, 50), 5);
        stage.Frames(23);
        stage.Drag(new Vector2(200, 550), new Vector2(200, 50), 5);
        stage.Frames(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var from = list.ScrollPane!.PosY;
        stage.Frames(20);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(list.ScrollPane.IsMoving);
        Assert.True(list.ScrollPane.PosY > from + 300, $"moved only from {from} to {list.ScrollPane.PosY}");
        Assert.Equal(0, allocated);
    }
}
