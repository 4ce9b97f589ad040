/*
 * Checks when and in what order objects hear that they joined or left the stage. Changing the tree
 * updates OnStage at once but only queues the events; a frame, or a direct call to
 * GuiRoot.DeliverStageEvents, delivers them. The tests log each event with a plus or minus sign
 * and compare the log after delivery.
 */
namespace Orvane.Gui.Tests;

public sealed class StageEventTests
{
    [Fact]
    public void StageEventsArriveInTheGuiPhaseParentFirstInTheOrderTheTreeChanged()
    {
        using var stage = new GuiTestStage();
        var log = new List<string>();
        var parent = new GuiComponent { Name = "parent" };
        var child = new GuiComponent { Name = "child" };
        var leaf = new GuiObject { Name = "leaf" };
        child.AddChild(leaf);
        parent.AddChild(child);
        // The loop variable is new for each pass, so each listener logs the name of its own
        // object.
        foreach (var o in new GuiObject[] { parent, child, leaf })
        {
            o.OnAddedToStage.Add(() => log.Add($"+{o.Name}"));
            o.OnRemovedFromStage.Add(() => log.Add($"-{o.Name}"));
        }

        stage.Stage.AddChild(parent);
        Assert.True(leaf.OnStage);
        Assert.Empty(log);
        stage.Frames(1);
        Assert.Equal(["+parent", "+child", "+leaf"], log);

        log.Clear();
        parent.RemoveChild(child);
        parent.AddChild(child);
        parent.RemoveFromParent();
        stage.Stage.AddChild(parent);
        stage.Frames(1);
        // The four changes give 2 + 2 + 3 + 3 events. They are not merged, although the tree ends
        // up as it began.
        Assert.Equal(["-child", "-leaf", "+child", "+leaf", "-parent", "-child", "-leaf", "+parent", "+child", "+leaf"], log);

        log.Clear();
        var offStage = new GuiComponent();
        offStage.AddChild(new GuiObject());
        stage.Frames(1);
        Assert.Empty(log);
    }

    [Fact]
    public void RemovingWithDisposeStillDeliversTheRemovedEventsOnce()
    {
        using var stage = new GuiTestStage();
        var log = new List<string>();
        var parent = new GuiComponent { Name = "parent" };
        var child = new GuiObject { Name = "child" };
        parent.AddChild(child);
        parent.OnRemovedFromStage.Add(() => log.Add("-parent"));
        child.OnRemovedFromStage.Add(() => log.Add("-child"));
        stage.Stage.AddChild(parent);
        stage.Frames(1);

        // The child is disposed at once while its event is still waiting, so its listeners have to
        // survive until delivery and are gone afterwards. The second frame shows that nothing is
        // delivered twice.
        parent.RemoveFromParent(true);
        Assert.True(child.IsDisposed);
        stage.Frames(2);

        Assert.Equal(["-parent", "-child"], log);
        Assert.False(child.HasEventListeners(Events.GuiEvents.RemovedFromStage));
    }

    [Fact]
    public void AListenerThatChangesTheTreeGetsItsEventsInTheSamePass()
    {
        using var stage = new GuiTestStage();
        var log = new List<string>();
        var first = new GuiComponent { Name = "first" };
        var second = new GuiObject { Name = "second" };
        second.OnAddedToStage.Add(() => log.Add("+second"));
        first.OnAddedToStage.Add(() =>
        {
            log.Add("+first");
            first.AddChild(second);
        });
        stage.Stage.AddChild(first);
        // Called directly and only once, so "+second", queued by a listener during this pass,
        // cannot have come from a later frame.
        GuiRoot.DeliverStageEvents();
        Assert.Equal(["+first", "+second"], log);
    }
}
