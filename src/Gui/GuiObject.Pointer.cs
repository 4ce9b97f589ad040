using Orvane.Gui.Events;

namespace Orvane.Gui;

public partial class GuiObject
{
    public GuiEventListenerList OnPointerMove => GetListeners(GuiEvents.PointerMove);

    public GuiEventListenerList OnRollOver => GetListeners(GuiEvents.RollOver);

    public GuiEventListenerList OnRollOut => GetListeners(GuiEvents.RollOut);

    public GuiEventListenerList OnLongPress => GetListeners(GuiEvents.LongPress);

    public GuiEventListenerList OnMouseWheel => GetListeners(GuiEvents.MouseWheel);
}
