namespace Orvane.Gui.Events;

/// <summary>A listener that receives the event's context.</summary>
public delegate void GuiEventCallback(GuiEventContext context);
