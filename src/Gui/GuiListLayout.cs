namespace Orvane.Gui;

/// <summary>How a list places its items.</summary>
public enum GuiListLayout
{
    /// <summary>One column, top to bottom; scrolls vertically.</summary>
    Column,

    /// <summary>One row, left to right; scrolls horizontally.</summary>
    Row,

    /// <summary>Left to right, wrapping into rows at the list's width; scrolls vertically.</summary>
    FlowHorizontal,

    /// <summary>Top to bottom, wrapping into columns at the list's height; scrolls horizontally.</summary>
    FlowVertical,
}
