/*
 * Gives display objects their listener lists for pointer movement, rolling over and out, long
 * presses and the wheel, plus a dispatch that checks for listeners first, which dragging uses to
 * announce its start, moves and end.
 */
using Orvane.Gui.Events;

namespace Orvane.Gui;

public partial class GuiObject
{
    public GuiEventListenerList OnPointerMove => GetListeners(GuiEvents.PointerMove);

    public GuiEventListenerList OnRollOver => GetListeners(GuiEvents.RollOver);

    public GuiEventListenerList OnRollOut => GetListeners(GuiEvents.RollOut);

    public GuiEventListenerList OnLongPress => GetListeners(GuiEvents.LongPress);

    public GuiEventListenerList OnMouseWheel => GetListeners(GuiEvents.MouseWheel);

    /// <summary>Dispatches <paramref name="type"/> only when someone listens, so frequent events cost nothing unheard.</summary>
    internal void DispatchIfHeard(string type, object? data = null)
    {
        if (HasEventListeners(type))
        {
            DispatchEvent(type, data);
        }
    }
}
