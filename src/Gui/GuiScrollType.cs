namespace Orvane.Gui;

/// <summary>The directions a scroll pane moves its content in.</summary>
public enum GuiScrollType
{
    Vertical,
    Horizontal,
    Both,
}
