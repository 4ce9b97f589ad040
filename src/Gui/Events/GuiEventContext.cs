using System.Numerics;

namespace Orvane.Gui.Events;

/// <summary>One dispatch of an event: its type, the object it is dispatched on, the object it started at, and its data.</summary>
public sealed class GuiEventContext
{
    public GuiEventContext(string type, object? sender = null, object? data = null, object? initiator = null)
    {
        Type = type ?? throw new ArgumentNullException(nameof(type));
        Sender = sender;
        Data = data;
        Initiator = initiator ?? sender;
    }

    /// <summary>The event type, for example <see cref="GuiEvents.Click"/>.</summary>
    public string Type { get; }

    /// <summary>The dispatcher whose listeners are being called (changes while a pointer event bubbles).</summary>
    public object? Sender { get; internal set; }

    /// <summary>The object the event started at.</summary>
    public object? Initiator { get; }

    /// <summary>User data given with the dispatch.</summary>
    public object? Data { get; set; }

    /// <summary>Pointer position in screen pixels for pointer events.</summary>
    public Vector2 PointerPosition { get; init; }

    /// <summary>True once a listener called <see cref="StopPropagation"/>.</summary>
    public bool IsPropagationStopped { get; private set; }

    /// <summary>Stops a bubbling event from reaching the parents of the current sender.</summary>
    public void StopPropagation() => IsPropagationStopped = true;
}
