namespace Orvane.Gui;

/// <summary>Vertical alignment of text and loader content.</summary>
public enum GuiVerticalAlign
{
    Top,
    Middle,
    Bottom,
}
