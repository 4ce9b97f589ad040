/*
 * Checks the object tree: finding children, changing parents, converting points between spaces,
 * pivots, relations and drawing order. Tests that need a package, a root scale or a hit test open
 * a stage; the others work on bare objects, which need none. Expected positions are exact where
 * the arithmetic is, and rounded to three decimals after a rotation.
 */
using System.Numerics;
using Orvane.Engine;

namespace Orvane.Gui.Tests;

public sealed class TreeTests
{
    [Fact]
    public void FindsChildrenByNameAndPathAndRefusesTheWrongKind()
    {
        using var stage = new GuiTestStage();
        var main = (GuiComponent)stage.Package!.CreateObject("Main");

        Assert.IsType<GuiImage>(main.GetChild("pic"));
        Assert.Null(main.GetChild("nothing"));
        // A path is a row of child names joined by dots, followed from the component it is called
        // on.
        Assert.IsType<GuiButton>(main.GetChildByPath("panel.frame.closeButton"));
        Assert.Equal("X", ((GuiButton)main.GetChildByPath("panel.frame.closeButton")!).Title);
        // A name missing halfway ends the search with null instead of an exception.
        Assert.Null(main.GetChildByPath("panel.nothing.closeButton"));
        Assert.Same(main.GetChild("pic"), main.GetChild<GuiImage>("pic"));
        Assert.Null(main.GetChild<GuiImage>("nothing"));
        // The typed lookup separates two cases: no such child gives null, while a child of another
        // type throws and names the child.
        var error = Assert.Throws<InvalidCastException>(() => main.GetChild<GuiTextField>("pic"));
        Assert.Contains("'pic'", error.Message, StringComparison.Ordinal);
        // Ids are separate from names: this child is named "pic" and has the id "n1".
        Assert.Same(main.GetChild("pic"), main.GetChildById("n1"));
    }

    [Fact]
    public void AddsMovesAndRemovesChildren()
    {
        var parent = new GuiComponent();
        var a = new GuiObject { Name = "a" };
        var b = new GuiObject { Name = "b" };
        var c = new GuiObject { Name = "c" };
        parent.AddChild(a);
        parent.AddChild(b);
        parent.AddChildAt(c, 0);
        Assert.Equal(["c", "a", "b"], parent.Children.Select(o => o.Name));

        // Adding a child the parent already has moves it to the end and makes no second entry.
        parent.AddChild(c);
        Assert.Equal(["a", "b", "c"], parent.Children.Select(o => o.Name));
        parent.SetChildIndex(c, 0);
        Assert.Equal(0, parent.GetChildIndex(c));

        var other = new GuiComponent();
        // An object has one parent at a time, so adding it here takes it out of the first parent.
        other.AddChild(a);
        Assert.Same(other, a.Parent);
        Assert.Equal(["c", "b"], parent.Children.Select(o => o.Name));

        b.RemoveFromParent(false);
        Assert.Null(b.Parent);
        Assert.False(b.IsDisposed);
        // Without a parent there is nothing to remove it from, so the call does nothing, and even
        // its dispose flag has no effect.
        b.RemoveFromParent(true);
        Assert.False(b.IsDisposed);

        parent.RemoveChild(c, true);
        Assert.True(c.IsDisposed);
        // Misuse throws: removing an object that is not a child, adding a disposed one, and adding
        // a component to itself.
        Assert.Throws<ArgumentException>(() => parent.RemoveChild(c));
        Assert.Throws<ObjectDisposedException>(() => parent.AddChild(c));
        Assert.Throws<ArgumentException>(() => other.AddChild(other));
    }

