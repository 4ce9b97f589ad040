namespace Orvane.Gui;

/// <summary>How a text field follows its text.</summary>
public enum GuiAutoSize
{
    /// <summary>The field keeps its size; text beyond it is still drawn.</summary>
    None,

    /// <summary>Width and height follow the text (no wrapping).</summary>
    Both,

    /// <summary>The width stays; the height follows the (wrapped) text.</summary>
    Height,

    /// <summary>The size stays; text that does not fit is scaled down until it does.</summary>
    Shrink,
}
