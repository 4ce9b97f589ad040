/*
 * Checks that a component's Container and the component itself work on one list of children, and
 * that drawing and hit testing follow the same order in opposite directions. The first test
 * carries one pair of objects through insert, move, reparent and remove, so each step relies on
 * the state the last one left. The second draws a container by hand into a recorder.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;
using Orvane.Gui.Drawing;

namespace Orvane.Gui.Tests;

public sealed class ContainerTests
{
    private static GuiImage Image(GuiContainer container, Texture texture, string name, float x, int index)
    {
        var image = new GuiImage { Name = name, Picture = new GuiPicture(texture, new RectF(0, 0, 16, 16)) };
        image.SetSize(50f, 50f);
        image.SetXY(x, 0f);
        container.Insert(image, index);
        return image;
    }

    [Fact]
    public void The_container_is_the_component_s_one_list_of_children()
    {
        var owner = new GuiComponent { Name = "owner" };
        var box = owner.Container;
        var a = new GuiObject { Name = "a" };
        var b = new GuiObject { Name = "b" };
        box.Insert(a, 0);
        owner.AddChildAt(b, 0);
        Assert.Same(owner, box.Owner);
        Assert.Same(owner, a.Parent);
        Assert.Equal(["b", "a"], box.Children.Select(o => o.Name));
        Assert.Equal(box.Children, owner.Children);

        // An index past the end is brought back to the last place: with two children, 5 becomes 1.
        box.Move(b, 5);
        Assert.Equal(1, owner.GetChildIndex(b));
        // The sorting order changes only DrawOrder; the child list stays a, b.
        b.SortingOrder = -1;
        Assert.Equal(["b", "a"], box.DrawOrder.Select(o => o.Name));
        Assert.Equal(["a", "b"], owner.Children.Select(o => o.Name));

        var other = new GuiComponent();
        // Inserting a child elsewhere takes it out of its old container, which leaves b alone at
        // index 0 for the removal below.
        other.Container.Insert(a, 0);
        Assert.False(box.Contains(a));
        Assert.Same(other, a.Parent);
        Assert.Same(b, box.RemoveAt(0, dispose: true));
        Assert.True(b.IsDisposed);
        Assert.Equal(0, owner.NumChildren);

        owner.AddChild(other);
        // The other component is now a child of owner, so taking owner in would close a loop.
        Assert.Throws<ArgumentException>(() => other.Container.Insert(owner, 0));
        var range = Assert.Throws<ArgumentOutOfRangeException>(() => box.GetAt(3));
        Assert.Contains("owner", range.Message, StringComparison.Ordinal);
        // By now a belongs to the other container, and only a container's own children can be
        // moved.
        Assert.Throws<ArgumentException>(() => box.Move(a, 0));
    }

    [Fact]
    public void Draws_bottom_up_and_hits_top_down_in_drawing_order_leaving_out_the_excluded_child()
    {
        var recorder = new DrawRecorder();
        using var stage = new GuiTestStage(backend: recorder, loadPackage: false);
        Texture red = new Texture2D(16, 16), blue = new Texture2D(16, 16), green = new Texture2D(16, 16);
        var box = new GuiComponent().Container;
        var r = Image(box, red, "r", 0f, 0);
        var b = Image(box, blue, "b", 20f, 1);
        var g = Image(box, green, "g", 40f, 2);
        r.SortingOrder = 1;   // over the others, though first in child order

        var context = new GuiDrawContext(recorder, null);
        recorder.BeginFrame(Color.Clear);
        box.Draw(context, except: b);
        // Draws are held in the context until Flush, so the recorder is read only after it.
        context.Flush();
        Assert.Equal([green, red], recorder.Sequence.Select(s => s.What));

        // At x 45 all three images overlap (0 to 50, 20 to 70, 40 to 90), and r wins by its
        // sorting order.
        Assert.Same(r, box.HitTest(new Vector2(45f, 10f)));
        Assert.Same(g, box.HitTest(new Vector2(45f, 10f), except: r));
        // x 55 is past the right edge of r, so with g left out only b remains.
        Assert.Same(b, box.HitTest(new Vector2(55f, 10f), except: g));
        r.Visible = false;
        Assert.Same(g, box.HitTest(new Vector2(45f, 10f)));
        Assert.Null(box.HitTest(new Vector2(200f, 10f)));
    }
}