    [Fact]
    public void ConvertsPointsThroughPositionPivotScaleRotationAndTheRoot()
    {
        using var stage = new GuiTestStage(540, 960);
        stage.Frames(1);
        var holder = new GuiComponent();
        holder.SetXY(100, 200);
        stage.Stage.AddChild(holder);
        var child = new GuiObject();
        child.SetSize(100, 50);
        // As anchor, the pivot is the point that x and y place, so (10, 20) is the child's centre
        // and not its corner.
        child.SetPivot(0.5f, 0.5f, asAnchor: true);
        child.SetXY(10, 20);
        holder.AddChild(child);

        // Design point (110, 220) is the child's centre; the stage is half size.
        Assert.Equal(new Vector2(55, 110), child.LocalToGlobal(new Vector2(50, 25)));
        Assert.Equal(new Vector2(110, 220), child.LocalToRoot(new Vector2(50, 25)));

        child.SetScale(2, 2);
        child.Rotation = 90;
        // Local (100, 25) lies 50 to the right of the pivot. Scale 2 makes that 100, and the turn
        // by 90 degrees points it down, so the root point is (110, 320) and the global one half of
        // that, (55, 160).
        var global = child.LocalToGlobal(new Vector2(100, 25));
        Assert.Equal(55f, global.X, 3);
        Assert.Equal(160f, global.Y, 3);
        var back = child.GlobalToLocal(global);
        Assert.Equal(100f, back.X, 3);
        Assert.Equal(25f, back.Y, 3);

        // The corner goes through the holder's position and the half scale: (100, 200) becomes
        // (50, 100), and the size halves too.
        var rect = holder.LocalToGlobal(new RectF(0, 0, 20, 10));
        Assert.Equal(new RectF(50, 100, 10, 5), rect);
        Assert.Equal(new RectF(0, 0, 20, 10), holder.GlobalToLocal(rect));
    }

    [Fact]
    public void SetPivotAsAnchorKeepsTheObjectWhereItIs()
    {
        var o = new GuiObject();
        o.SetSize(100, 40);
        o.SetXY(10, 10);
        var before = o.LocalToGlobal(Vector2.Zero);
        // Turning the pivot into the anchor changes what x and y refer to, so they grow by half
        // the size, 50 and 20, while the object stays in place.
        o.SetPivot(0.5f, 0.5f, asAnchor: true);
        Assert.Equal((60f, 30f), (o.X, o.Y));
        Assert.Equal(before, o.LocalToGlobal(Vector2.Zero));
        // Giving up the anchor reverses this and restores the old numbers.
        o.SetPivot(0f, 0f, asAnchor: false);
        Assert.Equal((10f, 10f), (o.X, o.Y));
    }

    [Fact]
    public void ACentreRelationKeepsAChildCentredWhenTheParentIsResized()
    {
        var parent = new GuiComponent();
        parent.SetSize(100, 100);
        var plain = new GuiObject();
        plain.SetSize(20, 10);
        var anchored = new GuiObject();
        anchored.SetSize(20, 10);
        anchored.SetPivot(0.5f, 0.5f, asAnchor: true);
        parent.AddChild(plain);
        parent.AddChild(anchored);
        // Adding the relation centres the child at once. Both start at (0, 0); the plain one goes
        // to (100 - 20) / 2 = 40 and (100 - 10) / 2 = 45, the anchored one to the middle itself.
        plain.AddRelation(parent, GuiRelationType.Center);
        anchored.AddRelation(parent, GuiRelationType.Center);
        Assert.Equal((40f, 45f), (plain.X, plain.Y));
        Assert.Equal((50f, 50f), (anchored.X, anchored.Y));

        // The parent grows by 200 and 100, so both children move by half of that, 100 and 50.
        parent.SetSize(300, 200);

        Assert.Equal((140f, 95f), (plain.X, plain.Y));
        Assert.Equal((150f, 100f), (anchored.X, anchored.Y));
    }

    [Fact]
    public void SortingOrderDrawsAndHitsHigherOrdersOnTop()
    {
        using var stage = new GuiTestStage();
        // Added first, it would normally lie underneath; its sorting order of 5 beats the default
        // of the other.
        var low = new GuiGraph { Name = "low", SortingOrder = 5 };
        low.SetSize(100, 100);
        var high = new GuiGraph { Name = "high" };
        high.SetSize(100, 100);
        stage.Stage.AddChild(low);
        stage.Stage.AddChild(high);
        Assert.Same(low, stage.Stage.HitTestAt(new Vector2(50, 50)));
        // With equal orders the child order decides again, and the one added later is on top.
        low.SortingOrder = 0;
        Assert.Same(high, stage.Stage.HitTestAt(new Vector2(50, 50)));
        high.Visible = false;
        Assert.Same(low, stage.Stage.HitTestAt(new Vector2(50, 50)));
    }
}
