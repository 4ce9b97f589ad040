namespace Orvane.Gui;

/// <summary>The shape a graph draws.</summary>
public enum GuiShape
{
    None,
    Rect,
    Ellipse,
}
