namespace Orvane.Gui;

/// <summary>What a click on a list item does to the selection.</summary>
public enum GuiSelectionMode
{
    /// <summary>Clicks select nothing.</summary>
    None,

    /// <summary>One item at a time.</summary>
    Single,

    /// <summary>A click adds or, with Control held, toggles; Shift selects the range from the last clicked item.</summary>
    Multiple,

    /// <summary>Every click toggles its item.</summary>
    MultipleSingleClick,
}
