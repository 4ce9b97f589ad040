using Orvane.Gui.Events;

namespace Orvane.Gui;

/// <summary>
/// Added/removed-to-stage notifications, queued in the order the tree changed and delivered in
/// the Gui phase: for a subtree, the parent before its children.
/// </summary>
internal static class GuiStageEvents
{
    private static readonly List<(GuiObject Target, bool Added)> s_pending = [];

    public static int PendingCount => s_pending.Count;

    public static void QueueSubtree(GuiObject top, bool added)
    {
        s_pending.Add((top, added));
        if (top is GuiComponent component)
        {
            foreach (var child in component.Children)
            {
                QueueSubtree(child, added);
            }
        }
    }

    public static bool IsPending(GuiObject target) => s_pending.Exists(p => ReferenceEquals(p.Target, target));

    public static void Deliver()
    {
        // Listeners may change the tree again; those events are delivered in the same pass.
        for (var i = 0; i < s_pending.Count; i++)
        {
            var (target, added) = s_pending[i];
            if (target.IsDisposed && added)
            {
                continue;
            }
            try
            {
                target.DispatchEvent(added ? GuiEvents.AddedToStage : GuiEvents.RemovedFromStage);
            }
            catch (Exception e)
            {
                Engine.EngineLog.Exception(e);
            }
        }
        foreach (var (target, _) in s_pending)
        {
            if (target.IsDisposed)
            {
                target.RemoveEventListeners();
            }
        }
        s_pending.Clear();
    }

    public static void Clear() => s_pending.Clear();
}
