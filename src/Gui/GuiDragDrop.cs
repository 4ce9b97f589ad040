using System.Numerics;
using Orvane.Gui.Events;

namespace Orvane.Gui;

/// <summary>
/// Dragging something that is not itself moved: <see cref="StartDrag"/> shows an agent (a loader
/// with an icon) that follows the pointer until the release, then the object under the pointer
/// that listens for <see cref="GuiEvents.Drop"/> receives the data. Also finds drop targets for
/// objects dragged with <see cref="GuiObject.Draggable"/>.
/// </summary>
public static class GuiDragDrop
{
    private static GuiLoader? s_agent;
    private static object? s_data;
    private static GuiObject? s_source;

    /// <summary>True while an agent is dragged.</summary>
    public static bool IsDragging => s_agent is { Parent: not null };

    /// <summary>The agent's loader (made on first use), for its size or look.</summary>
    public static GuiLoader Agent
    {
        get
        {
            if (s_agent is null || s_agent.IsDisposed)
            {
                s_agent = new GuiLoader { Name = "dragAgent", Touchable = false };
                s_agent.SetSize(100f, 100f);
                s_agent.SetPivot(0.5f, 0.5f, asAnchor: true);
                s_agent.Fill = GuiLoaderFill.Scale;
                s_agent.Draggable = true;
                s_agent.OnDragEnd.Add(OnAgentReleased);
            }
            return s_agent;
        }
    }

    /// <summary>
    /// Starts dragging <paramref name="data"/> with an agent showing <paramref name="icon"/> (a url
    /// or null); needs a touch in progress. <paramref name="source"/> is skipped as a drop target.
    /// </summary>
    public static void StartDrag(GuiObject? source, string? icon, object? data)
    {
        if (GuiRoot.Instance is not { IsTouching: true } root)
        {
            return;
        }
        Cancel();
        var agent = Agent;
        agent.Url = icon;
        s_data = data;
        s_source = source;
        root.AddChild(agent);
        agent.XY = root.GlobalToLocal(Engine.Input.PointerPosition);
        agent.StartDrag();
    }

    /// <summary>Ends an agent's drag without a drop.</summary>
    public static void Cancel()
    {
        if (s_agent is { Parent: not null } agent)
        {
            agent.StopDrag();
            agent.RemoveFromParent();
        }
        s_data = null;
        s_source = null;
    }

    /// <summary>The object that takes a drop at a screen point: the nearest listener for Drop along the hit object's parents, skipping <paramref name="dragged"/>.</summary>
    public static GuiObject? FindTarget(Vector2 screen, GuiObject? dragged)
    {
        if (GuiRoot.Instance is not { } root)
        {
            return null;
        }
        var wasTouchable = dragged?.Touchable ?? false;
        if (dragged is not null)
        {
            dragged.Touchable = false;
        }
        GuiObject? hit;
        try
        {
            hit = root.HitTestAt(screen);
        }
        finally
        {
            if (dragged is not null)
            {
                dragged.Touchable = wasTouchable;
            }
        }
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (o.HasEventListeners(GuiEvents.Drop))
            {
                return o;
            }
        }
        return null;
    }

    internal static void DropAt(GuiObject dragged, Vector2 screen, object? data)
    {
        if (ReferenceEquals(dragged, s_agent))
        {
            return;
        }
        if (FindTarget(screen, dragged) is { } target)
        {
            target.DispatchEvent(new GuiEventContext(GuiEvents.Drop, target, data, dragged) { PointerPosition = screen });
        }
    }

    private static void OnAgentReleased(GuiEventContext context)
    {
        var agent = s_agent!;
        var data = s_data;
        var source = s_source;
        s_data = null;
        s_source = null;
        agent.RemoveFromParent();
        var screen = Engine.Input.PointerPosition;
        if (source is not null && !source.IsDisposed && source.Touchable)
        {
            source.Touchable = false;
            try
            {
                Drop(screen, agent, data);
            }
            finally
            {
                source.Touchable = true;
            }
        }
        else
        {
            Drop(screen, agent, data);
        }
    }

    private static void Drop(Vector2 screen, GuiObject agent, object? data)
    {
        if (FindTarget(screen, null) is { } target)
        {
            target.DispatchEvent(new GuiEventContext(GuiEvents.Drop, target, data, agent) { PointerPosition = screen });
        }
    }
}
