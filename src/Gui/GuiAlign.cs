namespace Orvane.Gui;

/// <summary>Horizontal alignment of text and loader content.</summary>
public enum GuiAlign
{
    Left,
    Center,
    Right,
}
